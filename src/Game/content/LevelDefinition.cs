using System.Numerics;
using Engine;

namespace Tollipan;

/// <summary>
/// A trick a level is the first to ask for: the game shows its hint card when the level is first played. The
/// file names it in camel case (<c>"passThrough"</c>, <c>"bounce"</c>, …), in the order of this list.
/// </summary>
public enum Trick { PassThrough, Bounce, Walls, Sliders, Swings, Shuttles, Spinners, Timing }

public enum ShapeOutline
{
    Circle,
    Box,
    /// <summary>A regular polygon with <see cref="ShapeDefinition.Corners"/> sides.</summary>
    Polygon,
    /// <summary>A star with <see cref="ShapeDefinition.Corners"/> points, alternating between its two radii.</summary>
    Star,
}

/// <summary>
/// One level as read from its file. Every length and position is in world units, rotations in degrees
/// counter-clockwise; the camera shows <see cref="LevelFormat.PlayArea"/> of the world.
/// </summary>
public sealed record LevelDefinition
{
    /// <summary>The file the level came from (its name only), for messages.</summary>
    public required string FileName { get; init; }
    public required int LevelId { get; init; }
    public required IReadOnlyList<ShapeDefinition> Shapes { get; init; }
    /// <summary>A shot known to win the level; absent while a level is being designed.</summary>
    public LevelShot? Shot { get; init; }
    /// <summary>The trick this level introduces, shown on a hint card the first time it is played; null for none.</summary>
    public Trick? Teaches { get; init; }
}

/// <summary>
/// A shot as the player makes it: press at <see cref="Press"/>, drag, release at <see cref="Release"/>, in world
/// units. Only the direction from press to release matters to the character; the drag must be long enough to fire.
/// <see cref="Moment"/> is when the press is made, in seconds of the level's time since its shapes came in: a shot
/// past moving shapes may win only then. Null wins at any moment.
/// </summary>
public readonly record struct LevelShot(Vector2 Press, Vector2 Release, float? Moment = null);

public sealed record ShapeDefinition
{
    public required ShapeKind Kind { get; init; }
    public required ShapeOutline Outline { get; init; }
    public required Vector2 Position { get; init; }
    public float Rotation { get; init; }
    /// <summary>Circle radius, or the distance from the centre to the corners of a polygon or the points of a star.</summary>
    public float Radius { get; init; }
    /// <summary>Width and height of a box.</summary>
    public Vector2 Size { get; init; }
    /// <summary>Sides of a polygon, points of a star.</summary>
    public int Corners { get; init; }
    /// <summary>Distance from a star's centre to the notches between its points.</summary>
    public float InnerRadius { get; init; }
    /// <summary>A trigger is passed through and counts on entry; a solid shape bounces the character.</summary>
    public bool IsTrigger { get; init; }
    /// <summary>The file's colour; null leaves the look's colour for the kind.</summary>
    public Color? Colour { get; init; }
    public IReadOnlyList<MotionDefinition> Motion { get; init; } = [];

    /// <summary>Radius of the circle around the centre that holds the whole outline.</summary>
    public float BoundingRadius => Outline == ShapeOutline.Box ? Size.Length() * 0.5f : Radius;
}

/// <summary>Scripted motion of a shape, one of the scenery motion components with its settings.</summary>
public abstract record MotionDefinition
{
    /// <summary>The component's name, which is also the <c>type</c> written in the file.</summary>
    public abstract string Type { get; }
}

/// <summary>Back and forth between two world points at constant speed (a full trip out and back takes 2 / speed s).</summary>
public sealed record MoveBetweenTwoPointsMotion(Vector2 Pos1, Vector2 Pos2, float Speed) : MotionDefinition
{
    public override string Type => LevelFormat.MOVE_BETWEEN_TWO_POINTS;
}

/// <summary>A sine swing between two world points; one swing takes 2π / speed s.</summary>
public sealed record MoveBetweenTwoPointsPendulumMotion(Vector2 Pos1, Vector2 Pos2, float Speed) : MotionDefinition
{
    public override string Type => LevelFormat.PENDULUM;
}

/// <summary>A shuttle along the shape's own x axis between the x of the two points, at speed units per second.</summary>
public sealed record MoveBetweenTwoPointsEaseInOutMotion(Vector2 Pos1, Vector2 Pos2, float Speed, bool DirRight) : MotionDefinition
{
    public override string Type => LevelFormat.EASE_IN_OUT;
}

/// <summary>A spin about the shape's centre at speed degrees per second, times direction (−1 turns clockwise).</summary>
public sealed record RotateMotion(float Speed, float Direction) : MotionDefinition
{
    public override string Type => LevelFormat.ROTATE;
}
