/*
 * Checks where GridLayout puts its children, how often it recomputes them, and how it sizes
 * itself. Build makes one grid with known measurements, and the tests then alter it and trigger a
 * layout either through host.Step or directly with Apply. Expected values follow from those
 * measurements, with y pointing up.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public class GridLayoutTests
{
    /// <summary>
    /// Returns before any layout has run, so cell positions mean nothing until the caller steps the
    /// host or calls Apply.
    /// </summary>
    static (GridLayout Grid, List<UIRect> Cells) Build(HeadlessHost host, int count)
    {
        // A 500×800 grid whose top-left corner is at (50, 1180).
        var rect = new SceneObject("Levels", Ui.Canvas().Transform).AddComponent<UIRect>()
            .Place(new Vector2(0, 1), new Vector2(50, -100), new Vector2(500, 800));
        var grid = rect.AddComponent<GridLayout>();
        grid.Columns = 3;
        grid.CellSize = new Vector2(100, 80);
        grid.Spacing = new Vector2(10, 20);
        // In order: left 5, right 0, top 7, bottom 3. The first cell's top left corner is
        // therefore (50 + 5, 1180 - 7) = (55, 1173).
        grid.Padding = new Insets(5, 0, 7, 3);
        var cells = new List<UIRect>();
        for (var i = 0; i < count; i++)
            cells.Add(new SceneObject($"Level {i + 1}", rect.Transform).AddComponent<UIRect>());
        return (grid, cells);
    }

    [Fact]
    public void Children_fill_rows_left_to_right_top_to_bottom_skipping_inactive_ones()
    {
        using var host = new HeadlessHost();
        var (_, cells) = Build(host, 6);
        cells[1].SceneObject.SetActive(false);
        cells[4].Pivot = new Vector2(0, 0); // a child's own pivot does not move its cell
        host.Step();

        var placed = new[] { cells[0], cells[2], cells[3], cells[4], cells[5] };
        // Top left corners: columns are 100 + 10 apart and rows 80 + 20. The hidden second child
        // takes no slot, so the third moves up into its place.
        var expected = new[] { (55f, 1173f), (165f, 1173f), (275f, 1173f), (55f, 1073f), (165f, 1073f) };
        for (var i = 0; i < placed.Length; i++)
            Assert.Equal(new Rect(expected[i].Item1, expected[i].Item2 - 80, 100, 80), placed[i].ScreenRect);
    }

    [Fact]
    public void A_grid_is_laid_out_again_only_when_its_settings_children_or_width_change()
    {
        using var host = new HeadlessHost();
        var (grid, cells) = Build(host, 6);
        host.Step();
        var made = grid.LayoutsMade;
        host.Step(5);
        Assert.Equal(made, grid.LayoutsMade);

        // Each change, one new layout, and its cells follow it.
        cells[0].SceneObject.SetActive(false);
        // Two frames per change: a grid that kept laying itself out would count two here, not one.
        host.Step(2);
        Assert.Equal(made + 1, grid.LayoutsMade);
        Assert.Equal(55f, cells[1].ScreenRect.X);
        grid.CellSize = new Vector2(120, 80);
        host.Step(2);
        Assert.Equal(made + 2, grid.LayoutsMade);
        Assert.Equal(120f, cells[1].ScreenRect.Width);
        new SceneObject("Level 7", grid.Transform).AddComponent<UIRect>();
        host.Step(2);
        Assert.Equal(made + 3, grid.LayoutsMade);
        // Only the width differs, from 500 to 300; the height stays at 800.
        grid.Rect.SizeDelta = new Vector2(300, 800);
        host.Step(2);
        Assert.Equal(made + 4, grid.LayoutsMade);
    }

    /// <summary>
    /// The space between the paddings is 495 wide, from 55 to 550. Three cells take 320, so centred
    /// they start at 55 + (495 - 320) / 2 = 142.5; two take 210, so right-aligned they start at 550
    /// - 210 = 340.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 2, 55f)]
    [InlineData(TextAlign.Center, 3, 142.5f)]
    [InlineData(TextAlign.Right, 2, 340f)]
    [InlineData(TextAlign.Center, 1, 252.5f)]   // one child: the row is one cell wide
    public void Rows_are_aligned_between_the_paddings(TextAlign alignment, int count, float firstLeft)
    {
        using var host = new HeadlessHost();
        var (grid, cells) = Build(host, count);
        grid.Alignment = alignment;
        grid.Apply();
        Assert.Equal(firstLeft, cells[0].ScreenRect.X);
    }

    [Fact]
    public void A_fitted_grid_takes_the_height_of_its_rows()
    {
        using var host = new HeadlessHost();
        var (grid, _) = Build(host, 4);
        grid.FitHeight = true;
        grid.Apply();
        // Four children in three columns need two rows: top padding, row, spacing, row, bottom
        // padding, 190 in all.
        Assert.Equal(7 + 80 + 20 + 80 + 3, grid.Rect.Size.Y);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Columns = 0);
    }
}
