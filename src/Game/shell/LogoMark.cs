using System.Numerics;
using Engine;

namespace Tollipan.Shell;

/// <summary>
/// The game's mark: the ball just after a bounce off a shape to clear, its short trail behind it, over a shape to
/// clear that it flies through and a shape that stays, on a tile of the menu's background. One description, in
/// units of the tile's side with y down, that the icon painter samples into the window icon and the title draws
/// on the splash and the menu, so the two always agree.
/// </summary>
public static class LogoMark
{
    public const float TILE_HALF = 0.47f, TILE_CORNER = 0.2f;
    /// <summary>The tile's edge, a gold line just inside it, so the mark stands off any background it is put on.</summary>
    public const float TILE_EDGE = 0.018f;
    public static readonly Color TILE_EDGE_COLOUR = Palette.GOLD.WithAlpha(0.7f);

    public static readonly Vector2 BLOCK_CENTRE = new(0.33f, 0.7f);
    public static readonly Vector2 BLOCK_HALF = new(0.14f, 0.14f);
    public const float BLOCK_CORNER = 0.03f, BLOCK_TURN = -0.28f;

    public static readonly Vector2 TRIANGLE_CENTRE = new(0.72f, 0.71f);
    public const float TRIANGLE_RADIUS = 0.17f, TRIANGLE_CORNER = 0.025f, TRIANGLE_TURN = 0.12f;

    /// <summary>The light rim every shape to clear wears in the game.</summary>
    public const float RIM = 0.024f;

    public static readonly Vector2 RING_CENTRE = new(0.25f, 0.29f);
    public const float RING_RADIUS = 0.085f, RING_WIDTH = 0.032f;

    public static readonly Vector2 BALL = new(0.64f, 0.31f);
    public const float BALL_RADIUS = 0.115f, BALL_OUTLINE = 0.022f;
    public const float GLOW_REACH = 0.11f, GLOW_STRENGTH = 0.45f;

    /// <summary>Where the trail starts: just above the block the ball bounced off.</summary>
    public static readonly Vector2 TRAIL_TAIL = new(0.36f, 0.52f);
    public const float TRAIL_OPACITY = 0.9f;

    /// <summary>The tile's fall, from its top to its bottom.</summary>
    public static Color TileAt(float down) => Color.Lerp(Palette.BACKGROUNDS[2], Palette.BACKGROUNDS[0], down);

    /// <summary>The trail's half-width and colour at <paramref name="t"/> (0 at the tail, 1 at the ball).</summary>
    public static (float HalfWidth, Color Colour) TrailAt(float t) =>
        (BALL_RADIUS * 0.85f * MathF.Sqrt(t), Color.Lerp(Palette.GLOW, Palette.BALL, t).WithAlpha(TRAIL_OPACITY * MathF.Pow(t, 1.5f)));

    /// <summary>Turns a point about the origin by <paramref name="radians"/> the way the mark's shapes are turned (y down).</summary>
    public static Vector2 Turned(Vector2 p, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(cos * p.X - sin * p.Y, sin * p.X + cos * p.Y);
    }

    const int TRAIL_STEPS = 10;
    const int GLOW_RINGS = 5;

    /// <summary>
    /// Draws the mark into the square <paramref name="box"/> (virtual pixels, y up). <paramref name="bob"/> moves
    /// the ball along its flight, in tile units, and <paramref name="sway"/> turns the triangle, for an idle motion.
    /// </summary>
    public static void Draw(IDrawContext ctx, Rect box, float bob, float sway, float alpha = 1f)
    {
        var side = box.Width;
        Vector2 At(Vector2 unit) => new(box.X + unit.X * side, box.YMax - unit.Y * side);
        Color A(Color c) => c.WithAlpha(c.A * alpha);

        // The tile in the middle colour of its fall: at the title's size the fall is too faint to be worth the corners.
        var tile = new Rect(box.X + (0.5f - TILE_HALF) * side, box.Y + (0.5f - TILE_HALF) * side, 2f * TILE_HALF * side, 2f * TILE_HALF * side);
        ctx.FillRoundedRect(tile, TILE_CORNER * side, A(TileAt(0.5f)));
        var edge = TILE_EDGE * side;
        ctx.StrokeRoundedRect(new Rect(tile.X + edge / 2f, tile.Y + edge / 2f, tile.Width - edge, tile.Height - edge), TILE_CORNER * side - edge / 2f, edge, A(TILE_EDGE_COLOUR));

        ctx.StrokeCircle(At(RING_CENTRE), RING_RADIUS * side, RING_WIDTH * side, A(Palette.BUMPER));

        Span<Vector2> quad = stackalloc Vector2[4];
        ReadOnlySpan<Vector2> corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        for (var pass = 0; pass < 2; pass++)
        {
            var half = BLOCK_HALF - new Vector2(pass * RIM);
            for (var i = 0; i < 4; i++) quad[i] = At(BLOCK_CENTRE + Turned(corners[i] * half, BLOCK_TURN));
            ctx.FillPolygon(quad, A(pass == 0 ? Palette.CONSUMABLE_RIM : Palette.CONSUMABLE));
        }

        Span<Vector2> triangle = stackalloc Vector2[3];
        for (var pass = 0; pass < 2; pass++)
        {
            var radius = TRIANGLE_RADIUS - pass * 2f * RIM;
            for (var i = 0; i < 3; i++)
            {
                var angle = -MathF.PI / 2f + i * 2f * MathF.PI / 3f;
                triangle[i] = At(TRIANGLE_CENTRE + Turned(radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), TRIANGLE_TURN + sway));
            }
            ctx.FillPolygon(triangle, A(pass == 0 ? Palette.CONSUMABLE_RIM : Palette.CONSUMABLE_TRIGGER));
        }

        var flight = BALL - TRAIL_TAIL;
        var ball = BALL + Vector2.Normalize(flight) * bob;
        var along = ball - TRAIL_TAIL;
        var across = Vector2.Normalize(new Vector2(-along.Y, along.X));
        for (var i = 0; i < TRAIL_STEPS; i++)
        {
            float t0 = i / (float)TRAIL_STEPS, t1 = (i + 1) / (float)TRAIL_STEPS;
            var (w0, c0) = TrailAt(t0);
            var (w1, c1) = TrailAt(t1);
            Vector2 p0 = TRAIL_TAIL + along * t0, p1 = TRAIL_TAIL + along * t1;
            Vector2 a = At(p0 - across * w0), b = At(p0 + across * w0), c = At(p1 + across * w1), d = At(p1 - across * w1);
            ctx.FillTriangle(a, b, c, A(c0), A(c0), A(c1));
            ctx.FillTriangle(a, c, d, A(c0), A(c1), A(c1));
        }

        var centre = At(ball);
        for (var i = GLOW_RINGS; i >= 1; i--)
        {
            var reach = GLOW_REACH * i / GLOW_RINGS;
            var fade = 1f - (i - 0.5f) / GLOW_RINGS;
            ctx.FillCircle(centre, (BALL_RADIUS + reach) * side, A(Palette.GLOW.WithAlpha(GLOW_STRENGTH * fade * fade / 2f)));
        }
        ctx.FillCircle(centre, BALL_RADIUS * side, A(Palette.BALL_OUTLINE));
        ctx.FillCircle(centre, (BALL_RADIUS - BALL_OUTLINE) * side, A(Palette.BALL));
    }
}
