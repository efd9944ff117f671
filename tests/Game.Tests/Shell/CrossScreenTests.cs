using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Rendering;
using Tollipan;
using Tollipan.Shell;
using Tollipan.StateMachine;

namespace Game.Tests.Shell;

/// <summary>
/// Faults that live between the screens, played through the real game scene with its panels and the pointer:
/// each test walks the path a player took to meet the fault.
/// </summary>
public class CrossScreenTests
{
    const string LIVES = "ShellCanvas/LivesPanel";
    const string BUY = LIVES + "/Card/BuyButton";
    const string CONTINUE = LIVES + "/Card/CloseButton";
    const string FAILED = "ShellCanvas/MF_Panel";
    const string TRY_AGAIN = FAILED + "/Card/RestartButton";
    const string COMPLETE = "ShellCanvas/MC_Panel";
    const string HOME = COMPLETE + "/Card/HomeButton";
    const string MULTIPLIER = COMPLETE + "/VideoOfferSlot/MultiplierVideoOffer";

    static ShellRig Playing(int cash = 10, string? preferencesFile = null, AdNetworkSettings? ads = null)
    {
        var rig = new ShellRig(preferencesFile, s =>
        {
            s.SetInt("TutorialNo", 1);
            s.SetInt("VirtualCash", cash);
        }, ads);
        rig.StartPlaying();
        return rig;
    }

    /// <summary>Continue on the lives panel without a heart: the failed screen, and the interstitial it offers closed.</summary>
    static void LoseTheMission(ShellRig rig)
    {
        rig.Click(CONTINUE);
        Assert.True(rig.Host.RunUntil(() => rig.Shown(FAILED), 300), "the mission was not lost");
        rig.CloseAdCard();
    }

    /// <summary>
    /// Home from the complete screen; returns on the new main menu. The interstitial closed over the complete
    /// screen is still loading again, so the way home offers none.
    /// </summary>
    static void GoHomeFromComplete(ShellRig rig)
    {
        var won = rig.Handler;
        rig.Click(HOME);
        Assert.False(rig.AdCardUp);
        Assert.True(rig.Host.RunUntil(() => rig.Handler != won && rig.Shown("ShellCanvas/MM_Panel"), 200));
    }

    [Theory]
    [InlineData(2, true)]    // a tap opens the menu (a heart), LEVELS takes the last one
    [InlineData(1, false)]   // the tap that opens the menu takes the last heart
    public void A_mission_lost_with_the_menu_open_starts_again_shootable(int hearts, bool pressLevels)
    {
        using var rig = Playing();
        rig.MissUntil(hearts);

        rig.TapPlayField();
        rig.Host.RunSeconds(0.5f);   // the menu's bar slides in
        if (pressLevels) rig.Click(ShellRig.LEVELS_BUTTON);
        Assert.True(rig.Shown(LIVES));
        LoseTheMission(rig);
        rig.Click(TRY_AGAIN);
        Assert.True(rig.Host.RunUntil(() => rig.TouchOpen, 120));

        Assert.Equal((false, false), rig.MenuFlags);
        Assert.True(rig.Handler.LM.CurrentLevel!.SceneObject.ActiveInHierarchy);
        Assert.True(rig.ShapesReach(shown: true, seconds: 2f));
        rig.MissUntil(4);   // a shot fires and the miss is charged, as in any mission
    }

    [Theory]
    [InlineData(2, true)]    // the menu's tap, then LEVELS: closing the menu for the panel switches the level back on
    [InlineData(1, false)]   // the menu's tap takes the last heart
    public void Nothing_of_the_level_shows_or_collides_behind_the_lives_panel_until_continue(int hearts, bool pressLevels)
    {
        using var rig = Playing(cash: 100);
        rig.MissUntil(hearts);
        var views = rig.Handler.LM.CurrentLevel!.SceneObject.GetComponentsInChildren<ShapeView>(includeInactive: true);
        bool AnyOnBoard() => views.Any(v => v.IsActiveAndEnabled && (v.spriteRenderer!.Enabled || v.GetComponent<Engine.Physics.Collider2D>()!.Enabled));

        rig.TapPlayField();
        rig.Host.RunSeconds(0.5f);
        if (pressLevels) rig.Click(ShellRig.LEVELS_BUTTON);
        Assert.True(rig.Shown(LIVES));
        // Long enough for the hit animations that take the shapes away and for every shape to come in again.
        var seen = false;
        for (var frame = 0; frame < 180; frame++)
        {
            rig.Host.Step();
            if (frame > 40) seen |= AnyOnBoard();
        }
        Assert.False(seen, "a shape came back behind the lives panel");
        Assert.Equal((false, false), rig.MenuFlags);

        rig.Click(BUY);
        rig.Click(CONTINUE);
        Assert.True(rig.ShapesReach(shown: true));
        Assert.True(views.All(v => v.GetComponent<Engine.Physics.Collider2D>()!.Enabled));
    }

    [Fact]
    public void A_last_heart_lost_to_a_ball_that_cleared_a_shape_brings_no_shape_back_behind_the_lives_panel()
    {
        // Two pass-through stars: the shot clears the first (the ball is put down on it) and leaves the second.
        var level = LevelFileReader.Parse("001.json", """
            { "levelId": 1, "shapes": [
              { "kind": "consumable", "outline": "star", "position": [0, -1], "points": 5, "radius": 0.42, "innerRadius": 0.2, "trigger": true },
              { "kind": "consumable", "outline": "star", "position": [0, 3], "points": 5, "radius": 0.42, "innerRadius": 0.2, "trigger": true } ] }
            """);
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1), pack: LevelPack.FromLevels([level]));
        rig.StartPlaying();
        rig.MissUntil(1);
        var views = rig.Handler.LM.CurrentLevel!.SceneObject.GetComponentsInChildren<ShapeView>(includeInactive: true);

        rig.Shoot(new Vector2(0f, -1f), new Vector2(-1f, 0f));
        Assert.True(rig.Host.RunUntil(() => rig.Shown(LIVES), 300), "the miss did not take the last heart");
        var seen = false;
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Host.Step();
            if (frame > 40) seen |= views.Any(v => v.spriteRenderer!.Enabled || v.GetComponent<Engine.Physics.Collider2D>()!.Enabled);
        }

        Assert.False(seen, "a cleared shape came back behind the lives panel");
    }

    [Theory]
    [InlineData(true)]    // a heart bought on the lives panel: touch comes back 1 s after Continue
    [InlineData(false)]   // Try again: touch comes back after the quarter-second cover
    public void A_gesture_begun_while_touch_is_shut_neither_shoots_nor_costs_a_heart(bool buyAHeart)
    {
        using var rig = Playing(cash: 100);
        rig.MissUntil(0);
        if (buyAHeart)
        {
            rig.Click(BUY);
            rig.Click(CONTINUE);
        }
        else
        {
            LoseTheMission(rig);
            rig.Click(TRY_AGAIN);
        }
        var hearts = buyAHeart ? 1 : 5;

        // Pressed while touch is still shut, held until it opens, wiggled and released far away.
        rig.Host.Pointer.Down(ShellRig.ToScreen(new Vector2(0.5f, -1f)));
        rig.Host.Step();
        Assert.False(rig.TouchOpen);
        Assert.True(rig.Host.RunUntil(() => rig.TouchOpen, 120));
        for (var i = 0; i < 6; i++)
        {
            rig.Host.Pointer.MoveTo(ShellRig.ToScreen(new Vector2(0.5f + (i % 2 == 0 ? 1.5f : -1.5f), 1f)));
            rig.Host.Step();
        }
        rig.Host.Pointer.Up(ShellRig.ToScreen(new Vector2(2f, 3f)));
        rig.Host.Step();
        rig.Host.RunSeconds(1.5f);

        Assert.Equal(hearts, rig.Handler.CurrentHealthNo);
        Assert.Equal(Vector2.Zero, rig.Handler.Player.GetComponent<Engine.Physics.RigidBody2D>()!.Velocity);
    }

    [Fact]
    public void Music_plays_on_the_main_menu_and_through_the_next_mission_after_a_win_and_home()
    {
        using var rig = Playing();
        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Shown(COMPLETE), 600), "the level was not won");
        Assert.False(rig.MusicPlays);   // the win stopped it

        rig.CloseAdCard();
        GoHomeFromComplete(rig);
        Assert.True(rig.MusicPlays);
        rig.StartPlaying();
        rig.Host.RunSeconds(2f);
        Assert.True(rig.MusicPlays);
    }

    [Fact]
    public void A_won_level_is_paid_in_the_frame_it_is_recorded_and_home_during_the_count_up_pays_nothing_more()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        using var rig = Playing(preferencesFile: file);
        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => !rig.Handler.MissionContinue, 600), "the level was not won");
        rig.Host.Step();   // the frame's writes go to the disk at its end

        // A kill once they are there, in the 2 s before the complete screen, keeps the level and its cash.
        var onDisk = StoredFile.Read(rig.Host, file);
        Assert.Equal(1, onDisk["1"]);
        Assert.Equal(60, onDisk[StoredPreferences.VIRTUAL_CASH_KEY]);
        Assert.Equal("10", rig.CashLabel);   // the label counts it up later, on the complete screen

        Assert.True(rig.Host.RunUntil(() => rig.Shown(COMPLETE), 200));
        rig.CloseAdCard();   // the count-up waits behind the interstitial
        rig.Host.Step(2);
        Assert.NotEqual("60", rig.CashLabel);   // still counting
        GoHomeFromComplete(rig);
        rig.Host.Step();
        Assert.Equal(60, rig.StoredCash);
        Assert.Equal("60", rig.CashLabel);
        Assert.Equal(60, StoredFile.Cash(rig.Host, file));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void The_multiplier_pays_the_value_shown_when_watch_is_pressed(int shown)
    {
        // Every ad fills at once; the card counts down for a second, the time the multiplier takes for a step.
        var ads = new AdNetworkSettings { FillRate = 1, LatencySeconds = 0, CountdownSeconds = 1, ConsentRequired = false };
        using var rig = Playing(ads: ads);
        var controller = AdsManager.Instance!.GetComponent<GoogleAdMobController>()!;
        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Shown(COMPLETE), 600), "the level was not won");
        CloseAnyCard(rig);
        Assert.True(rig.Host.RunUntil(() => controller.HasRewarded, 600), "no rewarded ad");
        var offer = rig.Obj(MULTIPLIER).GetComponent<VideoAdHandler>()!;
        Assert.True(rig.Host.RunUntil(() => offer.TimeT == shown && offer.TimerTxt!.Text == $"{shown}x", 600));
        var before = rig.StoredCash;

        rig.Click(MULTIPLIER + "/WatchButton");
        Assert.True(rig.Host.Runtime.Ads.IsShowingFullScreen);
        var gameTime = rig.Host.Runtime.Clock.Time;
        rig.Host.RunSeconds(3f);   // the countdown ends and pays; the game waits behind the card
        Assert.Equal(gameTime, rig.Host.Runtime.Clock.Time);
        Assert.Equal($"{shown}x", offer.TimerTxt!.Text);
        CloseAnyCard(rig);

        Assert.Equal(before + 50 * shown, rig.StoredCash);
    }

    [Fact]
    public void No_ad_is_asked_for_and_no_banner_shown_until_the_consent_question_is_answered()
    {
        var ads = new AdNetworkSettings { FillRate = 1, LatencySeconds = 0, ConsentRequired = true };
        using var rig = new ShellRig(ads: ads);
        var network = rig.Host.Runtime.Ads;
        var controller = AdsManager.Instance!.GetComponent<GoogleAdMobController>()!;
        Assert.True(rig.Host.RunUntil(() => network.IsShowingFullScreen, 600), "no consent card");
        rig.Host.RunSeconds(2f);   // what the shell asked for meanwhile would have gone out by now

        Assert.Equal(0, network.RequestCount);
        Assert.Null(controller.CurrentBannerView);

        var consent = AdCardLayout.For(720, 1280).ConsentButton.Center;
        rig.Host.Pointer.Down(consent);
        rig.Host.Pointer.Up(consent);
        rig.Host.Step();
        Assert.True(rig.Host.RunUntil(() => controller.CurrentBannerView is { IsVisible: true } && controller.HasInterstitial && controller.HasRewarded, 600),
            "no banner and no loads after the answer");
    }

    [Theory]
    [InlineData(ConsentFailureMode.None)]           // the question comes up a moment after the menu, and is answered
    [InlineData(ConsentFailureMode.UpdateFails)]    // the question fails: the menu takes presses once that is known
    public void On_a_first_run_the_menu_takes_no_press_until_the_consent_question_is_settled(ConsentFailureMode failure)
    {
        var ads = new AdNetworkSettings { FillRate = 1, LatencySeconds = 0.4, ConsentRequired = true, ConsentFailure = failure };
        using var rig = new ShellRig(ads: ads, settleConsent: false);
        var host = rig.Host;
        var play = rig.Obj("ShellCanvas/MM_Panel/PlayButton").GetComponent<Engine.UI.Button>()!.Rect.ScreenRect.Center;
        var answer = AdCardLayout.For(720, 1280).ConsentButton.Center;

        // Quick clicks on Play from the menu's first frame on, and the question answered as soon as it is up.
        var (frames, clicksOnPlay) = (0, 0);
        while (!AdsManager.Instance!.ConsentSettled)
        {
            Assert.True(++frames < 600, "the consent step never settled");
            var at = rig.AdCardUp ? answer : play;
            if (at == play) clicksOnPlay++;
            host.Pointer.Down(at);
            host.Step();
            host.Pointer.Up(at);
            host.Step();
            Assert.Equal(ShellScreen.Menu, rig.Handler.Screen);
        }
        Assert.True(clicksOnPlay >= 5, $"only {clicksOnPlay} clicks on Play before the consent step settled");

        rig.Click("ShellCanvas/MM_Panel/PlayButton");
        Assert.Equal(ShellScreen.Tutorial, rig.Handler.Screen);
    }

    [Fact]
    public void The_network_has_no_interstitial_for_a_minute_after_showing_one_and_the_flow_goes_on_as_without_fill()
    {
        // Every load fills at once: only the cap keeps the way home free of a second card.
        var ads = new AdNetworkSettings { FillRate = 1, LatencySeconds = 0, ConsentRequired = false };
        using var rig = Playing(ads: ads);
        var network = rig.Host.Runtime.Ads;
        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Shown(COMPLETE), 600), "the level was not won");
        Assert.True(rig.AdCardUp, "the complete screen offered no interstitial");
        var shown = rig.Host.Runtime.TimeProvider.GetTimestamp();
        rig.CloseAdCard();
        rig.Host.RunSeconds(3f);   // time enough for the reload on close to have filled

        GoHomeFromComplete(rig);
        Assert.False(rig.AdCardUp);
        const string CAPPED = "interstitial ad failed to load an ad with error : None ready: the network shows one interstitial every 60 s";
        Assert.Contains(rig.Host.Log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith(CAPPED, StringComparison.Ordinal));
        Assert.Empty(rig.Host.Log.At(LogLevel.Error));

        // Past the minute the network fills interstitials again.
        while (rig.Host.Runtime.TimeProvider.GetElapsedTime(shown) < TimeSpan.FromSeconds(60)) rig.Host.Step(60);
        AdsManager.Instance!.Intersitial();   // none held: it asks for one
        Assert.True(rig.Host.RunUntil(() => rig.Ads.HasInterstitial, 10), "no interstitial after the cap");
        Assert.False(network.IsShowingFullScreen);
    }

    [Fact]
    public void After_winning_level_1_alone_play_goes_on_to_level_2_after_home_and_after_a_restart_of_the_game()
    {
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        using (var rig = Playing(preferencesFile: file))
        {
            Assert.Equal(1, ShellScreens.LevelId(rig.Handler));
            rig.ShootRecorded();
            Assert.True(rig.Host.RunUntil(() => rig.Shown(COMPLETE), 600), "the level was not won");
            rig.CloseAdCard();
            GoHomeFromComplete(rig);
            rig.StartPlaying();
            Assert.Equal(2, ShellScreens.LevelId(rig.Handler));
        }
        using (var restarted = new ShellRig(file))
        {
            restarted.StartPlaying();
            Assert.Equal(2, ShellScreens.LevelId(restarted.Handler));
            Assert.Equal(1, restarted.Handler.LM.GetHighestCompletedLevelID());
        }
    }

    [Fact]
    public void A_heart_taken_by_opening_the_menu_looks_like_one_lost_to_a_miss_and_both_screens_say_it_costs_one()
    {
        using var rig = Playing();
        rig.MissUntil(4);
        Assert.Equal(1, rig.Handler.LostHeart.Played);

        rig.TapPlayField();
        Assert.Equal(3, rig.Handler.CurrentHealthNo);
        Assert.Equal(2, rig.Handler.LostHeart.Played);
        var ghost = rig.Handler.LostHeart.Ghosts[3];
        Assert.True(ghost.SceneObject.ActiveInHierarchy);
        rig.Host.RunSeconds(0.2f);
        Assert.True(ghost.Transform.LocalScale.X > 1f && ghost.Alpha < 1f, "the lost heart's ghost neither grew nor faded");

        static string Texts(SceneObject o) => string.Join(" ", o.GetComponentsInChildren<Engine.UI.Label>(includeInactive: true).Select(l => l.Text));
        Assert.Contains("costs a heart", Texts(rig.Obj(ShellRig.MENU)));
        Assert.Contains("costs a heart", Texts(rig.Obj("ShellCanvas/HowToPlayPanel")));
    }

    [Fact]
    public void A_lost_heart_breaks_in_two_halves_that_part_and_drop_as_they_fade_drawn_once_each()
    {
        using var rig = Playing();
        rig.Miss();
        Assert.True(rig.Host.RunUntil(() => rig.Handler.CurrentHealthNo == 4, 300), "the missed shot cost no heart");
        var ghost = rig.Handler.LostHeart.Ghosts[4];
        // The ghost's own drawing, into a heart-sized box: its left and right, the crack between and the bottom.
        var box = new Rect(0f, 0f, 56f, 56f);
        Mesh Drawn()
        {
            var recorder = new DrawnTriangles();
            ghost.Painter!(recorder, box, ShellUi.HEART.WithAlpha(ghost.Alpha));
            return recorder.ToMesh();
        }

        rig.Host.RunSeconds(0.3f);
        Assert.True(ghost.SceneObject.ActiveInHierarchy && ghost.Alpha < 1f, "the broken heart is not fading");
        var halves = Drawn();
        var (mostCovers, area) = MeshCoverage.Of(halves, 0.1f);
        Assert.Equal(1, mostCovers);
        // Both halves are there, as much of them as of a whole heart, with a clear gap down the middle.
        var whole = new DrawnTriangles();
        Engine.UI.ShapeOutlines.Draw(whole, Engine.UI.ImageShape.Heart, box, ShellUi.HEART);
        Assert.InRange(area, 0.95f * MeshCoverage.Of(whole.ToMesh(), 0.1f).Area, float.MaxValue);
        for (var y = box.Y - 30f; y < box.YMax; y += 0.5f)
            Assert.True(MeshCoverage.At(halves, new Vector2(box.Center.X, y)) == 0, $"the halves still touch at {y}");
        var lowest = float.MaxValue;
        foreach (var v in halves.Vertices) lowest = MathF.Min(lowest, v.Y);
        Assert.True(lowest < box.Y, $"the halves have not dropped: their lowest point is at {lowest}, the heart's box starts at {box.Y}");

        rig.Host.RunSeconds(0.4f);
        Assert.False(ghost.SceneObject.ActiveInHierarchy, "the broken heart stays after its effect");
    }

    /// <summary>Closes the ad card up, if any (an interstitial at the end screen, the video).</summary>
    static void CloseAnyCard(ShellRig rig)
    {
        if (rig.AdCardUp) rig.CloseAdCard();
    }
}
