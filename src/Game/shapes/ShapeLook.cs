using System.Numerics;
using Engine;
using Engine.Rendering;
using Tollipan.Shell;

namespace Tollipan;

/// <summary>
/// How the two kinds of shape are drawn. A shape to clear is solid with a light rim; a shape that stays is
/// hollow, a faint fill inside a dashed ring. The two differ in outline as well as in colour, so a player who
/// cannot tell the colours apart still reads the level. Both throw a burst of sparks when the ball hits them; a
/// shape to clear pops.
/// </summary>
public static class ShapeLook
{
    public const string OUTLINE_NAME = "Dashed Outline";
    public const string PASS_THROUGH_MARK_NAME = "Pass-through Mark";

    /// <summary>How far out from the centre the pass-through mark reaches, as a share of the outline's reach.</summary>
    public const float PASS_THROUGH_MARK_SHARE = 0.35f;

    const float RIM_WIDTH = 0.05f;
    const float HOLLOW_FILL_ALPHA = 0.2f;
    const float DASH_WIDTH = 0.07f;
    const float DASH_LENGTH = 0.16f;
    const float GAP_LENGTH = 0.1f;
    const int FEWEST_DASHES = 6;
    /// <summary>The part of the ring the dashes cover.</summary>
    internal const float DASH_SHARE = DASH_LENGTH / (DASH_LENGTH + GAP_LENGTH);

    const int CONSUMABLE_SPARKS = 28;
    const int BUMPER_SPARKS = 7;
    const float BURST_SECONDS = 0.6f;
    // The pop's flash is nearly white and its ring a little less, so both read on the shape's own colour.
    const float FLASH_WHITENESS = 0.8f;
    const float RING_WHITENESS = 0.5f;
    const float POP_RING_WIDTH = 0.05f;

    /// <summary>The sprite drawn for a shape of <paramref name="kind"/> with the outline of <paramref name="sprite"/>.</summary>
    public static Sprite Styled(Sprite sprite, ShapeKind kind) => kind == ShapeKind.Consumable
        ? sprite.WithFill(Color.White).WithOutline(RIM_WIDTH, Palette.CONSUMABLE_RIM)
        : sprite.WithFill(Color.White.WithAlpha(HOLLOW_FILL_ALPHA)).WithOutline(0f, Color.Clear);

    /// <summary>
    /// The mark of a shape the ball flies through: a dark hole in its middle, the shape's own outline drawn small.
    /// Shapes to clear that the ball bounces off are plain, so the two kinds read apart by the mark as well as by
    /// their colours, which some players cannot tell apart. Every outline the game draws is star-shaped about
    /// its centre, so a fan from the centre fills it.
    /// </summary>
    public static Mesh PassThroughMark(Sprite sprite)
    {
        var outline = sprite.GetOutline();
        var n = outline.Length;
        var vertices = new Vector2[n + 1];
        for (var i = 0; i < n; i++) vertices[i + 1] = outline[i] * PASS_THROUGH_MARK_SHARE;
        var triangles = new int[3 * n];
        for (var i = 0; i < n; i++)
        {
            triangles[3 * i] = 0;
            triangles[3 * i + 1] = i + 1;
            triangles[3 * i + 2] = (i + 1) % n + 1;
        }
        var colours = new Color[n + 1];
        Array.Fill(colours, Palette.PASS_THROUGH_MARK);
        return new Mesh(PASS_THROUGH_MARK_NAME, vertices, colours, triangles);
    }

    /// <summary>
    /// Dashes along the outline of <paramref name="sprite"/>, in its local units, coloured <paramref name="color"/>.
    /// Each dash is one clean stroke that bends with the outline, so the ring reads the same at any size and angle.
    /// </summary>
    public static Mesh DashedOutline(Sprite sprite, Color color)
    {
        var stroke = new StrokeMeshBuilder(DASH_WIDTH);
        foreach (var dash in Dashes(sprite)) stroke.Add(dash, closed: false);
        return stroke.ToMesh(OUTLINE_NAME, color);
    }

    /// <summary>
    /// The dashes along the outline of <paramref name="sprite"/>, each as the run of outline points it covers.
    /// The first is centred where the outline crosses the shape's upward axis and the count is a multiple of the
    /// shape's symmetry, so a polygon or star has a dash centred on every tip and a box is dashed alike on
    /// opposite sides; the count is rounded from the perimeter, so the gaps close evenly all the way round.
    /// </summary>
    internal static List<Vector2[]> Dashes(Sprite sprite) => Dashes(sprite.GetOutline(), SymmetryOf(sprite));

    static int SymmetryOf(Sprite sprite) => sprite.Shape switch
    {
        SpriteShape.Polygon or SpriteShape.Star => sprite.Sides,
        SpriteShape.RoundedBox when sprite.Size.X == sprite.Size.Y => 4,
        _ => 2,
    };

    static List<Vector2[]> Dashes(Vector2[] outline, int symmetry)
    {
        // arc[i] is how far round the outline vertex i lies; arc[n] is the whole perimeter.
        var n = outline.Length;
        var arc = new float[n + 1];
        for (var i = 0; i < n; i++) arc[i + 1] = arc[i] + Vector2.Distance(outline[i], outline[(i + 1) % n]);
        var perimeter = arc[n];
        var fewest = (FEWEST_DASHES + symmetry - 1) / symmetry * symmetry;
        var count = Math.Max(fewest, symmetry * (int)MathF.Round(perimeter / (DASH_LENGTH + GAP_LENGTH) / symmetry));
        var period = perimeter / count;
        var dash = period * DASH_SHARE;

        var top = TopOf(outline, arc);
        var dashes = new List<Vector2[]>(count);
        var points = new List<Vector2>();
        for (var k = 0; k < count; k++)
        {
            var from = top - dash * 0.5f + k * period;
            from -= MathF.Floor(from / perimeter) * perimeter;
            var to = from + dash;
            // The edge the dash starts on, then every corner it runs past (at most once round), then its end.
            var edge = 0;
            while (edge < n - 1 && arc[edge + 1] <= from) edge++;
            points.Clear();
            points.Add(PointAt(outline, arc, edge, from));
            for (var step = 1; step <= n; step++)
            {
                var corner = edge + step;
                var at = corner < n ? arc[corner] : perimeter + arc[corner - n];
                if (at >= to) break;
                points.Add(outline[corner % n]);
            }
            var end = to < perimeter ? to : to - perimeter;
            var endEdge = 0;
            while (endEdge < n - 1 && arc[endEdge + 1] <= end) endEdge++;
            points.Add(PointAt(outline, arc, endEdge, end));
            dashes.Add(points.ToArray());
        }
        return dashes;
    }

    /// <summary>How far round the outline it crosses the upward axis of the shape, going counter-clockwise.</summary>
    static float TopOf(Vector2[] outline, float[] arc)
    {
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if (a.X >= 0f && b.X < 0f && a.Y + b.Y > 0f) return arc[i] + (arc[i + 1] - arc[i]) * (a.X / (a.X - b.X));
        }
        return 0f;
    }

    static Vector2 PointAt(Vector2[] outline, float[] arc, int edge, float at)
    {
        var length = arc[edge + 1] - arc[edge];
        var t = length > 0f ? Math.Clamp((at - arc[edge]) / length, 0f, 1f) : 0f;
        return Vector2.Lerp(outline[edge], outline[(edge + 1) % outline.Length], t);
    }

    /// <summary>
    /// What a hit shows beside the shape's own animation: sparks for both kinds, and for a shape to clear the pop
    /// of <see cref="HitEffect"/>, a flash of its outline that swells and fades and a ring that runs outwards.
    /// Everything is made here, with the shape, so a hit only switches on what is already there.
    /// </summary>
    public static HitEffect AddHitEffect(SceneObject shape, ShapeKind kind, Sprite sprite, Color color, int sortingOrder)
    {
        var effect = shape.AddComponent<HitEffect>();
        effect.sparks = AddSparks(shape, kind, sprite, color, sortingOrder);
        if (kind != ShapeKind.Consumable) return effect;

        var flash = new SceneObject(HitEffect.FLASH_NAME, shape.Transform).AddComponent<SpriteRenderer>();
        flash.Sprite = sprite.WithFill(Color.White).WithOutline(0f, Color.Clear);
        flash.Color = Color.Lerp(color, Color.White, FLASH_WHITENESS);
        flash.SortingOrder = sortingOrder - 1;
        flash.Enabled = false;
        effect.flash = flash;

        var ring = new SceneObject(HitEffect.RING_NAME, shape.Transform).AddComponent<MeshRenderer>();
        var stroke = new StrokeMeshBuilder(POP_RING_WIDTH);
        stroke.Add(sprite.GetOutline(), closed: true);
        ring.Mesh = stroke.ToMesh(HitEffect.RING_NAME, Color.White);
        ring.Color = Color.Lerp(color, Color.White, RING_WHITENESS);
        ring.SortingOrder = sortingOrder - 1;
        ring.Enabled = false;
        effect.ring = ring;
        return effect;
    }

    /// <summary>A spray of sparks in the shape's colour, emitted once each time it is played; a shape to clear throws more, brighter and further.</summary>
    static ParticleEffect AddSparks(SceneObject shape, ShapeKind kind, Sprite sprite, Color color, int sortingOrder)
    {
        var clears = kind == ShapeKind.Consumable;
        var burst = shape.AddComponent<ParticleEffect>();
        burst.Looping = false;
        burst.Duration = BURST_SECONDS;
        burst.EmissionRate = 0f;
        burst.SetBursts(new ParticleBurst(0f, clears ? CONSUMABLE_SPARKS : BUMPER_SPARKS));
        burst.MaxParticles = 2 * CONSUMABLE_SPARKS;   // room for a second hit's sparks while the first still fly
        burst.EmissionRadius = MathF.Min(sprite.Size.X, sprite.Size.Y) * (clears ? 0.4f : 0.3f);
        burst.LifetimeMin = clears ? 0.35f : 0.3f;
        burst.LifetimeMax = BURST_SECONDS;
        burst.SpeedMin = clears ? 2f : 0.8f;
        burst.SpeedMax = clears ? 5.5f : 2f;
        burst.StartSize = clears ? 0.22f : 0.08f;
        burst.EndSize = clears ? 0.03f : 0.02f;
        burst.StartColor = Color.Lerp(color, Color.White, clears ? 0.6f : 0.35f);
        // A shape to clear's sparks shrink away rather than fade, so they stay bright over the dark field.
        burst.EndColor = color.WithAlpha(clears ? 0.5f : 0f);
        burst.SortingOrder = sortingOrder;
        // Shapes side by side should not spark in step; the same level sparks the same way every run.
        var position = shape.Transform.LocalPosition;
        burst.Seed = unchecked((uint)(BitConverter.SingleToInt32Bits(position.X) * 31 + BitConverter.SingleToInt32Bits(position.Y))) | 1u;
        return burst;
    }
}
