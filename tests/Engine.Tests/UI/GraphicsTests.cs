/*
 * Checks how labels, images, canvas groups and canvases turn into draw calls. The tests that draw
 * create a HeadlessHost, build a small tree with the Ui helpers, set the properties in question
 * and hand a RecordingDrawContext to UI.Draw, then compare what it recorded with numbers worked
 * out by hand. Y grows upwards, so a lower line of text has a smaller Y. Where the width of text
 * matters, TextMeasurer is replaced by half the font size per character, which makes line breaks
 * and positions exact.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicsTests
{
    /// <summary>
    /// The bottom-left corner is fixed at (100, 100), so a label of 200 by 200 spans 100 to 300 on
    /// both axes; the expected positions below build on that.
    /// </summary>
    static Label NewLabel(string text, Vector2 size, float fontSize = 20f)
    {
        var rect = Ui.Box(Ui.Canvas(), "Label", new Vector2(100, 100), size);
        var label = rect.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    [Fact]
    public void Line_feeds_start_lines_and_word_wrap_breaks_between_words_to_fit_the_width()
    {
        using var host = new HeadlessHost();
        host.Runtime.UI.TextMeasurer = (text, size) => text.Length * size / 2f; // 10 per char at size 20
        var label = NewLabel("one two three\nfour", new Vector2(90, 200));

        Assert.Equal(["one two three", "four"], label.Lines);
        label.WordWrap = true;
        // "one two" is 7 characters, 70 wide, and fits in 90; with "three" it would be 13
        // characters and 130 wide, so the break falls before "three".
        Assert.Equal(["one two", "three", "four"], label.Lines);
        // The long word is 19 characters, 190 wide: it overflows the 90 on a line of its own
        // rather than being cut.
        label.Text = "unbreakablewordhere ok";
        Assert.Equal(["unbreakablewordhere", "ok"], label.Lines);
        // Null text counts as no lines at all, not as one empty line, and must not throw.
        label.Text = null!;
        Assert.Empty(label.Lines);
    }

    /// <summary>
    /// The first line is 100 wide in a box of 200, so centring starts it at 100 + 50 and right
    /// alignment at 300 - 100. Its top is 300 at the top, 200 + 22 in the middle (half the block of
    /// 44 above the centre) and 100 + 44 at the bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, VerticalAlign.Top, 100f, 300f)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, 150f, 222f)]
    [InlineData(TextAlign.Right, VerticalAlign.Bottom, 200f, 144f)]
    public void Lines_are_placed_by_alignment_with_the_measured_width(TextAlign h, VerticalAlign v, float firstX, float firstTop)
    {
        using var host = new HeadlessHost();
        host.Runtime.UI.TextMeasurer = (text, size) => text.Length * size / 2f;
        var label = NewLabel("0123456789\nab", new Vector2(200, 200));
        label.Alignment = h;
        label.VerticalAlignment = v;
        host.Step();

        var ctx = new RecordingDrawContext();
        host.Runtime.UI.Draw(ctx);

        // Block height: 20 + 1 × 24 = 44.
        Assert.Equal(2, ctx.Texts.Count);
        Assert.Equal(("0123456789", new Vector2(firstX, firstTop), 20f), ctx.Texts[0]);
        Assert.Equal(firstTop - 24f, ctx.Texts[1].TopLeft.Y);
    }

    /// <summary>
    /// Two lines at size s need 2.2 × s of height: 26.25 needs 57.75 and fits in 58, while 27.5
    /// needs 60.5 and does not. At scale 2 the sizes tried lie further apart, 2.5 from 40 down to
    /// 20, which is why the wrapped case in 58 high ends at 25 although 26.25 would fit.
    /// </summary>
    [Theory]
    // Room to spare: the whole scale. Two lines of 20 need 44 high.
    [InlineData("ab", false, 200f, 100f, 1.5f, 30f)]
    // Two lines in 58 high: grows as far as fits (the sizes tried step down by 1.25 from 30 to the authored 20).
    [InlineData("a\nb", false, 200f, 58f, 1.5f, 26.25f)]
    // Too narrow at any larger size, and no wrap to help: stays as authored.
    [InlineData("0123456789", false, 100f, 100f, 1.5f, 20f)]
    // Wrapped into more lines at the larger size, which still fit the height.
    [InlineData("one two three", true, 140f, 200f, 1.5f, 30f)]
    // Wrapped lines that would overflow the height: back towards the authored size.
    [InlineData("one two three", true, 140f, 58f, 2f, 25f)]
    // Lines broken by hand grow only while each stays whole: from 30 up "one two" would wrap.
    [InlineData("one two\nthree", true, 100f, 200f, 2f, 27.5f)]
    // A label too big for its box at its own size is never drawn smaller than authored.
    [InlineData("0123456789", false, 50f, 10f, 2f, 20f)]
    public void Text_scale_grows_a_label_only_as_far_as_its_rectangle_holds_it(string text, bool wrap, float width, float height, float scale, float drawn)
    {
        using var host = new HeadlessHost();
        host.Runtime.UI.TextMeasurer = (t, size) => t.Length * size / 2f;
        var label = NewLabel(text, new Vector2(width, height));
        label.WordWrap = wrap;
        host.Runtime.UI.TextScale = scale;
        host.Step();

        var ctx = new RecordingDrawContext();
        host.Runtime.UI.Draw(ctx);

        Assert.Equal(drawn, label.DrawnFontSize, 3);
        Assert.All(ctx.Texts, t => Assert.Equal(drawn, t.Size, 3));
        // Back at scale 1 the authored size must be read at once, without another frame or draw.
        host.Runtime.UI.TextScale = 1f;
        Assert.Equal(20f, label.DrawnFontSize);
    }

    /// <summary>
    /// The two numbers lie just outside the accepted range of 1 to 2. NaN needs its own case
    /// because both "less than 1" and "greater than 2" are false for it.
    /// </summary>
    [Theory]
    [InlineData(0.99f)]
    [InlineData(2.01f)]
    [InlineData(float.NaN)]
    public void A_text_scale_out_of_range_is_refused(float scale)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.UI.TextScale = scale);
    }

    [Fact]
    public void A_scaled_label_draws_smaller_text_about_its_pivot()
    {
        using var host = new HeadlessHost();
        var label = NewLabel("hi", new Vector2(200, 100));
        // With the pivot at the top-left corner, that corner sits on the anchored position and
        // stays there when the label shrinks; only the font size halves, from 20 to 10.
        label.Rect.Pivot = new Vector2(0, 1);
        label.Rect.AnchoredPosition = new Vector2(100, 200);
        label.Transform.LocalScale = new Vector3(0.5f);

        var ctx = new RecordingDrawContext();
        host.Runtime.UI.Draw(ctx);

        Assert.Equal(("hi", new Vector2(100, 200), 10f), ctx.Texts[0]);
    }

    /// <summary>
    /// A quarter of 200 is a clip 50 wide around the fill. A full bar needs no clip, and an amount
    /// of zero or below draws nothing, not even an empty clip.
    /// </summary>
    [Theory]
    [InlineData(1f, new string[] { "FillRoundedRect" }, 0f)]
    [InlineData(0.25f, new string[] { "PushClip", "FillRoundedRect", "PopClip" }, 50f)]
    [InlineData(0f, new string[0], 0f)]
    [InlineData(-3f, new string[0], 0f)]
    public void The_fill_amount_shows_the_left_part_of_the_image(float fill, string[] calls, float clipWidth)
    {
        using var host = new HeadlessHost();
        var bar = Ui.Box(Ui.Canvas(), "Bar", new Vector2(100, 100), new Vector2(200, 20)).AddComponent<Image>();
        bar.CornerRadius = 5;
        bar.FillAmount = fill;

        var ctx = new RecordingDrawContext();
        host.Runtime.UI.Draw(ctx);

        Assert.Equal(calls, ctx.Calls);
        // Clips is empty in the cases without a PushClip, so its first entry is read only where a
        // width is expected.
        if (clipWidth > 0) Assert.Equal(new Rect(100, 100, clipWidth, 20), ctx.Clips[0]);
    }

    [Fact]
    public void Group_alpha_multiplies_into_every_graphic_below_it_and_zero_hides_the_subtree()
    {
        using var host = new HeadlessHost();
        var panel = Ui.Box(Ui.Canvas(), "Panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var image = Ui.Box(panel, "Image", Vector2.Zero, new Vector2(50, 50)).AddComponent<Image>();
        image.CornerRadius = 2;
        image.Color = new Color(1, 1, 1, 0.8f);
        image.Alpha = 0.5f;

        var ctx = new RecordingDrawContext();
        host.Runtime.UI.Draw(ctx);
        // Group alpha 0.5 × colour alpha 0.8 × image alpha 0.5 = 0.2.
        Assert.Equal(0.2f, ctx.RoundedRects[0].Color.A, 5);

        image.Alpha = 1.3f; // an overshooting fade reads back as written and draws as fully opaque
        ctx = new RecordingDrawContext();
        host.Runtime.UI.Draw(ctx);
        Assert.Equal((1.3f, 0.4f), (image.Alpha, ctx.RoundedRects[0].Color.A));

        // Set through the interface, as a fade would do it. The image still has alpha 1.3, so the
        // empty call list is the group's doing.
        IAlphaTarget faded = group;
        faded.Alpha = 0f;
        ctx = new RecordingDrawContext();
        host.Runtime.UI.Draw(ctx);
        Assert.Empty(ctx.Calls);
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_equal_orders_in_the_order_they_were_enabled()
    {
        using var host = new HeadlessHost();
        // Created out of order on purpose: "first" and "second" share order 0 with "middle"
        // between them, so only a sort that keeps the order of equals passes.
        foreach (var (name, order) in new[] { ("top", 3), ("first", 0), ("middle", 1), ("second", 0) })
        {
            var label = Ui.Box(Ui.Canvas(name, order), name, Vector2.Zero, new Vector2(200, 50)).AddComponent<Label>();
            label.Text = name;
        }

        var ctx = new RecordingDrawContext();
        host.Runtime.UI.Draw(ctx);

        Assert.Equal(["first", "second", "middle", "top"], ctx.Texts.Select(t => t.Text));
    }
}
