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
    /// from 0 (start width and colour) to 1 (end width and colour). Widths are in world units.
    /// </summary>
    public static void DrawStrip(IDrawContext ctx, in ScreenMapping view, ReadOnlySpan<Vector2> world, ReadOnlySpan<float> along,
        float startWidth, float endWidth, Color startColor, Color endColor)
    {
        if (world.Length < 2) return;
        var a = view.ToScreen(world[0]);
        var ta = along[0];
        for (var i = 1; i < world.Length; i++)
        {
            var b = view.ToScreen(world[i]);
            var tb = along[i];
            var d = b - a;
            var len = d.Length();
            if (len > 1e-4f)
            {
                var n = new Vector2(-d.Y, d.X) / len;
                var ha = view.ToPixels(Lerp(startWidth, endWidth, ta)) * 0.5f;
                var hb = view.ToPixels(Lerp(startWidth, endWidth, tb)) * 0.5f;
                var ca = Color.Lerp(startColor, endColor, ta);
                var cb = Color.Lerp(startColor, endColor, tb);
                FillTriangle(ctx, a + n * ha, a - n * ha, b - n * hb, ca, ca, cb);
                FillTriangle(ctx, a + n * ha, b - n * hb, b + n * hb, ca, cb, cb);
                // Round joints keep wide bends from showing notches.
                if (i < world.Length - 1 && hb > 1f) ctx.FillCircle(b, hb, cb);
                a = b;
                ta = tb;
            }
        }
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

/// <summary>
/// A renderer's box in the world, kept while its transform and its local size stay as they were: the render phase
/// asks for it for visibility and again for drawing, every frame, and most of a scene does not move.
/// </summary>
internal struct KeptBox
{
    int m_WorldVersion;
    Vector2 m_HalfExtents;
    Rect m_Box;

    /// <summary>The box around a local rectangle centred on the origin, carried into the world by <paramref name="transform"/>.</summary>
    public Rect Of(Transform transform, Vector2 halfExtents)
    {
        // A transform's version is never 0 once read, so a box never measured is measured now.
        var version = transform.WorldVersion;
        if (version != m_WorldVersion || halfExtents != m_HalfExtents)
        {
            m_Box = Geometry.TransformedBox(transform.LocalToWorld, halfExtents);
            m_WorldVersion = version;
            m_HalfExtents = halfExtents;
        }
        return m_Box;
    }
}
