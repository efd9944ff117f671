using System.Text.Json;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// The game as a player meets it: the executable in its window on a virtual X screen, a fresh preferences
/// file, real X pointer events. Splash, consent card, main menu, Play, how-to-play, level 1 won with its
/// recorded shot dragged with the mouse, the mission-complete panel (and the interstitial after it), Next,
/// then the window is closed. Each screen on the way is captured from the X screen and must show a picture
/// (the README's pictures are made by --render-screens).
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class EndToEndTests(XDisplay display) : IDisposable
{
    const double AD_COUNTDOWN_SECONDS = 1.5;
    // Shapes come in one after another at the start of a level; this is comfortably after the last.
    const int SHAPES_IN_MS = 1500;

    static readonly Lazy<GameLayout> s_Layout = new(GameLayout.Read);

    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-e2e-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    string PrefsPath => Path.Combine(m_Dir, "prefs", "prefs.json");

    [Fact]
    public void A_first_level_won_with_the_mouse_is_paid_and_remembered_and_its_sound_is_heard()
    {
        var shots = Path.Combine(m_Dir, "screenshots");
        Directory.CreateDirectory(shots);
        using var sound = new AlsaCapture();

        var (run, history) = PlayFirstLevelAndNext(new() { ["HOME"] = sound.Home }, shots);

        Assert.True(run.ExitCode == 0, $"{run}\n{history}");
        var stored = StoredValues();
        Assert.Equal(60, stored["VirtualCash"]);
        Assert.Equal(1, stored["1"]);
        Assert.Equal(1, stored["TutorialNo"]);
        foreach (var screen in new[] { "splash", "consent", "main-menu", "how-to-play", "play", "mission-complete" })
        {
            var image = Png.Read(Path.Combine(shots, screen + ".png"));
            Assert.True(image.DistinctColours > 8, $"the {screen} screenshot has only {image.DistinctColours} colour(s)");
        }
        sound.Finish();
        if (Environment.GetEnvironmentVariable(AlsaCapture.RECORD_VARIABLE) is { Length: > 0 } record)
            File.Copy(Path.Combine(m_Dir, "automation.jsonl"), Path.Combine(record, "session.jsonl"), overwrite: true);
        // Music from the menu on, the clicks, the hits and the win: well over a second of sound.
        Assert.True(sound.NonSilentSamples > 48_000 && sound.Peak > 0.01, sound.ToString());
    }

    [Fact]
    public void With_sound_switched_off_in_the_settings_the_same_play_writes_only_silence()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, """{ "SoundSet": 0 }""");
        using var sound = new AlsaCapture("sound-off.wav");

        var (run, history) = PlayFirstLevelAndNext(new() { ["HOME"] = sound.Home }, screenshots: null);

        Assert.True(run.ExitCode == 0, $"{run}\n{history}");
        sound.Finish();
        // The device was written all along (about 20 s of it), with nothing but zeros.
        Assert.True(sound.Samples > 10 * 48_000, sound.ToString());
        Assert.Equal(0, sound.NonSilentSamples);
    }

    [Fact]
    public void Without_a_sound_device_and_with_no_ad_ever_filled_a_whole_mission_still_plays()
    {
        var home = Directory.CreateDirectory(Path.Combine(m_Dir, "home")).FullName;
        // The default device is a card that does not exist.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 9 }\n");

        var (run, history) = PlayFirstLevelAndNext(new() { ["HOME"] = home }, screenshots: null, "--ads-fill", "0");

        Assert.True(run.ExitCode == 0, $"{run}\n{history}");
        Assert.Contains("Warning: No audio device: the game runs muted", run.StderrLines);
        // The sound library's own account of the search (some forty lines) is for --verbose only.
        Assert.DoesNotContain(run.StderrLines, l => l.StartsWith("ALSA lib"));
        Assert.Equal(60, StoredValues()["VirtualCash"]);
    }

    [Fact]
    public void Clicks_on_the_letterbox_bars_are_nothing_to_the_game_and_a_click_on_the_picture_still_is()
    {
        var layout = s_Layout.Value;
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, """{ "TutorialNo": 1 }""");
        // A landscape window: the portrait picture sits in the middle with a bar on either side.
        File.WriteAllText(Engine.Raylib.WindowSettings.PathBeside(PrefsPath), """{ "width": 1000, "height": 700, "fullscreen": false }""");
        var environment = new Dictionary<string, string?>();
        foreach (var (name, value) in display.GameEnvironment()) environment[name] = value;
        using var window = new GameWindow(environment["DISPLAY"]!, Path.Combine(m_Dir, "automation.jsonl"), environment,
            ["--prefs", PrefsPath, "--ads-fill", "0", "--seed", "7"]);
        window.FindWindow();
        var (width, height) = window.Size;
        Assert.True(width > height, $"the window opened {width}x{height}, not in landscape");
        window.WaitForScreen("Menu");
        window.WaitFor("the consent card", l => l.AdCard, 10);
        window.Click(layout.ConsentAgree);
        window.WaitFor("the consent card closing", l => !l.AdCard, 5);
        window.Click(layout.Centre(GameLayout.PLAY));
        window.WaitForScreen("Playing", 5);
        Thread.Sleep(SHAPES_IN_MS);

        // Both bars, high and low: a tap there would open the in-level menu and cost a heart.
        foreach (var (x, y) in new[] { (10, height / 2), (width - 10, height / 3), (20, height - 20) }) window.ClickWindow(x, y);
        Thread.Sleep(500);
        Assert.Equal(("Playing", 5), (window.Last.Screen, window.Last.Hearts));

        window.Click(new System.Numerics.Vector2(360f, 800f));
        window.WaitFor("the menu's heart after a tap on the picture", l => l.Hearts == 4, 5);

        var run = window.Close();
        Assert.True(run.ExitCode == 0, $"{run}\n{window.History}");
    }

    /// <summary>
    /// The whole play from a fresh start to level 2 in play, then the window closed. Fails at the first screen
    /// that does not come; answers the run and the automation log as read.
    /// </summary>
    (GameProcess.Result Run, string History) PlayFirstLevelAndNext(Dictionary<string, string?> environment, string? screenshots, params string[] extraArgs)
    {
        var layout = s_Layout.Value;
        var adSettings = Path.Combine(m_Dir, "ads.json");
        File.WriteAllText(adSettings, $$"""{ "countdownSeconds": {{AD_COUNTDOWN_SECONDS}} }""");
        foreach (var (name, value) in display.GameEnvironment()) environment[name] = value;
        using var window = new GameWindow(environment["DISPLAY"]!, Path.Combine(m_Dir, "automation.jsonl"), environment,
            ["--prefs", PrefsPath, "--ads-settings", adSettings, "--seed", "7", .. extraArgs]);
        void Shot(string name)
        {
            if (screenshots is not null) window.Screenshot(Path.Combine(screenshots, name + ".png"));
        }

        window.FindWindow();
        window.WaitForScreen("Splash");
        Thread.Sleep(1000);
        Shot("splash");

        window.WaitForScreen("Menu");
        window.WaitFor("the consent card", l => l.AdCard, 10);
        Thread.Sleep(300);
        Shot("consent");
        window.Click(layout.ConsentAgree);
        window.WaitFor("the consent card closing", l => !l.AdCard, 5);
        Thread.Sleep(700);
        Shot("main-menu");

        window.Click(layout.Centre(GameLayout.PLAY));
        window.WaitForScreen("Tutorial", 5);
        Thread.Sleep(300);
        Shot("how-to-play");
        window.Click(layout.Centre(GameLayout.TUTORIAL_PLAY));
        var playing = window.WaitForScreen("Playing", 5);
        Assert.Equal((1, 5), (playing.Level, playing.Hearts));
        Thread.Sleep(SHAPES_IN_MS);
        Shot("play");

        window.Drag(layout.ShotPress, layout.ShotRelease);
        window.WaitForScreen("Ending", 10);
        window.WaitForScreen("Complete", 5);
        // An interstitial comes over the complete panel when one is ready; it closes by itself when its countdown ends.
        Thread.Sleep(500);
        if (window.Last.AdCard) window.WaitFor("the interstitial closing by itself", l => !l.AdCard, AD_COUNTDOWN_SECONDS + 5);
        var paid = window.WaitFor("the 50 cash of the win", l => l.Cash == 60, 5);
        Assert.Equal("Complete", paid.Screen);
        Thread.Sleep(300);
        Shot("mission-complete");

        window.Click(layout.Centre(GameLayout.NEXT));
        window.WaitForScreen("Starting", 5);
        var next = window.WaitForScreen("Playing", 5);
        Assert.Equal((2, 5, 60), (next.Level, next.Hearts, next.Cash));

        var run = window.Close();
        return (run, window.History);
    }

    Dictionary<string, int> StoredValues() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsPath)) ?? throw new InvalidDataException("the preferences file holds null");
}
