using System.Numerics;

namespace Engine.UI;

/// <summary>The procedural pictures an <see cref="Image"/> can draw in place of a bitmap.</summary>
public enum ImageShape
{
    Rectangle, Ellipse, Heart, Star, Triangle, Check, Cross,
    /// <summary>An empty heart: a ring just inside the heart's outline, hidden entirely by a heart laid over it.</summary>
    HeartOutline,
    /// <summary>A heart split in two by a crack, its halves tilted apart.</summary>
    BrokenHeart,
}

/// <summary>
/// A coloured picture filling its rectangle: a (rounded) rectangle, one of the procedural shapes, or whatever
/// a <see cref="Painter"/> draws. <see cref="FillAmount"/> shows only its left part, for loading bars.
/// </summary>
public sealed class Image : Graphic
{
    float m_FillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of the rectangle shape, in the rectangle's own units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Share of the picture shown, from the left edge: 0 shows nothing, 1 all of it.</summary>
    public float FillAmount { get => m_FillAmount; set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Draws the picture instead of <see cref="Shape"/>: (context, screen rectangle, colour).</summary>
    public Action<IDrawContext, Rect, Color>? Painter { get; set; }

    internal override void Draw(IDrawContext ctx, in UIFrame frame, Color tint)
    {
        if (m_FillAmount <= 0f) return;
        var color = TintedColor(tint);
        if (color.A <= 0f) return;
        var rect = frame.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;

        var clipped = m_FillAmount < 1f;
        if (clipped) ctx.PushClip(rect with { Width = rect.Width * m_FillAmount });
        if (Painter is not null) Painter(ctx, rect, color);
        else DrawShape(ctx, rect, MathF.Min(MathF.Abs(frame.Scale.X), MathF.Abs(frame.Scale.Y)), color);
        if (clipped) ctx.PopClip();
    }

    void DrawShape(IDrawContext ctx, Rect r, float scale, Color color)
    {
        if (Shape != ImageShape.Rectangle) { ShapeOutlines.Draw(ctx, Shape, r, color); return; }
        var radius = MathF.Min(CornerRadius * scale, MathF.Min(r.Width, r.Height) / 2f);
        if (radius > 0f) ctx.FillRoundedRect(r, radius, color);
        else ctx.FillPolygon([r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax)], color);
    }
}
