using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// The few UI pieces the shell's panels are made of, in one look: rounded cards, big labelled buttons, text
/// and icons. Positions are in the parent's units with the anchor at the parent's centre unless given.
/// </summary>
public static class ShellUi
{
    // The interface's colours, by the names the panels use.
    public static readonly Color INK = Palette.INK;
    public static readonly Color CARD = Palette.CARD;
    public static readonly Color SHADE = Palette.SHADE;
    public static readonly Color ACCENT = Palette.ACCENT;
    public static readonly Color GOOD = Palette.GOOD;
    public static readonly Color CALM = Palette.CALM;
    public static readonly Color MUTED = Palette.MUTED;
    public static readonly Color HEART = Palette.HEART;
    public static readonly Color GOLD = Palette.GOLD;

    static readonly Vector2 CENTRE = new(0.5f, 0.5f);

    public static Canvas Canvas(string name, int sortingOrder)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle that covers its parent, with an optional fill; starts inactive when asked.</summary>
    public static UIRect FullPanel(Transform parent, string name, Color? fill = null, bool active = false)
    {
        var so = new SceneObject(name, parent);
        var rect = so.AddComponent<UIRect>().Stretch();
        if (fill is { } c) so.AddComponent<Image>().Color = c;
        so.SetActive(active);
        return rect;
    }

    public static UIRect Box(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? CENTRE;
        return new SceneObject(name, parent).AddComponent<UIRect>().Place(a, position, size, a);
    }

    public static Image Card(Transform parent, string name, Vector2 position, Vector2 size, Color color, float radius = 36f, Vector2? anchor = null)
    {
        var image = Box(parent, name, position, size, anchor).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Label Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var label = Box(parent, name, position, size, anchor).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        label.VerticalAlignment = VerticalAlign.Middle;
        label.WordWrap = true;
        return label;
    }

    /// <summary>A rounded button with a caption; <paramref name="caption"/> may be empty for an icon button.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color,
        float fontSize = 44f, Vector2? anchor = null)
    {
        var image = Card(parent, name, position, size, color, MathF.Min(size.X, size.Y) * 0.3f, anchor);
        var button = image.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var label = Text(image.Transform, "Caption", caption, Vector2.Zero, size, fontSize, Color.White);
            label.Rect.Stretch();
        }
        return button;
    }

    /// <summary>A button bound by name to a parameterless operation, the way the scene binds its buttons.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color color,
        Component target, string operation, float fontSize = 44f, Vector2? anchor = null)
    {
        var button = Button(parent, name, caption, position, size, color, fontSize, anchor);
        button.OnClick.AddListener(target, operation);
        return button;
    }

    public static Image Icon(Transform parent, string name, ImageShape shape, Vector2 position, float size, Color color, Vector2? anchor = null)
    {
        var image = Box(parent, name, position, new Vector2(size), anchor).AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.BlocksPointer = false;
        return image;
    }
}
