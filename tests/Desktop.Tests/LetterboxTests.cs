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

public class WindowPointerTests
{
    // A landscape window: the picture spans x 656.25..1263.75, bars on either side.
    static readonly Letterbox BOX = Letterbox.Fit(1920, 1080, 720, 1280);
    static readonly Vector2 CENTRE = new(960f, 540f);     // virtual (360, 640)
    static readonly Vector2 NEAR_EDGE = new(1200f, 540f); // virtual (644.4, 640), still on the picture
    static readonly Vector2 BAR = new(100f, 540f);

    /// <summary>One frame of the mouse: where it is and which edges of the left button happened.</summary>
    public readonly record struct Frame(Vector2 At, bool Pressed = false, bool Released = false, bool Held = false);

    static List<string> Run(params Frame[] frames)
    {
        var pointer = new WindowPointer();
        var heard = new List<string>();
        foreach (var f in frames)
        {
            var input = new Engine.InputState();
            pointer.Apply(input, BOX, f.At, f.Pressed, f.Released, f.Held);
            var p = input.PointerPosition;
            heard.Add($"{(input.PointerPressed ? "P" : "")}{(input.PointerHeld ? "H" : "")}{(input.PointerReleased ? "R" : "")}@{p.X:0},{p.Y:0}");
        }
        return heard;
    }

    [Fact]
    public void A_press_that_starts_on_a_bar_never_reaches_the_game_even_when_it_ends_on_the_picture()
    {
        Assert.Equal(["@0,0", "@0,0", "@360,640", "@360,640"],
            Run(new Frame(BAR, Pressed: true, Held: true), new Frame(BAR, Held: true), new Frame(CENTRE, Held: true), new Frame(CENTRE, Released: true)));
        // A quick click on the bar (press and release in one frame) is nothing either.
        Assert.Equal(["@360,640", "@360,640"], Run(new Frame(CENTRE), new Frame(BAR, Pressed: true, Released: true)));
    }

    [Fact]
    public void A_drag_that_leaves_the_picture_keeps_its_last_position_inside_and_its_release_counts()
    {
        Assert.Equal(["PH@360,640", "H@644,640", "H@644,640", "R@644,640", "@644,640"],
            Run(new Frame(CENTRE, Pressed: true, Held: true), new Frame(NEAR_EDGE, Held: true), new Frame(BAR, Held: true),
                new Frame(BAR, Released: true), new Frame(BAR)));
    }

    [Fact]
    public void A_quick_click_on_the_picture_and_a_release_followed_by_a_new_press_in_one_frame_both_reach_the_game()
    {
        Assert.Equal(["PR@360,640"], Run(new Frame(CENTRE, Pressed: true, Released: true)));
        // The press held from the bar ends and a new one begins on the picture: only the new press is the game's.
        Assert.Equal(["@0,0", "PH@360,640"], Run(new Frame(BAR, Pressed: true, Held: true), new Frame(CENTRE, Pressed: true, Released: true, Held: true)));
        Assert.Equal(["PH@360,640", "PHR@360,640"], Run(new Frame(CENTRE, Pressed: true, Held: true), new Frame(CENTRE, Pressed: true, Released: true, Held: true)));
    }

    [Theory]
    [InlineData(960f, 540f, true)]
    [InlineData(656.25f, 0f, true)]      // the picture's own corner
    [InlineData(655f, 540f, false)]      // just onto the left bar
    [InlineData(100f, 540f, false)]
    [InlineData(1300f, 1000f, false)]
    public void The_pointer_is_on_the_screen_over_the_picture_and_its_edges_and_off_it_on_a_bar(float x, float y, bool onScreen)
    {
        var input = new Engine.InputState();
        new WindowPointer().Apply(input, BOX, new Vector2(x, y), pressed: false, released: false, held: false);
        Assert.Equal(onScreen, input.PointerOnScreen);
    }
}
