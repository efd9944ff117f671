using Engine;

namespace Tollipan.Editor;

/// <summary>
/// The editor's keys: Ctrl+Z undo, Ctrl+Y redo, Ctrl+S save, Ctrl+C / Ctrl+X / Ctrl+V copy, cut and paste,
/// Ctrl+D duplicate, Ctrl+A select every shape, Ctrl+N a new level of the pack, Ctrl+Up / Ctrl+Down the open
/// level earlier or later in it, Ctrl+Delete takes it out, Delete (or Backspace) removes the selection, the arrows nudge it
/// (Shift for a grid step), G switches snapping, Ctrl+= / Ctrl+- / Ctrl+0 zoom in, out and back, F1 or ? shows the
/// help, Escape lets go of the tool in hand, else of the selection. An open text field or card takes the keys.
/// </summary>
public sealed class EditorKeys : Component
{
    public EditorSession Session = null!;
    public EditorActions Actions = null!;
    public PathField PathField = null!;
    public LeaveGuard Guard = null!;
    public RestoreOffer Restore = null!;
    public HelpOverlay Help = null!;

    protected override void Update()
    {
        // An open card takes the keys for itself.
        if (PathField.IsOpen || Guard.IsOpen || Restore.IsOpen || Session.ValueField is { IsEditing: true }) return;
        if (Input.KeyPressed(Key.F1) || Input.TypedText.Contains('?'))
        {
            Help.Toggle();
            return;
        }
        if (Help.IsOpen)
        {
            if (Input.KeyPressed(Key.Escape)) Help.Toggle();
            return;
        }
        var control = Command;
        if (control)
        {
            if (Input.KeyPressed(Key.Z)) Actions.Undo();
            if (Input.KeyPressed(Key.Y)) Actions.Redo();
            if (Input.KeyPressed(Key.S)) Actions.Save();
            if (Input.KeyPressed(Key.C)) Actions.Copy();
            if (Input.KeyPressed(Key.X)) Actions.Cut();
            if (Input.KeyPressed(Key.V)) Actions.Paste();
            if (Input.KeyPressed(Key.D)) Actions.Duplicate();
            if (Input.KeyPressed(Key.A)) Actions.SelectAll();
            if (Input.KeyPressed(Key.Equal)) Session.View.ZoomAt(EditorLayout.FIELD.Center, FieldCamera.WHEEL_STEP);
            if (Input.KeyPressed(Key.Minus)) Session.View.ZoomAt(EditorLayout.FIELD.Center, 1f / FieldCamera.WHEEL_STEP);
            if (Input.KeyPressed(Key.Zero)) Session.View.Reset();
            if (Input.KeyPressed(Key.N)) Actions.NewPackLevel();
            if (Input.KeyPressed(Key.Up)) Actions.MoveInPack(-1);
            if (Input.KeyPressed(Key.Down)) Actions.MoveInPack(1);
            if (Input.KeyPressed(Key.Delete)) Actions.RemoveFromPack();
            return;
        }
        if (Input.KeyPressed(Key.G)) Actions.ToggleSnap();
        if (Input.KeyPressed(Key.Delete) || Input.KeyPressed(Key.Backspace)) Actions.DeleteSelected();
        var step = Shift ? EditorActions.BIG_NUDGE : EditorActions.NUDGE;
        var nudge = System.Numerics.Vector2.Zero;
        if (Input.KeyPressed(Key.Left)) nudge.X -= step;
        if (Input.KeyPressed(Key.Right)) nudge.X += step;
        if (Input.KeyPressed(Key.Up)) nudge.Y += step;
        if (Input.KeyPressed(Key.Down)) nudge.Y -= step;
        if (nudge != System.Numerics.Vector2.Zero) Actions.Nudge(nudge);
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
