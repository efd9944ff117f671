using System.Numerics;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// The pointer's edges as the X server makes them: a click with no hold (quicker than a frame), and a drag that
/// leaves the window and is let go outside it. Progress is read from the automation log: the in-level menu opened
/// during a level costs a heart, and so does a ball shot off the screen.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class PointerEdgeTests(XDisplay display) : IDisposable
{
    static readonly Vector2 FIELD = new(360f, 800f);
    static readonly Vector2 SHOT_FROM = new(360f, 700f);

    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-edges-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    GameWindow Open()
    {
        var prefs = Path.Combine(m_Dir, "prefs.json");
        // The how-to-play card was seen: Play goes straight into level 1.
        File.WriteAllText(prefs, """{"TutorialNo": 1, "VirtualCash": 10}""");
        var environment = new Dictionary<string, string?>(display.GameEnvironment());
        var window = new GameWindow(environment["DISPLAY"]!, Path.Combine(m_Dir, "automation.jsonl"), environment,
            "--prefs", prefs, "--ads-fill", "0", "--seed", "5");
        window.FindWindow();
        return window;
    }

    /// <summary>The consent card answered and Play pressed, with clicks that have no hold at all or held ones.</summary>
    GameWindow IntoLevel1(bool quickClicks)
    {
        var layout = GameLayout.Read();
        var window = Open();
        void Click(Vector2 at)
        {
            if (quickClicks) window.QuickClick(at);
            else window.Click(at);
        }
        window.WaitFor("the consent card", l => l.AdCard, 15);
        Click(layout.ConsentAgree);
        window.WaitFor("the consent card closing", l => !l.AdCard, 5);
        Click(layout.Centre(GameLayout.PLAY));
        window.WaitFor("level 1 in play", l => l is { Screen: "Playing", Hearts: 5 }, 10);
        // Touch opens with play; the level's shapes come in meanwhile.
        Thread.Sleep(1000);
        return window;
    }

    [Fact]
    public void A_click_with_no_hold_answers_the_card_presses_play_and_opens_the_menu_exactly_as_a_held_click_does()
    {
        using var window = IntoLevel1(quickClicks: true);

        // Each tap that opens the menu costs a heart; the tap after it closes the menu again.
        window.QuickClick(FIELD);
        window.WaitFor("the menu opened by a quick click", l => l.Hearts == 4, 5);
        Thread.Sleep(500);
        window.QuickClick(FIELD);
        Thread.Sleep(500);
        window.Click(FIELD);
        window.WaitFor("the menu opened by a held click", l => l.Hearts == 3, 5);
        Thread.Sleep(500);
        window.Click(FIELD);
        Thread.Sleep(500);
        window.QuickClick(FIELD);
        window.WaitFor("the menu opened by a quick click after held ones", l => l.Hearts == 2, 5);
        Assert.Equal(2, window.Last.Hearts);
    }

    [Fact]
    public void A_drag_let_go_outside_the_window_shoots_and_the_next_click_only_opens_the_menu()
    {
        using var window = IntoLevel1(quickClicks: false);

        // Out past the right edge, clear of level 1's shapes above: the shot flies off the screen and costs a heart.
        window.DragOutOfTheWindowAndRelease(SHOT_FROM, outside: 150, back: FIELD);
        window.WaitFor("the ball shot by the release outside leaving the screen", l => l.Hearts == 4, 6);
        Thread.Sleep(500);
        // Nothing was left held: the next click is a tap that opens the menu, not a second shot.
        window.Click(FIELD);
        window.WaitFor("the menu opened by the next click", l => l.Hearts == 3, 5);
    }
}
