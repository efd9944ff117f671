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

    /// <summary>
    /// One frame of the mouse: where it is, what the window library read of the left button, and what the X
    /// server's own events said of it (where they are read).
    /// </summary>
    public readonly record struct Frame(Vector2 At, bool Pressed = false, bool Released = false, bool Held = false, ServerButton? Server = null, bool OnWindow = true);

    static List<string> Run(params Frame[] frames)
    {
        var pointer = new WindowPointer();
        var heard = new List<string>();
        foreach (var f in frames)
        {
            var input = new Engine.InputState();
            pointer.Apply(input, BOX, f.At, f.Pressed, f.Released, f.Held, f.Server, f.OnWindow);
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
        // A click quicker than a frame on the bar is nothing either.
        Assert.Equal(["@0,0", "@0,0"], Run(new Frame(BAR, Server: new(1, 1, false)), new Frame(BAR, Server: new(0, 0, false))));
    }

    [Fact]
    public void A_drag_that_leaves_the_picture_keeps_its_last_position_inside_and_its_release_counts()
    {
        Assert.Equal(["PH@360,640", "H@644,640", "H@644,640", "R@644,640", "@644,640"],
            Run(new Frame(CENTRE, Pressed: true, Held: true), new Frame(NEAR_EDGE, Held: true), new Frame(BAR, Held: true),
                new Frame(BAR, Released: true), new Frame(BAR)));
    }

    static readonly ServerButton UP = new(0, 0, false);
    static readonly ServerButton DOWN = new(0, 0, true);

    [Fact]
    public void A_click_the_window_library_missed_between_frames_is_its_press_in_one_frame_and_its_release_in_the_next()
    {
        Assert.Equal(["PH@360,640", "R@360,640", "@360,640"],
            Run(new Frame(CENTRE, Server: new(1, 1, false)), new Frame(CENTRE, Server: UP), new Frame(CENTRE, Server: UP)));
        // A click elsewhere on the desktop is none of the game's.
        Assert.Equal(["@360,640", "@360,640"], Run(new Frame(CENTRE, Server: new(1, 1, false), OnWindow: false), new Frame(CENTRE, Server: UP)));
        // The library saw this click's press itself: the server's events about it add nothing.
        Assert.Equal(["PH@360,640", "R@360,640", "@360,640"],
            Run(new Frame(CENTRE, Pressed: true, Held: true, Server: new(1, 1, false)), new Frame(CENTRE, Released: true, Server: UP), new Frame(CENTRE, Server: UP)));
        // Without the server's events, the library's edges alone.
        Assert.Equal(["PH@360,640", "H@360,640", "R@360,640"],
            Run(new Frame(CENTRE, Pressed: true, Held: true), new Frame(CENTRE, Held: true), new Frame(CENTRE, Released: true)));
    }

    [Fact]
    public void A_release_outside_the_window_the_library_never_heard_ends_the_press_and_the_next_press_inside_is_a_press()
    {
        Assert.Equal(["PH@360,640", "H@644,640", "H@644,640", "R@644,640", "@644,640", "PH@360,640", "H@360,640", "R@360,640", "@360,640"],
            Run(new Frame(CENTRE, Pressed: true, Held: true, Server: new(1, 0, true)),
                new Frame(NEAR_EDGE, Held: true, Server: DOWN),
                // Let go out of the window: the server says so, the library goes on holding the button.
                new Frame(BAR, Held: true, Server: UP, OnWindow: false),
                new Frame(BAR, Held: true, Server: UP, OnWindow: false),
                new Frame(BAR, Held: true, Server: UP, OnWindow: false),
                // Back in and pressed again: the library, still holding, sees no press; its release comes at the end.
                new Frame(CENTRE, Held: true, Server: new(1, 0, true)),
                new Frame(CENTRE, Held: true, Server: DOWN),
                new Frame(CENTRE, Released: true, Server: UP),
                new Frame(CENTRE, Server: UP)));
        // A release inside that the library hears a frame after the server is no missed release.
        Assert.Equal(["PH@360,640", "H@360,640", "R@360,640"],
            Run(new Frame(CENTRE, Pressed: true, Held: true, Server: new(1, 0, true)), new Frame(CENTRE, Held: true, Server: UP), new Frame(CENTRE, Released: true, Server: UP)));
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
