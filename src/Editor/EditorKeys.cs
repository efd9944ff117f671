using Engine;

namespace Tollipan.Editor;

/// <summary>
/// The editor's keys: Ctrl+Z undo, Ctrl+Y redo, Ctrl+S save, Delete (or Backspace) removes the selected shape,
/// Escape lets go of the tool in hand, else of the selection. An open text field takes the keys for itself.
/// </summary>
public sealed class EditorKeys : Component
{
    public EditorSession Session = null!;
    public EditorActions Actions = null!;
    public PathField PathField = null!;
    public LeaveGuard Guard = null!;
    public RestoreOffer Restore = null!;

    protected override void Update()
    {
        // An open card takes the keys for itself.
        if (PathField.IsOpen || Guard.IsOpen || Restore.IsOpen) return;
        var control = Command;
        if (control && Input.KeyPressed(Key.Z)) Actions.Undo();
        if (control && Input.KeyPressed(Key.Y)) Actions.Redo();
        if (control && Input.KeyPressed(Key.S)) Actions.Save();
        if (Input.KeyPressed(Key.Delete) || Input.KeyPressed(Key.Backspace)) Actions.DeleteSelected();
        if (Input.KeyPressed(Key.Escape))
        {
            if (Session.Placing is not null) Session.Placing = null;
            else Session.Document.Select(null);
        }
    }

    // A quick chord can go down and up between two polls: a modifier pressed in this frame counts as held.
    public static bool Held(Key key) => Input.KeyHeld(key) || Input.KeyPressed(key);

    /// <summary>The shortcut modifier is down: Ctrl, or Cmd on macOS.</summary>
    public static bool Command => Held(Key.LeftControl) || Held(Key.RightControl) || Held(Key.LeftSuper) || Held(Key.RightSuper);

    public static bool Shift => Held(Key.LeftShift) || Held(Key.RightShift);
}
