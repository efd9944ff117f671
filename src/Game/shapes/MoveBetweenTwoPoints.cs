using System.Numerics;
using Engine;

namespace Tollipan;

/// <summary>
/// Scenery motion that starts over when its level comes in, so that a level plays the same way every time it is
/// entered: a moment of shooting, counted from the level's start, always meets its moving shapes in one place.
/// Disabling and enabling a mover does not restart it.
/// </summary>
public interface ILevelMotion
{
    void Restart();
}

/// <summary>Slides between two points at constant speed, turning sharply at each end; a pure function of the time since its first update after it (re)started.</summary>
public sealed class MoveBetweenTwoPoints : Component, ILevelMotion
{
    public Vector2 pos1 = new(-4f, 0f);
    public Vector2 pos2 = new(4f, 0f);
    public float speed = 1f;
    // Counted from the frame before the first update since the (re)start: wherever in a frame the level came in,
    // its first frame moves the shape by one frame's time, as a shuttle's or a spin's first step does.
    float? m_Origin;

    public void Restart() => m_Origin = null;

    protected override void Update()
    {
        m_Origin ??= Time.Now - Time.Delta;
        var x = (Time.Now - m_Origin.Value) * speed;
        var r = Math.Clamp(x - 2f * MathF.Floor(x * 0.5f), 0f, 2f);
        var p = Math.Clamp(1f - MathF.Abs(r - 1f), 0f, 1f);
        Transform.Position = new Vector3(pos1 + (pos2 - pos1) * p, 0f);
    }
}

/// <summary>Swings between two points like a pendulum, from the midpoint on its first update since it (re)started; one swing takes 2π / speed seconds.</summary>
public sealed class MoveBetweenTwoPointsPendulum : Component, ILevelMotion
{
    public Vector2 pos1;
    public Vector2 pos2;
    public float speed = 1f;
    // Counted from the frame before the first update since the (re)start: wherever in a frame the level came in,
    // its first frame moves the shape by one frame's time, as a shuttle's or a spin's first step does.
    float? m_Origin;

    public void Restart() => m_Origin = null;

    protected override void Update()
    {
        m_Origin ??= Time.Now - Time.Delta;
        var p = Math.Clamp((MathF.Sin(speed * (Time.Now - m_Origin.Value)) + 1f) * 0.5f, 0f, 1f);
        Transform.Position = new Vector3(pos1 + (pos2 - pos1) * p, 0f);
    }
}

/// <summary>
/// Shuttles along its own x axis at constant speed between the x of two bounds. It starts where the scene put
/// it and is never snapped back while it runs: an overshoot past a bound is kept, and it turns on the frame after.
/// A restart puts it back where the scene put it, heading the way it was set to.
/// </summary>
public sealed class MoveBetweenTwoPointsEaseInOut : Component, ILevelMotion
{
    public Vector2 pos1 = new(-4f, 0f);
    public Vector2 pos2 = new(4f, 0f);
    public float speed;
    bool dirRight = true;
    bool m_StartsRight = true;
    Vector3 m_Start;

    /// <summary>Whether the next step goes towards <see cref="pos2"/>; set from outside, it is also the heading a restart takes.</summary>
    internal bool DirRight { get => dirRight; set => dirRight = m_StartsRight = value; }

    protected override void OnCreate() => m_Start = Transform.LocalPosition;

    public void Restart()
    {
        Transform.LocalPosition = m_Start;
        dirRight = m_StartsRight;
    }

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
public sealed class Rotate : Component, ILevelMotion
{
    public float speed;
    public float direction = -1f;
    float m_StartRotation;

    protected override void OnCreate() => m_StartRotation = Transform.LocalRotation;

    /// <summary>Back to the rotation the scene gave it.</summary>
    public void Restart() => Transform.LocalRotation = m_StartRotation;

    protected override void Update() => Transform.Rotate(direction * speed * Time.Delta);
}
