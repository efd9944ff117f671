using Engine;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// The game played in the window with the keyboard alone (xdotool keys, the pointer never moved): the consent card,
/// Settings and its Controls screen, the how-to-play card, levels 1 to 3 with a lost attempt's lives panel and the
/// failed panel on the way, the in-level menu and its level grid. Shots are counted keystrokes (see
/// <see cref="KeyStrokes"/>). Each screen starts with its focus on its first control in reading order (rows from
/// the top, then from the left): the counts of Tab below follow the screens' layouts.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class KeyboardOnlyTests(XDisplay display) : IDisposable
{
    const int SHAPES_IN_MS = 1500;

    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-keys-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    static KeyStroke Tap(Key key, int count = 1) => new(key, count);

    [Fact]
    public void Levels_one_to_three_from_the_splash_to_the_complete_panel_with_the_keyboard_alone()
    {
        var layout = GameLayout.Read();
        var prefs = Path.Combine(m_Dir, "prefs", "prefs.json");
        var environment = new Dictionary<string, string?>(display.GameEnvironment());
        using var window = new GameWindow(environment["DISPLAY"]!, Path.Combine(m_Dir, "automation.jsonl"), environment,
            "--prefs", prefs, "--ads-fill", "0", "--seed", "7");
        window.FindWindow();
        window.WaitForScreen("Splash");
        window.WaitForScreen("Menu", 30);

        // The consent card: the first key shows the focus (on Consent), Enter answers.
        window.WaitFor("the consent card", l => l.AdCard, 10);
        Thread.Sleep(300);
        window.Type([Tap(Key.Tab), Tap(Key.Enter)]);
        window.WaitFor("the consent card closing", l => !l.AdCard, 5);
        Thread.Sleep(500);

        // Settings (second on the menu), its Controls screen (fourth on the card), then Esc out of both.
        window.Type([Tap(Key.Tab), Tap(Key.Enter)]);
        window.WaitForScreen("Settings", 5);
        Thread.Sleep(300);
        window.Type([Tap(Key.Tab, 3), Tap(Key.Enter)]);
        Thread.Sleep(300);
        window.Screenshot(Path.Combine(Path.GetTempPath(), "keys-controls.png"));
        window.Type([Tap(Key.Escape)]);
        Thread.Sleep(300);
        window.Type([Tap(Key.Escape)]);
        window.WaitForScreen("Menu", 5);
        Thread.Sleep(500);

        // Back up to Play (the focus stayed on Settings), the how-to-play card's only button, level 1.
        window.Type([Tap(Key.Up), Tap(Key.Enter)]);
        window.WaitForScreen("Tutorial", 5);
        Thread.Sleep(300);
        window.Type([Tap(Key.Enter)]);
        WinAndNext(window, layout, 1);

        // Level 2: five misses, the lives panel, its way back (Esc), then Try again on the failed panel.
        for (var hearts = 5; hearts > 0; hearts--)
        {
            Shoot(window, layout.Miss);
            var h = hearts;
            window.WaitFor($"a heart lost from {h}", l => l.Hearts < h, 10);
            Thread.Sleep(SHAPES_IN_MS);
        }
        window.WaitForScreen("LivesPanel", 5);
        Thread.Sleep(300);
        window.Type([Tap(Key.Escape)]);
        window.WaitForScreen("Failed", 10);
        Thread.Sleep(500);
        window.Type([Tap(Key.Enter)]);
        window.WaitFor("level 2 again", l => l is { Screen: "Playing", Level: 2, Hearts: 5 }, 10);
        Thread.Sleep(SHAPES_IN_MS);
        WinAndNext(window, layout, 2);

        // Level 3 through the in-level menu (Esc) and its level grid: Levels is the bar's second button; the grid
        // opens with the focus on its first tile, and tile 3 is two Tabs on.
        window.Type([Tap(Key.Escape)]);
        Thread.Sleep(800);
        window.Type([Tap(Key.Tab), Tap(Key.Enter)]);
        Thread.Sleep(800);
        window.Screenshot(Path.Combine(Path.GetTempPath(), "keys-level-grid.png"));
        window.Type([Tap(Key.Tab, 2), Tap(Key.Enter)]);
        // The level starts again in place (the log shows no screen of its own for it): the grid slides away and
        // the shapes come back in.
        Thread.Sleep(1000 + SHAPES_IN_MS);
        Assert.Equal(("Playing", 3), (window.Last.Screen, window.Last.Level));
        var before = window.Last.Cash;
        Shoot(window, layout.FirstShots[2]);
        window.WaitFor("level 3 paid", l => l.Cash >= before + 50, 15);
        Thread.Sleep(3000);
        window.Screenshot(Path.Combine(Path.GetTempPath(), "keys-complete-3.png"));

        var run = window.Close();
        Assert.True(run.ExitCode == 0, $"{run}\n{window.History}");
        var stored = File.ReadAllText(prefs);
        Assert.Contains("\"3\": 1", stored);
    }

    void WinAndNext(GameWindow window, GameLayout layout, int level)
    {
        window.WaitFor($"level {level} in play", l => l is { Screen: "Playing" } && l.Level == level, 10);
        Thread.Sleep(SHAPES_IN_MS);
        var cash = window.Last.Cash;
        Shoot(window, layout.FirstShots[level - 1]);
        // The win pays as the level ends; the complete panel comes two seconds later, while the cash counts up.
        window.WaitFor($"level {level} paid", l => l.Cash >= cash + 50, 15);
        Thread.Sleep(3000);
        // Next is the complete panel's first control.
        window.Type([Tap(Key.Enter)]);
        window.WaitFor($"level {level + 1} in play", l => l is { Screen: "Playing" } && l.Level == level + 1, 10);
    }

    static void Shoot(GameWindow window, (System.Numerics.Vector2 From, System.Numerics.Vector2 Towards) shot) =>
        window.Type(KeyStrokes.Shot(shot.From, shot.Towards));
}
