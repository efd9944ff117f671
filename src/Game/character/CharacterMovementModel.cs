using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tollipan;

/// <summary>The character's rigid body: placed by moving its transform, shot with one fixed push.</summary>
[Requires(typeof(RigidBody2D))]
public sealed class CharacterMovementModel : Component, ICharacterMovementModel
{
    // One step of float below 1e-10: the same "still" threshold whatever way the literal is rounded.
    const float STILL_SPEED_SQUARED = 9.9999994e-11f;

    /// <summary>Size of the push of a shot; it acts for one fixed step, so the speed gained is force × step / mass.</summary>
    public float force;

    RigidBody2D m_Rigidbody2D = null!;

    protected override void OnCreate() => m_Rigidbody2D = GetComponent<RigidBody2D>()!;

    public void Place(Vector2 position)
    {
        DebugLog.instance.ApendLog(string.Create(CultureInfo.InvariantCulture, $"Showing at position: ({position.X:F2}, {position.Y:F2})"));
        Transform.Position = new Vector3(position.X, position.Y, 0f);
    }

    public void SetDirection(Vector2 dir) => m_Rigidbody2D.AddForce(dir * force, ForceMode2D.Force);

    public void StopMovement() => m_Rigidbody2D.Velocity = Vector2.Zero;

    public bool IsMoving() => m_Rigidbody2D.Velocity.LengthSquared() >= STILL_SPEED_SQUARED;

    public Vector2 GetVelocity() => m_Rigidbody2D.Velocity;
}
