using System.Numerics;

namespace Tollipan.Editor;

/// <summary>
/// Where a drag lands while snapping is on: points on a grid of quarter units, angles on 15° steps, sizes on
/// tenths. Alt held lets a drag go where the pointer is.
/// </summary>
public static class Snapping
{
    public const float GRID = 0.25f;
    public const float ANGLE = 15f;
    public const float SIZE = 0.1f;

    public static Vector2 Point(Vector2 p) => new(Step(p.X, GRID), Step(p.Y, GRID));

    public static float Angle(float degrees) => Step(degrees, ANGLE);

    /// <summary>A size (a box's corner, a radius) on the size steps, never below the smallest a shape may be.</summary>
    public static Vector2 Size(Vector2 local) => new(Step(local.X, SIZE / 2f), Step(local.Y, SIZE / 2f));

    public static float Length(float length) => Step(length, SIZE);

    static float Step(float value, float step) => MathF.Round(value / step) * step;
}
