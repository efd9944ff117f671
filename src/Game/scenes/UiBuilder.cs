using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Scenes;

/// <summary>
/// Small helpers for authoring UI in scene builders. Positions are in the parent's units with y up, sizes in
/// virtual-screen pixels on a full-screen canvas.
/// </summary>
public static class UiBuilder
{
    public static Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var canvas = new SceneObject(name, parent).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An object whose rectangle fills its parent, covered by a plain colour.</summary>
    public static Image Panel(Transform parent, string name, Color color)
    {
        var rect = new SceneObject(name, parent).AddComponent<UIRect>().Stretch();
        var image = rect.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A fixed-size rectangle whose centre sits at <paramref name="offset"/> from <paramref name="anchor"/> of its parent.</summary>
    public static UIRect Box(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        new SceneObject(name, parent).AddComponent<UIRect>().Place(anchor, offset, size, new Vector2(0.5f));

    public static Image Picture(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, ImageShape shape = ImageShape.Rectangle, float cornerRadius = 0f)
    {
        var image = Box(parent, name, anchor, offset, size).AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>One line of centred text.</summary>
    public static Label Text(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Color color)
    {
        var label = Box(parent, name, anchor, offset, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAlign.Center;
        label.VerticalAlignment = VerticalAlign.Middle;
        return label;
    }

    /// <summary>A rounded button with a centred caption, its click bound to <paramref name="target"/>'s <paramref name="operation"/> by name.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Component target, string operation)
    {
        var image = Picture(parent, name, anchor, offset, size, color, ImageShape.Rectangle, size.Y * 0.3f);
        var button = image.AddComponent<Button>();
        button.OnClick.AddListener(target, operation);
        Text(image.Transform, "Caption", caption, new Vector2(0.5f), Vector2.Zero, size, size.Y * 0.45f, Color.White);
        return button;
    }
}
