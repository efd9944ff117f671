using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tollipan.Bench.Scenes;

/// <summary>
/// The pose and motion of a running scene's moving bodies at one moment, to put them back there: a benchmark
/// replays the same stretch of play for as many frames as it needs instead of running out of flight.
/// </summary>
public sealed class SceneRewind
{
    readonly (RigidBody2D Body, Vector3 Position, float Rotation, Vector2 Velocity, float AngularVelocity)[] m_Bodies;

    public SceneRewind()
    {
        var bodies = new List<(RigidBody2D, Vector3, float, Vector2, float)>();
        foreach (var rb in SceneObject.FindAll<RigidBody2D>())
            if (rb.BodyType != RigidBodyType2D.Static)
                bodies.Add((rb, rb.Transform.Position, rb.Transform.Rotation, rb.Velocity, rb.AngularVelocity));
        m_Bodies = bodies.ToArray();
    }

    public void Rewind()
    {
        foreach (var (rb, position, rotation, velocity, angular) in m_Bodies)
        {
            rb.Transform.Position = position;
            rb.Transform.Rotation = rotation;
            rb.Velocity = velocity;
            rb.AngularVelocity = angular;
        }
    }
}
