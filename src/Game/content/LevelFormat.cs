using System.Numerics;
using Engine;

namespace Tollipan;

/// <summary>
/// The level files' vocabulary and limits. A level file is one JSON object:
/// <code>
/// {
///   "levelId": 3,
///   "shapes": [
///     { "kind": "consumable", "outline": "circle", "position": [0, 2], "radius": 0.4 },
///     { "kind": "nonConsumable", "outline": "box", "position": [1, 0], "rotation": 30, "size": [2, 0.3],
///       "motion": [ { "type": "Rotate", "speed": 90 } ] },
///     { "kind": "consumable", "outline": "star", "position": [-1, 3], "points": 5, "radius": 0.5,
///       "innerRadius": 0.25, "trigger": true, "colour": "#ffcc33" }
///   ],
///   "shot": { "press": [0, -3], "release": [0.2, -1.5], "moment": 1.25 }
/// }
/// </code>
/// Positions, sizes and the shot are in world units (the camera shows x from −2.8125 to 2.8125 and y from −5 to 5,
/// 128 virtual-screen pixels per unit); rotations in degrees, counter-clockwise. <c>polygon</c> takes
/// <c>sides</c> and <c>radius</c>, <c>box</c> takes <c>size</c>. Optional: <c>rotation</c> (0), <c>trigger</c>
/// (false), <c>colour</c> (#RRGGBB; the look's colour for the kind), <c>motion</c>, <c>shot</c>, the shot's
/// <c>moment</c> (seconds since the level's shapes came in; absent, the shot wins at any moment), and at the level's
/// top <c>teaches</c>: the trick the level introduces (<see cref="Trick"/>, e.g. <c>"bounce"</c>), whose hint card
/// the game shows the first time the level is played. Motion entries
/// name a scenery component and carry its fields: <c>MoveBetweenTwoPoints</c>, <c>MoveBetweenTwoPointsPendulum</c>
/// (pos1, pos2, speed), <c>MoveBetweenTwoPointsEaseInOut</c> (pos1, pos2, speed, dirRight = true), <c>Rotate</c>
/// (speed, direction = −1); a shape takes at most one of the three movers and one <c>Rotate</c>.
/// Every number lies in the range a level can use: lengths from <see cref="MIN_LENGTH"/> to <see cref="MAX_SHAPE_RADIUS"/>,
/// rotations within <see cref="MAX_ROTATION"/>, speeds (and a spin's speed times its direction) within <see cref="MAX_SPEED"/>.
/// A shape to clear, over the whole path its motion sweeps, and the shot's press point stay out of
/// <see cref="PlayFieldZones"/>: the banner at the bottom, the hearts and the cash bar at the top.
/// </summary>
public static class LevelFormat
{
    public const string MOVE_BETWEEN_TWO_POINTS = "MoveBetweenTwoPoints";
    public const string PENDULUM = "MoveBetweenTwoPointsPendulum";
    public const string EASE_IN_OUT = "MoveBetweenTwoPointsEaseInOut";
    public const string ROTATE = "Rotate";

    /// <summary>Half of the camera's height in world units; the game scene's camera uses this size.</summary>
    public const float CAMERA_SIZE = 5f;

    /// <summary>The shortest drag that fires with the character's default minimum touch distance is longer than this.</summary>
    public const float MIN_SHOT_DRAG = 1f;

    /// <summary>The virtual screen the levels are laid out for, in pixels.</summary>
    public const int VIRTUAL_SCREEN_WIDTH = 720;
    public const int VIRTUAL_SCREEN_HEIGHT = 1280;

    /// <summary>Width over height of the virtual screen.</summary>
    public const float VIRTUAL_SCREEN_ASPECT = (float)VIRTUAL_SCREEN_WIDTH / VIRTUAL_SCREEN_HEIGHT;

    /// <summary>Virtual-screen pixels per world unit: the camera's height spans the screen's.</summary>
    public const float PIXELS_PER_UNIT = VIRTUAL_SCREEN_HEIGHT / (2f * CAMERA_SIZE);

    public const int MAX_SHAPES = 40;
    public const int MIN_CORNERS = 3;
    public const int MAX_CORNERS = 12;
    /// <summary>The shortest length a shape has: one virtual-screen pixel. Thinner cannot be seen, and leaves the physics no area to push with.</summary>
    public const float MIN_LENGTH = 1f / PIXELS_PER_UNIT;
    /// <summary>A circle of this radius round any point of the screen covers it all (its half diagonal is under 5.8).</summary>
    public const float MAX_SHAPE_RADIUS = 6f;
    /// <summary>A rotation is an angle of at most one turn either way, in degrees.</summary>
    public const float MAX_ROTATION = 360f;
    /// <summary>The fastest motion: a mover's speed, and a spin's speed times its direction (degrees a second).</summary>
    public const float MAX_SPEED = 1000f;
    /// <summary>The latest moment a recorded shot is taken at, in seconds after the level's shapes came in: every motion repeats well within it.</summary>
    public const float MAX_MOMENT = 60f;

    /// <summary>
    /// How large either factor of a spin (its speed, its direction) may be given the other, so that together they
    /// stay within <see cref="MAX_SPEED"/> degrees a second either way.
    /// </summary>
    public static float SpinFactorLimit(float other) => other == 0f ? float.MaxValue : MAX_SPEED / MathF.Abs(other);

    /// <summary>The part of the world the camera shows, from the virtual screen's aspect.</summary>
    public static Rect PlayArea
    {
        get
        {
            var halfWidth = CAMERA_SIZE * VIRTUAL_SCREEN_ASPECT;
            return new Rect(-halfWidth, -CAMERA_SIZE, 2f * halfWidth, 2f * CAMERA_SIZE);
        }
    }

    /// <summary>A virtual-screen point (pixels, y up from the bottom edge) to the world, through the game's camera at the origin.</summary>
    public static Vector2 ScreenToWorld(Vector2 pixels) =>
        (pixels - new Vector2(VIRTUAL_SCREEN_WIDTH, VIRTUAL_SCREEN_HEIGHT) * 0.5f) / PIXELS_PER_UNIT;

    public static bool IsInPlayArea(Vector2 point)
    {
        var area = PlayArea;
        return point.X >= area.X && point.X <= area.XMax && point.Y >= area.Y && point.Y <= area.YMax;
    }
}
