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
    public const int MOST_OFFERED = 14;

    public Label Caption = null!;
    /// <summary>Why the last path typed was not taken; empty while there is nothing to say.</summary>
    public Label Problem = null!;

    /// <summary>The paths offered under the field (recent files, the files of the folder typed); a click puts one in the field.</summary>
    public Button[] Entries = [];

    readonly TextLine m_Line = new();
    Func<string, string?>? m_Done;
    Func<string, IReadOnlyList<string>>? m_Suggest;
    IReadOnlyList<string> m_Offered = [];
    float m_Scroll;

    public bool IsOpen => SceneObject.ActiveSelf;

    public TextLine Line => m_Line;

    public string Text => m_Line.Text;

    /// <summary>
    /// Opens the field on <paramref name="text"/>. <paramref name="done"/> gets the path typed on Enter and answers
    /// why it cannot be taken, or null when it was, which closes the field.
    /// </summary>
    public void Open(string caption, string text, Func<string, string?> done, Func<string, IReadOnlyList<string>>? suggest = null)
    {
        Caption.Text = caption;
        Problem.Text = "";
        m_Line.Reset(text);
        m_Done = done;
        m_Suggest = suggest;
        SceneObject.SetActive(true);
        Offer();
    }

    /// <summary>The paths offered now, in the order of the entries.</summary>
    public IReadOnlyList<string> Offered => m_Offered;

    /// <summary>Puts the offered path <paramref name="index"/> in the field, all of it selected: Enter takes it.</summary>
    public void Choose(int index)
    {
        if (index >= m_Offered.Count) return;
        m_Line.Reset(m_Offered[index]);
        Problem.Text = "";
        Offer();
    }

    void Offer()
    {
        m_Offered = m_Suggest?.Invoke(m_Line.Text) ?? [];
        for (var i = 0; i < Entries.Length; i++)
        {
            var shown = i < m_Offered.Count;
            Entries[i].SceneObject.SetActive(shown);
            if (shown) Widgets.SetText(Entries[i].GetComponentInChildren<Label>()!, m_Offered[i]);
        }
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
        var text = m_Line.Text;
        if (!m_Line.HandleKeys()) return;
        Problem.Text = "";
        if (text != m_Line.Text) Offer();
    }

    /// <summary>Draws the line in its box.</summary>
    public void Paint(IDrawContext ctx, Rect box, Color tint) => m_Line.Paint(ctx, box, TEXT_SIZE, ref m_Scroll);
}
