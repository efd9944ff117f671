using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// A line of text typed on the keyboard, for the file to save as or to open, edited as any text field is (see
/// <see cref="TextLine"/>): Enter takes it, Escape leaves it. A path the editor cannot take keeps the field open
/// with the reason under it, so a typing slip costs one key. While it is open the keys are its own, so typing a
/// name edits nothing in the level.
/// </summary>
public sealed class PathField : Component
{
    const float TEXT_SIZE = 22f;
    const float PADDING = 12f;
    static readonly Color SELECTION = Palette.CALM.WithAlpha(0.6f);

    public Label Caption = null!;
    /// <summary>Why the last path typed was not taken; empty while there is nothing to say.</summary>
    public Label Problem = null!;

    readonly TextLine m_Line = new();
    Func<string, string?>? m_Done;
    float m_Scroll;

    public bool IsOpen => SceneObject.ActiveSelf;

    public TextLine Line => m_Line;

    public string Text => m_Line.Text;

    /// <summary>
    /// Opens the field on <paramref name="text"/>. <paramref name="done"/> gets the path typed on Enter and answers
    /// why it cannot be taken, or null when it was, which closes the field.
    /// </summary>
    public void Open(string caption, string text, Func<string, string?> done)
    {
        Caption.Text = caption;
        Problem.Text = "";
        m_Line.Reset(text);
        m_Done = done;
        SceneObject.SetActive(true);
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void Update()
    {
        if (Input.KeyPressed(Key.Escape))
        {
            Close();
            return;
        }
        if (Input.KeyPressed(Key.Enter))
        {
            var problem = m_Done?.Invoke(m_Line.Text.Trim());
            if (problem is null) Close();
            else Problem.Text = problem;
            return;
        }
        if (m_Line.HandleKeys()) Problem.Text = "";
    }

    /// <summary>Draws the line in its box: the selection behind the text, the caret, scrolled to keep the caret in sight.</summary>
    public void Paint(IDrawContext ctx, Rect box, Color tint)
    {
        var text = m_Line.Text;
        var room = box.Width - 2f * PADDING;
        var caretX = Width(ctx, text, m_Line.Caret);
        if (caretX - m_Scroll > room) m_Scroll = caretX - room;
        if (caretX < m_Scroll) m_Scroll = caretX;
        var left = box.X + PADDING - m_Scroll;
        var top = box.Center.Y + TEXT_SIZE * 0.5f;
        ctx.PushClip(box);
        if (m_Line.HasSelection)
        {
            var from = left + Width(ctx, text, m_Line.SelectionStart);
            var to = left + Width(ctx, text, m_Line.SelectionEnd);
            ctx.FillRoundedRect(new Rect(from, top - TEXT_SIZE - 2f, to - from, TEXT_SIZE + 6f), 2f, SELECTION);
        }
        ctx.DrawText(text, new Vector2(left, top), TEXT_SIZE, Palette.CARD);
        ctx.DrawLine(new Vector2(left + caretX, top + 2f), new Vector2(left + caretX, top - TEXT_SIZE - 2f), 2f, Palette.GOLD);
        ctx.PopClip();
    }

    static float Width(IDrawContext ctx, string text, int length) => length == 0 ? 0f : ctx.MeasureText(text[..length], TEXT_SIZE).X;
}
