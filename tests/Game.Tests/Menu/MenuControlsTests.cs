/*
 * Drives the complete menu through MenuFixture with taps, drags, the Escape key and the wheel, and
 * checks the visibility flags and the recorded events. A tap on a hidden menu opens it at any
 * height tested; on an open one, a tap above a threshold closes it, at 14.5 % of the screen height
 * with the bar alone and 76 % with a sub-screen. Most tests first bring the menu to a starting
 * state, let the animations settle and clear the events, so that only the action under test is
 * recorded. Button presses go through the same pointer path as taps on empty space, so both
 * effects of one release are covered.
 */
using Engine;
using Engine.Animation;
using Tollipan;

namespace Game.Tests.Menu;

public class MenuControlsTests
{
    const string BAR = MainMenuAnimations.BAR;

    /// <summary>
    /// Expects a hidden menu, since the same tap at half height would close one that shows only its
    /// bar. A name other than "info" or "levels" leaves just the bar open. Events are cleared last,
    /// so the opening ones do not count in the test.
    /// </summary>
    static void Open(MenuFixture f, string subScreen)
    {
        f.TapAt(0.5f);
        f.Settle();
        if (subScreen == "info") f.Controls.RequestShowInfoScreen();
        else if (subScreen == "levels") f.Controls.RequestShowLevelSelectScreen();
        f.Settle();
        f.Events.Clear();
    }

    /// <summary>Start: hidden, shown, or shown with a sub-screen; then one tap at the height; then the flags and the events.</summary>
    [Theory]
    [InlineData("hidden", 0.10f, "TF", "TF")]
    [InlineData("hidden", 0.90f, "TF", "TF")]
    [InlineData("shown", 0.10f, "TF", "")]
    [InlineData("shown", 0.145f, "TF", "")]
    [InlineData("shown", 0.50f, "FF", "FF")]
    [InlineData("info", 0.50f, "TT", "")]
    [InlineData("info", 0.76f, "TT", "")]
    [InlineData("info", 0.80f, "FF", "FF")]
    [InlineData("levels", 0.80f, "FF", "FF")]
    public void A_tap_shows_hides_or_closes_by_its_height_and_the_thresholds_are_strict(string start, float height, string flags, string events)
    {
        using var f = new MenuFixture(levels: 3);
        if (start != "hidden") Open(f, start == "shown" ? "" : start);
        // The thresholds are compared with the tap's own height, so the test must hit them exactly.
        var y = height * 1280f;
        Assert.Equal(height, y / 1280f);

        f.Tap(MenuFixture.QUIET_X, y);

        Assert.Equal(flags, $"{(f.Flags.visible ? 'T' : 'F')}{(f.Flags.additional ? 'T' : 'F')}");
        Assert.Equal(events, string.Join(' ', f.Events.Select(e => $"{(e.visible ? 'T' : 'F')}{(e.additional ? 'T' : 'F')}")));
    }

    [Fact]
    public void A_drag_does_nothing_and_leaves_a_pending_block_for_the_next_tap()
    {
        using var f = new MenuFixture(levels: 3);
        f.Drag(300f, 640f, 40f);
        Assert.Equal((false, false), f.Flags);

        f.Controls.BlockNextOpenAttempt();
        // The drag must not use up the block. The next tap is swallowed by it, and only the one
        // after that opens the menu.
        f.Drag(300f, 640f, 40f);
        f.TapAt(0.5f);
        Assert.Equal((false, false), f.Flags);
        Assert.Empty(f.Events);

        f.TapAt(0.5f);
        Assert.Equal((true, false), f.Flags);
    }

    [Fact]
    public void A_release_of_a_press_the_menu_never_saw_only_writes_its_height()
    {
        using var f = new MenuFixture(levels: 3);
        var touch = f.Controls.GetComponent<TouchControl>()!;
        // Touch is off while the pointer goes down and on again before it comes up, so the
        // controls get a release without its press.
        touch.CanTouch = false;
        f.Host.Pointer.Down(300f, 640f);
        f.Host.Step();
        touch.CanTouch = true;
        f.Host.Pointer.Up();
        f.Host.Step();

        Assert.Equal((false, false), f.Flags);
        Assert.Empty(f.Host.Log.At(LogLevel.Error));
    }

    [Fact]
    public void The_level_select_request_twice_makes_the_buttons_once_and_plays_the_panel_in_once()
    {
        using var f = new MenuFixture(levels: 5);
        Open(f, "");
        var animator = f.Controls.GetComponent<Animator>()!;

        f.Controls.RequestShowLevelSelectScreen();
        // Read before any frame runs, because the animator uses up the trigger when it steps.
        Assert.True(animator.IsTriggerSet(MainMenuView.SHOW_ADDITIONAL_HASH));
        f.Settle();
        var first = f.LevelButtons();

        f.Controls.RequestShowLevelSelectScreen();
        // The panel is already in, so the second request must not set the trigger again.
        Assert.False(animator.IsTriggerSet(MainMenuView.SHOW_ADDITIONAL_HASH));
        f.Settle();

        Assert.Equal(5, first.Count);
        // Compares the button objects themselves, so buttons destroyed and made anew would fail
        // even with equal numbers.
        Assert.Equal(first, f.LevelButtons());
        Assert.Equal(["001", "002", "003", "004", "005"], first.Select(b => b.textContainer!.Text));
        Assert.Equal([(true, true)], f.Events);
    }

    [Fact]
    public void Switching_sub_screens_swaps_them_without_playing_the_panel_in_again()
    {
        using var f = new MenuFixture(levels: 2);
        Open(f, "levels");
        var info = f.Find($"{MainMenuAnimations.ADDITIONAL}/{MainMenuObject.INFO_SCREEN}");
        var grid = f.Find($"{MainMenuAnimations.ADDITIONAL}/{MainMenuObject.LEVEL_SCROLL}/{MainMenuObject.LEVEL_GRID}");
        Assert.Equal((false, true), (info.ActiveSelf, grid.ActiveSelf));

        f.TapOn(f.Find($"{BAR}/{MainMenuObject.INFO_BUTTON}"));

        Assert.Equal((true, false), (info.ActiveSelf, grid.ActiveSelf));
        // ActiveSelf is read on the buttons, so they must be switched off themselves and not
        // merely hidden by the inactive grid.
        Assert.All(f.LevelButtons(), b => Assert.False(b.SceneObject.ActiveSelf));
        // Both flags were already true and stay so; swapping the sub-screen raises no event.
        Assert.Empty(f.Events);
        Assert.Equal((true, true), f.Flags);
    }

    [Fact]
    public void The_bar_buttons_open_their_sub_screens_and_the_release_on_the_bar_does_not_hide_the_menu()
    {
        using var f = new MenuFixture(levels: 2);
        Open(f, "");

        // This one tap presses the button and also reaches the menu's own tap rule. The single
        // event shows that the release did not close the menu again.
        f.TapOn(f.Find($"{BAR}/{MainMenuObject.LEVELS_BUTTON}"));

        Assert.Equal((true, true), f.Flags);
        Assert.Equal([(true, true)], f.Events);
        Assert.Equal(2, f.LevelButtons().Count(b => b.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Pressing_level_7_in_the_grid_loads_index_6_and_closes_the_menu_without_reopening_it()
    {
        // Eight levels with 1 to 6 recorded as completed, which makes level 7 the next open one.
        // Its button has list index 6.
        using var f = new MenuFixture(8, 1, 2, 3, 4, 5, 6);
        Open(f, "levels");
        var seven = f.LevelButtons()[6];
        Assert.Equal("007", seven.textContainer!.Text);

        f.TapOn(seven.SceneObject);

        Assert.Contains("Load level: 6", f.Host.Log.At(LogLevel.Info));
        Assert.Equal(6, f.Manager.CurrentLevelIndex);
        // The press closes the menu before its own release is judged, and a tap on a hidden menu
        // would open it. The block set by the button absorbs that release, so only the closing
        // event appears.
        Assert.Equal([(false, false)], f.Events);
        f.Settle();
        Assert.Equal((false, false), f.Flags);

        // The block was used up by that release: the next tap opens the menu again.
        f.TapAt(0.5f);
        Assert.Equal((true, false), f.Flags);
    }

    [Fact]
    public void A_locked_level_button_cannot_be_pressed()
    {
        using var f = new MenuFixture(levels: 4);
        Open(f, "levels");

        // Index 2 is level 3, locked because no level is completed. The tap lands within the
        // panel's height, so the menu stays open as well.
        f.TapOn(f.LevelButtons()[2].SceneObject);

        Assert.DoesNotContain(f.Host.Log.At(LogLevel.Info), l => l.StartsWith("Load level: "));
        Assert.Equal((true, true), f.Flags);
    }

    [Fact]
    public void The_menu_slides_its_bar_and_panel_out_of_sight_while_hidden()
    {
        using var f = new MenuFixture(levels: 2);
        var bar = f.Find(BAR).GetComponent<Engine.UI.UIRect>()!;
        var panel = f.Find(MainMenuAnimations.ADDITIONAL).GetComponent<Engine.UI.UIRect>()!;
        // Screen y grows upwards from the bottom edge, so a top edge at or below 0 means the whole
        // rectangle is off screen.
        Assert.True(bar.ScreenRect.YMax <= 0f && panel.ScreenRect.YMax <= 0f, $"bar {bar.ScreenRect}, panel {panel.ScreenRect}");

        Open(f, "info");
        // Laid out for the thresholds: the bar within the bottom 14.5 %, the panel within the bottom 76 %.
        Assert.InRange(bar.ScreenRect.YMax, 1f, 0.145f * 1280f);
        Assert.InRange(panel.ScreenRect.YMax, bar.ScreenRect.YMax, 0.76f * 1280f);

        f.TapAt(0.9f);
        f.Settle();
        Assert.True(bar.ScreenRect.YMax <= 0f && panel.ScreenRect.YMax <= 0f, $"bar {bar.ScreenRect}, panel {panel.ScreenRect}");
    }
}

/// <summary>Escape on the desktop: a tap near the top of the screen, through the menu's own tap rule.</summary>
public class MenuEscapeTests
{
    static void Start(MenuFixture f, string start)
    {
        if (start == "hidden") return;
        f.TapAt(0.5f);
        f.Settle();
        if (start == "info") f.Controls.RequestShowInfoScreen();
        else if (start == "levels") f.Controls.RequestShowLevelSelectScreen();
        f.Settle();
        f.Events.Clear();
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("shown")]
    [InlineData("info")]
    [InlineData("levels")]
    public void Escape_does_what_a_tap_near_the_top_does(string start)
    {
        using var tapped = new MenuFixture(levels: 3);
        Start(tapped, start);
        tapped.TapAt(0.9f);

        // The second fixture is built only after the first has finished its tap, so the two menus
        // never have to run in turns.
        using var escaped = new MenuFixture(levels: 3);
        Start(escaped, start);
        escaped.Host.PressKey(Key.Escape);
        escaped.Host.Step();

        Assert.Equal(tapped.Flags, escaped.Flags);
        Assert.Equal(tapped.Events, escaped.Events);
        // Guards against both menus agreeing by doing nothing: a tap at 0.9 opens a hidden menu
        // and lies above both thresholds of an open one.
        Assert.NotEmpty(escaped.Events);
    }

    [Fact]
    public void Escape_twice_opens_the_menu_and_closes_it_again()
    {
        using var f = new MenuFixture(levels: 3);
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        f.Settle();
        Assert.Equal((true, false), f.Flags);

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        // Checked without settling: the flags change in the frame of the key press, not when the
        // slide ends.
        Assert.Equal((false, false), f.Flags);
        Assert.Equal([(true, false), (false, false)], f.Events);
    }

    [Fact]
    public void A_panel_over_the_menu_takes_escape_and_a_pending_block_waits_for_the_pointer()
    {
        using var f = new MenuFixture(levels: 3);
        var cover = new SceneObject("Lives Panel");
        // The higher sorting order and the stretched image put a full-screen surface over the
        // menu, which keeps Escape from reaching it.
        cover.AddComponent<Engine.UI.Canvas>().SortingOrder = 50;
        var shade = new SceneObject("Shade", cover.Transform);
        shade.AddComponent<Engine.UI.UIRect>().Stretch();
        shade.AddComponent<Engine.UI.Image>();
        f.Host.Step();

        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Equal((false, false), f.Flags);

        cover.SetActive(false);
        // Escape opens the menu in spite of the block and leaves it pending. The following tap at
        // 0.9 would normally close the bar, so the menu staying open shows that the block was
        // still there.
        f.Controls.BlockNextOpenAttempt();
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        Assert.Equal((true, false), f.Flags);
        f.Settle();
        f.TapAt(0.9f);   // the block swallows this release, as it was meant to
        Assert.Equal((true, false), f.Flags);
    }

    [Fact]
    public void After_escape_opens_the_menu_its_levels_button_opens_the_grid()
    {
        using var f = new MenuFixture(levels: 3);
        f.Host.PressKey(Key.Escape);
        f.Host.Step();
        f.Settle();

        f.TapOn(f.Find($"{MainMenuAnimations.BAR}/{MainMenuObject.LEVELS_BUTTON}"));

        Assert.Equal((true, true), f.Flags);
    }
}

public class MenuWheelTests
{
    [Fact]
    public void The_wheel_scrolls_the_level_grid_and_leaves_the_menu_open()
    {
        // Thirty levels make the grid taller than its view; with too few there would be nothing to
        // scroll.
        using var f = new MenuFixture(levels: 30);
        f.TapAt(0.5f);
        f.Settle();
        f.Controls.RequestShowLevelSelectScreen();
        f.Settle();
        var scroll = f.Find($"{MainMenuAnimations.ADDITIONAL}/{MainMenuObject.LEVEL_SCROLL}").GetComponent<Engine.UI.ScrollView>()!;
        var before = scroll.ScrollOffset;

        // 580 / 1280 is about 0.45, inside the open panel. The pointer only moves there and is not
        // pressed, so no tap is involved.
        f.Host.Pointer.MoveTo(360f, 580f);
        f.Host.Scroll(-2f);
        f.Host.Step();
        f.Settle();

        Assert.Equal((true, true), f.Flags);
        Assert.True(scroll.ScrollOffset > before, $"the grid did not scroll: {before} → {scroll.ScrollOffset}");
    }
}
