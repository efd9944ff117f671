using System.Numerics;
using Engine;
using Engine.Haptics;
using Engine.Rendering;

namespace Game.Tests.Shell;

/// <summary>The game scene played with the pointer alone: menu, shots, hearts, the end screens and back.</summary>
public class PlayThroughTests
{
    // Level 1's recorded winning shot.
    static readonly Vector2 WIN_FROM = ShellRig.PACK.Levels[0].Shot!.Value.Press;
    /// <summary>
    /// The direction is release minus press. Static fields are initialised in the order they are
    /// written, so WIN_FROM must stay above this line. A first level without a recorded shot would
    /// make the whole class fail to initialise.
    /// </summary>
    static readonly Vector2 WIN_TOWARDS = ShellRig.PACK.Levels[0].Shot!.Value.Release - WIN_FROM;
    // Straight up past the left of level 1's block and out: a failed attempt.
    static readonly Vector2 MISS_FROM = new(-1.3f, 0.9f);
    static readonly Vector2 MISS_TOWARDS = new(0f, 1f);

    [Fact]
    public void A_winning_shot_ends_on_the_complete_screen_with_50_more_and_next_plays_the_second_level()
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        rig.StartPlaying();

        rig.Shoot(WIN_FROM, WIN_TOWARDS);

        Assert.True(rig.Host.RunUntil(() => !rig.Handler.MissionContinue, 600), "the level never completed");
        // Leaving the screen with every shape taken costs no heart.
        Assert.Equal(5, rig.Handler.CurrentHealthNo);
        Assert.Contains(HapticPreset.LightImpact, rig.Host.Runtime.Haptics.Played);   // the firing tick
        // The level manager ends the mission as a win, with the complete screen 2 s later.
        Assert.InRange(rig.SecondsUntil(() => rig.Shown("ShellCanvas/MC_Panel")), 2.0 - 1e-6, 2.0 + rig.Host.FrameTime);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(60, rig.StoredCash);
        // Level 1's completed mark. The default of -1 would show that nothing was written.
        Assert.Equal(1, rig.Stored.GetInt("1", -1));
        // Only the last haptic is compared, because the shot has already added light impacts to
        // the list.
        Assert.Equal(HapticPreset.Success, rig.Host.Runtime.Haptics.Played[^1]);

        rig.CloseAdCard();   // the interstitial the complete screen offers
        rig.Click("ShellCanvas/MC_Panel/Card/NextButton");
        rig.Host.RunSeconds(1f);

        // levelId counts from 1, so the second level is 2 although its index is 1.
        Assert.Equal(2, rig.Handler.LM.CurrentLevel!.levelId);
        Assert.True(rig.TouchOpen && rig.Shown("ShellCanvas/GP_Panel"));
    }

    [Fact]
    public void A_missed_shot_costs_one_heart_brings_the_shapes_back_and_a_winning_shot_after_it_costs_none()
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        rig.StartPlaying();
        // Kept from before the miss, so the later checks look at this same level object after its
        // shapes have come back.
        var level = rig.Handler.LM.CurrentLevel!;

        rig.Shoot(MISS_FROM, MISS_TOWARDS);
        Assert.True(rig.Host.RunUntil(() => rig.Handler.CurrentHealthNo < 5, 300), "the missed shot cost no heart");
        Assert.False(rig.Handler.Player.GetComponent<SpriteRenderer>()!.Enabled);

        rig.Host.RunSeconds(1f);
        Assert.Equal(Tollipan.StateMachine.FSMStateID.InProgress, level.StateMachine.CurrentStateID);
        Assert.Empty(level.m_ConsumedShapes);
        Assert.All(level.ConsumableShapes, s => Assert.True(s.GetComponent<Engine.Physics.Collider2D>()!.Enabled));

        rig.Shoot(WIN_FROM, WIN_TOWARDS);
        Assert.True(rig.Host.RunUntil(() => !rig.Handler.MissionContinue, 600), "the level never completed");
        // Two more frames give a late heart loss the chance to show. The expected 4 is five hearts
        // less the one for the miss.
        rig.Host.Step(2);

        Assert.Equal(4, rig.Handler.CurrentHealthNo);
    }

    [Fact]
    public void A_shape_that_is_not_consumed_gives_the_light_tick_when_hit_in_play()
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        rig.StartPlaying();
        var lm = rig.Handler.LM;
        var withBumper = Array.FindIndex(lm.levels, l => l.NonConsumableShapes.Count > 0);
        // FindIndex gives -1 when no level fits; this stops the test with a clear message before
        // LoadLevel is handed that index.
        Assert.True(withBumper >= 0, "no level of the pack has a shape that is not consumed");
        lm.LoadLevel(withBumper);
        rig.Host.RunSeconds(1f);

        // The shape is hit directly, without a shot. Firing gives the same LightImpact, so a real
        // shot would put a second entry in the list that is compared below.
        Game.Tests.Level.PlayWorld.Hit(lm.CurrentLevel!.NonConsumableShapes[0]);
        rig.Host.Step(2);

        Assert.Equal([HapticPreset.LightImpact], rig.Host.Runtime.Haptics.Played);
    }

    [Fact]
    public void Five_missed_shots_open_the_lives_panel_and_closing_it_without_cash_fails_the_mission()
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        rig.StartPlaying();
        var hearts = new List<int>();

        for (var attempt = 0; attempt < 5; attempt++)
        {
            rig.Shoot(MISS_FROM, MISS_TOWARDS);
            var before = rig.Handler.CurrentHealthNo;
            // Waits for either sign that the miss has been counted: a lost heart, or the lives
            // panel that opens when the last one goes.
            Assert.True(rig.Host.RunUntil(() => rig.Handler.CurrentHealthNo < before || rig.Shown("ShellCanvas/LivesPanel"), 600));
            // Read before the pause below, so each entry is the row of hearts right after its own
            // miss.
            hearts.Add(rig.HeartsShown(rig.Handler.AllHearts));
            rig.Host.RunSeconds(1.5f);   // the consumed shapes come back
        }

        Assert.Equal([4, 3, 2, 1, 0], hearts);
        Assert.True(rig.Shown("ShellCanvas/LivesPanel"));
        Assert.Equal(HapticPreset.Warning, rig.Host.Runtime.Haptics.Played[^1]);

        // Only the starting 10 cash is there, so Buy leads to the video offer and gives no heart.
        rig.Click("ShellCanvas/LivesPanel/Card/BuyButton");
        Assert.True(rig.Shown("ShellCanvas/VideoAdPanel"));
        rig.Click("ShellCanvas/VideoAdPanel/Card/CloseButton");
        // Closing the lives panel with no heart left is what fails the mission. The video offer is
        // closed first.
        rig.Click("ShellCanvas/LivesPanel/Card/CloseButton");
        Assert.True(rig.Host.RunUntil(() => rig.Shown("ShellCanvas/MF_Panel"), 200));

        rig.CloseAdCard();   // the interstitial the failed screen offers
        rig.Click("ShellCanvas/MF_Panel/Card/HomeButton");
        // Taking the handler after the click still gets the old one, because Home reloads the
        // scene only after a delay.
        var old = rig.Handler;
        Assert.True(rig.Host.RunUntil(() => rig.Handler != old && rig.Shown("ShellCanvas/MM_Panel"), 200));
        Assert.Equal(1, rig.Stored.GetInt("TutorialNo", 0));
        // The failed mission paid nothing and no heart was bought, so the starting cash is intact.
        Assert.Equal(10, rig.StoredCash);
    }

    [Theory]
    [InlineData(true)]    // pass-through: its trigger was entered while the ball was placed, and is never entered again
    [InlineData(false)]   // solid: its contact began with the ball at rest, which no contact end counts
    public void A_shape_the_ball_sits_in_when_it_is_shot_counts_and_wins_a_level_of_that_one_shape(bool passThrough)
    {
        var level = Tollipan.LevelFileReader.Parse("001.json", $$"""
            { "levelId": 1, "shapes": [ { "kind": "consumable", "outline": "star", "position": [0, -1], "points": 5,
              "radius": 0.42, "innerRadius": 0.2, "trigger": {{(passThrough ? "true" : "false")}} } ] }
            """);
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1), pack: Tollipan.LevelPack.FromLevels([level]));
        rig.StartPlaying();

        // Put down on the shape, aimed away from it, straight out of the screen.
        rig.Shoot(new Vector2(0f, -1f), new Vector2(-1f, 0f));

        Assert.True(rig.Host.RunUntil(() => !rig.Handler.MissionContinue, 300), "the shape the ball sat in was not counted");
        Assert.Equal(5, rig.Handler.CurrentHealthNo);
        // The pack's one level is its last: winning it finishes the pack.
        Assert.True(rig.Host.RunUntil(() => rig.Shown("ShellCanvas/FinishedPanel"), 300));
    }

    [Fact]
    public void Out_of_sight_the_game_holds_a_shot_in_flight_and_its_sound_and_picks_up_where_it_was_on_return()
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1));
        rig.StartPlaying();
        using var sound = Engine.Audio.AudioRecorder.Attach(rig.Host, listPlaybacks: false);
        rig.ShootRecorded();
        rig.Host.Step(3);
        Assert.True(sound.LastFramePeak > 0f, "the music is not heard in play");

        rig.Host.SetFocus(false);
        rig.Host.Step();   // the window goes during this frame
        var ball = rig.Handler.Player.Transform;
        var (at, time) = (ball.Position, rig.Host.Runtime.Clock.Time);
        sound.ResetPeak();
        rig.Host.RunSeconds(5f);   // long enough for the shot, "Cleared!" and the complete panel, had the game gone on

        Assert.Equal(at, ball.Position);
        Assert.Equal(time, rig.Host.Runtime.Clock.Time);
        Assert.Equal(0f, sound.Peak);
        Assert.Equal((Tollipan.Shell.ShellScreen.Playing, true), (rig.Handler.Screen, rig.Handler.MissionContinue));

        rig.Host.SetFocus(true);
        rig.Host.Step(2);
        Assert.NotEqual(at, ball.Position);
        Assert.True(rig.Host.RunUntil(() => rig.Shown("ShellCanvas/MC_Panel"), 600), "the shot taken before the window went did not win");
        Assert.True(sound.Peak > 0f, "the sound did not come back");
    }
}
