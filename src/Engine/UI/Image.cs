using System.Numerics;

namespace Engine.UI;

/// <summary>The procedural pictures an <see cref="Image"/> can draw in place of a bitmap.</summary>
public enum ImageShape { Rectangle, Ellipse, Heart, Star, Triangle, Check, Cross }

/// <summary>
/// A coloured picture filling its rectangle: a (rounded) rectangle, one of the procedural shapes, or whatever
/// a <see cref="Painter"/> draws. <see cref="FillAmount"/> shows only its left part, for loading bars.
/// </summary>
public sealed class Image : Graphic
{
    const int ELLIPSE_SEGMENTS = 40;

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
        var c = r.Center;
        var s = MathF.Min(r.Width, r.Height);
        switch (Shape)
        {
            case ImageShape.Rectangle:
                var radius = MathF.Min(CornerRadius * scale, s / 2f);
                if (radius > 0f) ctx.FillRoundedRect(r, radius, color);
                else ctx.FillPolygon([r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax)], color);
                break;
            case ImageShape.Ellipse:
                if (MathF.Abs(r.Width - r.Height) < 0.5f) { ctx.FillCircle(c, s / 2f, color); break; }
                Span<Vector2> ring = stackalloc Vector2[ELLIPSE_SEGMENTS];
                for (var i = 0; i < ELLIPSE_SEGMENTS; i++)
                {
                    var a = i * MathF.Tau / ELLIPSE_SEGMENTS;
                    ring[i] = c + new Vector2(MathF.Cos(a) * r.Width / 2f, MathF.Sin(a) * r.Height / 2f);
                }
                ctx.FillPolygon(ring, color);
                break;
            case ImageShape.Heart:
                // Two lobes on a downward triangle whose upper corners meet the lobes' outer edges.
                var lobeY = c.Y + s * 0.15f;
                ctx.FillCircle(new Vector2(c.X - s / 4f, lobeY), s / 4f, color);
                ctx.FillCircle(new Vector2(c.X + s / 4f, lobeY), s / 4f, color);
                ctx.FillPolygon([new Vector2(c.X - s / 2f, lobeY), new Vector2(c.X, c.Y - s * 0.45f), new Vector2(c.X + s / 2f, lobeY)], color);
                break;
            case ImageShape.Star:
                var outer = s / 2f;
                var inner = outer * 0.4f;
                for (var i = 0; i < 5; i++)
                {
                    var a0 = MathF.PI / 2f + i * MathF.Tau / 5f;
                    var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
                    var next = c + new Vector2(MathF.Cos(a0 + MathF.Tau / 5f), MathF.Sin(a0 + MathF.Tau / 5f)) * outer;
                    var notch = c + new Vector2(MathF.Cos(a0 + MathF.Tau / 10f), MathF.Sin(a0 + MathF.Tau / 10f)) * inner;
                    ctx.FillTriangle(c, tip, notch, color, color, color);
                    ctx.FillTriangle(c, notch, next, color, color, color);
                }
                break;
            case ImageShape.Triangle:
                ctx.FillPolygon([r.Min, new Vector2(r.XMax, c.Y), new Vector2(r.X, r.YMax)], color);
                break;
            case ImageShape.Check:
                ctx.StrokePolyline([new Vector2(c.X - s * 0.36f, c.Y), new Vector2(c.X - s * 0.1f, c.Y - s * 0.26f), new Vector2(c.X + s * 0.38f, c.Y + s * 0.3f)], false, s * 0.14f, color);
                break;
            case ImageShape.Cross:
                var d = s * 0.35f;
                ctx.DrawLine(c + new Vector2(-d, -d), c + new Vector2(d, d), s * 0.14f, color);
                ctx.DrawLine(c + new Vector2(-d, d), c + new Vector2(d, -d), s * 0.14f, color);
                break;
        }
    }
}
