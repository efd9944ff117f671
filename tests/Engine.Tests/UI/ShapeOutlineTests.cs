/*
 * Checks the triangle meshes that shape outlines produce by counting how many triangles cover a
 * sample point. An outline, a placement on the screen and a list of edges go into ToMesh, and
 * MeshCoverage then reports the highest count and the covered area, or the count at one point. One
 * theory runs over a table of pictures and demands a count of exactly one; the other tests compare
 * heart meshes with each other and check that a wrongly wound outline is rejected.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The pictures' meshes: each covers every point at most once, and the pieces that share an outline meet exactly.</summary>
public class ShapeOutlineTests
{
    // A HUD heart's size, and a coarse enough sample for a quick test that still sees a one-pixel fringe overlap.
    static readonly Rect ICON = new(100f, 200f, 56f, 56f);
    const float SAMPLE = 0.09f;
    /// <summary>
    /// The whole heart and its halves are all built with this same one-entry list, so their areas
    /// and point counts can be compared directly.
    /// </summary>
    static readonly OutlineEdge[] FAN_ONLY = [new(0f, 1f)];

    /// <summary>
    /// Each row holds a name for the failure message, the outline, its placement, the edge list and
    /// whether the inside is filled. The loop gives six rows and the calls after it four more.
    /// </summary>
    public static TheoryData<string, ShapeOutline, OutlinePlacement, OutlineEdge[], bool> Pictures()
    {
        var data = new TheoryData<string, ShapeOutline, OutlinePlacement, OutlineEdge[], bool>();
        foreach (var shape in new[] { ImageShape.Ellipse, ImageShape.Heart, ImageShape.Star, ImageShape.Triangle, ImageShape.Check, ImageShape.Cross })
            data.Add($"{shape} filled", ShapeOutlines.Of(shape)!, ShapeOutlines.Fit(shape, ICON), ShapeOutline.FILL, true);
        // The ring's width scales with the icon's, here HEART_RING_WIDTH * 56. The result is
        // copied to an array because a row of theory data has to keep it, and the inside stays
        // unfilled.
        data.Add("the empty heart's ring", ShapeOutlines.Heart, ShapeOutlines.Fit(ImageShape.Heart, ICON), ShapeOutline.Ring(ShapeOutlines.HEART_RING_WIDTH * ICON.Width, new OutlineEdge[ShapeOutline.RING_EDGES]).ToArray(), false);
        data.Add("a wide coin", ShapeOutlines.Circle, ShapeOutlines.Fit(ImageShape.Ellipse, ICON with { Width = 150f }), ShapeOutline.FILL, true);
        // The halves are tilted by opposite angles, 0.35 and -0.35, so the rule is also checked on
        // placements that are not upright.
        data.Add("the left half, tilted", ShapeOutlines.HeartLeft, new OutlinePlacement(ICON.Center, new Vector2(56f), 0.35f, ShapeOutlines.HeartTip), ShapeOutline.FILL, true);
        data.Add("the right half, tilted", ShapeOutlines.HeartRight, new OutlinePlacement(ICON.Center, new Vector2(56f), -0.35f, ShapeOutlines.HeartTip), ShapeOutline.FILL, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_draws_no_point_twice(string picture, ShapeOutline outline, OutlinePlacement place, OutlineEdge[] edges, bool filled)
    {
        var mesh = outline.ToMesh(place, edges, filled);
        var (most, area) = MeshCoverage.Of(mesh, SAMPLE);
        Assert.True(most == 1, $"{picture}: some point is covered {most} times");
        Assert.True(area > 0f, $"{picture}: draws nothing");
    }

    [Fact]
    public void The_halves_of_a_heart_make_the_whole_heart_and_the_empty_heart_lies_under_the_full_one()
    {
        var place = ShapeOutlines.Fit(ImageShape.Heart, ICON);
        var whole = ShapeOutlines.Heart.ToMesh(place, FAN_ONLY, true);
        var left = ShapeOutlines.HeartLeft.ToMesh(place, FAN_ONLY, true);
        var right = ShapeOutlines.HeartRight.ToMesh(place, FAN_ONLY, true);
        var wholeArea = MeshCoverage.Of(whole, SAMPLE).Area;
        // Equal areas alone would not prove a clean fit, since a gap could cancel an overlap. The
        // point-by-point walk below, x 122 to 134 and y 208 to 244, rules that out wherever the
        // whole heart is drawn.
        Assert.Equal(wholeArea, MeshCoverage.Of(left, SAMPLE).Area + MeshCoverage.Of(right, SAMPLE).Area, wholeArea * 1e-4f);
        // Along the crack the halves meet without a gap or an overlap.
        for (var y = ICON.Y + 8f; y < ICON.YMax - 12f; y += 0.5f)
            for (var x = ICON.Center.X - 6f; x <= ICON.Center.X + 6f; x += 0.37f)
                if (MeshCoverage.At(whole, new Vector2(x, y)) == 1)
                    Assert.Equal(1, MeshCoverage.At(left, new Vector2(x, y)) + MeshCoverage.At(right, new Vector2(x, y)));

        var ring = ShapeOutlines.Heart.ToMesh(place, ShapeOutline.Ring(ShapeOutlines.HEART_RING_WIDTH * ICON.Width, new OutlineEdge[ShapeOutline.RING_EDGES]).ToArray(), false);
        var v = ring.Vertices;
        var t = ring.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // Three consecutive indices make one triangle, and the mean of its corners always lies
            // inside it, so one probe per triangle finds a piece of ring that sticks out.
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(MeshCoverage.At(whole, centroid) == 1, $"the empty heart shows at {centroid}, outside the full heart");
        }
    }

    [Fact]
    public void An_outline_given_clockwise_is_refused_by_name()
    {
        // Going from (0, 0) up to (0, 1) and then to (1, 0) turns right: the cross product of the
        // first two edges is 0 * -1 - 1 * 1 = -1, which is clockwise with y upwards.
        var error = Assert.Throws<ArgumentException>(() => new ShapeOutline("Backwards", [new(0f, 0f), new(0f, 1f), new(1f, 0f)], new Vector2(0.2f)));
        Assert.Contains("Backwards", error.Message);
        Assert.Contains("counter-clockwise", error.Message);
    }
}
