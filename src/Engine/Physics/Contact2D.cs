using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A contact between two colliders, as passed to the components of one of the two objects. The runtime reuses
/// the instance after the callback returns: copy what you need to keep.
/// </summary>
public sealed class Contact2D
{
    /// <summary>The other object in the contact.</summary>
    public SceneObject Other { get; internal set; } = null!;
    /// <summary>The other object's collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    /// <summary>The receiving object's own collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    /// <summary>Where the shapes touched, in world units (the middle of the touching points).</summary>
    public Vector2 Point { get; internal set; }
    /// <summary>Unit normal at the contact, pointing from the other collider towards this one.</summary>
    public Vector2 Normal { get; internal set; }
    /// <summary>This body's velocity minus the other's when the contact began, before the solver's response.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}

/// <summary>Surface properties of a collider. Immutable, so colliders sharing one never see it change under them.</summary>
public sealed class PhysicsMaterial2D
{
    public static readonly PhysicsMaterial2D Default = new();

    readonly float m_Friction = 0.4f;
    readonly float m_Bounciness;

    /// <summary>Coulomb friction coefficient (0 = ice). Two touching colliders combine as the square root of the product.</summary>
    public float Friction
    {
        get => m_Friction;
        init => m_Friction = RequireNonNegative(value, nameof(Friction));
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed. Two touching colliders use the larger one.</summary>
    public float Bounciness
    {
        get => m_Bounciness;
        init => m_Bounciness = RequireNonNegative(value, nameof(Bounciness));
    }

    static float RequireNonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"PhysicsMaterial2D.{name} must be a finite number of at least 0");
}
