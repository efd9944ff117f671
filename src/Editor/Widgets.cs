using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// The shell's own buttons and text, laid out the way the editor's panels are: from the top-left corner of their
/// panel, in screen pixels, small enough for a tool column.
/// </summary>
static class Widgets
{
    public const float FONT = 20f;
    public const float ROW = 40f;

    public static readonly Color PANEL = Palette.NIGHT;
    public static readonly Color IDLE = Palette.TILE;
    public static readonly Color ON = Palette.ACCENT;
    public static readonly Color ACTION = Palette.CALM;
    /// <summary>A number that can be typed in.</summary>
    public static readonly Color FIELD = Palette.DUSK;

    static readonly Vector2 TOP_LEFT = new(0f, 1f);

    /// <summary>A panel over a rectangle of the screen.</summary>
    public static UIRect Panel(Transform canvas, string name, Rect screen)
    {
        var image = ShellUi.Card(canvas, name, screen.Min, new Vector2(screen.Width, screen.Height), PANEL, 12f, Vector2.Zero);
        return image.Rect;
    }

    public static Button Button(UIRect panel, string name, string caption, float x, float y, float width, Action click, Color? color = null)
    {
        var button = ShellUi.Button(panel.Transform, name, caption, new Vector2(x, -y), new Vector2(width, ROW - 6f), color ?? IDLE, FONT, TOP_LEFT);
        button.OnClick.AddListener(click);
        return button;
    }

    public static Label Text(UIRect panel, string name, string text, float x, float y, float width, float height = ROW - 6f,
        TextAlign align = TextAlign.Left, float size = FONT)
    {
        var label = ShellUi.Text(panel.Transform, name, text, new Vector2(x, -y), new Vector2(width, height), size, Palette.CARD, align, TOP_LEFT);
        return label;
    }

    /// <summary>Shows a button as chosen or not, and whether it can be pressed now.</summary>
    public static void Show(Button button, bool chosen, bool enabled = true, Color? idle = null)
    {
        button.GetComponent<Image>()!.Color = chosen ? ON : idle ?? IDLE;
        button.Interactable = enabled;
    }

    /// <summary>Sets a label's text only when it changes, so an unchanged panel lays out nothing anew.</summary>
    public static void SetText(Label label, string text)
    {
        if (label.Text != text) label.Text = text;
    }
}
