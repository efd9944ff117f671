using System.Numerics;
using Engine;

namespace Tollipan.Shell;

/// <summary>
/// The depth behind every screen: a soft fall from a little lighter than the picked background at the top to a
/// little deeper at the bottom, and a few large, faint rings and discs. Both stay dark enough that white text and
/// the shapes read on them as well as on the flat colour. The picture is laid out in virtual-screen units and
/// repeats one screen further every way, so a window's bars show it carried on.
/// </summary>
public static class FieldBackdrop
{
    /// <summary>How far the top is lifted towards white and the bottom sunk towards black.</summary>
    const float LIFT = 0.07f;
    const float SINK = 0.3f;

    /// <summary>The faint motifs of one screen: centre and radius in shares of the screen's width, y of its height.</summary>
    static readonly (Vector2 At, float Radius, bool Ring)[] MOTIFS =
    [
        (new Vector2(0.08f, 0.86f), 0.34f, false),
        (new Vector2(0.92f, 0.62f), 0.22f, true),
        (new Vector2(0.78f, 0.18f), 0.4f, false),
        (new Vector2(0.18f, 0.3f), 0.14f, true),
        (new Vector2(0.55f, 0.97f), 0.1f, true),
    ];
    static readonly Color DISC = Color.White.WithAlpha(0.03f);
    static readonly Color RING = Color.White.WithAlpha(0.05f);
    const float RING_WIDTH = 10f;

    /// <summary>The colour at the top of the fall for <paramref name="background"/>: the lightest the backdrop gets.</summary>
    public static Color Top(Color background) => Color.Lerp(background, Color.White, LIFT) with { A = background.A };

    /// <summary>The colour at the bottom of the fall.</summary>
    public static Color Bottom(Color background) => Color.Lerp(background, Color.Black, SINK) with { A = background.A };

    /// <summary>
    /// Paints the backdrop of <paramref name="background"/> over <paramref name="area"/> (virtual pixels, y up); the
    /// background's alpha fades the whole of it, for a picture that fades.
    /// </summary>
    public static void Paint(IDrawContext ctx, Rect area, Color background)
    {
        float w = Platform.ScreenWidth, h = Platform.ScreenHeight;
        Color top = Top(background), bottom = Bottom(background);
        // Past the screen's top and bottom the fall holds its end colours.
        Band(ctx, area, h, area.YMax, top, top);
        Band(ctx, area, 0f, h, bottom, top);
        Band(ctx, area, area.Y, 0f, bottom, bottom);

        var x0 = (int)MathF.Floor(area.X / w);
        var x1 = (int)MathF.Floor(area.XMax / w);
        var y0 = (int)MathF.Floor(area.Y / h);
        var y1 = (int)MathF.Floor(area.YMax / h);
        for (var ty = y0; ty <= y1; ty++)
            for (var tx = x0; tx <= x1; tx++)
                foreach (var (at, radius, ring) in MOTIFS)
                {
                    var centre = new Vector2((tx + at.X) * w, (ty + at.Y) * h);
                    var r = radius * w;
                    if (ring) ctx.StrokeCircle(centre, r, RING_WIDTH, RING with { A = RING.A * background.A });
                    else ctx.FillCircle(centre, r, DISC with { A = DISC.A * background.A });
                }
    }

    /// <summary>The part of <paramref name="area"/> between heights <paramref name="from"/> and <paramref name="to"/>, shaded from one colour to the other.</summary>
    static void Band(IDrawContext ctx, Rect area, float from, float to, Color atFrom, Color atTo)
    {
        var lo = MathF.Max(from, area.Y);
        var hi = MathF.Min(to, area.YMax);
        if (hi <= lo) return;
        var span = to - from;
        var cLo = span > 0f ? Color.Lerp(atFrom, atTo, (lo - from) / span) : atFrom;
        var cHi = span > 0f ? Color.Lerp(atFrom, atTo, (hi - from) / span) : atTo;
        Vector2 a = new(area.X, lo), b = new(area.XMax, lo), c = new(area.XMax, hi), d = new(area.X, hi);
        ctx.FillTriangle(a, b, c, cLo, cLo, cHi);
        ctx.FillTriangle(a, c, d, cLo, cHi, cHi);
    }
}
