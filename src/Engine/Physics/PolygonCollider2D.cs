/*
 * Checks a polygon outline when it is set and turns it into physics shapes on request. The Points
 * setter validates, stores a copy, then calls GeometryChanged; AppendShapes maps the stored points
 * through ToVertices and hands them to AddPolygon. The setter uses ToVertices too, untransformed,
 * only for its tests.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A closed polygon in the object's own units; concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] m_Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline, at least three points that enclose an area without crossing themselves. A copy is kept.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])m_Points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value, nameof(Points));
            if (value.Length < 3)
                throw new ArgumentException($"PolygonCollider2D.Points on '{Name}' needs at least 3 points, got {value.Length}", nameof(Points));
            // Must precede the area test: a NaN area compares false with the limit and would pass.
            foreach (var p in value) RequireFinite(p, nameof(Points));
            var outline = ToVertices(value, Matrix3x2.Identity, Vector2.Zero);
            // The sign depends on winding, so Abs accepts both directions; a right triangle with
            // legs of 0.0001 (area 5e-9) is refused.
            if (MathF.Abs(outline.GetSignedArea()) < 1e-8f)
                throw new ArgumentException($"PolygonCollider2D.Points on '{Name}' enclose no area", nameof(Points));
            if (!outline.IsSimple())
                throw new ArgumentException($"PolygonCollider2D.Points on '{Name}' cross themselves or repeat a point", nameof(Points));
            // Reached only after every check, so a rejected outline leaves the old one in place.
            m_Points = (Vector2[])value.Clone();
            GeometryChanged();
        }
    }

    internal override void AppendShapes(in Matrix3x2 toBody, List<Shape> shapes) =>
        AddPolygon(ToVertices(m_Points, toBody, Offset), shapes);

    static Vertices ToVertices(Vector2[] points, in Matrix3x2 toBody, Vector2 offset)
    {
        var vertices = new Vertices(points.Length);
        // The offset is added before the mapping, so toBody transforms it along with the point.
        foreach (var p in points) vertices.Add(Map(p + offset, toBody).ToAether());
        return vertices;
    }
}
