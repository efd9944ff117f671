/*
 * Runs the game as a separate process and judges it from outside, by exit code, output lines,
 * picture pixels, window icons and the saved window file. The two classes that open windows belong
 * to one xUnit collection, so they share a single XDisplay and their tests run one after another;
 * the command line tests need no display. GameProcess.Run hands back a finished run, while
 * EndToEnd.GameWindow keeps the game open for questions until Close or WaitForEnd. The exit code
 * is asserted ahead of the results, so a crash is reported with the run's own output.
 */
namespace Desktop.Tests;

[Collection(WindowCollection.NAME)]
public sealed class WindowTests(XDisplay display) : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-window-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void A_run_of_the_showcase_exits_cleanly_and_its_screenshot_shows_a_picture()
    {
        var shot = Path.Combine(m_Dir, "last-frame.png");
        // The frame limit makes the game end by itself, which this call relies on: it returns a
        // run that already has an exit code.
        var run = GameProcess.Run(display.GameEnvironment(), "--demo", "--frames", "120", "--screenshot", shot, "--seed", "3");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), run.ToString());
        var image = Png.Read(shot);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        // A blank frame of the right size would pass the checks above; more than 16 colours takes
        // a drawn scene.
        Assert.True(image.DistinctColours > 16, $"the screenshot has only {image.DistinctColours} colour(s)");
        // The picture is upright: the UI panel lies over the bottom of the screen, the arena's left wall above it.
        Assert.Equal(PANEL, image.At(360, 1250));
        // Rows count from the top. Row 1250 of 1280 would come out as row 29 in an upside-down
        // picture, so the pair of points catches a flip.
        Assert.Equal(WALL, image.At(12, 300));
    }

    // The showcase's panel and wall colours (#0E1628, #2E4A6B) as the PNG stores them.
    const uint PANEL = 0x0E1628FF;
    /// <summary>
    /// Packed as red, green, blue, alpha from the highest byte down, so opaque #2E4A6B is
    /// 0x2E4A6BFF. Close depends on this layout when it skips the lowest byte.
    /// </summary>
    const uint WALL = 0x2E4A6BFF;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_sound_device_the_player_reads_one_line_and_verbose_adds_what_the_sound_library_said(bool verbose)
    {
        // ALSA reads .asoundrc from HOME, so a home folder inside the temporary one breaks the
        // sound for this run without touching the user's own configuration.
        var home = Directory.CreateDirectory(Path.Combine(m_Dir, "home")).FullName;
        // The default device is a card that does not exist.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 9 }\n");
        // The display's environment is copied, because it is handed out read-only and DISPLAY must
        // stay in it beside the new HOME.
        var environment = new Dictionary<string, string?>(display.GameEnvironment()) { ["HOME"] = home };
        string[] args = ["--demo", "--frames", "2"];
        var run = GameProcess.Run(environment, verbose ? [.. args, "--verbose"] : args);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Assert.Single fails on two matches as well as on none, so a repeated warning is caught
        // too.
        Assert.Single(run.StderrLines, l => l == "Warning: No audio device: the game runs muted");
        // One comparison covers both cases: with --verbose at least one ALSA line must be there,
        // without it not a single one.
        Assert.True(verbose == run.StderrLines.Any(l => l.StartsWith("ALSA lib")), run.Stderr);
    }

    [Fact]
    public void The_window_offers_the_desktop_the_game_icon_at_every_size_it_is_painted_in()
    {
        var environment = display.GameEnvironment();
        // The window file is kept beside the preferences, so a --prefs path in the temporary
        // folder also keeps this run away from the player's own window.json.
        using var game = new EndToEnd.GameWindow(display.Name!, Path.Combine(m_Dir, "run.jsonl"), environment, "--prefs", Path.Combine(m_Dir, "prefs.json"));
        game.FindWindow();
        // The icon is given before the first frame, and the first frame is logged.
        game.WaitForScreen("Splash");
        // The icons are read from the open window, so this has to come before Close.
        var shown = game.Icons();
        var run = game.Close();

        Assert.True(run.ExitCode == 0, run.ToString());
        var painted = Tollipan.Desktop.GameIcon.Pictures().Select((png, i) => Png.Read(png, $"icon picture {i}")).ToList();
        // Sorted on both sides, since the order of the icons is not what is tested. Comparing the
        // whole lists also catches a size that is missing, added or doubled, and Single below
        // needs one icon per width.
        Assert.Equal(painted.Select(p => (p.Width, p.Height)).Order(), shown.Select(p => (p.Width, p.Height)).Order());
        Assert.Contains(painted, p => p.Width == 256);
        foreach (var picture in painted)
            Assert.True(shown.Single(s => s.Width == picture.Width).Pixels.SequenceEqual(picture.Pixels), $"the {picture.Width}px icon is not the painted one");
    }

    [Fact]
    public void The_screenshot_saved_at_exit_is_the_picture_the_window_showed_at_the_virtual_screens_size()
    {
        var shot = Path.Combine(m_Dir, "last-frame.png");
        // The splash stands still for its first two seconds: what the window shows then is what is saved at exit.
        using var game = new EndToEnd.GameWindow(display.Name!, Path.Combine(m_Dir, "run.jsonl"), display.GameEnvironment(),
            "--prefs", Path.Combine(m_Dir, "prefs.json"), "--frames", "90", "--screenshot", shot);
        game.FindWindow();
        game.WaitForScreen("Splash");
        // Must be taken while the game is still running: it closes by itself once its 90 frames
        // are up.
        var shown = game.Screenshot(Path.Combine(m_Dir, "window.png"));
        var run = game.WaitForEnd();

        Assert.True(run.ExitCode == 0, run.ToString());
        var saved = Png.Read(shot);
        Assert.Equal((720, 1280), (saved.Width, saved.Height));
        // The portrait window is the picture scaled, without bars: inside each shape the colours agree.
        var (compared, differing) = (0, new List<string>());
        // Samples a grid of 8 pixels, 158 rows by 88 columns or 13904 points. The margin of 8
        // keeps the neighbours that Uniform reads, up to 4 pixels away, inside the picture.
        for (var y = 8; y < saved.Height - 8; y += 8)
            for (var x = 8; x < saved.Width - 8; x += 8)
            {
                if (!Uniform(saved, x, y)) continue;
                // Multiplying before dividing matters in whole numbers: in a window 540 wide, x =
                // 360 maps to 360 * 540 / 720 = 270, while 540 / 720 taken first would be 0.
                var window = shown.At(x * shown.Width / saved.Width, y * shown.Height / saved.Height);
                compared++;
                if (!Close(window, saved.At(x, y))) differing.Add($"({x}, {y}): saved {saved.At(x, y):X8}, window {window:X8}");
            }
        // Without this floor the next check would pass on nothing, as 0 differing points out of 0
        // compared is within its limit of 1 in 100.
        Assert.True(compared > 1000, $"only {compared} points compared");
        Assert.True(differing.Count <= compared / 100, $"{differing.Count} of {compared} points differ: {string.Join("; ", differing.Take(10))}");
    }

    /// <summary>Whether the pixels around a point are all one colour: edges are drawn at two resolutions and may differ.</summary>
    static bool Uniform(Png.Image image, int x, int y)
    {
        // Looks at 25 points, from -4 to 4 in steps of 2 both ways. The caller must stay at least
        // 4 pixels from the picture's edges.
        var colour = image.At(x, y);
        for (var dy = -4; dy <= 4; dy += 2)
            for (var dx = -4; dx <= 4; dx += 2)
                if (!Close(image.At(x + dx, y + dy), colour)) return false;
        return true;
    }

    static bool Close(uint a, uint b)
    {
        // Shifts 8, 16 and 24 pick blue, green and red; alpha is left out. A difference of 6 still
        // passes, so 0x2E matches 0x34 but not 0x35. The casts to int come before the subtraction
        // because unsigned values would wrap when b's is the larger.
        for (var shift = 8; shift < 32; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 6) return false;
        return true;
    }

}

/// <summary>Runs that end before any window would open.</summary>
public sealed class CommandLineRunTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a number of frames")]
    [InlineData("--frames abc", "--frames needs a whole number of at least 1, not 'abc'")]
    [InlineData("--seed 1.5", "--seed needs an integer, not '1.5'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    public void A_bad_command_line_prints_the_problem_and_the_usage_and_exits_with_2(string args, string problem)
    {
        // Splitting at spaces turns "--frames abc" into two arguments, while "--frames" alone
        // tests a missing value.
        var run = GameProcess.Run(GameProcess.NoChanges, args.Split(' '));
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"Tollipan: {problem}", run.StderrLines[0]);
        Assert.Contains("Usage: Tollipan [options]", run.Stderr);
        // After a mistake the usage goes to stderr and stdout stays empty; when asked for with
        // --help it goes to stdout.
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_with_0()
    {
        var run = GameProcess.Run(GameProcess.NoChanges, "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("Usage: Tollipan [options]", run.Stdout);
        Assert.Contains("--screenshot PATH", run.Stdout);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1()
    {
        // Null unsets a variable. WAYLAND_DISPLAY goes as well, so that a Wayland session on the
        // test machine cannot offer a display instead.
        var run = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(1, run.ExitCode);
        // Comparing the whole list makes an additional line, such as a stack trace, fail the test.
        Assert.Equal(new[] { "Tollipan: no display to open a window on (DISPLAY is not set)" }, run.StderrLines);
    }
}

[Collection(WindowCollection.NAME)]
public sealed class WindowRememberedTests(XDisplay display) : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-window-kept-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    string Prefs => Path.Combine(m_Dir, "prefs.json");
    /// <summary>
    /// The game is told the --prefs path alone and works out this one from it.
    /// </summary>
    string Window => Path.Combine(m_Dir, "window.json");

    [Fact]
    public void The_window_opens_as_it_was_left_and_is_saved_beside_the_preferences_at_exit()
    {
        var first = GameProcess.Run(display.GameEnvironment(), "--demo", "--frames", "3", "--prefs", Prefs);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal(new Engine.Raylib.WindowSettings(540, 960, false), Engine.Raylib.WindowSettings.Load(Window, TimeProvider.System, out _));

        // As if the player had left it larger and fullscreen: the next run opens so and keeps both.
        File.WriteAllText(Window, "{ \"width\": 630, \"height\": 1000, \"fullscreen\": true }");
        // 630 × 1000 fits a 1280 × 1024 screen, so fitting leaves it alone. The run is fullscreen,
        // yet what it saves is the windowed size, not the size of the screen it filled.
        var second = GameProcess.Run(display.GameEnvironment(), "--demo", "--frames", "3", "--prefs", Prefs);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal(new Engine.Raylib.WindowSettings(630, 1000, true), Engine.Raylib.WindowSettings.Load(Window, TimeProvider.System, out _));
    }

    [Fact]
    public void A_window_saved_smaller_than_the_legible_minimum_opens_at_the_minimum_and_is_saved_so()
    {
        // Small but valid: whole numbers from 1 up are accepted on loading, so the size is raised
        // to the minimum instead of being dropped for the default as damage would be.
        File.WriteAllText(Window, "{ \"width\": 200, \"height\": 300, \"fullscreen\": false }");
        var run = GameProcess.Run(display.GameEnvironment(), "--demo", "--frames", "3", "--prefs", Prefs);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(new Engine.Raylib.WindowSettings(Engine.Raylib.WindowSettings.MIN_WIDTH, Engine.Raylib.WindowSettings.MIN_HEIGHT, false),
            Engine.Raylib.WindowSettings.Load(Window, TimeProvider.System, out _));
    }

    [Fact]
    public void The_largest_size_kept_opens_fitted_to_the_screen_and_is_saved_so()
    {
        // MAX_SIZE is the largest side that loads without counting as damage, so the size reaches
        // the fitting step. The doubled braces are literal ones in an interpolated string.
        File.WriteAllText(Window, $"{{ \"width\": {Engine.Raylib.WindowSettings.MAX_SIZE}, \"height\": {Engine.Raylib.WindowSettings.MAX_SIZE}, \"fullscreen\": false }}");
        var run = GameProcess.Run(display.GameEnvironment(), "--demo", "--frames", "3", "--prefs", Prefs);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The virtual screen is 1280 × 1024.
        Assert.Equal(new Engine.Raylib.WindowSettings(1280, 1024, false), Engine.Raylib.WindowSettings.Load(Window, TimeProvider.System, out _));
    }
}
