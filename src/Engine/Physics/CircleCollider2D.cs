/*
 * Supplies one circle in the carrying body's coordinates whenever PhysicsWorld2D builds or
 * refreshes the fixtures.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A circle; under uneven scale its radius follows the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float m_Radius = 0.5f;

    public float Radius
    {
        get => m_Radius;
        set
        {
            RequireSize(value, nameof(Radius));
            m_Radius = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Under scale (2, 3) a radius of 0.5 becomes 1.5; AddCircle skips a radius below MIN_EXTENT.
    /// </summary>
    internal override void AppendShapes(in Matrix3x2 toBody, List<Shape> shapes) =>
        AddCircle(Map(Offset, toBody), m_Radius * LargestScale(toBody), shapes);
}
