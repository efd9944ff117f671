/*
 * Supplies a four-cornered polygon in the carrying body's coordinates; setting the size raises the
 * geometry version, which makes PhysicsWorld2D reshape or rebuild the fixtures in its next step.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, aligned with the object's axes.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 m_Size = Vector2.One;

    public Vector2 Size
    {
        get => m_Size;
        set
        {
            RequireSize(value.X, nameof(Size));
            RequireSize(value.Y, nameof(Size));
            m_Size = value;
            GeometryChanged();
        }
    }

    internal override void AppendShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        // Size (2, 1) without offset spans (-1, -0.5) to (1, 0.5) before mapping; a zero side
        // leaves no area, so AddPolygon adds no shape.
        var half = m_Size * 0.5f;
        var corners = new Vertices(4)
        {
            Map(Offset + new Vector2(-half.X, -half.Y), toBody).ToAether(),
            Map(Offset + new Vector2(half.X, -half.Y), toBody).ToAether(),
            Map(Offset + new Vector2(half.X, half.Y), toBody).ToAether(),
            Map(Offset + new Vector2(-half.X, half.Y), toBody).ToAether(),
        };
        AddPolygon(corners, shapes);
    }
}
