namespace Engine.UI;

/// <summary>A UI element that draws itself inside its rectangle.</summary>
[Requires(typeof(UIRect))]
public abstract class Graphic : Component, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Multiplied into <see cref="Color"/>'s own alpha; animations fade through it. Kept as written (an
    /// overshooting fade reads back as it was set) and taken as 0..1 when drawn.
    /// </summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the pointer hits this graphic, so it can press the button it belongs to or cover what lies below.</summary>
    public virtual bool BlocksPointer { get; set; } = true;

    public UIRect Rect => GetComponent<UIRect>()!;

    /// <summary>
    /// Draws into <paramref name="frame"/>; <paramref name="tint"/> carries the alpha of every group above
    /// and the look of a pressed or disabled button.
    /// </summary>
    internal abstract void Draw(IDrawContext ctx, in UIFrame frame, Color tint);

    internal Color TintedColor(Color tint)
    {
        var c = Color * tint;
        return c with { A = c.A * UISystem.Opacity(Alpha) };
    }
}
