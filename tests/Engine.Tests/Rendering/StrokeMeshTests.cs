/*
 * Checks the mesh that StrokeMeshBuilder makes of open and closed thick lines. Both tests give
 * points to a builder of fixed width and measure the result with MeshCoverage. One looks for
 * overlaps, gaps and corners that reach too far, on mild and extreme turns; the other compares the
 * covered area with length times width where no corner is cut.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Thick lines cut into pieces that meet cleanly: nothing drawn twice, nothing missing, no long spikes.</summary>
public class StrokeMeshTests
{
    const float WIDTH = 0.07f;
    /// <summary>
    /// This is 0.035, so the arc of radius 0.04 in the table leaves its inner edge a radius of only
    /// 0.005.
    /// </summary>
    const float HALF = WIDTH * 0.5f;

    /// <summary>
    /// With innerRatio below 1 the result is a star with its odd points pulled inwards: Regular(5,
    /// 0.7, 0.45) gives ten points at radii 0.7 and 0.315 by turns. The first point is not repeated
    /// at the end, so callers pass closed as true.
    /// </summary>
    static Vector2[] Regular(int corners, float radius, float innerRatio = 1f)
    {
        var n = innerRatio < 1f ? corners * 2 : corners;
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = MathF.PI / 2f + i * MathF.Tau / n;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * (innerRatio < 1f && i % 2 == 1 ? innerRatio : 1f);
        }
        return points;
    }

    /// <summary>
    /// Takes segments, not points: 12 segments give 13 points.
    /// </summary>
    static Vector2[] Arc(float radius, float degrees, int segments) =>
        Enumerable.Range(0, segments + 1).Select(i => new Vector2(MathF.Cos(i * degrees / segments * MathF.PI / 180f), MathF.Sin(i * degrees / segments * MathF.PI / 180f)) * radius).ToArray();

    public static TheoryData<string, Vector2[], bool> Lines => new()
    {
        { "a rounded corner's arc, its radius just above the half width", Arc(0.04f, 90f, 7), false },
        { "a closed square", Regular(4, 0.5f), true },
        { "a closed hexagon", Regular(6, 0.3f), true },
        { "a triangle, its corners at the mitre limit", Regular(3, 0.6f), true },
        { "a five-pointed star", Regular(5, 0.7f, 0.45f), true },
        { "a three-pointed star with needle tips", Regular(3, 1f, 0.2f), true },
        { "a zigzag doubling back almost on itself", [new(0f, 0f), new(0.5f, 0.02f), new(0f, 0.06f), new(0.5f, 0.12f)], false },
        { "a dash that just turns a sharp tip", [new(-0.09f, 0.8f), new(0f, 1f), new(0.003f, 0.993f)], false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_point_near_the_line_is_drawn_once_and_no_corner_sticks_out_past_the_mitre_limit(string line, Vector2[] points, bool closed)
    {
        var builder = new StrokeMeshBuilder(WIDTH);
        builder.Add(points, closed);
        var mesh = builder.ToMesh(line, Color.White);

        Assert.Equal(1, MeshCoverage.Of(mesh, WIDTH / 30f).MostCovers);
        // A closed line has one segment more, from its last point to its first, which the modulo
        // below finds.
        var segments = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            // Ten samples, from 0.05 to 0.95 of the segment, keep clear of its end points.
            for (var t = 0.05f; t < 1f; t += 0.1f)
                Assert.True(MeshCoverage.At(mesh, Vector2.Lerp(a, b, t)) == 1, $"{line}: the line's middle at {Vector2.Lerp(a, b, t)} is not drawn once");
        }
        // A cut corner ends on a line MITRE_LIMIT half widths out from the line's corner, which meets the stroke's
        // edges one half width to the side.
        var reach = HALF * MathF.Sqrt(StrokeMeshBuilder.MITRE_LIMIT * StrokeMeshBuilder.MITRE_LIMIT + 1f);
        foreach (var v in mesh.Vertices)
            Assert.True(DistanceToLine(points, closed, v) <= reach + 1e-4f, $"{line}: a corner at {v} sticks out");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_no_corner_is_cut_the_pieces_cover_exactly_the_line_s_length_times_its_width(bool closed)
    {
        // An arc that turns 60 degrees at its sharpest joint, and a hexagon: mitres well inside the limit.
        var points = closed ? Regular(6, 0.3f) : [.. Arc(0.3f, 120f, 12), new Vector2(-0.6f, 0.6f)];
        var builder = new StrokeMeshBuilder(WIDTH);
        builder.Add(points, closed);
        // At a whole mitre the outer side gains the area that the inner side loses, so only the
        // segment lengths count.
        var length = 0f;
        for (var i = 0; i < (closed ? points.Length : points.Length - 1); i++) length += Vector2.Distance(points[i], points[(i + 1) % points.Length]);

        // The hexagon's side equals its radius, so its length is 6 * 0.3 = 1.8 and its area 1.8 *
        // 0.07 = 0.126.
        Assert.Equal(length * WIDTH, MeshCoverage.Of(builder.ToMesh("line", Color.White), WIDTH / 30f).Area, 5);
    }

    static float DistanceToLine(Vector2[] points, bool closed, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < (closed ? points.Length : points.Length - 1); i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            // Projects p onto the segment and clamps to its ends: for a (0, 0), b (1, 0) and p (2,
            // 0), t goes from 2 to 1 and the distance is 1. The ends must differ, since their
            // squared distance is the divisor.
            var t = Math.Clamp(Vector2.Dot(p - a, b - a) / Vector2.DistanceSquared(a, b), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (b - a) * t));
        }
        return best;
    }
}
