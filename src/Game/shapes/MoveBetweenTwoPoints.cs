using System.Numerics;
using Engine;

namespace Tollipan;

/// <summary>Slides between two points at constant speed, turning sharply at each end; a pure function of game time.</summary>
public sealed class MoveBetweenTwoPoints : Component
{
    public Vector2 pos1 = new(-4f, 0f);
    public Vector2 pos2 = new(4f, 0f);
    public float speed = 1f;

    protected override void Update()
    {
        var x = Time.Now * speed;
        var r = Math.Clamp(x - 2f * MathF.Floor(x * 0.5f), 0f, 2f);
        var p = Math.Clamp(1f - MathF.Abs(r - 1f), 0f, 1f);
        Transform.Position = new Vector3(pos1 + (pos2 - pos1) * p, 0f);
    }
}

/// <summary>Swings between two points like a pendulum, from the midpoint at game time 0; one swing takes 2π / speed seconds.</summary>
public sealed class MoveBetweenTwoPointsPendulum : Component
{
    public Vector2 pos1;
    public Vector2 pos2;
    public float speed = 1f;

    protected override void Update()
    {
        var p = Math.Clamp((MathF.Sin(speed * Time.Now) + 1f) * 0.5f, 0f, 1f);
        Transform.Position = new Vector3(pos1 + (pos2 - pos1) * p, 0f);
    }
}

/// <summary>
/// Shuttles along its own x axis at constant speed between the x of two bounds. It starts where the scene put
/// it and is never snapped back: an overshoot past a bound is kept, and it turns on the frame after.
/// </summary>
public sealed class MoveBetweenTwoPointsEaseInOut : Component
{
    public Vector2 pos1 = new(-4f, 0f);
    public Vector2 pos2 = new(4f, 0f);
    public float speed;
    bool dirRight = true;

    /// <summary>Whether the next step goes towards <see cref="pos2"/>.</summary>
    internal bool DirRight { get => dirRight; set => dirRight = value; }

    protected override void Update()
    {
        var step = speed * Time.Delta;
        if (!dirRight) step = -step;
        Transform.Translate(new Vector3(step, 0f, 0f), Space.Self);

        var x = Transform.Position.X;
        if (x >= pos2.X) dirRight = false;
        else if (x <= pos1.X) dirRight = true;
    }
}

/// <summary>Spins about its own z axis at <see cref="speed"/> degrees per second, in the sense of <see cref="direction"/>.</summary>
public sealed class Rotate : Component
{
    public float speed;
    public float direction = -1f;

    protected override void Update() => Transform.Rotate(direction * speed * Time.Delta);
}
