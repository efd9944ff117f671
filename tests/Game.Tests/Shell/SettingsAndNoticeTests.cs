/*
 * Checks the sound, music and vibration switches of the settings panel and the two pop-up notices,
 * on the real scene run by ShellRig. The switch tests seed a stored number before the scene loads,
 * click through the panel, and compare the store, the on and off faces and the runtime's audio or
 * haptics. The notice tests call the handler directly and step the host's clock, reading a
 * notice's scale to tell whether it is up.
 */
using System.Numerics;
using Engine.Haptics;

namespace Game.Tests.Shell;

public class SettingsTests
{
    const string CARD = "ShellCanvas/SettingPanel/Card";

    [Fact]
    public void First_start_shows_every_setting_on_at_full_volume()
    {
        using var rig = new ShellRig();
        var h = rig.Handler;

        Assert.Equal((true, false, true, false, true), (h.S_On.ActiveSelf, h.S_Off.ActiveSelf, h.M_On.ActiveSelf, h.M_Off.ActiveSelf, h.VibTick.ActiveSelf));
        Assert.Equal(1f, rig.Host.Runtime.Audio.ListenerVolume);
    }

    [Fact]
    public void Settings_button_swaps_the_main_menu_for_the_settings_panel_and_back()
    {
        using var rig = new ShellRig();
        // Attached before the first click, so opening and closing the panel give one "Click 0"
        // apiece.
        rig.ListenToSounds();

        rig.Click("ShellCanvas/MM_Panel/SettingsButton");
        Assert.Equal((false, true), (rig.Shown("ShellCanvas/MM_Panel"), rig.Shown("ShellCanvas/SettingPanel")));

        rig.Click(CARD + "/CloseButton");
        Assert.Equal((true, false), (rig.Shown("ShellCanvas/MM_Panel"), rig.Shown("ShellCanvas/SettingPanel")));
        Assert.Equal(["Click 0", "Click 0"], rig.OneShots);
    }

    [Fact]
    public void Toggling_sound_twice_mutes_everything_then_brings_it_back()
    {
        using var rig = new ShellRig();
        // The panel has to be open first, as Click refuses a button that is not on screen.
        rig.Click("ShellCanvas/MM_Panel/SettingsButton");

        rig.Click(CARD + "/SoundToggle");
        Assert.Equal((0, 0f, false, true), (rig.Stored.GetInt("SoundSet", -1), rig.Host.Runtime.Audio.ListenerVolume, rig.Handler.S_On.ActiveSelf, rig.Handler.S_Off.ActiveSelf));

        rig.Click(CARD + "/SoundToggle");
        Assert.Equal((1, 1f, true, false), (rig.Stored.GetInt("SoundSet", -1), rig.Host.Runtime.Audio.ListenerVolume, rig.Handler.S_On.ActiveSelf, rig.Handler.S_Off.ActiveSelf));
    }

    /// <summary>
    /// The switch treats 0 as off and other numbers as on, so 7, 2 and -1 all turn off to 0, and
    /// only a stored 0 turns on to 1.
    /// </summary>
    [Theory]
    [InlineData("MusicSet", "MusicToggle", 7, 0)]
    [InlineData("MusicSet", "MusicToggle", 0, 1)]
    [InlineData("Vib", "VibrationToggle", 2, 0)]
    [InlineData("SoundSet", "SoundToggle", -1, 0)]
    public void A_toggle_writes_1_over_0_and_0_over_anything_else(string key, string toggle, int stored, int written)
    {
        using var rig = new ShellRig(stored: s => s.SetInt(key, stored));
        rig.Click("ShellCanvas/MM_Panel/SettingsButton");

        rig.Click($"{CARD}/{toggle}");

        Assert.Equal(written, rig.Stored.GetInt(key, -99));
    }

    [Fact]
    public void Sound_stored_off_starts_silent()
    {
        // The panel stays closed here: the stored switch has to take effect as the scene loads.
        using var rig = new ShellRig(stored: s => s.SetInt("SoundSet", 0));

        Assert.Equal(0f, rig.Host.Runtime.Audio.ListenerVolume);
        Assert.True(rig.Handler.S_Off.ActiveSelf);
    }

    // A value the game never writes (only a hand-edited file holds one) is on, as the settings panel shows it: it
    // plays at the full volume, never louder, and a negative one does not mute what the panel shows as on.
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void Sound_and_music_stored_out_of_range_are_on_and_play_as_on(int stored)
    {
        // Both switches get the same number. int.MinValue is the extreme case, as it has no
        // positive counterpart in an int.
        using var rig = new ShellRig(stored: s =>
        {
            s.SetInt("SoundSet", stored);
            s.SetInt("MusicSet", stored);
        });

        Assert.True(rig.Handler.S_On.ActiveSelf && rig.Handler.M_On.ActiveSelf);
        Assert.Equal(1f, rig.Host.Runtime.Audio.ListenerVolume);
        // The music's level when on, as a stored 1 gives it.
        Assert.Equal(0.5f, SfxHandler.Instance!.MusicSource!.Volume);
        // Since the odd value counts as on, the first press must write 0 rather than tidy it to 1.
        rig.Click("ShellCanvas/MM_Panel/SettingsButton");
        rig.Click("ShellCanvas/SettingPanel/Card/SoundToggle");
        Assert.Equal(0, rig.Stored.GetInt("SoundSet", -1));
    }

    /// <summary>
    /// The tick and the haptics follow different rules: the tick tests for non-zero, the haptics
    /// for exactly 1. A stored 2 therefore shows the tick but plays nothing.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(0, false, false)]
    public void Vibration_shows_on_for_any_non_zero_value_but_plays_only_for_1(int vib, bool tick, bool plays)
    {
        using var rig = new ShellRig(stored: s => s.SetInt("Vib", vib));

        // Two separate events are fired, and with a stored 1 they give one light impact each,
        // hence the pair expected below.
        rig.Handler.VibFired();
        rig.Handler.VibGotHit();

        Assert.Equal(tick, rig.Handler.VibTick.ActiveSelf);
        Assert.Equal(plays ? [HapticPreset.LightImpact, HapticPreset.LightImpact] : [], rig.Host.Runtime.Haptics.Played);
    }
}

public class NoticeTests
{
    [Fact]
    public void Notices_start_hidden_at_scale_0()
    {
        using var rig = new ShellRig();

        // A hidden notice is one shrunk to nothing, so the scale is tested, not whether the object
        // is active.
        Assert.Equal(Vector3.Zero, rig.Scale(rig.Handler.HealthfullNot));
        Assert.Equal(Vector3.Zero, rig.Scale(rig.Handler.AdNotObj));
    }

    [Fact]
    public void A_notice_grows_over_half_a_second_and_shrinks_two_seconds_after_its_last_show()
    {
        using var rig = new ShellRig();
        var notice = rig.Handler.AdNotObj;

        rig.Handler.ShowAdNot();
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, rig.Scale(notice));

        rig.Host.RunSeconds(1f);
        rig.Handler.ShowAdNot();           // 1.5 s in: the hide moves to 3.5 s
        // This reaches 3.4 s. Had the first show's hide at 2 s still stood, the notice would have
        // been gone by 2.5 s.
        rig.Host.RunSeconds(1.9f);
        Assert.Equal(Vector3.One, rig.Scale(notice));

        // From 3.4 s there is 0.1 s left until the hide and then the half-second shrink, about 0.6
        // s together; one frame is allowed on top.
        var hidden = rig.SecondsUntil(() => rig.Scale(notice) == Vector3.Zero);
        Assert.InRange(hidden, 0.5, 0.5 + 0.1 + rig.Host.FrameTime);
    }

    [Fact]
    public void The_two_notices_keep_their_own_timers()
    {
        using var rig = new ShellRig();

        rig.Handler.ShowHealthFull();
        rig.Host.RunSeconds(1f);
        rig.Handler.ShowAdNot();
        // This reaches 2.6 s. The health notice began to shrink at 2 s and was gone by 2.5 s,
        // while the ad notice, shown at 1 s, stays up until 3 s. With a shared timer the second
        // show would have kept the first notice up.
        rig.Host.RunSeconds(1.6f);

        Assert.Equal(Vector3.Zero, rig.Scale(rig.Handler.HealthfullNot));
        Assert.Equal(Vector3.One, rig.Scale(rig.Handler.AdNotObj));
    }
}
