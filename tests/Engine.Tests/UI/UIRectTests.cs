/*
 * Checks how a UI rectangle turns anchors, pivot, position, size and transform into screen
 * coordinates, and how points convert back. Each test starts a headless host first, then builds a
 * small tree under a canvas of 720 by 1280 and compares exact numbers. Ui.Box places by the
 * bottom-left corner, so tests that need another pivot set it, and the position with it,
 * afterwards.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIRectTests
{
    [Fact]
    public void A_canvas_covers_the_virtual_screen()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new Rect(0, 0, 720, 1280), Ui.Canvas().Rect.ScreenRect);
    }

    /// <summary>
    /// The size is the parent's size times the anchor span, plus sizeDelta; the pivot point sits at
    /// the anchor plus anchoredPosition. In the second row the anchor is the parent's corner (500,
    /// 500), the pivot lands at (490, 480), and a 50 by 50 box with its pivot top right starts at
    /// (440, 430). In the third row the full span of 400 by 300 shrinks by 20 and 40 to 380 by 260.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rect, inside a parent at (100, 200) sized 400×300
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 325f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 50f, 50f, 440f, 430f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 220f, 380f, 260f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 30f, 100f, 460f, 400f, 30f)]
    [InlineData(0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 80f, 40f, 20f, 200f, 80f, 40f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle_inside_its_parent(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var parent = Ui.Box(Ui.Canvas(), "Panel", new Vector2(100, 200), new Vector2(400, 300));
        var child = new SceneObject("Child", parent.Transform).AddComponent<UIRect>();
        child.AnchorMin = new Vector2(aMinX, aMinY);
        child.AnchorMax = new Vector2(aMaxX, aMaxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new Rect(x, y, w, h), child.ScreenRect);
        Assert.Equal(new Vector2(w, h), child.Size);
    }

    [Fact]
    public void A_scaled_rectangle_shrinks_with_its_children_about_its_pivot()
    {
        using var host = new HeadlessHost();
        var panel = Ui.Box(Ui.Canvas(), "Panel", new Vector2(100, 200), new Vector2(400, 300));
        // Moving the pivot to the centre changes what AnchoredPosition refers to, so it is set
        // again: (300, 350) is the middle of the same rectangle.
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = new Vector2(300, 350);
        var child = Ui.Box(panel, "Child", Vector2.Zero, new Vector2(100, 100));
        panel.Transform.LocalScale = new Vector3(0.5f);

        // Half of 400 by 300 about (300, 350) starts at (300 - 100, 350 - 75). The child keeps to
        // the panel's corner and halves with it.
        Assert.Equal(new Rect(200, 275, 200, 150), panel.ScreenRect);
        Assert.Equal(new Rect(200, 275, 50, 50), child.ScreenRect);

        // At zero scale the child collapses onto the panel's pivot, not onto its own corner.
        panel.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(new Rect(300, 350, 0, 0), child.ScreenRect);
    }

    [Fact]
    public void The_transform_position_slides_the_rectangle_on_top_of_its_layout_in_the_parent_units()
    {
        using var host = new HeadlessHost();
        var panel = Ui.Box(Ui.Canvas(), "Panel", new Vector2(100, 200), new Vector2(400, 300));
        panel.Transform.LocalScale = new Vector3(2f);
        var menu = Ui.Box(panel, "Menu", new Vector2(10, 10), new Vector2(50, 50));
        var laidOut = menu.ScreenRect;

        // The offset counts in the parent's units, and the parent is scaled by 2, so -30 here
        // becomes -60 on the screen while AnchoredPosition stays as it was.
        menu.Transform.LocalPosition = new Vector3(0, -30, 0); // what a slide-out animation writes

        Assert.Equal(laidOut with { Y = laidOut.Y - 60 }, menu.ScreenRect);
        Assert.Equal(new Vector2(10, 10), menu.AnchoredPosition);
    }

    /// <summary>
    /// The local point is the screen point minus the pivot at (300, 350), divided by the scale: at
    /// 0.5, (400, 425) gives (100 / 0.5, 75 / 0.5) = (200, 150). The point (0, 0) lies outside the
    /// panel and still converts, so a true result does not mean a hit.
    /// </summary>
    [Theory]
    [InlineData(1f, 300f, 350f, 0f, 0f)]
    [InlineData(1f, 500f, 500f, 200f, 150f)]
    [InlineData(1f, 0f, 0f, -300f, -350f)]
    [InlineData(0.5f, 400f, 425f, 200f, 150f)]
    [InlineData(2f, 310f, 330f, 5f, -10f)]
    public void Screen_points_convert_to_local_points_about_the_pivot_and_back(float scale, float sx, float sy, float lx, float ly)
    {
        using var host = new HeadlessHost();
        var panel = Ui.Box(Ui.Canvas(), "Panel", Vector2.Zero, new Vector2(400, 300));
        panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.AnchoredPosition = new Vector2(300, 350);
        panel.Transform.LocalScale = new Vector3(scale);

        Assert.True(panel.ScreenPointToLocalPoint(new Vector2(sx, sy), out var local));
        Assert.Equal(new Vector2(lx, ly), local);
        Assert.Equal(new Vector2(sx, sy), panel.LocalPointToScreenPoint(local));
    }

    [Fact]
    public void A_rectangle_scaled_to_nothing_maps_no_screen_point_back()
    {
        using var host = new HeadlessHost();
        var panel = Ui.Box(Ui.Canvas(), "Panel", Vector2.Zero, new Vector2(400, 300));
        // One zero axis is enough to make the conversion impossible, even though x keeps its
        // scale.
        panel.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        Assert.False(panel.ScreenPointToLocalPoint(new Vector2(10, 10), out _));
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_pivot_there_under_a_scaled_parent()
    {
        using var host = new HeadlessHost();
        var panel = Ui.Box(Ui.Canvas(), "Panel", new Vector2(100, 100), new Vector2(400, 300));
        panel.Transform.LocalScale = new Vector3(2f);
        var cursor = Ui.Box(panel, "Cursor", Vector2.Zero, new Vector2(20, 20));

        cursor.ScreenPosition = new Vector2(123, 456);

        // Box leaves the pivot in the bottom-left corner, so the pivot's screen position is also
        // the rectangle's minimum.
        Assert.Equal(new Vector2(123, 456), cursor.ScreenRect.Min);
    }
}
