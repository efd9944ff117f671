using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tollipan;

/// <summary>
/// Where a moving shape goes, drawn faintly under the shapes so a player can plan a shot before it moves: a
/// slider's line with a dot at each end, a shuttle's dashed line with a bar where it turns, a swing's beads
/// laid at equal moments of its swing (so they crowd towards the ends, where it slows), and round a spinner a
/// ring with an arrowhead that turns with it. A track shows exactly while its shape does: a cleared shape's
/// track goes with it.
/// </summary>
public static class MotionTrack
{
    public const string TRACK_NAME = "Track";
    public const string RING_NAME = "Spin Ring";

    // Under the shapes (drawn at 0) and over the backdrop's sparks.
    const int TRACK_ORDER = -1;
    const float ALPHA = 0.4f;
    const float LINE_WIDTH = 0.045f;
    const float END_DOT_RADIUS = 0.07f;
    const float BEAD_RADIUS = 0.04f;
    const float BEAD_SPACING = 0.3f;
    const int FEWEST_BEADS = 6;
    const float DASH = 0.16f;
    const float GAP = 0.12f;
    const float END_BAR = 0.14f;
    const float RING_GAP = 0.12f;
    const float ARROW = 0.14f;
    const int CIRCLE_SEGMENTS = 12;

    /// <summary>
    /// Adds the track of each of <paramref name="shape"/>'s motions: a mover's under <paramref name="level"/>,
    /// where the shape's own movement leaves it still, a spin's ring on the shape itself, which carries it along.
    /// </summary>
    public static void Add(Transform level, ShapeControl control, ShapeDefinition shape)
    {
        var sprite = control.GetComponent<ShapeView>()?.spriteRenderer;
        if (sprite is null) return;
        var colour = sprite.Color.WithAlpha(ALPHA);
        var spins = false;
        foreach (var motion in shape.Motion)
            if (motion is RotateMotion r && r.Speed * r.Direction != 0f) spins = true;
        foreach (var motion in shape.Motion)
        {
            var stroke = new StrokeMeshBuilder(LINE_WIDTH);
            var onShape = false;
            switch (motion)
            {
                case MoveBetweenTwoPointsMotion m:
                    stroke.Add([m.Pos1, m.Pos2], closed: false);
                    Dot(stroke, m.Pos1, END_DOT_RADIUS);
                    Dot(stroke, m.Pos2, END_DOT_RADIUS);
                    break;
                case MoveBetweenTwoPointsPendulumMotion m:
                    SwingBeads(stroke, m.Pos1, m.Pos2);
                    break;
                case MoveBetweenTwoPointsEaseInOutMotion m:
                    // A shuttle that spins, or whose axis points left or straight up, never turns: it has no track to show.
                    if (spins || ShuttleEnds(shape, m) is not { } ends) continue;
                    Dashes(stroke, ends.From, ends.To);
                    EndBar(stroke, ends.From, ends.To);
                    EndBar(stroke, ends.To, ends.From);
                    break;
                case RotateMotion m:
                    if (m.Speed * m.Direction == 0f) continue;
                    SpinRing(stroke, shape.BoundingRadius + RING_GAP, clockwise: m.Speed * m.Direction < 0f);
                    onShape = true;
                    break;
                default:
                    continue;
            }
            var track = new SceneObject(onShape ? RING_NAME : TRACK_NAME, onShape ? control.Transform : level);
            // A mover's track is laid out in the world; a ring in the shape's own units, about its centre.
            if (onShape) track.Transform.LocalPosition = Vector3.Zero;
            else track.Transform.Position = Vector3.Zero;
            var renderer = track.AddComponent<MeshRenderer>();
            renderer.Mesh = stroke.ToMesh(track.Name, Color.White);
            renderer.Color = colour;
            renderer.SortingOrder = TRACK_ORDER;
            renderer.Enabled = false;
            track.AddComponent<DisableMeshRendererOnRendererDisabled>().spriteRenderer = sprite;
        }
    }

    /// <summary>
    /// Where a shuttle turns, along its own x axis through its start: at the x of its bounds, or of its start if
    /// that lies beyond them. Null where its axis points left or straight up, since then it never turns.
    /// </summary>
    internal static (Vector2 From, Vector2 To)? ShuttleEnds(ShapeDefinition shape, MoveBetweenTwoPointsEaseInOutMotion shuttle)
    {
        var (sin, cos) = MathF.SinCos(shape.Rotation * MathF.PI / 180f);
        if (cos < 1e-3f) return null;
        var start = shape.Position;
        var axis = new Vector2(cos, sin);
        var left = MathF.Min(shuttle.Pos1.X, start.X);
        var right = MathF.Max(shuttle.Pos2.X, start.X);
        return (start + axis * ((left - start.X) / cos), start + axis * ((right - start.X) / cos));
    }

    /// <summary>Beads at equal moments of a half swing, from one end to the other.</summary>
    static void SwingBeads(StrokeMeshBuilder stroke, Vector2 from, Vector2 to)
    {
        var count = Math.Max(FEWEST_BEADS, (int)MathF.Ceiling(Vector2.Distance(from, to) / BEAD_SPACING));
        for (var k = 0; k <= count; k++)
        {
            var share = (1f - MathF.Cos(MathF.PI * k / count)) * 0.5f;
            Dot(stroke, Vector2.Lerp(from, to, share), k == 0 || k == count ? END_DOT_RADIUS : BEAD_RADIUS);
        }
    }

    static void Dashes(StrokeMeshBuilder stroke, Vector2 from, Vector2 to)
    {
        var length = Vector2.Distance(from, to);
        if (length <= 0f) return;
        var along = (to - from) / length;
        for (var at = 0f; at < length; at += DASH + GAP)
            stroke.Add([from + along * at, from + along * MathF.Min(at + DASH, length)], closed: false);
    }

    /// <summary>A short bar across the line at <paramref name="end"/>, where the shuttle turns back towards <paramref name="other"/>.</summary>
    static void EndBar(StrokeMeshBuilder stroke, Vector2 end, Vector2 other)
    {
        var d = other - end;
        if (d == Vector2.Zero) return;
        var across = Vector2.Normalize(new Vector2(-d.Y, d.X)) * END_BAR;
        stroke.Add([end - across, end + across], closed: false);
    }

    /// <summary>A ring round the spinner with an arrowhead on its top pointing the way it turns.</summary>
    static void SpinRing(StrokeMeshBuilder stroke, float radius, bool clockwise)
    {
        var ring = new Vector2[4 * CIRCLE_SEGMENTS];
        for (var i = 0; i < ring.Length; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / ring.Length);
            ring[i] = new Vector2(c, s) * radius;
        }
        stroke.Add(ring, closed: true);
        var tip = new Vector2(0f, radius);
        var back = clockwise ? -ARROW : ARROW;
        stroke.Add([tip + new Vector2(back, ARROW * 0.8f), tip, tip + new Vector2(back, -ARROW * 0.8f)], closed: false);
    }

    static void Dot(StrokeMeshBuilder stroke, Vector2 centre, float radius)
    {
        // A ring as wide as its radius: a filled dot at these sizes.
        Span<Vector2> points = stackalloc Vector2[CIRCLE_SEGMENTS];
        var r = radius * 0.5f;
        for (var i = 0; i < points.Length; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / points.Length);
            points[i] = centre + new Vector2(c, s) * r;
        }
        stroke.Add(points, closed: true);
    }
}
