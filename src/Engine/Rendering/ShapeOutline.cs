using System.Numerics;

namespace Engine.Rendering;

/// <summary>One band edge of a <see cref="ShapeOutline"/>'s look: the outline moved out by <see cref="Offset"/> pixels (in when negative), at <see cref="Alpha"/>.</summary>
public readonly record struct OutlineEdge(float Offset, float Alpha);

/// <summary>
/// A closed outline in its own units, every point of it seen from <see cref="Centre"/> (so a fan from there fills
/// it once), drawn as one mesh: the fan, then bands between copies of the outline moved in or out by a few pixels.
/// Every triangle shares its edges with its neighbours and none overlaps another, so a translucent icon shows no
/// darker patch, and the outer band fades to clear over a pixel or so, which smooths the edge on any backend.
/// The outline is moved along the mitre of each corner, worked out where it is drawn, so a stretched or turned
/// icon keeps its edges as wide as an upright one. Drawing allocates nothing.
/// </summary>
public sealed class ShapeOutline
{
    /// <summary>Pixels over which an edge fades to clear.</summary>
    public const float SOFT_EDGE = 1.25f;

    /// <summary>How far, in multiples of the offset, a sharp corner's mitre may reach: the point of a thin tip is cut there.</summary>
    const float MITRE_LIMIT = 4f;

    /// <summary>A solid fill with a soft edge.</summary>
    public static readonly OutlineEdge[] FILL = [new(0f, 1f), new(SOFT_EDGE, 0f)];

    /// <summary>How many edges <see cref="Ring"/> writes.</summary>
    public const int RING_EDGES = 4;

    readonly Vector2[] m_Points;

    /// <summary>Makes an outline from its corners in counter-clockwise order (y up) and a point that sees all of them.</summary>
    public ShapeOutline(string name, Vector2[] points, Vector2 centre)
    {
        if (points.Length < 3)
            throw new ArgumentException($"Outline '{name}': needs at least 3 points, has {points.Length}", nameof(points));
        var twiceArea = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++) twiceArea += Cross(points[j], points[i]);
        if (!(twiceArea > 0f))
            throw new ArgumentException($"Outline '{name}': its points run clockwise or enclose nothing; give them counter-clockwise (y up)", nameof(points));
        Name = name;
        m_Points = points;
        Centre = centre;
    }

    public string Name { get; }
    public Vector2 Centre { get; }

    /// <summary>
    /// Writes into <paramref name="edges"/> a ring <paramref name="width"/> pixels wide just inside the outline, soft on
    /// both sides, whose outer fade ends on the outline: a fill of the same outline laid over it hides it entirely.
    /// </summary>
    public static Span<OutlineEdge> Ring(float width, Span<OutlineEdge> edges)
    {
        if (edges.Length < RING_EDGES) throw new ArgumentException($"A ring has {RING_EDGES} edges; the span holds {edges.Length}", nameof(edges));
        edges[0] = new(-width - SOFT_EDGE, 0f);
        edges[1] = new(-width, 1f);
        edges[2] = new(-SOFT_EDGE, 1f);
        edges[3] = new(0f, 0f);
        return edges[..RING_EDGES];
    }

    /// <summary>
    /// Draws the outline placed by <paramref name="place"/> (own units to screen pixels) in <paramref name="color"/>,
    /// with the bands of <paramref name="edges"/> (innermost first); <paramref name="filled"/> fills the inside of the first.
    /// </summary>
    public void Draw(IDrawContext ctx, in OutlinePlacement place, ReadOnlySpan<OutlineEdge> edges, bool filled, Color color)
    {
        if (color.A <= 0f) return;
        var sink = new DrawSink(ctx, color);
        Emit(ref sink, place, edges, filled);
    }

    /// <summary>The triangles <see cref="Draw"/> would draw, as a mesh in screen pixels (white, with the edges' alphas).</summary>
    public Mesh ToMesh(in OutlinePlacement place, ReadOnlySpan<OutlineEdge> edges, bool filled)
    {
        var sink = new MeshSink(new List<Vector2>(), new List<Color>(), new List<int>());
        Emit(ref sink, place, edges, filled);
        return new Mesh(Name, sink.Vertices.ToArray(), sink.Colors.ToArray(), sink.Triangles.ToArray());
    }

    void Emit<TSink>(ref TSink sink, in OutlinePlacement place, ReadOnlySpan<OutlineEdge> edges, bool filled) where TSink : struct, ITriangleSink
    {
        if (edges.Length == 0) return;
        var n = m_Points.Length;
        var centre = place.ToScreen(Centre);
        // A window of three placed corners walks round the outline; each edge needs the mitres of both its ends.
        var before = place.ToScreen(m_Points[n - 1]);
        var here = place.ToScreen(m_Points[0]);
        var after = place.ToScreen(m_Points[1 % n]);
        var mitre = Mitre(before, here, after);
        var first = here;
        var firstMitre = mitre;
        for (var i = 0; i < n; i++)
        {
            Vector2 next, nextMitre;
            if (i == n - 1) { next = first; nextMitre = firstMitre; }
            else
            {
                next = after;
                var beyond = place.ToScreen(m_Points[(i + 2) % n]);
                nextMitre = Mitre(here, next, beyond);
                after = beyond;
            }
            var edge = edges[0];
            if (filled) sink.Add(centre, here + mitre * edge.Offset, next + nextMitre * edge.Offset, edge.Alpha, edge.Alpha, edge.Alpha);
            for (var k = 1; k < edges.Length; k++)
            {
                var inner = edges[k - 1];
                var outer = edges[k];
                Vector2 a = here + mitre * inner.Offset, b = next + nextMitre * inner.Offset;
                Vector2 c = next + nextMitre * outer.Offset, d = here + mitre * outer.Offset;
                sink.Add(a, b, c, inner.Alpha, inner.Alpha, outer.Alpha);
                sink.Add(a, c, d, inner.Alpha, outer.Alpha, outer.Alpha);
            }
            here = next;
            mitre = nextMitre;
        }
    }

    /// <summary>
    /// The step that moves both edges meeting at <paramref name="here"/> one pixel outward (the outline runs
    /// counter-clockwise, y up), capped at <see cref="MITRE_LIMIT"/> pixels for a sharp point.
    /// </summary>
    static Vector2 Mitre(Vector2 before, Vector2 here, Vector2 after)
    {
        var n1 = OutwardNormal(here - before);
        var n2 = OutwardNormal(after - here);
        var sum = n1 + n2;
        var cos = 1f + Vector2.Dot(n1, n2);
        if (cos < 1e-4f) return n1;
        var m = sum / cos;
        var length = m.Length();
        return length > MITRE_LIMIT ? m * (MITRE_LIMIT / length) : m;
    }

    static Vector2 OutwardNormal(Vector2 along)
    {
        var length = along.Length();
        return length > 1e-6f ? new Vector2(along.Y, -along.X) / length : Vector2.Zero;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    interface ITriangleSink
    {
        void Add(Vector2 a, Vector2 b, Vector2 c, float alphaA, float alphaB, float alphaC);
    }

    readonly struct DrawSink(IDrawContext ctx, Color color) : ITriangleSink
    {
        public void Add(Vector2 a, Vector2 b, Vector2 c, float alphaA, float alphaB, float alphaC)
        {
            if (alphaA <= 0f && alphaB <= 0f && alphaC <= 0f) return;
            Geometry.FillTriangle(ctx, a, b, c, Faded(alphaA), Faded(alphaB), Faded(alphaC));
        }

        Color Faded(float alpha) => color with { A = color.A * alpha };
    }

    readonly record struct MeshSink(List<Vector2> Vertices, List<Color> Colors, List<int> Triangles) : ITriangleSink
    {
        public void Add(Vector2 a, Vector2 b, Vector2 c, float alphaA, float alphaB, float alphaC)
        {
            Triangles.Add(Vertices.Count); Vertices.Add(a); Colors.Add(Color.White.WithAlpha(alphaA));
            Triangles.Add(Vertices.Count); Vertices.Add(b); Colors.Add(Color.White.WithAlpha(alphaB));
            Triangles.Add(Vertices.Count); Vertices.Add(c); Colors.Add(Color.White.WithAlpha(alphaC));
        }
    }
}

/// <summary>
/// Where an outline is drawn: its own units scaled per axis about <paramref name="Pivot"/>, turned by
/// <paramref name="Angle"/> radians (counter-clockwise, y up) about it, and the pivot put at <paramref name="Origin"/>.
/// </summary>
public readonly record struct OutlinePlacement(Vector2 Origin, Vector2 Scale, float Angle = 0f, Vector2 Pivot = default)
{
    public Vector2 ToScreen(Vector2 p)
    {
        var s = (p - Pivot) * Scale;
        if (Angle == 0f) return Origin + s;
        var (sin, cos) = MathF.SinCos(Angle);
        return Origin + new Vector2(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos);
    }
}
