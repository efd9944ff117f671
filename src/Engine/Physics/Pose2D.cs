using System.Numerics;

namespace Engine.Physics;

/// <summary>A placement in the play plane: a world position and a rotation about z in degrees.</summary>
public readonly record struct Pose2D(Vector2 Position, float Rotation)
{
    /// <summary>Where <paramref name="t"/> stands in the world now.</summary>
    public static Pose2D Of(Transform t)
    {
        var p = t.Position;
        return new Pose2D(new Vector2(p.X, p.Y), t.Rotation);
    }

    /// <summary>
    /// The pose <paramref name="share"/> of the way from <paramref name="from"/> to <paramref name="to"/>. Rotations
    /// are blended as they are, not by the shorter way round: a body's angle runs on past 360 as it spins, so
    /// the difference is the turn it really made.
    /// </summary>
    public static Pose2D Lerp(Pose2D from, Pose2D to, float share) =>
        new(Vector2.Lerp(from.Position, to.Position, share), from.Rotation + (to.Rotation - from.Rotation) * share);

    /// <summary>True when <paramref name="t"/> still stands here: a transform that does not was moved by game code.</summary>
    public bool Matches(Transform t) => Of(t) == this;

    /// <summary>
    /// The rigid move, in world space, that carries whatever stands at this pose to <paramref name="to"/>: turn
    /// about this position by the difference of the rotations, then shift onto the other position.
    /// </summary>
    public Matrix3x2 MoveTo(Pose2D to) =>
        Matrix3x2.CreateTranslation(-Position)
        * Matrix3x2.CreateRotation((to.Rotation - Rotation) * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(to.Position);
}
