using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// An open chain of line segments through <see cref="Points"/>. Each segment knows its neighbours, so a ball rolls
/// over the joints without catching on them. The library's own chain shape is not used: it shares one scratch edge
/// between all worlds, which breaks worlds stepping on different threads.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] m_Points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>The chain's points in the object's own units, at least two. A copy is kept.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])m_Points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(Points));
            if (value.Length < 2)
                throw new ArgumentException($"EdgeCollider2D.Points on '{Name}' needs at least 2 points, got {value.Length}", nameof(Points));
            foreach (var p in value) RequireFinite(p, nameof(Points));
            m_Points = (Vector2[])value.Clone();
            GeometryChanged();
        }
    }

    internal override void AppendShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var n = m_Points.Length;
        for (var i = 0; i + 1 < n; i++)
        {
            Vector2? before = i > 0 ? Map(m_Points[i - 1] + Offset, toBody) : null;
            Vector2? after = i + 2 < n ? Map(m_Points[i + 2] + Offset, toBody) : null;
            AddSegment(before, Map(m_Points[i] + Offset, toBody), Map(m_Points[i + 1] + Offset, toBody), after, shapes);
        }
    }
}
