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
    float m_LaidOutHeight = -1f;
    float m_LaidOutScale = -1f;
    float m_DrawnSize;
    int m_Paragraphs;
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

    /// <summary>
    /// The glyph height the label is drawn at: <see cref="FontSize"/> grown by the UI's text scale as far as the
    /// lines still fit the rectangle (a label that does not fit even at its own size keeps its own size).
    /// </summary>
    public float DrawnFontSize
    {
        get
        {
            Layout(Rect.Size);
            return m_DrawnSize;
        }
    }

    /// <summary>Text does not hide what lies under it from the pointer unless asked to.</summary>
    public override bool BlocksPointer { get; set; }

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout(Rect.Size);
            return m_Lines;
        }
    }

    /// <summary>Width of the widest line and height of the block, in the rectangle's own units.</summary>
    public Vector2 MeasuredSize
    {
        get
        {
            Layout(Rect.Size);
            return new Vector2(WidestLine(), BlockHeight());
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
        Layout(new Vector2(local.Width, local.Height));
        var blockHeight = BlockHeight();
        var top = VerticalAlignment switch
        {
            VerticalAlign.Top => local.YMax,
            VerticalAlign.Middle => local.Y + (local.Height + blockHeight) / 2f,
            _ => local.Y + blockHeight,
        };
        var lineStep = m_DrawnSize * LineSpacing;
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
            ctx.DrawText(line, frame.ToScreen(new Vector2(x, top - i * lineStep)), m_DrawnSize * sy, color);
        }
    }

    float BlockHeight() => m_Lines.Count == 0 ? 0f : m_DrawnSize + (m_Lines.Count - 1) * m_DrawnSize * LineSpacing;

    float WidestLine()
    {
        var width = 0f;
        foreach (var w in m_LineWidths) width = MathF.Max(width, w);
        return width;
    }

    // Sizes tried between the authored one and the scaled one, largest first, when the scaled one does not fit.
    const int FIT_STEPS = 8;

    void Layout(Vector2 size)
    {
        var measure = Runtime.UI.TextMeasurer;
        var scale = Runtime.UI.TextScale;
        var wrapWidth = WordWrap ? MathF.Max(0f, size.X) : -1f;
        if (ReferenceEquals(m_LaidOutText, m_Text) && m_LaidOutSize == FontSize && m_LaidOutWrapWidth == wrapWidth && m_LaidOutMeasurer == measure
            && m_LaidOutScale == scale && (scale == 1f || m_LaidOutHeight == size.Y)) return;
        m_LaidOutText = m_Text;
        m_LaidOutSize = FontSize;
        m_LaidOutWrapWidth = wrapWidth;
        m_LaidOutMeasurer = measure;
        m_LaidOutScale = scale;
        m_LaidOutHeight = size.Y;

        var wanted = FontSize * scale;
        for (var step = 0; step < FIT_STEPS; step++)
        {
            LayOutAt(wanted - (wanted - FontSize) * step / FIT_STEPS, wrapWidth, measure);
            if (scale == 1f || Fits(size)) return;
        }
        LayOutAt(FontSize, wrapWidth, measure);
    }

    // A hair of slack: a block that fits exactly must not lose its size to rounding. Text broken into lines by
    // hand was broken where it reads well, so it grows only as far as those lines stay whole.
    bool Fits(Vector2 size) => BlockHeight() <= size.Y + 0.5f && WidestLine() <= size.X + 0.5f && (m_Paragraphs == 1 || m_Lines.Count == m_Paragraphs);

    void LayOutAt(float fontSize, float wrapWidth, Func<string, float, float> measure)
    {
        m_DrawnSize = fontSize;
        m_Paragraphs = 0;
        m_Lines.Clear();
        m_LineWidths.Clear();
        if (m_Text.Length == 0) return;

        var start = 0;
        while (true)
        {
            var end = m_Text.IndexOf('\n', start);
            var paragraph = end < 0 ? m_Text[start..] : m_Text[start..end];
            if (paragraph.EndsWith('\r')) paragraph = paragraph[..^1];
            m_Paragraphs++;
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
            if (measure(candidate, m_DrawnSize) > width)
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
        m_LineWidths.Add(line.Length == 0 ? 0f : measure(line, m_DrawnSize));
    }
}
