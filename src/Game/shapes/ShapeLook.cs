using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tollipan;

/// <summary>
/// How the two kinds of shape are drawn. A shape to clear is solid with a light rim; a shape that stays is
/// hollow, a faint fill inside a dashed ring. The two differ in outline as well as in colour, so a player who
/// cannot tell the colours apart still reads the level. Both throw a burst of sparks when the ball hits them.
/// </summary>
public static class ShapeLook
{
    public const string OUTLINE_NAME = "Dashed Outline";

    const float RIM_WIDTH = 0.05f;
    const float HOLLOW_FILL_ALPHA = 0.2f;
    const float DASH_WIDTH = 0.07f;
    const float DASH_LENGTH = 0.16f;
    const float GAP_LENGTH = 0.1f;
    const int FEWEST_DASHES = 6;
    /// <summary>The part of the ring the dashes cover.</summary>
    internal const float DASH_SHARE = DASH_LENGTH / (DASH_LENGTH + GAP_LENGTH);

    const int CONSUMABLE_SPARKS = 18;
    const int BUMPER_SPARKS = 7;
    const float BURST_SECONDS = 0.6f;

    /// <summary>The sprite drawn for a shape of <paramref name="kind"/> with the outline of <paramref name="sprite"/>.</summary>
    public static Sprite Styled(Sprite sprite, ShapeKind kind) => kind == ShapeKind.Consumable
        ? sprite.WithFill(Color.White).WithOutline(RIM_WIDTH, Palette.CONSUMABLE_RIM)
        : sprite.WithFill(Color.White.WithAlpha(HOLLOW_FILL_ALPHA)).WithOutline(0f, Color.Clear);

    /// <summary>
    /// Dashes along the outline of <paramref name="sprite"/>, in its local units, coloured <paramref name="color"/>.
    /// </summary>
    public static Mesh DashedOutline(Sprite sprite, Color color)
    {
        var dashes = DashSegments(sprite.GetOutline());
        var vertices = new Vector2[dashes.Count * 4];
        var triangles = new int[dashes.Count * 6];
        for (var i = 0; i < dashes.Count; i++)
        {
            var (from, to) = dashes[i];
            var along = Vector2.Normalize(to - from);
            var across = new Vector2(-along.Y, along.X) * (DASH_WIDTH * 0.5f);
            vertices[4 * i] = from - across;
            vertices[4 * i + 1] = from + across;
            vertices[4 * i + 2] = to + across;
            vertices[4 * i + 3] = to - across;
            int[] quad = [4 * i, 4 * i + 1, 4 * i + 2, 4 * i, 4 * i + 2, 4 * i + 3];
            quad.CopyTo(triangles, 6 * i);
        }
        var colors = new Color[vertices.Length];
        Array.Fill(colors, color);
        return new Mesh(OUTLINE_NAME, vertices, colors, triangles);
    }

    /// <summary>
    /// The straight pieces of dash along a closed <paramref name="outline"/>. The dash count is rounded so that
    /// the dashes close evenly around the shape; a dash that turns a corner is one piece on each edge.
    /// </summary>
    internal static List<(Vector2 From, Vector2 To)> DashSegments(ReadOnlySpan<Vector2> outline)
    {
        var perimeter = 0f;
        for (var i = 0; i < outline.Length; i++) perimeter += Vector2.Distance(outline[i], outline[(i + 1) % outline.Length]);
        var count = Math.Max(FEWEST_DASHES, (int)MathF.Round(perimeter / (DASH_LENGTH + GAP_LENGTH)));
        var period = perimeter / count;
        var dash = period * DASH_SHARE;

        // Dash k covers [k · period, k · period + dash) of the way round; each edge takes its share of every dash.
        var pieces = new List<(Vector2, Vector2)>();
        var edgeStart = 0f;
        var k = 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var length = Vector2.Distance(a, b);
            var edgeEnd = edgeStart + length;
            if (length > 0f)
            {
                // Back up to the dash that may still run on from the edge before.
                while (k > 0 && (k - 1) * period + dash > edgeStart) k--;
                for (; k < count && k * period < edgeEnd; k++)
                {
                    var from = MathF.Max(edgeStart, k * period);
                    var to = MathF.Min(edgeEnd, k * period + dash);
                    if (to - from > 1e-4f) pieces.Add((Vector2.Lerp(a, b, (from - edgeStart) / length), Vector2.Lerp(a, b, (to - edgeStart) / length)));
                }
            }
            edgeStart = edgeEnd;
        }
        return pieces;
    }

    /// <summary>A spray of sparks in the shape's colour, emitted once each time it is played.</summary>
    public static ParticleEffect AddHitBurst(SceneObject shape, ShapeKind kind, Sprite sprite, Color color, int sortingOrder)
    {
        var burst = shape.AddComponent<ParticleEffect>();
        burst.Looping = false;
        burst.Duration = BURST_SECONDS;
        burst.EmissionRate = 0f;
        burst.SetBursts(new ParticleBurst(0f, kind == ShapeKind.Consumable ? CONSUMABLE_SPARKS : BUMPER_SPARKS));
        burst.MaxParticles = 2 * CONSUMABLE_SPARKS;   // room for a second hit's sparks while the first still fly
        burst.EmissionRadius = MathF.Min(sprite.Size.X, sprite.Size.Y) * 0.3f;
        burst.LifetimeMin = 0.3f;
        burst.LifetimeMax = BURST_SECONDS;
        burst.SpeedMin = kind == ShapeKind.Consumable ? 1.5f : 0.8f;
        burst.SpeedMax = kind == ShapeKind.Consumable ? 4f : 2f;
        burst.StartSize = kind == ShapeKind.Consumable ? 0.14f : 0.08f;
        burst.EndSize = 0.02f;
        burst.StartColor = Color.Lerp(color, Color.White, 0.35f);
        burst.EndColor = color.WithAlpha(0f);
        burst.SortingOrder = sortingOrder;
        // Shapes side by side should not spark in step; the same level sparks the same way every run.
        var position = shape.Transform.LocalPosition;
        burst.Seed = unchecked((uint)(BitConverter.SingleToInt32Bits(position.X) * 31 + BitConverter.SingleToInt32Bits(position.Y))) | 1u;
        return burst;
    }
}
