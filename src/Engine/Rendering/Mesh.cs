/*
 * Holds coloured triangle meshes in local units and draws them with an object. The constructor
 * checks and measures the arrays once, and the round-shape factories all end in it, building on a
 * band of quads, a fan round a centre, or the two joined. The renderer carries each vertex to the
 * screen into a scratch buffer, then looks corners up there by index and passes them to Geometry,
 * which settles their winding. Its world box comes from the mesh's half extents through a kept
 * box, so it is measured again only when the transform's version or those extents change.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A small set of coloured triangles in the object's local units, such as an outline ring or a soft glow.
/// Colours blend across each triangle. Meshes are immutable and may be shared.
/// </summary>
public sealed class Mesh
{
    readonly Vector2[] m_Vertices;
    readonly Color[] m_Colors;
    readonly int[] m_Triangles;

    /// <summary>Makes a mesh from vertices, one colour per vertex, and three vertex indices per triangle.</summary>
    public Mesh(string name, Vector2[] vertices, Color[] colors, int[] triangles)
    {
        if (vertices.Length != colors.Length)
            throw new ArgumentException($"Mesh '{name}': {vertices.Length} vertices but {colors.Length} colours; give one colour per vertex", nameof(colors));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': the triangle list has {triangles.Length} indices, not a multiple of 3", nameof(triangles));
        // The cast to uint turns a negative index into a huge number, so one comparison rejects
        // both ends of the range. Drawing relies on this, as it uses the indices without a check
        // of its own.
        for (var i = 0; i < triangles.Length; i++)
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}': triangle index {i} refers to vertex {triangles[i]}, but there are {vertices.Length} vertices", nameof(triangles));
        Name = name;
        // The arrays are kept, not copied, so a caller must leave them unchanged after handing
        // them over; the half extents are measured only here.
        m_Vertices = vertices;
        m_Colors = colors;
        m_Triangles = triangles;
        var extent = Vector2.Zero;
        // Takes the farthest reach from the origin on each axis, not the tight box: vertices (1,
        // 0) and (-3, 2) give (3, 2). The box is thus centred on the origin, as KeptBox expects,
        // and an off-centre mesh gets a roomier one.
        foreach (var v in vertices) extent = Vector2.Max(extent, Vector2.Abs(v));
        HalfExtents = extent;
    }

    public string Name { get; }
    public int VertexCount => m_Vertices.Length;
    public int TriangleCount => m_Triangles.Length / 3;
    internal Vector2 HalfExtents { get; }
    public ReadOnlySpan<Vector2> Vertices => m_Vertices;
    internal ReadOnlySpan<Color> Colors => m_Colors;
    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Triangles => m_Triangles;

    /// <summary>A ring between <paramref name="radius"/> − thickness/2 and <paramref name="radius"/> + thickness/2.</summary>
    public static Mesh Ring(float radius, float thickness, Color color, int segments = 48)
    {
        // The negated comparisons also reject NaN, which would pass a plain "radius <= 0" test. A
        // thickness of exactly twice the radius is allowed and brings the inner edge to the
        // centre.
        if (!(radius > 0f) || !(thickness > 0f) || thickness > 2f * radius)
            throw new ArgumentOutOfRangeException(nameof(thickness), $"Mesh ring: needs a positive radius ({radius}) and a thickness ({thickness}) between 0 and twice the radius");
        var inner = radius - thickness * 0.5f;
        var outer = radius + thickness * 0.5f;
        return Band("Ring", inner, outer, color, color, segments);
    }

    /// <summary>A soft glow: full <paramref name="color"/> out to <paramref name="innerRadius"/>, fading to clear at <paramref name="outerRadius"/>.</summary>
    public static Mesh Glow(float innerRadius, float outerRadius, Color color, int segments = 32)
    {
        if (!(innerRadius >= 0f) || !(outerRadius > innerRadius))
            throw new ArgumentOutOfRangeException(nameof(outerRadius), $"Mesh glow: needs 0 ≤ inner radius ({innerRadius}) < outer radius ({outerRadius})");
        // With no solid core the fan itself fades from centre to rim; a core of radius 0 would
        // only add triangles without area.
        if (innerRadius == 0f) return Fan("Glow", outerRadius, color, color.WithAlpha(0f), segments);
        // The solid core as a fan, then the fading band around it.
        var core = Fan("Glow", innerRadius, color, color, segments);
        // Core and band must use the same segment count and radius, so that their rims meet point
        // for point, and the same colour there, so that no seam shows.
        var band = Band("Glow", innerRadius, outerRadius, color, color.WithAlpha(0f), segments);
        return Combine("Glow", core, band);
    }

    static void CheckSegments(int segments)
    {
        if (segments < 3 || segments > 256)
            throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round mesh has 3 to 256 segments");
    }

    /// <summary>
    /// Vertices come in pairs, inner at 2i and outer at 2i + 1, and each segment's quad is split
    /// into two triangles. Segment 0 gives 0, 1, 3 and 0, 3, 2.
    /// </summary>
    static Mesh Band(string name, float inner, float outer, Color innerColor, Color outerColor, int segments)
    {
        CheckSegments(segments);
        var v = new Vector2[segments * 2];
        var c = new Color[segments * 2];
        var t = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            v[2 * i] = dir * inner;
            v[2 * i + 1] = dir * outer;
            c[2 * i] = innerColor;
            c[2 * i + 1] = outerColor;
            // Wraps the last segment back to the first pair, closing the ring without duplicate
            // vertices: with 48 segments, i = 47 gives j = 0.
            var j = (i + 1) % segments;
            t[6 * i] = 2 * i; t[6 * i + 1] = 2 * i + 1; t[6 * i + 2] = 2 * j + 1;
            t[6 * i + 3] = 2 * i; t[6 * i + 4] = 2 * j + 1; t[6 * i + 5] = 2 * j;
        }
        return new Mesh(name, v, c, t);
    }

    /// <summary>
    /// Vertex 0 is the centre, left at its default of (0, 0), and the rim starts at 1. With 32
    /// segments the last triangle is 0, 32, 1, which closes the circle.
    /// </summary>
    static Mesh Fan(string name, float radius, Color centerColor, Color rimColor, int segments)
    {
        CheckSegments(segments);
        var v = new Vector2[segments + 1];
        var c = new Color[segments + 1];
        var t = new int[segments * 3];
        c[0] = centerColor;
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            v[i + 1] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            c[i + 1] = rimColor;
            t[3 * i] = 0; t[3 * i + 1] = i + 1; t[3 * i + 2] = (i + 1) % segments + 1;
        }
        return new Mesh(name, v, c, t);
    }

    static Mesh Combine(string name, Mesh a, Mesh b)
    {
        var v = new Vector2[a.VertexCount + b.VertexCount];
        var c = new Color[v.Length];
        var t = new int[a.m_Triangles.Length + b.m_Triangles.Length];
        a.m_Vertices.CopyTo(v, 0); b.m_Vertices.CopyTo(v, a.VertexCount);
        a.m_Colors.CopyTo(c, 0); b.m_Colors.CopyTo(c, a.VertexCount);
        a.m_Triangles.CopyTo(t, 0);
        // The second mesh's vertices now sit behind the first's, so its indices shift by that
        // count: after a 32-segment fan of 33 vertices, the band's index 0 becomes 33.
        for (var i = 0; i < b.m_Triangles.Length; i++) t[a.m_Triangles.Length + i] = b.m_Triangles[i] + a.VertexCount;
        return new Mesh(name, v, c, t);
    }
}

/// <summary>Draws a <see cref="Mesh"/> with its object, tinted by <see cref="Renderer.Color"/> and an optional material.</summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? m_Mesh;
    Vector2[] m_ScreenScratch = [];
    /// <summary>
    /// Must not be made readonly: KeptBox is a struct that updates itself in Of, and a readonly
    /// field would have it update a copy and measure again on every call.
    /// </summary>
    KeptBox m_Bounds;

    public Mesh? Mesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            // The buffer only grows, so Draw always has a slot per vertex and allocates nothing;
            // after a switch to a smaller mesh the extra slots go unused.
            if (value is not null && m_ScreenScratch.Length < value.VertexCount) m_ScreenScratch = new Vector2[value.VertexCount];
        }
    }

    public Material? Material { get; set; }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (m_Mesh is null || m_Mesh.TriangleCount == 0) { bounds = default; return false; }
        bounds = m_Bounds.Of(Transform, m_Mesh.HalfExtents);
        return true;
    }

    protected internal override void Draw(IDrawContext ctx, in ScreenMapping view)
    {
        if (m_Mesh is null) return;
        var tint = Material is null ? Color : Color * Material.Color;
        // A fully transparent tint leaves nothing to see, so the vertex work is skipped.
        if (tint.A <= 0f) return;
        var m = DrawTransform;
        var vertices = m_Mesh.Vertices;
        // Each vertex is transformed once here, however many triangles share it.
        for (var i = 0; i < vertices.Length; i++) m_ScreenScratch[i] = view.ToScreen(Vector2.Transform(vertices[i], m));
        var colors = m_Mesh.Colors;
        var tris = m_Mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // Corners may arrive in either winding, for instance under a mirroring transform:
            // Geometry reorders them, keeping each colour with its corner, and drops triangles
            // without area.
            Geometry.FillTriangle(ctx, m_ScreenScratch[a], m_ScreenScratch[b], m_ScreenScratch[c], colors[a] * tint, colors[b] * tint, colors[c] * tint);
        }
    }
}
