namespace Engine.UI;

/// <summary>A UI element that draws itself inside its rectangle.</summary>
[Requires(typeof(UIRect))]
public abstract class Graphic : Component, IAlphaTarget
{
    float m_Alpha = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>0..1, multiplied into <see cref="Color"/>'s own alpha; animations fade through it.</summary>
    public float Alpha { get => m_Alpha; set => m_Alpha = Math.Clamp(value, 0f, 1f); }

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
        return c with { A = c.A * m_Alpha };
    }
}
