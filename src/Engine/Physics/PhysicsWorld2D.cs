namespace Engine.Physics;

/// <summary>The 2D physics world: steps the bodies and reports contacts after each step.</summary>
public sealed class PhysicsWorld2D
{
    readonly Runtime m_Runtime;

    internal PhysicsWorld2D(Runtime runtime) => m_Runtime = runtime;

    internal void Step(float dt) { }

    internal void DispatchContacts() { }
}

/// <summary>A contact between two colliders, as passed to the components of both objects.</summary>
public sealed class Contact2D
{
    /// <summary>The other object in the contact.</summary>
    public SceneObject Other { get; internal set; } = null!;
    public Collider2D OtherCollider { get; internal set; } = null!;
    public Collider2D Collider { get; internal set; } = null!;
}

/// <summary>Base of the collider components.</summary>
public abstract class Collider2D : Component
{
}
