using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangle and strip drawing shared by the world renderers, in virtual-screen pixels.</summary>
internal static class Geometry
{
    /// <summary>Fills a triangle with its corners in counter-clockwise order (y up), whatever order they came in.</summary>
    public static void FillTriangle(IDrawContext ctx, Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f) return;
        if (cross > 0f) ctx.FillTriangle(a, b, c, ca, cb, cc);
        else ctx.FillTriangle(a, c, b, ca, cc, cb);
    }

    /// <summary>
    /// Draws a ribbon through <paramref name="world"/> points; <paramref name="along"/> gives each point's place
    /// from 0 (start width and colour) to 1 (end width and colour). Widths are in world units. The ribbon is one
    /// strip: neighbouring pieces share the edge across each joint, laid along the corner's bisector, so a
    /// translucent ribbon shows no darker beads where pieces would overlap. Points closer together than the half
    /// width are taken as one, and a sharp corner's outer point is cut short, as is the inner one where it would
    /// reach past the middle of a short piece.
    /// </summary>
    public static void DrawStrip(IDrawContext ctx, in ScreenMapping view, ReadOnlySpan<Vector2> world, ReadOnlySpan<float> along,
        float startWidth, float endWidth, Color startColor, Color endColor)
    {
        var ia = 0;
        var a = view.ToScreen(world.Length > 0 ? world[0] : default);
        var ib = NextApart(view, world, ia, a, HalfWidth(view, startWidth, endWidth, along[0]), out var b);
        if (ib < 0) return;
        var ab = b - a;
        var lengthAB = ab.Length();
        ab /= lengthAB;
        var acrossA = Left(ab) * HalfWidth(view, startWidth, endWidth, along[ia]);
        while (true)
        {
            var hb = HalfWidth(view, startWidth, endWidth, along[ib]);
            var ic = NextApart(view, world, ib, b, hb, out var c);
            Vector2 acrossB, bc = default;
            var lengthBC = 0f;
            if (ic < 0) acrossB = Left(ab) * hb;
            else
            {
                bc = c - b;
                lengthBC = bc.Length();
                bc /= lengthBC;
                acrossB = Joint(ab, bc, hb, MathF.Min(lengthAB, lengthBC));
            }
            var ca = Color.Lerp(startColor, endColor, along[ia]);
            var cb = Color.Lerp(startColor, endColor, along[ib]);
            FillTriangle(ctx, a + acrossA, a - acrossA, b - acrossB, ca, ca, cb);
            FillTriangle(ctx, a + acrossA, b - acrossB, b + acrossB, ca, cb, cb);
            if (ic < 0) return;
            (ia, a, acrossA) = (ib, b, acrossB);
            (ib, b, ab, lengthAB) = (ic, c, bc, lengthBC);
        }
    }

    /// <summary>
    /// The first point after <paramref name="from"/> at least <paramref name="apart"/> pixels from <paramref name="at"/>
    /// on the screen (the last point only needs to be somewhere else), or −1. A turn made within less than the
    /// ribbon's half width cannot be drawn without folding over itself; skipping such close points takes it in one joint.
    /// </summary>
    static int NextApart(in ScreenMapping view, ReadOnlySpan<Vector2> world, int from, Vector2 at, float apart, out Vector2 screen)
    {
        for (var i = from + 1; i < world.Length; i++)
        {
            screen = view.ToScreen(world[i]);
            var distance = Vector2.DistanceSquared(screen, at);
            if (distance > (i == world.Length - 1 ? 1e-8f : apart * apart)) return i;
        }
        screen = default;
        return -1;
    }

    static float HalfWidth(in ScreenMapping view, float startWidth, float endWidth, float t) => view.ToPixels(Lerp(startWidth, endWidth, t)) * 0.5f;

    static Vector2 Left(Vector2 direction) => new(-direction.Y, direction.X);

    /// <summary>
    /// Half the joint's edge where the ribbon turns from <paramref name="inward"/> to <paramref name="outward"/>: along
    /// the corner's bisector, long enough for both pieces to keep their width, but at most twice the half width and
    /// never reaching back past half of the shorter piece.
    /// </summary>
    static Vector2 Joint(Vector2 inward, Vector2 outward, float halfWidth, float shorterPiece)
    {
        var n1 = Left(inward);
        var n2 = Left(outward);
        var cosHalf = MathF.Sqrt(MathF.Max(0f, (1f + Vector2.Dot(n1, n2)) * 0.5f));
        // A ribbon that doubles back has no corner to share: its joint stands square to the piece before.
        if (cosHalf < 1e-3f) return n1 * halfWidth;
        var bisector = Vector2.Normalize(n1 + n2);
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf));
        var length = halfWidth / cosHalf;
        length = MathF.Min(length, 2f * halfWidth);
        if (sinHalf > 1e-4f) length = MathF.Min(length, 0.5f * shorterPiece / sinHalf);
        return bisector * length;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Grows the box min..max to include <paramref name="p"/>; starts it there when <paramref name="any"/> is false.</summary>
    public static void Include(ref Vector2 min, ref Vector2 max, ref bool any, Vector2 p)
    {
        if (!any) { min = max = p; any = true; return; }
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    public static Rect Inflate(Vector2 min, Vector2 max, float margin) =>
        Rect.FromMinMax(min - new Vector2(margin), max + new Vector2(margin));

    /// <summary>The box around a local rectangle centred on the origin, carried into the world by <paramref name="m"/>.</summary>
    public static Rect TransformedBox(in Matrix3x2 m, Vector2 halfExtents)
    {
        var min = Vector2.Zero; var max = Vector2.Zero; var any = false;
        Include(ref min, ref max, ref any, Vector2.Transform(new Vector2(-halfExtents.X, -halfExtents.Y), m));
        Include(ref min, ref max, ref any, Vector2.Transform(new Vector2(halfExtents.X, -halfExtents.Y), m));
        Include(ref min, ref max, ref any, Vector2.Transform(new Vector2(halfExtents.X, halfExtents.Y), m));
        Include(ref min, ref max, ref any, Vector2.Transform(new Vector2(-halfExtents.X, halfExtents.Y), m));
        return Rect.FromMinMax(min, max);
    }
}
