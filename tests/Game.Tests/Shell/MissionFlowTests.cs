/*
 * Drives the game shell through ShellRig and checks the route a mission takes: menu, how-to-play,
 * loading cover, play, end panel, then next, restart or home. A test clicks a button by its scene
 * path or calls MissionEnd on the handler, steps simulated time, and reads back panels, sounds,
 * hearts and stored preferences. The preferences carry state between steps and scene loads:
 * TutorialNo decides whether how-to-play appears, level keys decide where play resumes, and cash
 * starts at 10 and grows by 50 a win. End screens may offer an interstitial that takes clicks, so
 * tests close it before pressing a panel's button.
 */
using Engine;
using Engine.Ads;
using Engine.Haptics;
using Engine.UI;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Game.Tests.Shell;

public class MissionFlowTests
{
    const string MENU = "ShellCanvas/MM_Panel";
    const string TUTORIAL = "ShellCanvas/HowToPlayPanel";
    const string FINISHED = "ShellCanvas/FinishedPanel";
    const string LOADING = "ShellCanvas/LoadingPanel";
    const string IN_PLAY = "ShellCanvas/GP_Panel";
    const string COMPLETE = "ShellCanvas/MC_Panel";
    const string FAILED = "ShellCanvas/MF_Panel";

    [Fact]
    public void The_first_play_shows_how_to_play_then_starts_under_the_cover_three_tenths_later()
    {
        using var rig = new ShellRig();
        // Listening starts before the click because OneShots only holds what was played since; the
        // list is then reused below to show that the second button adds nothing.
        rig.ListenToSounds();

        rig.Click(MENU + "/PlayButton");
        Assert.True(rig.Shown(TUTORIAL + "/PlayBtnTutorial"));
        Assert.True(rig.Shown(MENU));
        Assert.False(rig.Handler.Player.ActiveSelf);
        Assert.Equal(["Click 3"], rig.OneShots);

        rig.Click(TUTORIAL + "/PlayBtnTutorial");
        Assert.Equal((false, false, true), (rig.Shown(TUTORIAL), rig.Shown(MENU), rig.Shown(LOADING)));
        Assert.Equal(["Click 3"], rig.OneShots);   // the tutorial's play button has no click of its own
        Assert.False(rig.Handler.Player.ActiveSelf);
        var waited = rig.SecondsUntil(() => rig.Shown(IN_PLAY));

        Assert.Equal(0.3, waited, 1e-6);
        Assert.False(rig.Shown(LOADING));
        Assert.True(rig.Handler.Player.ActiveSelf && rig.Handler.LevelManager.ActiveSelf);
        Assert.True(rig.TouchOpen && rig.Handler.MissionContinue);
        Assert.Equal(5, rig.HeartsShown(rig.Handler.AllHearts));
        Assert.True(rig.Handler.Gp_Particle.IsPlaying);
        // The colour is picked from a set, so the test can only check membership, not one exact
        // value.
        Assert.Contains(rig.Handler._Cam.BackgroundColor, GameShell.CAMERA_COLOURS);
    }

    [Fact]
    public void After_the_first_win_play_goes_straight_in_also_after_a_restart()
    {
        // Both rigs share one preferences file in a fresh directory. The first rig is disposed at
        // the end of its block, before the second opens the file, which stands for quitting and
        // starting the game again.
        var file = Path.Combine(Directory.CreateTempSubdirectory("tollipan-shell-").FullName, "prefs.json");
        using (var rig = new ShellRig(file))
        {
            rig.StartPlaying();
            rig.Handler.MissionEnd(true, 2f);
            // Outlasts the 2 s delay passed to MissionEnd, so the win has been fully handled
            // before the preference is read.
            rig.Host.RunSeconds(2.5f);
            Assert.Equal(1, rig.Stored.GetInt("TutorialNo", 0));
        }

        using var again = new ShellRig(file);
        again.Click(MENU + "/PlayButton");

        Assert.False(again.Shown(TUTORIAL));
        Assert.True(again.Shown(LOADING));
        Assert.True(again.Host.RunUntil(() => again.Shown(IN_PLAY), 30));
        // The starting 10 plus 50 for the win, read back from the file by the second rig.
        Assert.Equal("60", again.CashLabel);
    }

    [Fact]
    public void A_won_mission_sounds_the_win_then_offers_an_interstitial_on_the_complete_screen_two_seconds_later_and_counts_50_up_once_it_closes()
    {
        var quickAds = new AdNetworkSettings { LatencySeconds = 0.02, ConsentRequired = false };
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1), ads: quickAds);
        rig.StartPlaying();
        // The ad has to be loaded before the mission ends, or the complete screen would have none
        // to show.
        rig.WaitForInterstitial();
        rig.ListenToSounds();

        rig.Handler.MissionEnd(true, 2f);

        Assert.Equal((false, false, false), (rig.TouchOpen, rig.Shown(IN_PLAY), rig.Handler.Gp_Particle.IsPlaying));
        Assert.Equal(["Win"], rig.OneShots);
        Assert.False(rig.MusicPlays);
        // Stops one frame short of the 2 s delay, so the checks below see nothing yet and the
        // single Step after them is the frame in which panel, haptic and ad all arrive.
        rig.Host.RunSeconds(2f - rig.Host.FrameTime);
        Assert.False(rig.Shown(COMPLETE));
        Assert.Empty(rig.Host.Runtime.Haptics.Played);
        Assert.False(rig.Host.Runtime.Ads.IsShowingFullScreen);
        rig.Host.Step();

        Assert.True(rig.Shown(COMPLETE));
        Assert.True(rig.Handler.Mc_Particle.IsPlaying);
        Assert.Equal([HapticPreset.Success], rig.Host.Runtime.Haptics.Played);
        Assert.True(rig.Host.Runtime.Ads.IsShowingFullScreen);
        // Credited already; the count-up waits behind the interstitial and starts as it closes.
        Assert.Equal(60, rig.StoredCash);
        Assert.Equal("10", rig.CashLabel);
        Assert.Equal(["Win"], rig.OneShots);
        rig.CloseAdCard();
        // The count-up has made its first step by the time the card is closed: 10 to 15, with one
        // coin sound. Half a second later it has reached the stored 60.
        Assert.Equal("15", rig.CashLabel);
        Assert.Equal(["Win", "Coin count"], rig.OneShots);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal("60", rig.CashLabel);
    }

    [Fact]
    public void Only_the_first_mission_end_counts_and_none_before_play()
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        // A delay of zero would bring the complete screen up almost at once if the call were
        // accepted, so half a second is enough to show it was ignored.
        rig.Handler.MissionEnd(true, 0f);
        rig.Host.RunSeconds(0.5f);
        Assert.False(rig.Shown(COMPLETE));

        rig.StartPlaying();
        rig.Handler.MissionEnd(false, 2f);
        // This win comes in the same frame as the loss. Cash still at 10 after 3 s shows that it
        // neither swapped the panel nor paid its 50.
        rig.Handler.MissionEnd(true, 2f);
        rig.Host.RunSeconds(3f);

        Assert.Equal((false, true), (rig.Shown(COMPLETE), rig.Shown(FAILED)));
        Assert.Equal(10, rig.StoredCash);
        Assert.Equal(1, rig.Stored.GetInt("TutorialNo", 0));
    }

    [Theory]
    [InlineData(true, COMPLETE + "/Card/NextButton")]
    [InlineData(false, FAILED + "/Card/RestartButton")]
    public void Next_and_restart_click_restart_the_music_and_go_back_into_play_under_the_cover_after_a_quarter_second(bool won, string button)
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        rig.StartPlaying();
        // Costs a heart on purpose, so that five hearts after the click prove a refill and not
        // just an untouched count.
        rig.Handler.DamageHealth();
        rig.Handler.MissionEnd(won, 2f);
        rig.Host.RunSeconds(2.5f);
        rig.CloseAdCard();   // the interstitial the end screen offers

        // Read before the click, since Next moves the index: a win at index 0 goes on to 1, while
        // a restart after a loss stays at 0.
        var level = rig.Handler.LM.CurrentLevelIndex;
        Assert.False(rig.MusicPlays);   // stopped by the end of the mission
        rig.ListenToSounds();

        rig.Click(button);

        Assert.Equal(["Click 3"], rig.OneShots);
        Assert.True(rig.MusicRestarted && rig.MusicPlays);
        Assert.True(rig.Shown(LOADING));
        Assert.False(rig.Shown(won ? COMPLETE : FAILED));
        Assert.False(rig.Handler.Mc_Particle.IsPlaying);
        var waited = rig.SecondsUntil(() => rig.Shown(IN_PLAY));
        Assert.Equal(0.25, waited, 1e-6);
        Assert.False(rig.Shown(LOADING));
        Assert.Equal(5, rig.HeartsShown(rig.Handler.AllHearts));
        Assert.True(rig.TouchOpen && rig.Handler.MissionContinue && rig.Handler.Gp_Particle.IsPlaying);
        Assert.Equal(won ? level + 1 : level, rig.Handler.LM.CurrentLevelIndex);
        Assert.True(rig.ShapesReach(shown: true));
    }

    [Fact]
    public void The_last_level_won_celebrates_the_pack_then_play_again_wraps_to_the_first()
    {
        // Every level but the last completed: play resumes at the last one. (Walking there with Next would
        // meet an interstitial over every complete screen, which takes the click.)
        var levels = ShellRig.PACK.Levels.Count;
        using var rig = new ShellRig(stored: s =>
        {
            s.SetInt("TutorialNo", 1);
            // Ids start at 1 and the last is left out: with three levels, ids 1 and 2 are marked
            // done and play resumes at index 2.
            for (var id = 1; id < levels; id++) s.SetInt(StoredPreferences.LevelKey(id), 1);
        });
        rig.StartPlaying();
        Assert.Equal(levels - 1, rig.Handler.LM.CurrentLevelIndex);

        // Wins by a real shot instead of calling MissionEnd, so the level itself has to report the
        // win and the finished panel has to replace the complete one.
        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Handler.Screen == ShellScreen.Finished, 600), "the finishing screen never came");
        Assert.False(rig.Shown(COMPLETE));
        Assert.Contains($"All {levels} levels played", string.Join(" ", rig.Obj(FINISHED).GetComponentsInChildren<Label>().Select(l => l.Text)));
        rig.CloseAdCard();
        // The won level is paid as any other, counted up on the cash bar.
        Assert.True(rig.Host.RunUntil(() => rig.CashLabel == "60", 300), $"the cash shows {rig.CashLabel}");
        rig.Click(FINISHED + "/Card/AgainButton");
        Assert.True(rig.Host.RunUntil(() => rig.Handler.Screen == ShellScreen.Playing, 120));

        Assert.Equal(0, rig.Handler.LM.CurrentLevelIndex);
    }

    [Fact]
    public void Home_reloads_the_scene_onto_the_main_menu_one_second_later_keeping_cash_and_settings()
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        rig.Click(MENU + "/SettingsButton");
        // Music is switched off before the reload so that the new scene's toggle, off at the end
        // of the test, can only come from the stored setting.
        rig.Click("ShellCanvas/SettingPanel/Card/MusicToggle");
        rig.Click("ShellCanvas/SettingPanel/Card/CloseButton");
        rig.StartPlaying();
        rig.Handler.MissionEnd(true, 2f);
        rig.Host.RunSeconds(2.5f);
        rig.CloseAdCard();
        // The reload builds a new handler, so a change of reference is the sign that the scene was
        // replaced.
        var old = rig.Handler;
        rig.ListenToSounds();

        rig.Click(COMPLETE + "/Card/HomeButton");

        Assert.Equal(["Click 0"], rig.OneShots);
        Assert.True(rig.Shown(LOADING));
        Assert.True(rig.ShapesReach(shown: false));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, rig.Stored.GetInt("DirectPlay", -1));
        Assert.True(rig.Host.RunUntil(() => rig.Handler != old, 120));
        rig.Host.Step();

        Assert.False(old.IsAlive());
        Assert.True(rig.Shown(MENU));
        Assert.Equal((false, false, false), (rig.Shown(LOADING), rig.Shown(IN_PLAY), rig.Shown(COMPLETE)));
        Assert.False(rig.Handler.Player.ActiveSelf);
        Assert.Equal("60", rig.CashLabel);
        Assert.Equal((false, true), (rig.Handler.M_On.ActiveSelf, rig.Handler.M_Off.ActiveSelf));
        // The new handler holds no hearts on the menu; the five are dealt when play starts.
        Assert.Equal(0, rig.Handler.CurrentHealthNo);
    }
}

public class HandlerSetupTests
{
    [Fact]
    public void A_handler_missing_its_scene_references_names_them_in_one_error()
    {
        using var host = new Engine.Headless.HeadlessHost();

        // Added to a bare object, the component has none of its references set. The error is
        // expected from the add itself, as no frame is stepped.
        new SceneObject("Shell").AddComponent<MyGameHandler>();

        // Single demands one log line for all the gaps together; the checks after it pin its
        // start, the count wanted for AllHearts, and its end.
        var error = Assert.Single(host.Log.At(LogLevel.Error), l => l.StartsWith("MyGameHandler"));
        Assert.StartsWith("MyGameHandler on 'Shell' is missing Player, LevelManager, MM_Panel,", error);
        Assert.Contains("5 entries in AllHearts (it has 0)", error);
        Assert.EndsWith("a colour in CamColors", error);
    }
}
