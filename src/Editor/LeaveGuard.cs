using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// Asks before unsaved changes are left behind (the window closed, Ctrl+Q, another file opened): Save keeps them
/// and then goes on, Discard goes on without them, Cancel stays. By buttons, or by keys: S or Enter saves, D
/// discards, Escape cancels. A level with nothing unsaved goes on at once.
/// </summary>
public sealed class LeaveGuard : Component
{
    public EditorSession Session = null!;
    public EditorActions Actions = null!;
    public Label Question = null!;

    Action? m_Then;
    long m_OpenedAt = -1;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Runs <paramref name="then"/> once nothing unsaved would be lost: at once, or after the answer.</summary>
    public void Ask(string leaving, Action then)
    {
        if (Session.Document.IsSaved)
        {
            then();
            return;
        }
        m_Then = then;
        Question.Text = $"{System.IO.Path.GetFileName(Session.Document.Path)} has unsaved changes. Save them before {leaving}?";
        // The key that asked (Enter in the path field) must not answer too.
        m_OpenedAt = Time.FrameCount;
        SceneObject.SetActive(true);
    }

    /// <summary>Saves, then goes on once the file is on the disk; a level the game would refuse is not saved and nothing goes on.</summary>
    public void Save()
    {
        var then = m_Then;
        Close();
        // A level the game would refuse stays unsaved: the status line says why, and nothing goes on.
        if (!Actions.Save(then)) Session.QuitAsked = false;
    }

    public void Discard()
    {
        var then = m_Then;
        Close();
        Autosave.Forget(Runtime, Session.AutosaveFolder, Session.Document.Path);
        then?.Invoke();
    }

    public void Cancel()
    {
        Close();
        Session.QuitAsked = false;
        // The window's close button is reported once a run; Ctrl+Q asks again whenever it is pressed.
        Session.Status = "Still editing (Ctrl+Q quits, asking first)";
    }

    void Close()
    {
        m_Then = null;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.FrameCount == m_OpenedAt) return;
        if (Input.KeyPressed(Key.Escape)) Cancel();
        else if (Input.KeyPressed(Key.D)) Discard();
        else if (Input.KeyPressed(Key.S) || Input.KeyPressed(Key.Enter)) Save();
    }

    /// <summary>The card, over everything else, hidden until it is asked for.</summary>
    public static LeaveGuard Build(EditorSession session, EditorActions actions)
    {
        var canvas = ShellUi.Canvas("LeaveGuardCanvas", 20);
        var card = ShellUi.Card(canvas.Transform, "LeaveGuard", new Vector2(0f, 120f), new Vector2(620f, 210f), Palette.DUSK, 16f);
        var guard = card.SceneObject.AddComponent<LeaveGuard>();
        (guard.Session, guard.Actions) = (session, actions);
        guard.Question = ShellUi.Text(card.Transform, "Question", "", new Vector2(20f, -16f), new Vector2(580f, 90f), 24f, Palette.CARD, TextAlign.Left, new Vector2(0f, 1f));
        guard.Question.VerticalAlignment = VerticalAlign.Top;
        ShellUi.Button(card.Transform, "Save", "Save (S)", new Vector2(-200f, 20f), new Vector2(180f, 56f), Palette.GOOD, guard, nameof(Save), 24f, new Vector2(0.5f, 0f));
        ShellUi.Button(card.Transform, "Discard", "Discard (D)", new Vector2(0f, 20f), new Vector2(180f, 56f), Palette.HEART, guard, nameof(Discard), 24f, new Vector2(0.5f, 0f));
        ShellUi.Button(card.Transform, "Cancel", "Cancel (Esc)", new Vector2(200f, 20f), new Vector2(180f, 56f), Palette.TILE, guard, nameof(Cancel), 24f, new Vector2(0.5f, 0f));
        card.SceneObject.SetActive(false);
        return guard;
    }
}
