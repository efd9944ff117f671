/*
 * Builds small physics scenes for tests and records what a ball goes through when it touches
 * something. A test creates the rig, adds balls and boxes, steps the host, then reads the recorder
 * that AddBall attached. The recorder keeps the velocity from FixedUpdate and compares it with the
 * one found in the contact callback. Disposing the rig disposes the host.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless host whose every frame is exactly one fixed step, with helpers to build balls and walls.</summary>
sealed class PhysicsRig : IDisposable
{
    public PhysicsRig(Vector2 gravity)
    {
        Host = new HeadlessHost(frameTime: Clock.DefaultFixedStep);
        Physics.Gravity = gravity;
    }

    public HeadlessHost Host { get; }
    public PhysicsWorld2D Physics => Host.Runtime.Physics;

    public Ball AddBall(string name, Vector2 at, float radius = 0.25f, float bounciness = 0.8f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0f);
        var body = o.AddComponent<RigidBody2D>();
        var collider = o.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.Material = new PhysicsMaterial2D { Bounciness = bounciness, Friction = 0.2f };
        // The recorder looks the body up once, in OnCreate, so it is added after the body.
        return new Ball(o, body, collider, o.AddComponent<ContactRecorder>());
    }

    public BoxCollider2D AddBox(string name, Vector2 centre, Vector2 size, float bounciness = 0.8f, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(centre, 0f);
        // No RigidBody2D is added: the box is a collider alone, either a wall or, with trigger
        // set, a zone to pass through.
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.Material = new PhysicsMaterial2D { Bounciness = bounciness, Friction = 0.2f };
        return box;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

sealed record Ball(SceneObject Object, RigidBody2D Body, CircleCollider2D Collider, ContactRecorder Recorder)
{
    public Vector2 Position => new(Object.Transform.Position.X, Object.Transform.Position.Y);
}

/// <summary>
/// Logs the contact callbacks its object receives. Like the game's interaction model, it samples the velocity in the
/// fixed update before each step and measures, inside the contact-begin callback, how far the step turned it.
/// </summary>
sealed class ContactRecorder : Component
{
    RigidBody2D? m_Body;
    Vector2 m_VelocityBeforeStep;

    public List<string> Events { get; } = new();
    public float? TurnAtFirstBegin { get; private set; }
    public Vector2? VelocityAtFirstBegin { get; private set; }
    public Contact2D? FirstBegin { get; private set; }

    protected internal override void OnCreate() => m_Body = GetComponent<RigidBody2D>();

    protected internal override void FixedUpdate()
    {
        if (m_Body is not null) m_VelocityBeforeStep = m_Body.Velocity;
    }

    protected internal override void OnContactBegin(Contact2D contact)
    {
        // Logged before the early return, so later contacts, and those of an object without a
        // body, still reach the list.
        Events.Add($"begin {contact.Other.Name}");
        if (m_Body is null || TurnAtFirstBegin is not null) return;
        VelocityAtFirstBegin = m_Body.Velocity;
        TurnAtFirstBegin = AngleDegrees(m_VelocityBeforeStep, m_Body.Velocity);
        // Copies the values into a new object, so the record does not depend on the callback's
        // instance staying unchanged.
        FirstBegin = new Contact2D
        {
            Other = contact.Other, Collider = contact.Collider, OtherCollider = contact.OtherCollider,
            Point = contact.Point, Normal = contact.Normal, RelativeVelocity = contact.RelativeVelocity,
        };
    }

    protected internal override void OnContactEnd(Contact2D contact) => Events.Add($"end {contact.Other.Name}");

    protected internal override void OnTriggerEnter(Collider2D other) => Events.Add($"trigger {other.SceneObject.Name}");

    public static float AngleDegrees(Vector2 a, Vector2 b)
    {
        var den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        // A zero vector has no direction; a body at rest before or after the step counts as not
        // turned, and the division by zero is avoided.
        if (den < 1e-15f) return 0f;
        // Rounding can push the quotient just past 1, where Acos gives NaN, hence the clamp. For
        // (1, 0) and (0, 1) the dot is 0, Acos gives pi/2, and the factor 180/pi makes it 90
        // degrees.
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / den, -1f, 1f)) * 57.29578f;
    }
}
