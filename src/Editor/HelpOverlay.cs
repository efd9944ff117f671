/*
 * Puts one card of help text over the editor and keeps it until it is toggled again. Build makes
 * the canvas, the card, the text and the Close button once, and leaves the card hidden. From then
 * on the card's own active flag is the state that matters: IsOpen reads it and Toggle flips it. No
 * key is read here, so whoever handles the keys has to call Toggle on the overlay that Build
 * returned.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>Every key and gesture of the editor on one card, over everything: F1 or ? shows it and takes it away, as does Escape.</summary>
public sealed class HelpOverlay : Component
{
    /// <summary>
    /// Typed by hand and not drawn from the code that reads the keys, so a changed key, nudge or
    /// snapping step has to be changed here as well.
    /// </summary>
    public const string TEXT = """
        On the field
        Press a shape: select it; drag it: move it. Shift+press: add it to the selection or take it out.
        Drag on empty field: select what the box holds. Wheel: zoom at the pointer. Space+drag: pan.
        Round handle: turn. Square handle: resize. 1 and 2: the ends of a mover's path.
        The ball's circle and the square: the shot's press and release; the ball flies from the press towards the release.
        Snapping (G): quarter units, 15°, tenths of a size. Hold Alt to drag freely.

        Keys
        Ctrl+Z undo · Ctrl+Y redo · Ctrl+S save · Delete or Backspace: remove the selection
        Ctrl+C copy · Ctrl+X cut · Ctrl+V paste · Ctrl+D duplicate · Ctrl+A select every shape
        Arrows: nudge by 0.05 (with Shift by 0.25) · Escape: put the tool away, then let go of the selection
        Ctrl+= zoom in · Ctrl+- zoom out · Ctrl+0 the whole field
        Ctrl+Q or the window's close button: quit (asks first over unsaved changes)

        Inspector
        Click a number to type it: Enter or Tab takes it (Tab goes on to the next), Escape leaves it.
        With several shapes selected, a setting goes to all of them; align and spread line them up.

        Pack (the level's folder)
        Ctrl+N a new level · Ctrl+Up / Ctrl+Down: the open level earlier or later · Ctrl+Delete: take it out
        Press a level's number to open it. Saving writes the pack's manifest and its levels' new ids too.

        Try it
        Play the level as the game does. A shot that clears it can be recorded as the level's shot,
        once it wins at every moment the solver tries.

        F1 or ?: this help
        """;

    /// <summary>
    /// Read from the object itself, so there is no second flag that could fall out of step with
    /// what is on the screen.
    /// </summary>
    public bool IsOpen => SceneObject.ActiveSelf;

    public void Toggle() => SceneObject.SetActive(!IsOpen);

    public static HelpOverlay Build()
    {
        var canvas = ShellUi.Canvas("HelpCanvas", 30);
        var card = ShellUi.Card(canvas.Transform, "Help", Vector2.Zero, new Vector2(700f, 640f), Palette.NIGHT.WithAlpha(0.96f), 16f);
        // The component sits on the card, so switching its object off hides the text and the
        // button with it.
        var help = card.SceneObject.AddComponent<HelpOverlay>();
        var text = ShellUi.Text(card.Transform, "Text", TEXT, new Vector2(16f, -16f), new Vector2(668f, 570f), 16f, Palette.CARD, TextAlign.Left, new Vector2(0f, 1f));
        text.VerticalAlignment = VerticalAlign.Top;
        ShellUi.Button(card.Transform, "Close", "Close (Esc)", new Vector2(0f, 14f), new Vector2(200f, 44f), Palette.TILE, help, nameof(Toggle), 20f, new Vector2(0.5f, 0f));
        // Hidden from the start, so the first Toggle opens it.
        card.SceneObject.SetActive(false);
        return help;
    }
}
