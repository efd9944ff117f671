using System.Numerics;
using Engine;
using Engine.Storage;
using Engine.UI;
using Tollipan;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Game.Tests.Shell;

/// <summary>What the game shows and tells beside its rules: the win's flourish, the lit cash bar, the level's number, the damaged-progress notice.</summary>
public class FeedbackMomentsTests
{
    const string IN_PLAY = "ShellCanvas/GP_Panel";
    const string COMPLETE = "ShellCanvas/MC_Panel";
    const string FAILED = "ShellCanvas/MF_Panel";
    const string LEVEL_NUMBER = IN_PLAY + "/LevelNumber";
    const string NOTICE = "ShellCanvas/DamagedProgressNotice";
    const string FIRST_LEVEL_BUTTON = ShellRig.MENU + "/" + MainMenuAnimations.ADDITIONAL + "/" + MainMenuObject.LEVEL_SCROLL + "/"
        + MainMenuObject.LEVEL_GRID + "/" + MainMenuObject.LEVEL_BUTTON;

    /// <summary>A rig whose player has completed the first <paramref name="completed"/> levels and seen the tutorial, on the menu.</summary>
    static ShellRig Completed(int completed) => new(ads: ShellRig.NoAds, stored: s =>
    {
        s.SetInt("TutorialNo", 1);
        for (var id = 1; id <= completed; id++) s.SetInt(id.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
    });

    [Fact]
    public void The_ball_put_down_and_shot_are_heard_in_that_order_before_the_hits_and_the_win()
    {
        using var rig = Completed(0);
        rig.StartPlaying();
        rig.ListenToSounds();

        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Handler.Screen == ShellScreen.Ending, 600), "the level was not won");

        var heard = rig.OneShots;
        var place = heard.IndexOf("Place");
        var shot = heard.FindIndex(n => n.StartsWith("Whoosh ", StringComparison.Ordinal));
        var hit = heard.FindIndex(n => n.StartsWith("Shape hit ", StringComparison.Ordinal));
        Assert.True(place >= 0 && place < shot && shot < hit && hit < heard.IndexOf("Win"), string.Join(", ", heard));
    }

    [Fact]
    public void A_win_flourishes_through_the_wait_is_over_when_the_complete_panel_shows_and_the_count_up_lights_the_cash_bar()
    {
        using var rig = Completed(0);
        rig.StartPlaying();
        var flourish = rig.Handler.WinFlourish;
        var glow = rig.Handler.CashGlow;
        var pieces = flourish.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true).Count;

        for (var win = 1; win <= 2; win++)
        {
            rig.ShootRecorded();
            Assert.True(rig.Host.RunUntil(() => rig.Handler.Screen == ShellScreen.Ending, 600), "the level was not won");
            Assert.True(flourish.IsPlaying);
            Assert.Equal(win, flourish.Played);

            // Frame by frame through the wait: the flourish fills most of it and is gone before the panel.
            var playedSeconds = 0.0;
            while (!rig.Shown(COMPLETE))
            {
                if (flourish.IsPlaying) playedSeconds += rig.Host.FrameTime;
                Assert.Equal(ShellScreen.Ending, rig.Handler.Screen);
                rig.Host.Step();
            }
            Assert.InRange(playedSeconds, 1.2, MyGameHandler.MISSION_END_DELAY);
            Assert.False(flourish.IsPlaying || flourish.SceneObject.ActiveSelf);

            // The count-up the panel starts lights the bar while the figure climbs; it settles once the count is done.
            var lit = new HashSet<string>();
            Assert.True(rig.Host.RunUntil(() =>
            {
                if (glow.IsLit) lit.Add(rig.CashLabel);
                return glow.Running == 0 && !glow.IsLit;
            }, 120), "the cash bar did not settle after the count-up");
            Assert.Contains((10 + 50 * win - 25).ToString(System.Globalization.CultureInfo.InvariantCulture), lit);
            Assert.Equal(Vector3.One, rig.Handler.CashTxt.Transform.LocalScale);
            Assert.Equal(Color.White, rig.Handler.CashTxt.Color);

            if (win == 1)
            {
                rig.Click(COMPLETE + "/Card/NextButton");
                Assert.True(rig.Host.RunUntil(() => rig.Handler.MissionContinue, 120));
            }
        }
        // The second win moved the pieces of the first again: nothing was made for it.
        Assert.Equal(pieces, flourish.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true).Count);
    }

    [Theory]
    [InlineData(true, 50)]     // a won level's cash, with the interstitial the complete screen offers over it
    [InlineData(false, 100)]   // the plain video offer's reward, paid while the video's card is still up
    public void A_count_up_asked_for_behind_a_full_screen_card_climbs_on_screen_once_the_card_closes(bool won, int credit)
    {
        // An interstitial closes itself when its countdown ends: the won level's one counts down for longer than
        // the wait below, a rewarded video's is over well within it.
        var ads = new Engine.Ads.AdNetworkSettings { FillRate = 1, LatencySeconds = 0, CountdownSeconds = won ? 3 : 0.5, ConsentRequired = false };
        using var rig = new ShellRig(ads: ads, stored: s => s.SetInt("TutorialNo", 1));
        rig.StartPlaying();
        const int BEFORE = 10;
        if (won)
        {
            rig.ShootRecorded();
            Assert.True(rig.Host.RunUntil(() => rig.Shown(COMPLETE), 600), "the level was not won");
        }
        else
        {
            Assert.True(rig.Host.RunUntil(() => rig.Ads.HasRewarded, 600), "no video to watch");
            rig.Handler.VideoAdPanel.SetActive(true);
            rig.Click("ShellCanvas/VideoAdPanel/Card/WatchButton");
        }
        Assert.True(rig.AdCardUp);
        rig.Host.RunSeconds(1.5f);   // the card's countdown is over: a video has paid by now

        Assert.Equal(BEFORE + credit, rig.StoredCash);   // the credit is made at its start
        Assert.Equal(BEFORE.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.CashLabel);
        Assert.False(rig.Handler.CashGlow.IsLit);

        rig.CloseAdCard();
        var seen = new List<string> { rig.CashLabel };
        Assert.True(rig.Host.RunUntil(() =>
        {
            seen.Add(rig.CashLabel);
            return rig.Handler.CashGlow.Running == 0 && !rig.Handler.CashGlow.IsLit;
        }, 120), "the count-up did not end");
        var steps = Enumerable.Range(1, 10).Select(i => (BEFORE + credit * i / 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(steps, seen.Where(l => l != BEFORE.ToString(System.Globalization.CultureInfo.InvariantCulture)).Distinct());
    }

    [Fact]
    public void A_lost_mission_ends_without_a_flourish()
    {
        using var rig = Completed(0);
        rig.StartPlaying();
        rig.MissUntil(0);
        rig.Click("ShellCanvas/LivesPanel/Card/CloseButton");

        Assert.True(rig.Host.RunUntil(() =>
        {
            Assert.False(rig.Handler.WinFlourish.IsPlaying);
            return rig.Shown(FAILED);
        }, 300));
        Assert.Equal(0, rig.Handler.WinFlourish.Played);
    }

    [Fact]
    public void The_level_number_follows_the_level_through_next_the_level_grid_and_a_restart()
    {
        using var rig = Completed(2);
        rig.StartPlaying();
        var number = rig.Obj(LEVEL_NUMBER).GetComponent<Label>()!;
        Assert.Equal("Level 3", number.Text);
        Assert.True(rig.Shown(LEVEL_NUMBER));

        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Handler.Screen == ShellScreen.Ending, 600));
        Assert.False(rig.Shown(LEVEL_NUMBER));
        Assert.True(rig.Host.RunUntil(() => rig.Shown(COMPLETE), 200));
        Assert.False(rig.Shown(LEVEL_NUMBER));
        rig.Click(COMPLETE + "/Card/NextButton");
        // Right in the first frame the in-play panel is back.
        Assert.True(rig.Host.RunUntil(() => rig.Shown(IN_PLAY), 120));
        Assert.Equal("Level 4", number.Text);
        // Level 4 brings in a trick: its card comes first and a press puts it away.
        rig.DismissHint();

        // The number takes no press: a tap on it opens the in-level menu, as a tap anywhere in play does.
        var at = number.Rect.ScreenRect.Center;
        rig.Host.Pointer.Down(at);
        rig.Host.Step();
        rig.Host.Pointer.Up(at);
        rig.Host.Step();
        Assert.Equal((true, false), rig.MenuFlags);
        rig.Host.RunSeconds(0.6f);
        rig.Click(ShellRig.LEVELS_BUTTON);
        rig.Host.RunSeconds(0.6f);
        rig.Click(FIRST_LEVEL_BUTTON);
        Assert.Equal("Level 1", number.Text);

        // The grid slides away before the field takes presses again.
        rig.Host.RunSeconds(1f);
        rig.MissUntil(0);
        rig.Click("ShellCanvas/LivesPanel/Card/CloseButton");
        Assert.True(rig.Host.RunUntil(() => rig.Shown(FAILED), 300));
        rig.Click(FAILED + "/Card/RestartButton");
        Assert.True(rig.Host.RunUntil(() => rig.Shown(IN_PLAY), 120));
        Assert.Equal("Level 1", number.Text);
    }

    [Fact]
    public void The_level_number_sits_inside_the_strip_the_hearts_keep_clear_of_play()
    {
        using var rig = Completed(59);
        rig.StartPlaying();
        var number = rig.Obj(LEVEL_NUMBER).GetComponent<Label>()!;
        Assert.Equal("Level 60", number.Text);

        var box = number.Rect.ScreenRect;
        var zone = PlayFieldZones.Hearts.Area;
        var min = LevelFormat.ScreenToWorld(box.Min);
        var max = LevelFormat.ScreenToWorld(box.Max);
        Assert.True(min.X >= zone.X && min.Y >= zone.Y && max.X <= zone.XMax && max.Y <= zone.YMax,
            $"the level number's box {min}..{max} leaves the hearts' zone {zone}");
        Assert.True(number.MeasuredSize.X <= box.Width, $"\"{number.Text}\" is wider than its box");
        // The hearts and the number do not cover each other.
        foreach (var heart in rig.Handler.AllHearts)
            Assert.False(heart.GetComponent<UIRect>()!.ScreenRect.Overlaps(box with { Y = box.Y + 1f, Height = box.Height - 2f }));
    }

    [Theory]
    [InlineData(true)]    // the OK button
    [InlineData(false)]   // a tap anywhere, here where the menu's Play button lies under the notice
    public void Damaged_progress_is_told_once_on_the_menu_and_never_again(bool withTheButton)
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        File.WriteAllText(file, "{\"VirtualCash\": 60");

        using (var rig = new ShellRig(file))
        {
            Assert.True(rig.Shown(NOTICE));
            Assert.True(rig.Shown("ShellCanvas/MM_Panel"));
            var kept = Path.GetFileName(Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.unreadable-*")));
            Assert.Equal($"Your saved progress could not be read, so the game started fresh. The damaged file was kept as {kept}.",
                rig.Obj(NOTICE + "/Card/Message").GetComponent<Label>()!.Text);

            if (withTheButton) rig.Click(NOTICE + "/Card/OkButton");
            else
            {
                var play = rig.Obj("ShellCanvas/MM_Panel/PlayButton").GetComponent<UIRect>()!.ScreenRect.Center;
                rig.Host.Pointer.Down(play);
                rig.Host.Step();
                rig.Host.Pointer.Up(play);
                rig.Host.Step();
                // The press was the notice's: the menu under it did not start play.
                Assert.Equal(ShellScreen.Menu, rig.Handler.Screen);
            }
            Assert.False(rig.Shown(NOTICE));

            // Back on the menu of a reloaded scene, the same damage is not told again.
            var first = rig.Handler;
            rig.Host.Runtime.Scenes.Load(GameScene.BUILD_INDEX);
            Assert.True(rig.Host.RunUntil(() => MyGameHandler.Instance is { } reloaded && reloaded != first && reloaded.Screen == ShellScreen.Menu, 60));
            Assert.False(rig.Shown(NOTICE));
        }

        // Nor at the next start, which reads the fresh file.
        using var next = new ShellRig(file);
        Assert.False(next.Shown(NOTICE));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void Progress_that_reads_cleanly_is_not_told_of()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        File.WriteAllText(file, "{\"VirtualCash\": 60}");

        using var rig = new ShellRig(file);

        Assert.False(rig.Shown(NOTICE));
        Assert.Equal("60", rig.CashLabel);
    }

    const string SAVE_NOTICE = "ShellCanvas/SaveProblemNotice";

    [Fact]
    public void Progress_that_cannot_be_saved_is_told_once_and_its_saving_again_is_told_too()
    {
        using var folder = new TempFolder();
        // A file where the preferences' folder should be: no write can succeed, whoever the tests run as.
        var blocked = folder.File("save");
        File.WriteAllText(blocked, "");
        var file = Path.Combine(blocked, "prefs.json");
        using var rig = new ShellRig(file, ads: ShellRig.NoAds);
        var notice = rig.Obj(SAVE_NOTICE).GetComponent<SaveProblemNotice>()!;
        Label Text() => rig.Obj(SAVE_NOTICE + "/Text").GetComponent<Label>()!;

        // The first start writes the balance: that write fails, and the menu says so.
        rig.SecondsUntil(() => notice.IsShowing, 2);
        Assert.Equal($"Your progress cannot be saved: the folder {blocked} cannot be written.", Text().Text);
        rig.SecondsUntil(() => !notice.IsShowing, 8);

        // A change that fails to save again is not told again: the player knows.
        rig.Click("ShellCanvas/MM_Panel/SettingsButton");
        rig.Click("ShellCanvas/SettingPanel/Card/SoundToggle");
        rig.Host.Step(60);
        Assert.False(notice.IsShowing);

        // Once the folder can be made, the next change is saved with every change before it, and that is told.
        File.Delete(blocked);
        rig.Click("ShellCanvas/SettingPanel/Card/MusicToggle");
        // The headless frames run far ahead of the disk: let the write land before the frames that hear of it.
        rig.Host.Step();
        rig.Host.Runtime.FileWriter.Flush();
        rig.SecondsUntil(() => notice.IsShowing, 2);
        Assert.Equal(SaveProblemNotice.SAVED_AGAIN, Text().Text);
        var stored = StoredFile.Read(rig.Host, file);
        Assert.Equal((10, 0, 0), (stored["VirtualCash"], stored["SoundSet"], stored["MusicSet"]));
    }

    static DamagedStoreFile Damaged(string name, string what, string? mark) => new($"/save/{name}", mark is null ? null : $"/save/{name}{mark}", "is broken", what);

    public static TheoryData<DamagedStoreFile[], string> DamageTold() => new()
    {
        {
            [Damaged("prefs.json", DamagedStoreFile.PROGRESS, ".unreadable-1"), Damaged("window.json", "window size", ".unreadable-1")],
            "Your saved progress could not be read, so the game started fresh. Your window size was set back: the file could not be read. "
                + "The damaged files were kept beside the new ones, with .unreadable- and the time added to their names."
        },
        {
            [Damaged("consent.json", "answer about personalised ads", ".unreadable-1")],
            "Your answer about personalised ads was set back: the file could not be read. The damaged file was kept as consent.json.unreadable-1."
        },
        {
            [Damaged("window.json", "window size", null), Damaged("consent.json", "answer about personalised ads", null)],
            "Your window size and answer about personalised ads were set back: the files could not be read."
        },
        {
            [Damaged("prefs.json", DamagedStoreFile.PROGRESS, ".unreadable-1"), Damaged("consent.json", "answer about personalised ads", ".unreadable-2")],
            "Your saved progress could not be read, so the game started fresh. Your answer about personalised ads was set back: the file could not be read. "
                + "The damaged files were kept beside the new ones, with .unreadable- and the time added to their names."
        },
    };

    [Theory]
    [MemberData(nameof(DamageTold))]
    public void Every_stored_file_set_aside_is_told_in_one_notice_with_where_it_was_kept(DamagedStoreFile[] damaged, string told) =>
        Assert.Equal(told, DamagedProgressNotice.MessageFor(damaged));
}
