using System.Numerics;
using Engine.Rendering;

/// <summary>
/// How a mesh covers the plane, sampled on a fine grid: the most triangles over any one sample (more than one is
/// a double cover, which a translucent mesh shows as a darker patch) and the exact area of its triangles.
/// </summary>
static class MeshCoverage
{
    public static (int MostCovers, float Area) Of(Mesh mesh, float step)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in vertices) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        // An offset off the grid of round numbers, so samples do not sit on the edges that pieces share.
        var origin = min - new Vector2(step * 0.37f, step * 0.61f);
        var columns = (int)((max.X - origin.X) / step) + 2;
        var rows = (int)((max.Y - origin.Y) / step) + 2;
        var covers = new int[columns * rows];
        var area = 0f;
        var most = 0;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            Vector2 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            var twice = Cross(b - a, c - a);
            area += MathF.Abs(twice) * 0.5f;
            if (twice == 0f) continue;
            var lo = Vector2.Min(a, Vector2.Min(b, c));
            var hi = Vector2.Max(a, Vector2.Max(b, c));
            for (var y = (int)((lo.Y - origin.Y) / step); y <= (int)((hi.Y - origin.Y) / step) + 1; y++)
            for (var x = (int)((lo.X - origin.X) / step); x <= (int)((hi.X - origin.X) / step) + 1; x++)
            {
                var p = origin + new Vector2(x, y) * step;
                var s = MathF.Sign(twice);
                if (Cross(b - a, p - a) * s <= 0f || Cross(c - b, p - b) * s <= 0f || Cross(a - c, p - c) * s <= 0f) continue;
                most = Math.Max(most, ++covers[y * columns + x]);
            }
        }
        return (most, area);
    }

    /// <summary>How many of the mesh's triangles hold <paramref name="p"/> strictly inside.</summary>
    public static int At(Mesh mesh, Vector2 p)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var count = 0;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            Vector2 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            var s = MathF.Sign(Cross(b - a, c - a));
            if (s != 0f && Cross(b - a, p - a) * s > 0f && Cross(c - b, p - b) * s > 0f && Cross(a - c, p - c) * s > 0f) count++;
        }
        return count;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}

/// <summary>A draw context that keeps every triangle drawn into it, as one mesh for <see cref="MeshCoverage"/> to sample.</summary>
sealed class DrawnTriangles : NullDrawContext, Engine.IDrawContext
{
    readonly List<Vector2> m_Vertices = new();

    // Taken over from the null context through the interface, so drawing code that speaks to any context lands here.
    void Engine.IDrawContext.FillTriangle(Vector2 a, Vector2 b, Vector2 c, Engine.Color colorA, Engine.Color colorB, Engine.Color colorC) => m_Vertices.AddRange([a, b, c]);

    /// <summary>Strips drawn, each one call however many triangles it holds.</summary>
    public int Strips { get; private set; }

    // A strip's triangles one by one; those with two points the same (the joins) cover nothing and are left out.
    void Engine.IDrawContext.FillStrip(ReadOnlySpan<Vector2> points, Engine.Color color)
    {
        Strips++;
        for (var i = 2; i < points.Length; i++)
            if (points[i] != points[i - 1] && points[i] != points[i - 2] && points[i - 1] != points[i - 2]) m_Vertices.AddRange([points[i - 2], points[i - 1], points[i]]);
    }

    public Mesh ToMesh() => new("drawn", m_Vertices.ToArray(), new Engine.Color[m_Vertices.Count], Enumerable.Range(0, m_Vertices.Count).ToArray());
}
