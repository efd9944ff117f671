using Engine;
using Engine.UI;

namespace Tollipan.Editor;

/// <summary>
/// A line of text typed on the keyboard, for the file to save as or to open: Enter takes it, Escape leaves it.
/// While it is open the keys are its own, so typing a name edits nothing in the level.
/// </summary>
public sealed class PathField : Component
{
    const string CARET = "|";

    public Label Caption = null!;
    public Label Line = null!;

    Action<string>? m_Done;
    string m_Text = "";

    public bool IsOpen => SceneObject.ActiveSelf;

    public string Text => m_Text;

    public void Open(string caption, string text, Action<string> done)
    {
        Caption.Text = caption;
        m_Text = text;
        m_Done = done;
        SceneObject.SetActive(true);
        Show();
    }

    public void Close() => SceneObject.SetActive(false);

    protected override void Update()
    {
        var typed = Input.TypedText;
        var changed = false;
        foreach (var c in typed)
            if (!char.IsControl(c)) { m_Text += c; changed = true; }
        if (Input.KeyPressed(Key.Backspace) && m_Text.Length > 0)
        {
            m_Text = m_Text[..^1];
            changed = true;
        }
        if (Input.KeyPressed(Key.Escape)) { Close(); return; }
        if (Input.KeyPressed(Key.Enter))
        {
            var text = m_Text.Trim();
            Close();
            if (text.Length > 0) m_Done?.Invoke(text);
            return;
        }
        if (changed) Show();
    }

    void Show() => Line.Text = m_Text + CARET;
}
