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

    public static Vector2 RotateHandle(ShapeDefinition shape) =>
        shape.Position + Turn(new Vector2(0f, shape.BoundingRadius + ROTATE_GAP_PIXELS / EditorLayout.PixelsPerUnit), shape.Rotation);

    public static Vector2 ResizeHandle(ShapeDefinition shape) => shape.Position + Turn(ShapeEdits.ResizeHandle(shape), shape.Rotation);

    /// <summary>The ends of the shape's mover path, if it has a mover.</summary>
    public static (Vector2 Start, Vector2 End)? PathEnds(ShapeDefinition shape) => ShapeEdits.Mover(shape) switch
    {
        MoveBetweenTwoPointsMotion m => (m.Pos1, m.Pos2),
        MoveBetweenTwoPointsPendulumMotion m => (m.Pos1, m.Pos2),
        MoveBetweenTwoPointsEaseInOutMotion m => (m.Pos1, m.Pos2),
        _ => null,
    };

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

    /// <summary>What a press at <paramref name="world"/> takes, and the index of the shape it belongs to.</summary>
    public static (HandleKind Kind, int Shape) At(LevelDefinition level, int? selected, Vector2 world)
    {
        var reach = GRAB_PIXELS / EditorLayout.PixelsPerUnit;
        bool Near(Vector2 p) => Vector2.Distance(p, world) <= reach;
        if (selected is { } s && s < level.Shapes.Count)
        {
            var shape = level.Shapes[s];
            if (PathEnds(shape) is { } ends)
            {
                if (Near(ends.End)) return (HandleKind.PathEnd, s);
                if (Near(ends.Start)) return (HandleKind.PathStart, s);
            }
            if (Near(ResizeHandle(shape))) return (HandleKind.Resize, s);
            if (Near(RotateHandle(shape))) return (HandleKind.Rotate, s);
        }
        if (level.Shot is { } shot)
        {
            if (Near(shot.Release)) return (HandleKind.ShotRelease, -1);
            if (Near(shot.Press)) return (HandleKind.ShotPress, -1);
        }
        for (var i = level.Shapes.Count - 1; i >= 0; i--)
            if (Contains(level.Shapes[i], world)) return (HandleKind.Body, i);
        return (HandleKind.None, -1);
    }
}
