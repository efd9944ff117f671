using System.Numerics;
using Engine;
using RL = Raylib_cs.Raylib;
using Tollipan.Shell;
using static Tollipan.Shell.LogoMark;

namespace Tollipan.Tools;

/// <summary>
/// The game's icon: the game's mark (<see cref="LogoMark"/>, the same the title draws), drawn from distance
/// functions in a unit square (y down) and sampled 8×8 times per pixel, so every size is painted from the same
/// description with clean edges and no pixel left to chance.
/// </summary>
static class IconPicture
{
    public static readonly int[] SIZES = [48, 128, 256];

    const int SAMPLES_PER_SIDE = 8;

    /// <summary>Paints the icon at <paramref name="size"/>×<paramref name="size"/> pixels.</summary>
    public static Picture Paint(int size)
    {
        var pixels = new Vector4[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (var sy = 0; sy < SAMPLES_PER_SIDE; sy++)
            for (var sx = 0; sx < SAMPLES_PER_SIDE; sx++)
            {
                var p = new Vector2(x + (sx + 0.5f) / SAMPLES_PER_SIDE, y + (sy + 0.5f) / SAMPLES_PER_SIDE) / size;
                sum += Sample(p);
            }
            pixels[y * size + x] = sum / (SAMPLES_PER_SIDE * SAMPLES_PER_SIDE);
        }
        return new Picture(size, pixels);
    }

    /// <summary>The icon's colour at <paramref name="p"/>, with premultiplied alpha, layers laid back to front.</summary>
    static Vector4 Sample(Vector2 p)
    {
        var tile = RoundedBox(p - new Vector2(0.5f), new Vector2(TILE_HALF), TILE_CORNER);
        if (tile > 0) return Vector4.Zero;
        var c = Premultiplied(TileAt(p.Y));
        if (tile > -TILE_EDGE) c = Over(c, TILE_EDGE_COLOUR);

        var ring = MathF.Abs((p - RING_CENTRE).Length() - RING_RADIUS) - RING_WIDTH / 2;
        if (ring < 0) c = Over(c, Palette.BUMPER);

        var block = RoundedBox(Turn(p - BLOCK_CENTRE, BLOCK_TURN), BLOCK_HALF - new Vector2(BLOCK_CORNER), BLOCK_CORNER);
        if (block < 0) c = Over(c, block > -RIM ? Palette.CONSUMABLE_RIM : Palette.CONSUMABLE);

        var triangle = Triangle(Turn(p - TRIANGLE_CENTRE, TRIANGLE_TURN), TRIANGLE_RADIUS - 2 * TRIANGLE_CORNER) - TRIANGLE_CORNER;
        if (triangle < 0) c = Over(c, triangle > -RIM ? Palette.CONSUMABLE_RIM : Palette.CONSUMABLE_TRIGGER);

        c = Over(c, Trail(p));

        var fromBall = (p - BALL).Length() - BALL_RADIUS;
        if (fromBall > 0)
        {
            var fade = 1 - fromBall / GLOW_REACH;
            if (fade > 0) c = Over(c, Palette.GLOW.WithAlpha(GLOW_STRENGTH * fade * fade));
        }
        else if (fromBall > -BALL_OUTLINE) c = Over(c, Palette.BALL_OUTLINE);
        else
        {
            // A warm shade on the side away from the light gives the ball its roundness.
            var away = Vector2.Dot(p - BALL, Vector2.Normalize(new Vector2(1, 1))) / BALL_RADIUS;
            c = Over(c, Color.Lerp(Palette.BALL, Palette.GLOW, Math.Clamp(away, 0, 1) * 0.55f));
        }
        return c;
    }

    /// <summary>A tapering streak from the tail to the ball, fading out towards the tail.</summary>
    static Color Trail(Vector2 p)
    {
        var along = BALL - TRAIL_TAIL;
        var t = Math.Clamp(Vector2.Dot(p - TRAIL_TAIL, along) / along.LengthSquared(), 0, 1);
        var (width, colour) = TrailAt(t);
        return (p - (TRAIL_TAIL + along * t)).Length() > width ? Color.Clear : colour;
    }

    // ---- distance functions: negative inside, in icon units ----

    static float RoundedBox(Vector2 p, Vector2 half, float corner)
    {
        var q = Vector2.Abs(p) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - corner;
    }

    /// <summary>An upright equilateral triangle whose corners lie <paramref name="radius"/> from its centre.</summary>
    static float Triangle(Vector2 p, float radius)
    {
        Span<Vector2> corners = stackalloc Vector2[3];
        for (var i = 0; i < 3; i++)
        {
            var angle = -MathF.PI / 2 + i * 2 * MathF.PI / 3;
            corners[i] = radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        var nearest = float.MaxValue;
        var inside = true;
        for (var i = 0; i < 3; i++)
        {
            Vector2 a = corners[i], b = corners[(i + 1) % 3], edge = b - a, toP = p - a;
            var h = Math.Clamp(Vector2.Dot(toP, edge) / edge.LengthSquared(), 0, 1);
            nearest = MathF.Min(nearest, (toP - edge * h).Length());
            if (edge.X * toP.Y - edge.Y * toP.X < 0) inside = false;
        }
        return inside ? -nearest : nearest;
    }

    static Vector2 Turn(Vector2 p, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(cos * p.X + sin * p.Y, -sin * p.X + cos * p.Y);
    }

    // ---- colour ----

    static Vector4 Premultiplied(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    static Vector4 Over(Vector4 below, Color above) => Premultiplied(above) + below * (1 - above.A);

    /// <summary>A painted icon, its pixels with premultiplied alpha, top row first.</summary>
    public sealed class Picture(int size, Vector4[] pixels)
    {
        /// <summary>Writes the picture as an RGBA PNG file; false when it cannot be written.</summary>
        public bool Save(string path)
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            var image = RL.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
            try
            {
                for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var c = pixels[y * size + x];
                    var rgb = c.W > 0 ? new Vector3(c.X, c.Y, c.Z) / c.W : Vector3.Zero;
                    RL.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(Byte(rgb.X), Byte(rgb.Y), Byte(rgb.Z), Byte(c.W)));
                }
                return RL.ExportImage(image, path);
            }
            finally { RL.UnloadImage(image); }
        }

        static byte Byte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0, 1) * 255);
    }
}
