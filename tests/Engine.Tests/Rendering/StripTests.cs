/*
 * Draws ribbons with Geometry.DrawStrip and closed outlines with Geometry.DrawLoop into a
 * DrawnTriangles recorder, then measures the resulting mesh with MeshCoverage. The theories look
 * for the highest number of times a point is covered, since an overlap in a translucent strip
 * would blend twice, and for the covered area, which shows whether the width is right. The facts
 * probe single points just inside and just outside an expected edge. Ribbon points are in world
 * units and pass through VIEW, while outline points go to DrawLoop without a mapping, so their
 * sizes are already in pixels.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Ribbons (trails and lines) and outlines drawn as one strip: a translucent one covers no point twice, bends included.</summary>
public class StripTests
{
    const float PIXELS_PER_UNIT = 100f;
    static readonly ScreenMapping VIEW = new(Vector2.Zero, PIXELS_PER_UNIT, new Vector2(720f, 1280f));

    /// <summary>
    /// Both ends are included, so the step is degrees / (points - 1) and at least two points are
    /// needed; a single one would divide zero by zero.
    /// </summary>
    static Vector2[] Arc(float radius, float degrees, int points) =>
        Enumerable.Range(0, points).Select(i => radius * new Vector2(MathF.Cos(i * degrees / (points - 1) * MathF.PI / 180f), MathF.Sin(i * degrees / (points - 1) * MathF.PI / 180f))).ToArray();

    /// <summary>
    /// Each row holds a name for failure messages, the points, and the start and end widths in
    /// world units. At 100 pixels per unit the bounce within less than the width has a middle step
    /// of 0.05 units, 5 pixels, against a ribbon 25 pixels wide. Repeated points give steps of zero
    /// length, which have no direction of their own.
    /// </summary>
    public static TheoryData<string, Vector2[], float, float> Ribbons => new()
    {
        { "a ball's curve, laid in short steps and tapering", Arc(2f, 120f, 40), 0.3f, 0.05f },
        { "a bounce: a sharp turn between short steps", [new(-1f, 0f), new(-0.5f, 0f), new(-0.1f, 0f), new(0f, 0f), new(0.05f, 0.09f), new(0.3f, 0.5f), new(0.6f, 1f)], 0.3f, 0.3f },
        { "a bounce almost straight back, rounded outside", [new(0f, 0f), new(1f, 0f), new(0.1f, 0.3f)], 0.1f, 0.1f },
        { "the same bounce turning the other way", [new(0f, 0f), new(1f, 0f), new(0.1f, -0.3f)], 0.1f, 0.1f },
        { "a zigzag of right angles", [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(2f, 1f), new(2f, 2f)], 0.2f, 0.2f },
        { "a bounce that turns within less than the ribbon's width", [new(0f, 0f), new(1f, 0f), new(1.03f, 0.04f), new(0.6f, 0.8f)], 0.25f, 0.25f },
        { "points laid on top of each other", [new(0f, 0f), new(0f, 0f), new(0.5f, 0.2f), new(0.5f, 0.2f), new(1f, 0f)], 0.2f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Ribbons))]
    public void A_ribbon_covers_every_point_at_most_once(string ribbon, Vector2[] points, float startWidth, float endWidth)
    {
        var drawn = new DrawnTriangles();
        // Fractions from 0 to 1 by index, not by distance travelled; the float 1f keeps the
        // division from truncating to zero.
        var along = Enumerable.Range(0, points.Length).Select(i => i / (points.Length - 1f)).ToArray();
        Geometry.DrawStrip(drawn, VIEW, points, along, startWidth, endWidth, Color.White.WithAlpha(0.5f), Color.White.WithAlpha(0f));
        var (most, area) = MeshCoverage.Of(drawn.ToMesh(), 0.25f);
        Assert.True(most == 1, $"{ribbon}: some point is covered {most} times");
        Assert.True(area > 0f, $"{ribbon}: draws nothing");
    }

    [Fact]
    public void A_gently_curving_ribbon_is_as_wide_as_asked_all_along()
    {
        var points = Arc(2f, 90f, 30);
        var along = Enumerable.Range(0, points.Length).Select(i => i / (points.Length - 1f)).ToArray();
        var drawn = new DrawnTriangles();
        Geometry.DrawStrip(drawn, VIEW, points, along, 0.2f, 0.2f, Color.White, Color.White);
        // Radius 2 times a quarter turn of pi / 2 is about 314 pixels. Times the 20 pixel width
        // that gives about 6283 square pixels, with 1% allowed; the 29 straight chords are shorter
        // than the true arc by far less than that.
        var length = 2f * MathF.PI / 2f * PIXELS_PER_UNIT;
        Assert.Equal(length * 0.2f * PIXELS_PER_UNIT, MeshCoverage.Of(drawn.ToMesh(), 0.25f).Area, length * 0.2f * PIXELS_PER_UNIT * 0.01f);
    }

    [Fact]
    public void A_sharp_bounce_is_rounded_outside_reaching_the_half_width_beyond_the_corner_and_no_further()
    {
        Vector2[] points = [new(0f, 0f), new(1f, 0f), new(0.1f, 0.3f)];
        var drawn = new DrawnTriangles();
        Geometry.DrawStrip(drawn, VIEW, points, [0f, 0.5f, 1f], 0.1f, 0.1f, Color.White, Color.White);
        var mesh = drawn.ToMesh();
        var corner = VIEW.ToScreen(points[1]);
        // Beyond the corner, away from where the ribbon comes back: half a width of 10 pixels out, at any angle round it.
        foreach (var degrees in new[] { -80f, -40f, 0f, 30f })
        {
            var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
            // The two distances bracket the 5 pixel half width by 0.4 on either side: a corner cut
            // flat would miss the inner probe at some angle, a pointed one would reach the outer.
            Assert.Equal(1, MeshCoverage.At(mesh, corner + new Vector2(cos, sin) * 4.6f));
            Assert.Equal(0, MeshCoverage.At(mesh, corner + new Vector2(cos, sin) * 5.4f));
        }
    }

    /// <summary>
    /// Even indices lie on the outer radius and odd ones on the inner, 180 / tips degrees apart,
    /// starting at 90 degrees, so index 0 is a tip. Equal radii make a regular polygon: 3 tips give
    /// a hexagon.
    /// </summary>
    static Vector2[] Star(int tips, float outer, float inner) =>
        Enumerable.Range(0, 2 * tips).Select(i => (i % 2 == 0 ? outer : inner) * new Vector2(MathF.Cos(MathF.PI / 2 + i * MathF.PI / tips), MathF.Sin(MathF.PI / 2 + i * MathF.PI / tips))).ToArray();

    /// <summary>
    /// The modulo joins the last point back to the first, so the closing edge counts too.
    /// </summary>
    static float Perimeter(Vector2[] loop) => loop.Select((p, i) => Vector2.Distance(p, loop[(i + 1) % loop.Length])).Sum();

    /// <summary>
    /// The circle stops at 351 degrees because 40 points are 9 degrees apart; the loop's closing
    /// edge supplies the last 9.
    /// </summary>
    public static TheoryData<string, Vector2[], float> Outlines => new()
    {
        { "a circle of 40 points", Arc(120f, 351f, 40), 8f },
        { "a hexagon: corners of 60 degrees, mitred", Star(3, 100f, 100f), 8f },
        { "a turned box", [new(-80f, -40f), new(60f, -70f), new(80f, 40f), new(-60f, 70f)], 6f },
        { "a five-pointed star: sharp tips cut flat, notches mitred", Star(5, 120f, 55f), 8f },
        { "points laid on top of each other, and the last on the first", [new(0f, 0f), new(0f, 0f), new(100f, 0f), new(100f, 80f), new(0f, 80f), new(0f, 0f)], 6f },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_outline_is_one_strip_as_wide_as_asked_covering_every_point_at_most_once(string outline, Vector2[] points, float width)
    {
        var drawn = new DrawnTriangles();
        Geometry.DrawLoop(drawn, points, width, Color.White.WithAlpha(0.5f));
        Assert.Equal((1, 0), (drawn.Strips, drawn.Calls));
        var (most, area) = MeshCoverage.Of(drawn.ToMesh(), 0.2f);
        Assert.True(most == 1, $"{outline}: some point is covered {most} times");
        // Straddling the outline, the band's area is its length times its width, give or take what the corners add or cut.
        var loop = points.Distinct().ToArray();
        // For the 100 by 80 box with repeated points, the perimeter is 360 and the width 6, so
        // 2160 is expected and 1944 to 2484 accepted.
        Assert.InRange(area, Perimeter(loop) * width * 0.9f, Perimeter(loop) * width * 1.15f);
    }

    [Fact]
    public void A_star_tip_is_cut_flat_just_beyond_its_point()
    {
        var star = Star(5, 120f, 55f);
        var drawn = new DrawnTriangles();
        Geometry.DrawLoop(drawn, star, 8f, Color.White);
        var mesh = drawn.ToMesh();
        var tip = star[0];   // straight up
        // The cut joins the two edges' sides half a width out: 4 px times the cosine of half the tip's 134° turn, 1.6 px.
        Assert.Equal(1, MeshCoverage.At(mesh, tip + new Vector2(0f, 1.0f)));
        // A full mitre would reach 4 / cos(67°), about 10 pixels, and cover this point.
        Assert.Equal(0, MeshCoverage.At(mesh, tip + new Vector2(0f, 2.0f)));
    }
}
