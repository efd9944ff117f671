using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest enabled rigid body on its object or its
/// parents; without one it is static. Sizes follow the object's scale; a collider shrunk to nothing (a shape
/// scaled to zero by an animation) has no extent and touches nothing until it grows again.
/// </summary>
public abstract class Collider2D : Component
{
    const float MIN_EXTENT = 1e-4f;
    const float MIN_AREA = 1e-8f;

    NVector2 m_Offset;
    bool m_IsTrigger;
    PhysicsMaterial2D m_Material = PhysicsMaterial2D.Default;
    int m_GeometryVersion;

    internal RigidBody2D? m_AttachedBody;
    /// <summary>The library body that carries the fixtures: the rigid body's, or one made for this collider alone.</summary>
    internal Body? m_Body;
    internal readonly List<Fixture> m_Fixtures = new();
    internal Pose2D m_OwnBodyPose;
    internal Matrix3x2 m_BuiltToBody;
    internal int m_BuiltVersion = -1;
    /// <summary>The world versions of this transform and of the carrying body's when the shapes were last checked against them.</summary>
    internal (int Own, int Body) m_CheckedPlacement;
    /// <summary>Colliders with a higher instance id this one touches, and with how many of their parts.</summary>
    internal readonly List<Touch> m_Touches = new();

    internal struct Touch
    {
        public Collider2D Other;
        public bool Trigger;
        public int Parts;
    }

    /// <summary>Shift of the shape from the object's origin, in the object's own (scaled) units.</summary>
    public NVector2 Offset
    {
        get => m_Offset;
        set
        {
            RequireFinite(value, nameof(Offset));
            m_Offset = value;
            GeometryChanged();
        }
    }

    /// <summary>A trigger reports objects entering it and never pushes them.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            m_IsTrigger = value;
            ApplySurface();
        }
    }

    public PhysicsMaterial2D Material
    {
        get => m_Material;
        set
        {
            m_Material = value ?? throw new ArgumentNullException(nameof(value), $"{GetType().Name}.Material on '{Name}' needs a material");
            ApplySurface();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody2D? AttachedRigidBody => m_AttachedBody;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders this one touches or overlaps as of the
    /// last physics step, triggers included: what a trigger entered before now still holds.
    /// </summary>
    public void GetTouching(List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (IsActiveAndEnabled) Runtime.Physics.CollectTouching(this, results);
    }

    internal bool OwnsBody => m_Body is not null && m_AttachedBody is null;

    internal int GeometryVersion => m_GeometryVersion;

    protected void GeometryChanged() => m_GeometryVersion++;

    /// <summary>Appends the convex parts of the collider, in the coordinates of the body that carries it.</summary>
    internal abstract void AppendShapes(in Matrix3x2 toBody, List<Shape> shapes);

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    internal void ApplySurface()
    {
        foreach (var fixture in m_Fixtures)
        {
            fixture.IsSensor = m_IsTrigger;
            fixture.Friction = m_Material.Friction;
            fixture.Restitution = m_Material.Bounciness;
        }
    }

    // ---- shape helpers for the concrete colliders ----

    protected static NVector2 Map(NVector2 local, in Matrix3x2 toBody) => NVector2.Transform(local, toBody);

    /// <summary>The larger of the two axis scales of <paramref name="m"/>, which a circle's radius follows.</summary>
    protected static float LargestScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    protected static void AddCircle(NVector2 centre, float radius, List<Shape> shapes)
    {
        if (radius < MIN_EXTENT) return;
        shapes.Add(new CircleShape(radius, 1f) { Position = centre.ToAether() });
    }

    /// <summary>Adds a polygon, split into convex parts the library accepts when it is concave or has many corners.</summary>
    protected static void AddPolygon(Vertices points, List<Shape> shapes)
    {
        if (points.Count < 3 || MathF.Abs(points.GetSignedArea()) < MIN_AREA) return;
        points.ForceCounterClockWise();
        if (points.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && points.IsConvex())
        {
            shapes.Add(new PolygonShape(points, 1f));
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(points, TriangulationAlgorithm.Bayazit))
            if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) >= MIN_AREA) shapes.Add(new PolygonShape(part, 1f));
    }

    /// <summary>Adds segment <paramref name="a"/>–<paramref name="b"/> of a chain, with its neighbours so the chain is smooth at its joints.</summary>
    protected static void AddSegment(NVector2? before, NVector2 a, NVector2 b, NVector2? after, List<Shape> shapes)
    {
        if (NVector2.Distance(a, b) < MIN_EXTENT) return;
        var edge = new EdgeShape(a.ToAether(), b.ToAether());
        if (before is { } v0) { edge.Vertex0 = v0.ToAether(); edge.HasVertex0 = true; }
        if (after is { } v3) { edge.Vertex3 = v3.ToAether(); edge.HasVertex3 = true; }
        shapes.Add(edge);
    }

    /// <summary>Copies the geometry of a freshly built shape into a live fixture's shape, keeping its contacts.</summary>
    internal static bool TryCopyGeometry(Shape from, Shape into)
    {
        switch (from, into)
        {
            case (CircleShape a, CircleShape b):
                b.Radius = a.Radius;
                b.Position = a.Position;
                return true;
            case (PolygonShape a, PolygonShape b) when a.Vertices.Count == b.Vertices.Count:
                b.Vertices = a.Vertices;
                return true;
            case (EdgeShape a, EdgeShape b):
                b.Vertex1 = a.Vertex1;
                b.Vertex2 = a.Vertex2;
                b.Vertex0 = a.Vertex0;
                b.Vertex3 = a.Vertex3;
                b.HasVertex0 = a.HasVertex0;
                b.HasVertex3 = a.HasVertex3;
                return true;
            default:
                return false;
        }
    }

    protected void RequireFinite(NVector2 value, string property)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentOutOfRangeException(property, value, $"{GetType().Name}.{property} on '{Name}' must be finite");
    }

    protected void RequireSize(float value, string property)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(property, value, $"{GetType().Name}.{property} on '{Name}' must be a finite number of at least 0");
    }
}
