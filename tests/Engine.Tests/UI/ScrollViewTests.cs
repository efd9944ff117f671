/*
 * Tests a scroll view through a headless host: pointer and wheel input go in, a frame runs, and
 * the content's screen position, the normalised position and the button's click count are checked.
 * Each test builds its own Fixture and disposes it when done. The content overhangs the viewport
 * by 1000 - 400 = 600 units, so its top lies at 500 + (1 - normalised) * 600, from 500 at position
 * 1 to 1100 at position 0.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 300×400 viewport at (100, 100) over a 1000-high content whose top starts at the viewport's top.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ScrollView View;
        public readonly UIRect Content;
        public int Clicks;

        public Fixture()
        {
            var viewport = Ui.Box(Ui.Canvas(), "Viewport", new Vector2(100, 100), new Vector2(300, 400));
            View = viewport.AddComponent<ScrollView>();
            Content = new SceneObject("Content", viewport.Transform).AddComponent<UIRect>();
            // Both anchors lie on the viewport's top edge and span its width, so SizeDelta adds
            // nothing to the width of 300 and gives the height outright. With the pivot on the top
            // edge too, the content hangs down from y = 500 to y = -500.
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
            Content.SizeDelta = new Vector2(0, 1000);
            // A button across the content's top 100 units.
            var button = Ui.Button(Content, "Level", new Vector2(0, 900), new Vector2(300, 100), () => Clicks++);
            Host.Step();
        }

        public float ContentTop => Content.ScreenRect.YMax;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_content_starts_at_the_top_and_the_normalised_position_places_it()
    {
        using var f = new Fixture();
        Assert.Equal((1f, 500f), (f.View.NormalizedPosition, f.ContentTop));
        Assert.Equal(600f, f.View.ScrollableHeight);

        f.View.NormalizedPosition = 0f;
        Assert.Equal(100f, f.Content.ScreenRect.Y);
        f.View.NormalizedPosition = 0.5f;
        Assert.Equal(800f, f.ContentTop);
        Assert.Equal(0.5f, f.View.NormalizedPosition, 4);
    }

    /// <summary>
    /// One wheel unit moves the content by 60: -1 lifts its top from 500 to 560, which leaves 1 -
    /// 60 / 600 = 0.9. A wheel of -100 asks for 6000 and gets the 600 there is.
    /// </summary>
    [Theory]
    [InlineData(250f, 300f, -1f, 560f, 0.9f)]    // towards the user: further down the content
    [InlineData(250f, 300f, 1f, 500f, 1f)]      // already at the top
    [InlineData(250f, 300f, -100f, 1100f, 0f)]  // clamped at the bottom
    [InlineData(600f, 300f, -1f, 500f, 1f)]     // beside the viewport: nothing moves
    public void The_wheel_scrolls_the_view_under_the_pointer(float x, float y, float wheel, float top, float normalised)
    {
        using var f = new Fixture();
        f.Host.Pointer.MoveTo(x, y);
        f.Host.Scroll(wheel);
        f.Host.Step();

        Assert.Equal(top, f.ContentTop);
        Assert.Equal(normalised, f.View.NormalizedPosition, 4);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_the_drag_does_not_click_the_button_it_started_on()
    {
        using var f = new Fixture();
        f.Host.Pointer.Down(250, 450);
        f.Host.Step();
        f.Host.Pointer.MoveTo(250, 550);
        f.Host.Step();
        Assert.Equal(600f, f.ContentTop);
        // This is 50 below the press point, so an unclamped drag would put the top at 450.
        f.Host.Pointer.MoveTo(250, 400);
        f.Host.Step();
        Assert.Equal(500f, f.ContentTop); // clamped at the top, not pulled below it
        // The release is back on the button, at the very point of the press, so only the drag in
        // between can hold back the click.
        f.Host.Pointer.Up(new Vector2(250, 450));
        f.Host.Step();

        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_jitter_within_the_drag_threshold_still_clicks()
    {
        using var f = new Fixture();
        f.Host.Pointer.Down(250, 450);
        f.Host.Step();
        f.Host.Pointer.MoveTo(252, 450 + UISystem.DRAG_THRESHOLD - 1);
        f.Host.Step();
        f.Host.Pointer.Up();
        f.Host.Step();

        Assert.Equal((1, 500f), (f.Clicks, f.ContentTop));
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_from_drawing_and_from_the_pointer()
    {
        using var f = new Fixture();
        f.View.NormalizedPosition = 0f; // the button now sits 600 above its place, outside the viewport
        var ctx = new RecordingDrawContext();
        f.Host.Runtime.UI.Draw(ctx);

        Assert.Equal([new Rect(100, 100, 300, 400)], ctx.Clips);
        Assert.Equal("PushClip", ctx.Calls[0]);
        Assert.Equal("PopClip", ctx.Calls[^1]);
        // The button spans y 1000 to 1100 by now, so this point hits its rectangle and only the
        // viewport's clip keeps the click away.
        f.Host.Click(new Vector2(250, 1050));
        Assert.Equal(0, f.Clicks);
    }
}
