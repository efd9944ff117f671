using System.Numerics;
using Engine;

namespace Tollipan.Editor;

/// <summary>
/// The edits the editor makes to one shape, each giving the new shape: what a handle drag, a button or a key
/// turns into. Lengths and positions are kept to hundredths of a unit and angles to whole degrees, so a file
/// made in the editor reads as cleanly as one written by hand.
/// </summary>
public static class ShapeEdits
{
    public const float SMALLEST_SIZE = 0.1f;
    const float DEFAULT_SPEED = 1f;
    const float DEFAULT_SPIN = 90f;
    const float PATH_HALF_LENGTH = 1f;

    /// <summary>A shape as the tool panel places it: a size that reads well on the field, the kind's own colour.</summary>
    public static ShapeDefinition NewShape(ShapeKind kind, ShapeOutline outline, Vector2 at) => outline switch
    {
        ShapeOutline.Circle => Base(kind, outline, at) with { Radius = 0.4f },
        ShapeOutline.Box => Base(kind, outline, at) with { Size = kind == ShapeKind.NonConsumable ? new Vector2(1.4f, 0.3f) : new Vector2(0.7f, 0.7f) },
        ShapeOutline.Polygon => Base(kind, outline, at) with { Radius = 0.45f, Corners = 6 },
        _ => Base(kind, outline, at) with { Radius = 0.5f, InnerRadius = 0.25f, Corners = 5 },
    };

    static ShapeDefinition Base(ShapeKind kind, ShapeOutline outline, Vector2 at) =>
        new() { Kind = kind, Outline = outline, Position = Round(at) };

    /// <summary>Moves the shape to <paramref name="position"/>; its motion's end points come along, so a path keeps its place on the shape.</summary>
    public static ShapeDefinition MovedTo(ShapeDefinition shape, Vector2 position)
    {
        position = Round(position);
        var delta = position - shape.Position;
        var motion = new List<MotionDefinition>(shape.Motion.Count);
        foreach (var m in shape.Motion)
            motion.Add(m switch
            {
                MoveBetweenTwoPointsMotion p => p with { Pos1 = Round(p.Pos1 + delta), Pos2 = Round(p.Pos2 + delta) },
                MoveBetweenTwoPointsPendulumMotion p => p with { Pos1 = Round(p.Pos1 + delta), Pos2 = Round(p.Pos2 + delta) },
                MoveBetweenTwoPointsEaseInOutMotion p => p with { Pos1 = Round(p.Pos1 + delta), Pos2 = Round(p.Pos2 + delta) },
                _ => m,
            });
        return shape with { Position = position, Motion = motion };
    }

    /// <summary>Turns the shape to <paramref name="degrees"/> counter-clockwise, kept within (−180, 180].</summary>
    public static ShapeDefinition RotatedTo(ShapeDefinition shape, float degrees)
    {
        var d = MathF.Round(degrees) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return shape with { Rotation = d == 0f ? 0f : d };
    }

    /// <summary>
    /// Resizes the shape so that its resize handle sits at <paramref name="local"/> (in the shape's own turned frame):
    /// a box's corner, the rim of a round shape. A star keeps the share of its inner radius.
    /// </summary>
    public static ShapeDefinition ResizedTo(ShapeDefinition shape, Vector2 local)
    {
        if (shape.Outline == ShapeOutline.Box)
        {
            var size = Vector2.Max(new Vector2(SMALLEST_SIZE), Round(Vector2.Abs(local) * 2f));
            var longest = 2f * LevelFormat.MAX_SHAPE_RADIUS;
            if (size.Length() > longest) size *= longest / size.Length();
            return shape with { Size = Round(size) };
        }
        var radius = RoundLength(Math.Clamp(local.Length(), SMALLEST_SIZE / 2f, LevelFormat.MAX_SHAPE_RADIUS));
        if (shape.Outline != ShapeOutline.Star) return shape with { Radius = radius };
        var share = shape.InnerRadius / shape.Radius;
        // Rounded to hundredths, the notches must still sit inside the points.
        return shape with { Radius = radius, InnerRadius = Math.Clamp(RoundLength(radius * share), 0.01f, radius - 0.01f) };
    }

    /// <summary>
    /// Where the resize handle sits in the shape's turned frame: a box's corner, a round shape's rim on the
    /// diagonal (off the x axis, where a mover's path usually runs through the centre).
    /// </summary>
    public static Vector2 ResizeHandle(ShapeDefinition shape) =>
        shape.Outline == ShapeOutline.Box ? shape.Size * 0.5f : new Vector2(shape.Radius * DIAGONAL, shape.Radius * DIAGONAL);

    static readonly float DIAGONAL = MathF.Sqrt(0.5f);

    public static ShapeDefinition WithKind(ShapeDefinition shape, ShapeKind kind) => shape with { Kind = kind };

    public static ShapeDefinition WithTrigger(ShapeDefinition shape, bool trigger) => shape with { IsTrigger = trigger };

    /// <summary>Null gives the shape back the look's colour for its kind.</summary>
    public static ShapeDefinition WithColour(ShapeDefinition shape, Color? colour) => shape with { Colour = colour };

    /// <summary>Another outline of about the same size, so the shape stays where and how big it was.</summary>
    public static ShapeDefinition WithOutline(ShapeDefinition shape, ShapeOutline outline)
    {
        if (outline == shape.Outline) return shape;
        var reach = RoundLength(MathF.Max(SMALLEST_SIZE / 2f, MathF.Min(shape.BoundingRadius, LevelFormat.MAX_SHAPE_RADIUS)));
        var fresh = NewShape(shape.Kind, outline, shape.Position);
        var sized = outline switch
        {
            ShapeOutline.Box => fresh with { Size = Round(new Vector2(reach, reach) * MathF.Sqrt(2f)) },
            ShapeOutline.Star => fresh with { Radius = reach, InnerRadius = RoundLength(reach * 0.5f) },
            _ => fresh with { Radius = reach },
        };
        return sized with { Rotation = shape.Rotation, IsTrigger = shape.IsTrigger, Colour = shape.Colour, Motion = shape.Motion };
    }

    /// <summary>Sides of a polygon or points of a star, within the format's range.</summary>
    public static ShapeDefinition WithCorners(ShapeDefinition shape, int corners) =>
        shape with { Corners = Math.Clamp(corners, LevelFormat.MIN_CORNERS, LevelFormat.MAX_CORNERS) };

    // ---- scenery motion: at most one mover and one Rotate, as the format allows ----

    public static MotionDefinition? Mover(ShapeDefinition shape) => shape.Motion.FirstOrDefault(m => m is not RotateMotion);

    public static RotateMotion? Spin(ShapeDefinition shape) => shape.Motion.OfType<RotateMotion>().FirstOrDefault();

    /// <summary>
    /// Gives the shape the mover named <paramref name="type"/> (one of <see cref="LevelFormat"/>'s), or none for null.
    /// A new mover keeps the path and speed of the one it replaces; a first one runs a unit either side of the shape.
    /// </summary>
    public static ShapeDefinition WithMover(ShapeDefinition shape, string? type)
    {
        var (pos1, pos2, speed) = Mover(shape) switch
        {
            MoveBetweenTwoPointsMotion m => (m.Pos1, m.Pos2, m.Speed),
            MoveBetweenTwoPointsPendulumMotion m => (m.Pos1, m.Pos2, m.Speed),
            MoveBetweenTwoPointsEaseInOutMotion m => (m.Pos1, m.Pos2, m.Speed),
            _ => (Round(shape.Position - new Vector2(PATH_HALF_LENGTH, 0f)), Round(shape.Position + new Vector2(PATH_HALF_LENGTH, 0f)), DEFAULT_SPEED),
        };
        MotionDefinition? mover = type switch
        {
            null => null,
            LevelFormat.MOVE_BETWEEN_TWO_POINTS => new MoveBetweenTwoPointsMotion(pos1, pos2, speed),
            LevelFormat.PENDULUM => new MoveBetweenTwoPointsPendulumMotion(pos1, pos2, speed),
            // A shuttle turns at the x of its ends, the left one first.
            LevelFormat.EASE_IN_OUT => new MoveBetweenTwoPointsEaseInOutMotion(pos1.X <= pos2.X ? pos1 : pos2, pos1.X <= pos2.X ? pos2 : pos1, speed, true),
            _ => throw new ArgumentException($"'{type}' is no mover of the level format", nameof(type)),
        };
        return WithMotion(shape, mover, Spin(shape));
    }

    /// <summary>Spins the shape (90° a second, clockwise) or stops it.</summary>
    public static ShapeDefinition WithSpin(ShapeDefinition shape, bool spins) =>
        WithMotion(shape, Mover(shape), spins ? Spin(shape) ?? new RotateMotion(DEFAULT_SPIN, -1f) : null);

    /// <summary>Moves one end of the mover's path (1 or 2) to <paramref name="point"/>.</summary>
    public static ShapeDefinition WithPathEnd(ShapeDefinition shape, int end, Vector2 point)
    {
        point = Round(point);
        MotionDefinition? mover = Mover(shape) switch
        {
            MoveBetweenTwoPointsMotion m => end == 1 ? m with { Pos1 = point } : m with { Pos2 = point },
            MoveBetweenTwoPointsPendulumMotion m => end == 1 ? m with { Pos1 = point } : m with { Pos2 = point },
            // Only a shuttle end's x counts: it is kept on the track, where the field draws it.
            MoveBetweenTwoPointsEaseInOutMotion m => end == 1 ? m with { Pos1 = Round(Handles.OnShuttleTrack(shape, point.X)) } : m with { Pos2 = Round(Handles.OnShuttleTrack(shape, point.X)) },
            var none => none,
        };
        return WithMotion(shape, mover, Spin(shape));
    }

    /// <summary>Steps the mover's speed (units or swings a second) by <paramref name="step"/>, never below 0.</summary>
    public static ShapeDefinition WithMoverSpeed(ShapeDefinition shape, float step) =>
        MoverSpeed(shape) is { } speed ? WithMoverSpeedOf(shape, Math.Clamp(MathF.Round((speed + step) * 100f) / 100f, 0f, LevelFormat.MAX_SPEED)) : shape;

    /// <summary>The mover's speed, or null without a mover.</summary>
    public static float? MoverSpeed(ShapeDefinition shape) => Mover(shape) switch
    {
        MoveBetweenTwoPointsMotion m => m.Speed,
        MoveBetweenTwoPointsPendulumMotion m => m.Speed,
        MoveBetweenTwoPointsEaseInOutMotion m => m.Speed,
        _ => null,
    };

    /// <summary>The mover's speed set as typed; the loader says if it is out of range.</summary>
    public static ShapeDefinition WithMoverSpeedOf(ShapeDefinition shape, float speed)
    {
        MotionDefinition? mover = Mover(shape) switch
        {
            MoveBetweenTwoPointsMotion m => m with { Speed = speed },
            MoveBetweenTwoPointsPendulumMotion m => m with { Speed = speed },
            MoveBetweenTwoPointsEaseInOutMotion m => m with { Speed = speed },
            var none => none,
        };
        return WithMotion(shape, mover, Spin(shape));
    }

    /// <summary>The spin's speed set as typed.</summary>
    public static ShapeDefinition WithSpinSpeedOf(ShapeDefinition shape, float speed) => Spin(shape) is { } spin
        ? WithMotion(shape, Mover(shape), spin with { Speed = speed })
        : shape;

    // ---- typed values: set as typed, kept to hundredths; what the format refuses the loader names ----

    public static ShapeDefinition WithX(ShapeDefinition shape, float x) => MovedTo(shape, new Vector2(x, shape.Position.Y));

    public static ShapeDefinition WithY(ShapeDefinition shape, float y) => MovedTo(shape, new Vector2(shape.Position.X, y));

    public static ShapeDefinition WithWidth(ShapeDefinition shape, float width) => shape with { Size = new Vector2(RoundLength(width), shape.Size.Y) };

    public static ShapeDefinition WithHeight(ShapeDefinition shape, float height) => shape with { Size = new Vector2(shape.Size.X, RoundLength(height)) };

    public static ShapeDefinition WithRadius(ShapeDefinition shape, float radius) => shape with { Radius = RoundLength(radius) };

    public static ShapeDefinition WithInnerRadius(ShapeDefinition shape, float inner) => shape with { InnerRadius = RoundLength(inner) };

    /// <summary>One coordinate (0 x, 1 y) of one end (1 or 2) of the mover's path.</summary>
    public static ShapeDefinition WithPathCoordinate(ShapeDefinition shape, int end, int axis, float value)
    {
        if (PathPoint(shape, end) is not { } point) return shape;
        return WithPathEnd(shape, end, axis == 0 ? new Vector2(value, point.Y) : new Vector2(point.X, value));
    }

    /// <summary>The file's own point of an end of the mover's path, as the inspector shows it.</summary>
    public static Vector2? PathPoint(ShapeDefinition shape, int end) => Mover(shape) switch
    {
        MoveBetweenTwoPointsMotion m => end == 1 ? m.Pos1 : m.Pos2,
        MoveBetweenTwoPointsPendulumMotion m => end == 1 ? m.Pos1 : m.Pos2,
        MoveBetweenTwoPointsEaseInOutMotion m => end == 1 ? m.Pos1 : m.Pos2,
        _ => null,
    };

    /// <summary>Flips which way a shuttle sets off.</summary>
    public static ShapeDefinition WithShuttleFlipped(ShapeDefinition shape) => Mover(shape) is MoveBetweenTwoPointsEaseInOutMotion m
        ? WithMotion(shape, m with { DirRight = !m.DirRight }, Spin(shape))
        : shape;

    /// <summary>Steps the spin's speed (degrees a second) by <paramref name="step"/>, never below 0 nor so fast that speed times direction passes the format's limit.</summary>
    public static ShapeDefinition WithSpinSpeed(ShapeDefinition shape, float step) => Spin(shape) is { } spin
        ? WithMotion(shape, Mover(shape), spin with
        {
            Speed = Math.Clamp(MathF.Round(spin.Speed + step), 0f, MathF.Floor(MathF.Min(LevelFormat.MAX_SPEED, LevelFormat.SpinFactorLimit(spin.Direction)))),
        })
        : shape;

    /// <summary>Turns the spin the other way.</summary>
    public static ShapeDefinition WithSpinFlipped(ShapeDefinition shape) => Spin(shape) is { } spin
        ? WithMotion(shape, Mover(shape), spin with { Direction = -spin.Direction })
        : shape;

    static ShapeDefinition WithMotion(ShapeDefinition shape, MotionDefinition? mover, RotateMotion? spin)
    {
        var motion = new List<MotionDefinition>(2);
        if (mover is not null) motion.Add(mover);
        if (spin is not null) motion.Add(spin);
        return shape with { Motion = motion };
    }

    public static Vector2 Round(Vector2 p) => new(RoundLength(p.X), RoundLength(p.Y));

    static float RoundLength(float v) => MathF.Round(v * 100f) / 100f;
}
