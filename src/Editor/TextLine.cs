using Engine;

namespace Tollipan.Editor;

/// <summary>
/// One line of text being typed: the text, the caret and the selection (from the anchor to the caret), edited by
/// the keys a text field answers everywhere: typing replaces the selection, Backspace and Delete take it or the
/// character beside the caret, Left and Right move the caret (Shift stretches the selection), Home and End go to
/// the ends, Ctrl+A selects everything.
/// </summary>
public sealed class TextLine
{
    string m_Text = "";

    public string Text => m_Text;
    public int Caret { get; private set; }
    /// <summary>Where the selection starts; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public bool HasSelection => Caret != Anchor;

    /// <summary>Starts on <paramref name="text"/>, all of it selected, so typing replaces it and End keeps it.</summary>
    public void Reset(string text)
    {
        m_Text = text;
        Anchor = 0;
        Caret = text.Length;
    }

    public void Insert(string typed)
    {
        var clean = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed)
            if (!char.IsControl(c)) clean.Append(c);
        if (clean.Length == 0) return;
        DeleteSelection();
        m_Text = m_Text.Insert(Caret, clean.ToString());
        Caret += clean.Length;
        Anchor = Caret;
    }

    public void Backspace()
    {
        if (DeleteSelection() || Caret == 0) return;
        m_Text = m_Text.Remove(Caret - 1, 1);
        Anchor = --Caret;
    }

    public void Delete()
    {
        if (DeleteSelection() || Caret == m_Text.Length) return;
        m_Text = m_Text.Remove(Caret, 1);
    }

    /// <summary>Moves the caret to <paramref name="to"/>; with <paramref name="select"/> the selection stretches with it.</summary>
    public void MoveTo(int to, bool select)
    {
        Caret = Math.Clamp(to, 0, m_Text.Length);
        if (!select) Anchor = Caret;
    }

    /// <summary>One step left or right: without Shift a selection collapses to its own side first.</summary>
    public void Step(int direction, bool select)
    {
        if (!select && HasSelection) MoveTo(direction < 0 ? SelectionStart : SelectionEnd, false);
        else MoveTo(Caret + direction, select);
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = m_Text.Length;
    }

    bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var start = SelectionStart;
        m_Text = m_Text.Remove(start, SelectionEnd - start);
        Caret = Anchor = start;
        return true;
    }

    /// <summary>Takes this frame's keys and typed text; true when the line changed or its caret moved.</summary>
    public bool HandleKeys()
    {
        var before = (m_Text, Caret, Anchor);
        var shift = EditorKeys.Shift;
        if (EditorKeys.Command && Input.KeyPressed(Key.A)) SelectAll();
        else if (Input.TypedText.Length > 0) Insert(Input.TypedText);
        if (Input.KeyPressed(Key.Backspace)) Backspace();
        if (Input.KeyPressed(Key.Delete)) Delete();
        if (Input.KeyPressed(Key.Left)) Step(-1, shift);
        if (Input.KeyPressed(Key.Right)) Step(1, shift);
        if (Input.KeyPressed(Key.Home)) MoveTo(0, shift);
        if (Input.KeyPressed(Key.End)) MoveTo(m_Text.Length, shift);
        return before != (m_Text, Caret, Anchor);
    }

    const float PADDING = 10f;
    static readonly Color SELECTION = Tollipan.Shell.Palette.CALM.WithAlpha(0.6f);

    /// <summary>
    /// Draws the line in <paramref name="box"/>: the selection behind the text, the caret, scrolled (by
    /// <paramref name="scroll"/>, kept between frames) to keep the caret in sight.
    /// </summary>
    public void Paint(IDrawContext ctx, Rect box, float size, ref float scroll)
    {
        var room = box.Width - 2f * PADDING;
        var caretX = Width(ctx, Caret, size);
        if (caretX - scroll > room) scroll = caretX - room;
        if (caretX < scroll) scroll = caretX;
        var left = box.X + PADDING - scroll;
        var top = box.Center.Y + size * 0.5f;
        ctx.PushClip(box);
        if (HasSelection)
        {
            var from = left + Width(ctx, SelectionStart, size);
            var to = left + Width(ctx, SelectionEnd, size);
            ctx.FillRoundedRect(new Rect(from, top - size - 2f, to - from, size + 6f), 2f, SELECTION);
        }
        ctx.DrawText(m_Text, new System.Numerics.Vector2(left, top), size, Tollipan.Shell.Palette.CARD);
        ctx.DrawLine(new System.Numerics.Vector2(left + caretX, top + 2f), new System.Numerics.Vector2(left + caretX, top - size - 2f), 2f, Tollipan.Shell.Palette.GOLD);
        ctx.PopClip();
    }

    float Width(IDrawContext ctx, int length, float size) => length == 0 ? 0f : ctx.MeasureText(m_Text[..length], size).X;
}
