/*
 * Checks the accessibility and volume settings from the stored number through to what the player
 * sees, hears and feels. A test seeds the preferences, lets ShellRig load the real scene over
 * them, then clicks buttons or shoots and compares the stored value, the button's text and the
 * runtime's state. OnSettings stops at the open settings panel, while Playing and PlayingAt go on
 * into a level, because speed and motion show there. Seeds must go in through the rig's
 * constructor, which applies them before the scene loads. A rig owns the running game, so one is
 * disposed before the next is built.
 */
using System.Numerics;
using Engine;
using Engine.Haptics;
using Engine.UI;
using Tollipan.Shell;

namespace Game.Tests.Shell;

/// <summary>The text size, reduce motion, game speed and the two volumes: stored, shown, applied and kept.</summary>
public class SeeingAndHearingSettingsTests
{
    const string CARD = "ShellCanvas/SettingPanel/Card";
    const string COMPLETE = "ShellCanvas/MC_Panel";

    static ShellRig OnSettings(Action<Engine.Storage.PreferencesStore>? stored = null, string? file = null)
    {
        // The rig opens the file first, then runs the seeding action, then loads the scene, so a
        // seed overrides what the file held. Ads are set never to fill because Click fails while
        // an ad card is up.
        var rig = new ShellRig(file, stored, ShellRig.NoAds);
        rig.Click("ShellCanvas/MM_Panel/SettingsButton");
        return rig;
    }

    /// <summary>
    /// Reads the text the player sees rather than the stored number, so a setting that is saved but
    /// not redrawn fails the test.
    /// </summary>
    static string Face(ShellRig rig, string button) => rig.Obj($"{CARD}/{button}/Value").GetComponent<Label>()!.Text;

    [Fact]
    public void A_fresh_game_starts_with_normal_text_full_motion_full_speed_and_both_volumes_full()
    {
        using var rig = OnSettings();
        var runtime = rig.Host.Runtime;

        Assert.Equal(("Normal", "100%", "100%", "100%"),
            (Face(rig, "TextSizeButton"), Face(rig, "GameSpeedButton"), Face(rig, "MusicVolumeButton"), Face(rig, "EffectsVolumeButton")));
        // Reduce motion has two faces instead of a text; exactly one is active, here the off face.
        Assert.Equal((false, true), (rig.Handler.SettingFaces.ReduceMotionOn.ActiveSelf, rig.Handler.SettingFaces.ReduceMotionOff.ActiveSelf));
        Assert.Equal((1f, true, 1f, 1f, 1f), (runtime.UI.TextScale, runtime.Haptics.ShakesScreen, runtime.Audio.MusicVolume, runtime.Audio.EffectsVolume,
            rig.Handler.PlaySpeed.Share));
        // Nothing is written until the player changes a setting, as for the switches.
        Assert.Equal(-1, rig.Stored.GetInt(StoredPreferences.TEXT_SIZE_KEY, -1));
    }

    /// <summary>
    /// The buttons cycle: text size 0, 1, 2 and back to 0; speed 100, 75, 50 and back to 100;
    /// volumes 100, 75, 50, 25, 0 and back to 100. Values off the steps differ by setting: a volume
    /// of 60 goes down to 50, while a speed of 60 counts as 100 and goes to 75. Volumes beyond the
    /// ends count as the nearest end, so 250 steps to 75 and -5 steps to 100.
    /// </summary>
    [Theory]
    [InlineData("TextSize", "TextSizeButton", 0, 1, "Large")]
    [InlineData("TextSize", "TextSizeButton", 2, 0, "Normal")]
    // Hand-edited values read as the nearest size, and step on from there.
    [InlineData("TextSize", "TextSizeButton", 9, 0, "Normal")]
    [InlineData("TextSize", "TextSizeButton", -4, 1, "Large")]
    [InlineData("GameSpeed", "GameSpeedButton", 100, 75, "75%")]
    [InlineData("GameSpeed", "GameSpeedButton", 50, 100, "100%")]
    // A speed the game never writes plays at full speed, so it steps to the next one down.
    [InlineData("GameSpeed", "GameSpeedButton", 60, 75, "75%")]
    [InlineData("MusicVolume", "MusicVolumeButton", 25, 0, "Off")]
    [InlineData("MusicVolume", "MusicVolumeButton", 0, 100, "100%")]
    [InlineData("EffectsVolume", "EffectsVolumeButton", 60, 50, "50%")]
    [InlineData("EffectsVolume", "EffectsVolumeButton", 250, 75, "75%")]
    [InlineData("EffectsVolume", "EffectsVolumeButton", -5, 100, "100%")]
    public void A_settings_button_steps_to_the_next_value_and_shows_it(string key, string button, int stored, int written, string shown)
    {
        using var rig = OnSettings(s => s.SetInt(key, stored));
        // Recording starts after the settings panel is open, so the click that opened it is not in
        // the list and a single "Click 0" is expected below.
        rig.ListenToSounds();

        rig.Click($"{CARD}/{button}");

        // The fallback -99 is a value no case expects, so a key that was not written cannot pass.
        Assert.Equal((written, shown), (rig.Stored.GetInt(key, -99), Face(rig, button)));
        Assert.Equal(["Click 0"], rig.OneShots);
    }

    [Fact]
    public void Every_new_setting_is_stored_beside_the_old_ones_and_applied_again_after_a_restart()
    {
        // Declared before both rigs so that it is disposed after them, as using declarations
        // unwind in reverse order.
        using var folder = new TempFolder();
        var file = folder.File("prefs.json");
        // The block closes the first game before the second opens the same file; only the file
        // carries the settings across.
        using (var rig = OnSettings(file: file))
        {
            rig.Click($"{CARD}/TextSizeButton");
            rig.Click($"{CARD}/TextSizeButton");
            rig.Click($"{CARD}/ReduceMotionToggle");
            rig.Click($"{CARD}/GameSpeedButton");
            rig.Click($"{CARD}/GameSpeedButton");
            rig.Click($"{CARD}/MusicVolumeButton");
            // Four steps down from 100 pass 75, 50 and 25 and end at 0, which the button shows as
            // "Off".
            for (var i = 0; i < 4; i++) rig.Click($"{CARD}/EffectsVolumeButton");
            rig.Click($"{CARD}/VibrationToggle");
            // Applied at once, not only at the next start.
            Assert.Equal((1.5f, false, 0.5f), (rig.Host.Runtime.UI.TextScale, rig.Host.Runtime.Haptics.ShakesScreen, rig.Handler.PlaySpeed.Share));
        }

        using var restarted = OnSettings(file: file);
        var stored = restarted.Stored;
        // Vibration is an old switch that was clicked, so it must hold 0. Sound and music were
        // left alone, so they fall back to 1 and pass whether their keys are absent or hold 1.
        Assert.Equal((2, 1, 50, 75, 0, 0, 1, 1), (stored.GetInt("TextSize", -1), stored.GetInt("ReduceMotion", -1), stored.GetInt("GameSpeed", -1),
            stored.GetInt("MusicVolume", -1), stored.GetInt("EffectsVolume", -1), stored.GetInt("Vib", -1), stored.GetInt("SoundSet", 1),
            stored.GetInt("MusicSet", 1)));
        Assert.Equal(("Largest", "50%", "75%", "Off"),
            (Face(restarted, "TextSizeButton"), Face(restarted, "GameSpeedButton"), Face(restarted, "MusicVolumeButton"), Face(restarted, "EffectsVolumeButton")));
        var runtime = restarted.Host.Runtime;
        Assert.Equal((1.5f, false, 0.75f, 0f, 0.5f, true), (runtime.UI.TextScale, runtime.Haptics.ShakesScreen, runtime.Audio.MusicVolume,
            runtime.Audio.EffectsVolume, restarted.Handler.PlaySpeed.Share, restarted.Handler.SettingFaces.ReduceMotionOn.ActiveSelf));
    }

    [Fact]
    public void The_volumes_scale_under_the_switches_which_still_silence_everything()
    {
        using var rig = OnSettings(s => s.SetInt("MusicVolume", 50));
        var audio = rig.Host.Runtime.Audio;
        // The source's music flag is what ties it to the music volume, so the shell's music must
        // carry it and the other source must not.
        Assert.True(SfxHandler.Instance!.MusicSource!.IsMusic, "the shell's music is not mixed as music");
        Assert.False(SfxHandler.Instance!.OtherSource!.IsMusic);

        rig.Click($"{CARD}/SoundToggle");

        // The switch keeps its own rule (the global volume); the volume setting is left as it was.
        Assert.Equal((0f, 0.5f, 50), (audio.ListenerVolume, audio.MusicVolume, rig.Stored.GetInt("MusicVolume", -1)));
    }

    // ---- game speed ----

    /// <summary>In play on level 1 with one setting stored as given.</summary>
    static ShellRig Playing(string key, int value)
    {
        var rig = new ShellRig(ads: ShellRig.NoAds, stored: s =>
        {
            s.SetInt("TutorialNo", 1);
            s.SetInt(key, value);
        });
        // Returns once play has started and the level's shapes are in, so a test can shoot
        // straight away.
        rig.StartPlaying();
        return rig;
    }

    static ShellRig PlayingAt(int percent) => Playing("GameSpeed", percent);

    /// <summary>Where the ball is <paramref name="seconds"/> of real time after the first level's winning shot leaves the hand.</summary>
    static Vector3 BallAfterShot(ShellRig rig, float seconds)
    {
        // Waits for the shapes and for the shot's recorded moment, if it has one, before shooting;
        // the seconds below therefore count from the release.
        rig.ShootRecorded();
        rig.Host.RunSeconds(seconds);
        return rig.Handler.Player.Transform.Position;
    }

    [Fact]
    public void At_half_speed_the_ball_flies_the_same_path_in_twice_the_time()
    {
        // One game at a time: a host's runtime is the thread's current one while it plays.
        Vector3 start, atFull, atHalf;
        using (var full = PlayingAt(100))
        {
            start = full.Handler.Player.Transform.Position;
            // 0.2 s at scale 1 and 0.4 s at scale 0.5 both come to 0.2 s of game time, so the two
            // balls should be at nearly the same point.
            atFull = BallAfterShot(full, 0.2f);
            Assert.Equal(1f, full.Host.Runtime.Clock.Scale);
        }
        using (var half = PlayingAt(50))
        {
            atHalf = BallAfterShot(half, 0.4f);
            Assert.Equal(0.5f, half.Host.Runtime.Clock.Scale);
        }

        // Without this check a ball that stayed in the hand in both runs would pass the comparison
        // below.
        Assert.True(Vector3.Distance(start, atFull) > 1f, $"the ball moved only from {start} to {atFull}");
        // The same fixed steps, give or take the one the frames' phase may shift.
        Assert.True(Vector3.Distance(atFull, atHalf) < 0.35f, $"from {start}: full speed: {atFull}, half speed: {atHalf}");
    }

    [Fact]
    public void Game_speed_slows_play_only_the_in_level_menu_and_the_lives_panel_keep_their_timing()
    {
        using var rig = PlayingAt(50);
        var clock = rig.Host.Runtime.Clock;
        Assert.Equal(0.5f, clock.Scale);

        rig.TapPlayField();
        Assert.True(rig.Host.RunUntil(() => rig.MenuFlags.Visible, 60), "the in-level menu did not open");
        // The extra frame lets the clock follow, as the menu may turn visible before the scale has
        // changed.
        rig.Host.Step();
        Assert.Equal(1f, clock.Scale);
        rig.Handler.CloseInLevelMenu();
        Assert.True(rig.Host.RunUntil(() => clock.Scale == 0.5f, 120), "play did not slow again after the menu");

        // Losing the last heart is what opens the lives panel.
        rig.MissUntil(0);
        rig.Host.Step();
        Assert.Equal((ShellScreen.LivesPanel, 1f), (rig.Handler.Screen, clock.Scale));
        // Written straight into the store so that the Buy press has cash to spend, whatever the
        // game started with.
        rig.Stored.SetInt("VirtualCash", 100);
        rig.Click("ShellCanvas/LivesPanel/Card/BuyButton");
        rig.Click("ShellCanvas/LivesPanel/Card/CloseButton");
        // Touch comes back a second after the panel, as at full speed; then play is slow again.
        Assert.InRange(rig.SecondsUntil(() => rig.TouchOpen, 5), 0.95, 1.1);
        rig.Host.Step();
        Assert.Equal(0.5f, clock.Scale);
    }

    // ---- motion ----

    [Fact]
    public void With_reduce_motion_a_win_has_no_flash_no_shake_and_no_pop()
    {
        using var rig = Playing("ReduceMotion", 1);
        var flourish = rig.Handler.WinFlourish;
        var haptics = rig.Host.Runtime.Haptics;

        rig.ShootRecorded();
        // The flourish starting is the sign that the shot won the level.
        Assert.True(rig.Host.RunUntil(() => flourish.IsPlaying, 600), "the level was not won");
        var largestHeading = 0f;
        // Checks before stepping, so the flourish's first frame is covered as well as those up to
        // the complete panel.
        while (!rig.Shown(COMPLETE))
        {
            Assert.Equal(0f, flourish.flash.Alpha);
            Assert.Equal(Vector2.Zero, haptics.ScreenShakeOffset);
            largestHeading = MathF.Max(largestHeading, flourish.heading.Transform.LocalScale.X);
            rig.Host.Step();
        }
        // Exactly 1 says two things: the heading did reach full size, and it did not overshoot as
        // a pop would.
        Assert.Equal(1f, largestHeading);
        // Reduce motion takes away the movement, not the win itself: the flourish still counts as
        // played and the success haptic still fires.
        Assert.Equal(1, flourish.Played);
        Assert.Contains(HapticPreset.Success, haptics.Played);
    }

    [Fact]
    public void The_default_win_flash_changes_no_background_by_a_tenth_of_full_light_or_more()
    {
        // Photosensitive players are at risk from a change of relative luminance of 0.1 or more over a large area.
        const double SAFE_CHANGE = 0.1;
        foreach (var background in Palette.BACKGROUNDS)
        {
            // The same alpha changes a mid grey more than black. With an alpha of 0.1, grey 0.5
            // becomes 0.55 and gains about 0.05 of luminance, while black gains about 0.01, so
            // each background is measured.
            var flashed = Blend(background, Color.White, WinFlourish.FLASH_ALPHA);
            var change = RelativeLuminance(flashed) - RelativeLuminance(background);
            Assert.True(change is > 0 and < SAFE_CHANGE, $"the flash over {background} changes luminance by {change:F3}");
        }
    }

    /// <summary>
    /// Mixes the stored channel values directly, without linearising them: 0.2 under white at alpha
    /// 0.25 gives 0.2 + 0.8 * 0.25 = 0.4. The result is opaque.
    /// </summary>
    static Color Blend(Color under, Color over, float alpha) =>
        new(under.R + (over.R - under.R) * alpha, under.G + (over.G - under.G) * alpha, under.B + (over.B - under.B) * alpha, 1f);

    /// <summary>
    /// Undoes the sRGB curve per channel, then weights the channels by how bright they look. The
    /// weights add up to 1, so black gives 0 and white gives 1.
    /// </summary>
    static double RelativeLuminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    [Fact]
    public void With_reduce_motion_a_lost_heart_leaves_the_hearts_row_still()
    {
        using var rig = Playing("ReduceMotion", 1);
        var row = rig.Handler.LostHeart.GetComponent<UIRect>()!;
        var rest = row.AnchoredPosition;

        rig.Miss();
        // The position is asserted inside the condition so that it is checked on the frames
        // leading up to the loss too, not just after it.
        Assert.True(rig.Host.RunUntil(() =>
        {
            Assert.Equal(rest, row.AnchoredPosition);
            return rig.Handler.LostHeart.Played == 1;
        }, 300), "the miss cost no heart");
        // The count can rise as the effect begins, so the row is watched for 40 more frames in
        // which a shake would show.
        for (var i = 0; i < 40; i++)
        {
            rig.Host.Step();
            Assert.Equal(rest, row.AnchoredPosition);
        }
    }
}
