using Engine;
using Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tollipan.Bench.Scenes;

/// <summary>
/// The bodies of a running scene copied into a world of the physics library alone, stepped the way the runtime
/// steps its own (fixed steps due per frame, no callbacks, no components): what the same simulation costs bare.
/// </summary>
public sealed class BareAetherWorld
{
    readonly World m_World;
    readonly float m_FixedStep;
    readonly (Body Body, AVector2 Position, float Rotation, AVector2 Velocity, float AngularVelocity)[] m_Moving;
    double m_Time;
    double m_FixedTime;

    /// <summary>Copies every body now in <paramref name="runtime"/>'s physics world, with its shapes and motion, disabled ones too.</summary>
    public BareAetherWorld(Runtime runtime)
    {
        var source = runtime.Physics.LibraryWorld;
        var gravity = runtime.Physics.Gravity;
        m_World = new World(new AVector2(gravity.X, gravity.Y));
        // As the runtime's world: solved on this thread only.
        var contacts = m_World.ContactManager;
        contacts.CollideMultithreadThreshold = int.MaxValue;
        contacts.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        contacts.PositionConstraintsMultithreadThreshold = int.MaxValue;
        m_FixedStep = runtime.Clock.FixedStep;

        var moving = new List<(Body, AVector2, float, AVector2, float)>();
        foreach (var body in source.BodyList)
        {
            var copy = body.DeepClone(m_World);
            copy.Enabled = body.Enabled;
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            copy.Awake = body.Awake;
            // The runtime applies gravity itself, scaled per body; a bare world has only all or nothing.
            if (body.Tag is RigidBody2D rb)
            {
                if (rb.GravityScale is not (0f or 1f))
                    throw new NotSupportedException($"BareAetherWorld: '{rb.Name}' has gravity scale {rb.GravityScale}; only 0 and 1 have a bare equivalent");
                copy.IgnoreGravity = rb.GravityScale == 0f;
            }
            if (copy.BodyType != BodyType.Static) moving.Add((copy, copy.Position, copy.Rotation, copy.LinearVelocity, copy.AngularVelocity));
        }
        m_Moving = moving.ToArray();
    }

    public int BodyCount => m_World.BodyList.Count;

    /// <summary>Bodies that move and are awake now: none, and a step is the library's fixed cost of an idle world.</summary>
    public int AwakeMovingCount => m_World.BodyList.Count(b => b.Enabled && b.Awake && b.BodyType != BodyType.Static);

    /// <summary>Advances one frame: as many fixed steps as are due, as the runtime's clock counts them.</summary>
    public void Frame(float frameTime)
    {
        m_Time += frameTime;
        while (m_FixedTime + m_FixedStep <= m_Time + 1e-9)
        {
            m_FixedTime += m_FixedStep;
            m_World.Step(m_FixedStep);
        }
    }

    /// <summary>Puts every moving body back where, and as fast as, it was when the world was copied.</summary>
    public void Rewind()
    {
        foreach (var (body, position, rotation, velocity, angular) in m_Moving)
        {
            body.SetTransform(position, rotation);
            body.LinearVelocity = velocity;
            body.AngularVelocity = angular;
            body.Awake = true;
        }
    }
}
