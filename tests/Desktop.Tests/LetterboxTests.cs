using System.Numerics;
using Engine.Raylib;

namespace Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.75f, 0f, 0f)]      // the start size: exactly the portrait shape
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0f)] // landscape: bars left and right
    [InlineData(720, 2000, 1f, 0f, 360f)]      // very tall: bars above and below
    public void The_virtual_screen_fills_as_much_as_fits_and_is_centred(int w, int h, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(w, h, 720, 1280);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
    }

    [Fact]
    public void Window_points_map_to_virtual_pixels_with_y_up_and_stay_on_the_screen()
    {
        var box = Letterbox.Fit(1920, 1080, 720, 1280);
        Assert.Equal(new Vector2(0f, 1280f), box.ToVirtual(new Vector2(656.25f, 0f)));       // top-left of the picture
        Assert.Equal(new Vector2(360f, 640f), box.ToVirtual(new Vector2(960f, 540f)));       // window centre
        Assert.Equal(new Vector2(720f, 0f), box.ToVirtual(new Vector2(1263.75f, 1080f)));    // bottom-right
        Assert.Equal(new Vector2(0f, 640f), box.ToVirtual(new Vector2(10f, 540f)));          // in the left bar
        Assert.Equal(new Vector2(720f, 1280f), box.ToVirtual(new Vector2(1900f, -50f)));     // beyond the top-right
        Assert.True(Letterbox.Fit(0, 0, 720, 1280).Scale > 0f); // minimised
    }
}
