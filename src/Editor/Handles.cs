using System.Numerics;

namespace Tollipan.Editor;

/// <summary>What a press on the field takes hold of.</summary>
public enum HandleKind { None, Body, Rotate, Resize, PathStart, PathEnd, ShotPress, ShotRelease }

/// <summary>
/// Where the handles of a shape and of the shot sit in the world, and what lies under a point of the field: the
/// handles of the selected shape first, then the shot's, then the shapes, topmost (last in the file) first.
/// </summary>
public static class Handles
{
    /// <summary>How far a handle reaches, in screen pixels, so it is as easy to take at any shape size.</summary>
    public const float GRAB_PIXELS = 16f;
    /// <summary>How far beyond a shape's reach its rotate handle stands, in screen pixels.</summary>
    public const float ROTATE_GAP_PIXELS = 34f;

    public static Vector2 Turn(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// The side of the shape the rotate handle stands on, in degrees from the shape's own up: above it, unless a
    /// path end or the resize handle would sit under it, then the first clear side of below, left and right.
    /// </summary>
    public static float RotateSide(ShapeDefinition shape, float pixelsPerUnit = EditorLayout.PIXELS_PER_UNIT)
    {
        var clearance = 2f * GRAB_PIXELS / pixelsPerUnit;
        var ends = PathEnds(shape);
        var resize = ResizeHandle(shape);
        foreach (var side in SIDES)
        {
            var at = RotateHandleAt(shape, side, pixelsPerUnit);
            var blocked = Vector2.Distance(at, resize) < clearance ||
                ends is { } e && (Vector2.Distance(at, e.Start) < clearance || Vector2.Distance(at, e.End) < clearance);
            if (!blocked) return side;
        }
        return 0f;
    }

    static readonly float[] SIDES = [0f, 180f, 90f, -90f];

    public static Vector2 RotateHandle(ShapeDefinition shape, float pixelsPerUnit = EditorLayout.PIXELS_PER_UNIT) =>
        RotateHandleAt(shape, RotateSide(shape, pixelsPerUnit), pixelsPerUnit);

    static Vector2 RotateHandleAt(ShapeDefinition shape, float side, float pixelsPerUnit) =>
        shape.Position + Turn(new Vector2(0f, shape.BoundingRadius + ROTATE_GAP_PIXELS / pixelsPerUnit), shape.Rotation + side);

    public static Vector2 ResizeHandle(ShapeDefinition shape) => shape.Position + Turn(ShapeEdits.ResizeHandle(shape), shape.Rotation);

    /// <summary>
    /// The ends of the shape's mover path as the field draws them, if it has a mover. A shuttle turns at the x of
    /// its ends while it runs along its own x axis, so its ends are drawn where that axis reaches their x.
    /// </summary>
    public static (Vector2 Start, Vector2 End)? PathEnds(ShapeDefinition shape) => ShapeEdits.Mover(shape) switch
    {
        MoveBetweenTwoPointsMotion m => (m.Pos1, m.Pos2),
        MoveBetweenTwoPointsPendulumMotion m => (m.Pos1, m.Pos2),
        MoveBetweenTwoPointsEaseInOutMotion m => (OnShuttleTrack(shape, m.Pos1.X), OnShuttleTrack(shape, m.Pos2.X)),
        _ => null,
    };

    /// <summary>Where a shuttle's track (its shape's x axis through its position) reaches <paramref name="x"/>; the shape's own point for an upright axis, which never does.</summary>
    public static Vector2 OnShuttleTrack(ShapeDefinition shape, float x)
    {
        var (sin, cos) = MathF.SinCos(shape.Rotation * MathF.PI / 180f);
        if (MathF.Abs(cos) < 1e-3f) return new Vector2(x, shape.Position.Y);
        return shape.Position + new Vector2(cos, sin) * ((x - shape.Position.X) / cos);
    }

    /// <summary>The shape's outline in the world, as the game draws it.</summary>
    public static Vector2[] Outline(ShapeDefinition shape)
    {
        var points = LevelBuilder.SpriteOf(shape).OutlinePoints();
        for (var i = 0; i < points.Length; i++) points[i] = shape.Position + Turn(points[i], shape.Rotation);
        return points;
    }

    public static bool Contains(ShapeDefinition shape, Vector2 world)
    {
        var outline = Outline(shape);
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > world.Y) != (b.Y > world.Y) && world.X < (b.X - a.X) * (world.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// What a press at <paramref name="world"/> takes, and the index of the shape it belongs to: the nearest handle
    /// in reach (of the selected shape or the shot), so one handle lying over another never hides it; else the
    /// topmost shape under the point.
    /// </summary>
    public static (HandleKind Kind, int Shape) At(LevelDefinition level, int? selected, Vector2 world, float pixelsPerUnit = EditorLayout.PIXELS_PER_UNIT)
    {
        var reach = GRAB_PIXELS / pixelsPerUnit;
        var best = (Kind: HandleKind.None, Shape: -1);
        var nearest = reach;
        void Consider(HandleKind kind, int shape, Vector2 at)
        {
            var distance = Vector2.Distance(at, world);
            if (distance > nearest) return;
            nearest = distance;
            best = (kind, shape);
        }
        if (selected is { } s && s < level.Shapes.Count)
        {
            var shape = level.Shapes[s];
            if (PathEnds(shape) is { } ends)
            {
                Consider(HandleKind.PathStart, s, ends.Start);
                Consider(HandleKind.PathEnd, s, ends.End);
            }
            Consider(HandleKind.Resize, s, ResizeHandle(shape));
            Consider(HandleKind.Rotate, s, RotateHandle(shape, pixelsPerUnit));
        }
        if (level.Shot is { } shot)
        {
            Consider(HandleKind.ShotPress, -1, shot.Press);
            Consider(HandleKind.ShotRelease, -1, shot.Release);
        }
        if (best.Kind != HandleKind.None) return best;
        for (var i = level.Shapes.Count - 1; i >= 0; i--)
            if (Contains(level.Shapes[i], world)) return (HandleKind.Body, i);
        return (HandleKind.None, -1);
    }
}
