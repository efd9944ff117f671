using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// Offers back the autosave of the open file when it holds changes the file does not (the last session ended
/// without saving them): Restore makes them one command on top of the file's level (undo takes it out, and the
/// level is unsaved until it is saved), Keep the file lets the autosave go.
/// </summary>
public sealed class RestoreOffer : Component
{
    public EditorSession Session = null!;

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Restore()
    {
        if (Session.Restorable is { } level) Session.Document.Do(new RestoreLevel(level));
        Session.Restorable = null;
        Session.Status = "Restored the autosave: save to keep it in the file";
        SceneObject.SetActive(false);
    }

    public void Keep()
    {
        Session.Restorable = null;
        Autosave.Forget(Runtime, Session.AutosaveFolder, Session.Document.Path);
        Session.Status = "Kept the file as it is; the autosave is gone";
        SceneObject.SetActive(false);
    }

    public static RestoreOffer Build(EditorSession session)
    {
        var canvas = ShellUi.Canvas("RestoreCanvas", 15);
        var card = ShellUi.Card(canvas.Transform, "RestoreOffer", new Vector2(0f, 120f), new Vector2(620f, 190f), Palette.DUSK, 16f);
        var offer = card.SceneObject.AddComponent<RestoreOffer>();
        offer.Session = session;
        var question = ShellUi.Text(card.Transform, "Question", $"An autosave of {System.IO.Path.GetFileName(session.Document.Path)} holds changes the file does not. Restore them?",
            new Vector2(20f, -16f), new Vector2(580f, 80f), 24f, Palette.CARD, TextAlign.Left, new Vector2(0f, 1f));
        question.VerticalAlignment = VerticalAlign.Top;
        ShellUi.Button(card.Transform, "Restore", "Restore", new Vector2(-130f, 20f), new Vector2(220f, 56f), Palette.GOOD, offer, nameof(Restore), 24f, new Vector2(0.5f, 0f));
        ShellUi.Button(card.Transform, "Keep", "Keep the file", new Vector2(130f, 20f), new Vector2(220f, 56f), Palette.TILE, offer, nameof(Keep), 24f, new Vector2(0.5f, 0f));
        card.SceneObject.SetActive(session.Restorable is not null);
        return offer;
    }
}
