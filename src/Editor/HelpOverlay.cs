using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>Every key and gesture of the editor on one card, over everything: F1 or ? shows it and takes it away, as does Escape.</summary>
public sealed class HelpOverlay : Component
{
    public const string TEXT = """
        Field
          press a shape: select it, drag: move it          Shift+press: add to or take from the selection
          drag on empty field: select what the box holds   wheel: zoom at the pointer, Space+drag: pan
          round handle: turn, square handle: resize        1 and 2: the ends of a mover's path
          ball circle and square: the shot's press and release (the ball flies from the press towards the release)
          snapping (G): quarter units, 15°, tenths of a size; hold Alt to drag freely
        Keys
          Ctrl+Z undo    Ctrl+Y redo    Ctrl+S save    Delete / Backspace remove the selection
          Ctrl+C copy    Ctrl+X cut     Ctrl+V paste   Ctrl+D duplicate    Ctrl+A select every shape
          arrows: nudge by 0.05 (Shift: by 0.25)       Escape: let go of the tool, then of the selection
          Ctrl+= zoom in   Ctrl+- zoom out   Ctrl+0 the whole field      Ctrl+Q or the window's close: quit (asks over unsaved changes)
        Inspector
          click a number to type it: Enter or Tab takes it (Tab goes on), Escape leaves it
        Try it
          play the level as the game does; a shot that clears it can be recorded as the level's shot
        F1 or ?: this help
        """;

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Toggle() => SceneObject.SetActive(!IsOpen);

    public static HelpOverlay Build()
    {
        var canvas = ShellUi.Canvas("HelpCanvas", 30);
        var card = ShellUi.Card(canvas.Transform, "Help", Vector2.Zero, new Vector2(700f, 560f), Palette.NIGHT.WithAlpha(0.96f), 16f);
        var help = card.SceneObject.AddComponent<HelpOverlay>();
        var text = ShellUi.Text(card.Transform, "Text", TEXT, new Vector2(16f, -16f), new Vector2(668f, 500f), 15f, Palette.CARD, TextAlign.Left, new Vector2(0f, 1f));
        text.VerticalAlignment = VerticalAlign.Top;
        ShellUi.Button(card.Transform, "Close", "Close (Esc)", new Vector2(0f, 14f), new Vector2(200f, 44f), Palette.TILE, help, nameof(Toggle), 20f, new Vector2(0.5f, 0f));
        card.SceneObject.SetActive(false);
        return help;
    }
}
