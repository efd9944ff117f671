using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builds a <see cref="Mesh"/> of thick lines along polylines, such as the dashes of a ring or an outline that
/// expands. Every straight segment becomes one convex piece, cut where it meets its neighbour along the bisector
/// of their corner, so two pieces share that edge exactly: no notch outside a bend, no double cover inside it,
/// and a translucent stroke shows no darker joints. A corner so sharp that its mitre would stick out further than
/// <see cref="MITRE_LIMIT"/> half widths is cut flat at that distance. Building allocates; drawing the mesh does not.
/// </summary>
public sealed class StrokeMeshBuilder
{
    /// <summary>How far, in half widths, the point of a sharp corner may reach beyond the line's own corner.</summary>
    public const float MITRE_LIMIT = 2f;

    // Room for a rectangle cut by the four lines of its two corners.
    const int MAX_PIECE_CORNERS = 8;
    const float SAME_POINT = 1e-6f;

    readonly float m_HalfWidth;
    readonly List<Vector2> m_Vertices = new();
    readonly List<int> m_Triangles = new();
    readonly List<Vector2> m_Points = new();

    public StrokeMeshBuilder(float width)
    {
        if (!(width > 0f) || !float.IsFinite(width))
            throw new ArgumentOutOfRangeException(nameof(width), width, "A stroke needs a positive, finite width");
        m_HalfWidth = width * 0.5f;
    }

    /// <summary>Adds the line through <paramref name="points"/>; a <paramref name="closed"/> line joins its last point to its first.</summary>
    public void Add(ReadOnlySpan<Vector2> points, bool closed)
    {
        m_Points.Clear();
        foreach (var p in points)
            if (m_Points.Count == 0 || Vector2.DistanceSquared(m_Points[^1], p) > SAME_POINT * SAME_POINT) m_Points.Add(p);
        if (closed && m_Points.Count > 1 && Vector2.DistanceSquared(m_Points[^1], m_Points[0]) <= SAME_POINT * SAME_POINT) m_Points.RemoveAt(m_Points.Count - 1);
        var count = m_Points.Count;
        if (count < 2) return;
        var segments = closed ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = m_Points[i];
            var b = m_Points[(i + 1) % count];
            Vector2? before = closed || i > 0 ? m_Points[(i - 1 + count) % count] : null;
            Vector2? after = closed || i < segments - 1 ? m_Points[(i + 2) % count] : null;
            AddPiece(a, b, before, after);
        }
    }

    /// <summary>The mesh of every line added so far, all in <paramref name="color"/>.</summary>
    public Mesh ToMesh(string name, Color color)
    {
        var colors = new Color[m_Vertices.Count];
        Array.Fill(colors, color);
        return new Mesh(name, m_Vertices.ToArray(), colors, m_Triangles.ToArray());
    }

    /// <summary>
    /// The piece of the segment a→b: its rectangle, run on past each corner far enough to reach the corner's
    /// mitre, then cut by the corner's bisector and its mitre limit.
    /// </summary>
    void AddPiece(Vector2 a, Vector2 b, Vector2? before, Vector2? after)
    {
        var along = Vector2.Normalize(b - a);
        var across = new Vector2(-along.Y, along.X) * m_HalfWidth;
        var reach = m_HalfWidth * (1.5f * MITRE_LIMIT + 1f);
        var from = a - (before is null ? Vector2.Zero : along * reach);
        var to = b + (after is null ? Vector2.Zero : along * reach);

        Span<Vector2> piece = stackalloc Vector2[MAX_PIECE_CORNERS];
        Span<Vector2> scratch = stackalloc Vector2[MAX_PIECE_CORNERS];
        piece[0] = from - across;
        piece[1] = to - across;
        piece[2] = to + across;
        piece[3] = from + across;
        var corners = 4;
        if (before is { } p) corners = CutAtCorner(piece, scratch, corners, a, Vector2.Normalize(a - p), along, keepAfter: true);
        if (after is { } q) corners = CutAtCorner(piece, scratch, corners, b, along, Vector2.Normalize(q - b), keepAfter: false);
        if (corners < 3) return;

        var first = m_Vertices.Count;
        for (var i = 0; i < corners; i++) m_Vertices.Add(piece[i]);
        for (var i = 1; i < corners - 1; i++)
        {
            m_Triangles.Add(first);
            m_Triangles.Add(first + i);
            m_Triangles.Add(first + i + 1);
        }
    }

    /// <summary>
    /// Cuts the piece at the corner where the line turns from <paramref name="inward"/> to <paramref name="outward"/>
    /// at <paramref name="corner"/>: keeps its own side of the bisector and what lies within the mitre limit.
    /// </summary>
    int CutAtCorner(Span<Vector2> piece, Span<Vector2> scratch, int corners, Vector2 corner, Vector2 inward, Vector2 outward, bool keepAfter)
    {
        var bisectorNormal = inward + outward;
        // A line that doubles back on itself has no bisector to share: the pieces simply end square there.
        if (bisectorNormal.LengthSquared() < 1e-8f) return corners;
        corners = Clip(piece, scratch, corners, corner, keepAfter ? -bisectorNormal : bisectorNormal, 0f);
        var outside = inward - outward;
        if (outside.LengthSquared() < 1e-8f) return corners;
        return Clip(piece, scratch, corners, corner, Vector2.Normalize(outside), MITRE_LIMIT * m_HalfWidth);
    }

    /// <summary>Keeps the part of the convex polygon where (x − origin)·normal ≤ limit; returns its corner count.</summary>
    static int Clip(Span<Vector2> polygon, Span<Vector2> scratch, int count, Vector2 origin, Vector2 normal, float limit)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % count];
            var dp = Vector2.Dot(p - origin, normal) - limit;
            var dq = Vector2.Dot(q - origin, normal) - limit;
            if (dp <= 0f) scratch[kept++] = p;
            if ((dp < 0f && dq > 0f) || (dp > 0f && dq < 0f)) scratch[kept++] = Vector2.Lerp(p, q, dp / (dp - dq));
        }
        scratch[..kept].CopyTo(polygon);
        return kept;
    }
}
