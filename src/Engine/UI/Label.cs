using System.Numerics;

namespace Engine.UI;

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// Text inside its rectangle: line feeds start new lines, and with <see cref="WordWrap"/> lines break between
/// words to fit the width. Widths come from <see cref="UISystem.TextMeasurer"/>, so layout agrees with the
/// font the host draws with. The lines are laid out again only when the text, size or width changes.
/// </summary>
public class Label : Graphic
{
    string m_Text = "";
    readonly List<string> m_Lines = new();
    readonly List<float> m_LineWidths = new();
    string? m_LaidOutText;
    float m_LaidOutSize = -1f;
    float m_LaidOutWrapWidth = -1f;
    Func<string, float, float>? m_LaidOutMeasurer;

    /// <summary>The content; null is shown as nothing.</summary>
    public string Text { get => m_Text; set => m_Text = value ?? ""; }

    /// <summary>Glyph height in the rectangle's own units.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlign Alignment { get; set; } = TextAlign.Left;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Top;
    public bool WordWrap { get; set; }
    /// <summary>Distance between line tops as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Text does not hide what lies under it from the pointer unless asked to.</summary>
    public override bool BlocksPointer { get; set; }

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout(Rect.Size.X);
            return m_Lines;
        }
    }

    /// <summary>Width of the widest line and height of the block, in the rectangle's own units.</summary>
    public Vector2 MeasuredSize
    {
        get
        {
            Layout(Rect.Size.X);
            var width = 0f;
            foreach (var w in m_LineWidths) width = MathF.Max(width, w);
            return new Vector2(width, BlockHeight());
        }
    }

    internal override void Draw(IDrawContext ctx, in UIFrame frame, Color tint)
    {
        if (m_Text.Length == 0) return;
        var color = TintedColor(tint);
        if (color.A <= 0f) return;
        var sx = MathF.Abs(frame.Scale.X);
        var sy = MathF.Abs(frame.Scale.Y);
        if (sx <= 0f || sy <= 0f || FontSize <= 0f) return;

        var local = frame.Local;
        Layout(local.Width);
        var blockHeight = BlockHeight();
        var top = VerticalAlignment switch
        {
            VerticalAlign.Top => local.YMax,
            VerticalAlign.Middle => local.Y + (local.Height + blockHeight) / 2f,
            _ => local.Y + blockHeight,
        };
        var lineStep = FontSize * LineSpacing;
        for (var i = 0; i < m_Lines.Count; i++)
        {
            var line = m_Lines[i];
            if (line.Length == 0) continue;
            var x = Alignment switch
            {
                TextAlign.Left => local.X,
                TextAlign.Center => local.X + (local.Width - m_LineWidths[i]) / 2f,
                _ => local.XMax - m_LineWidths[i],
            };
            ctx.DrawText(line, frame.ToScreen(new Vector2(x, top - i * lineStep)), FontSize * sy, color);
        }
    }

    float BlockHeight() => m_Lines.Count == 0 ? 0f : FontSize + (m_Lines.Count - 1) * FontSize * LineSpacing;

    void Layout(float width)
    {
        var measure = Runtime.UI.TextMeasurer;
        var wrapWidth = WordWrap ? MathF.Max(0f, width) : -1f;
        if (ReferenceEquals(m_LaidOutText, m_Text) && m_LaidOutSize == FontSize && m_LaidOutWrapWidth == wrapWidth && m_LaidOutMeasurer == measure) return;
        m_LaidOutText = m_Text;
        m_LaidOutSize = FontSize;
        m_LaidOutWrapWidth = wrapWidth;
        m_LaidOutMeasurer = measure;
        m_Lines.Clear();
        m_LineWidths.Clear();
        if (m_Text.Length == 0) return;

        var start = 0;
        while (true)
        {
            var end = m_Text.IndexOf('\n', start);
            var paragraph = end < 0 ? m_Text[start..] : m_Text[start..end];
            if (paragraph.EndsWith('\r')) paragraph = paragraph[..^1];
            if (wrapWidth < 0f) AddLine(paragraph, measure);
            else Wrap(paragraph, wrapWidth, measure);
            if (end < 0) break;
            start = end + 1;
        }
    }

    /// <summary>Greedy breaking at spaces; a word wider than the whole width gets a line of its own.</summary>
    void Wrap(string paragraph, float width, Func<string, float, float> measure)
    {
        var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) { AddLine("", measure); return; }
        var line = words[0];
        for (var i = 1; i < words.Length; i++)
        {
            var candidate = line + " " + words[i];
            if (measure(candidate, FontSize) > width)
            {
                AddLine(line, measure);
                line = words[i];
            }
            else line = candidate;
        }
        AddLine(line, measure);
    }

    void AddLine(string line, Func<string, float, float> measure)
    {
        m_Lines.Add(line);
        m_LineWidths.Add(line.Length == 0 ? 0f : measure(line, FontSize));
    }
}
