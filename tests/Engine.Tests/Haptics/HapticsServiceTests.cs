/*
 * Checks the haptics service on a headless host. Play records the preset in Played and starts a
 * screen shake, which runs on as the host steps and shows in ScreenShakeOffset; ShapeOf gives the
 * strength and length the measurements are held against.
 */
using System.Numerics;
using Engine.Haptics;
using Engine.Headless;

namespace Engine.Tests.Haptics;

public class HapticsServiceTests
{
    [Theory]
    [InlineData(HapticPreset.LightImpact)]
    [InlineData(HapticPreset.Warning)]
    [InlineData(HapticPreset.Success)]
    public void A_preset_is_recorded_and_shakes_the_screen_within_its_strength_for_its_length(HapticPreset preset)
    {
        using var host = new HeadlessHost();
        var haptics = host.Runtime.Haptics;
        var shape = HapticsService.ShapeOf(preset);
        haptics.Play(preset);
        Assert.Equal([preset], haptics.Played);

        var largest = 0f;
        var frames = 0;
        // The cap of 1000 frames lets a shake that never ends fail the length check below instead
        // of hanging the test.
        while (haptics.IsShaking && frames < 1000)
        {
            host.Step();
            frames++;
            largest = Math.Max(largest, haptics.ScreenShakeOffset.Length());
            // Strength bounds each axis by itself, so the length of the offset may reach about
            // 1.41 times as much.
            Assert.True(Math.Abs(haptics.ScreenShakeOffset.X) <= shape.Strength && Math.Abs(haptics.ScreenShakeOffset.Y) <= shape.Strength);
        }
        Assert.True(largest > shape.Strength * 0.3f, $"largest offset {largest} for strength {shape.Strength}");
        Assert.InRange(frames * host.FrameTime, shape.Seconds, shape.Seconds + 2 * host.FrameTime);
        Assert.Equal(Vector2.Zero, haptics.ScreenShakeOffset);
    }

    [Fact]
    public void The_presets_differ_and_the_shake_runs_while_game_time_is_frozen()
    {
        Assert.True(HapticsService.ShapeOf(HapticPreset.Warning).Strength > HapticsService.ShapeOf(HapticPreset.LightImpact).Strength);
        using var host = new HeadlessHost();
        // Game time stands still at scale 0, so the shake can only run out within the second if it
        // counts unscaled time.
        host.Runtime.Clock.Scale = 0f;
        host.Runtime.Haptics.Play(HapticPreset.Warning);
        host.RunSeconds(1f);
        Assert.False(host.Runtime.Haptics.IsShaking);
    }

    [Fact]
    public void With_the_screen_shake_off_a_preset_is_still_played_but_the_view_never_moves()
    {
        using var host = new HeadlessHost();
        var haptics = host.Runtime.Haptics;
        haptics.Play(HapticPreset.Warning);
        host.Step(3);
        Assert.NotEqual(Vector2.Zero, haptics.ScreenShakeOffset);

        // Switched off in the middle of a shake, as the setting is, and for the next preset.
        haptics.ShakesScreen = false;
        host.Step();
        Assert.Equal(Vector2.Zero, haptics.ScreenShakeOffset);
        haptics.Play(HapticPreset.Success);
        var frames = 0;
        // This loop may run no times at all if no shake starts while the switch is off; the check
        // of Played holds either way.
        while (haptics.IsShaking && frames++ < 100)
        {
            host.Step();
            Assert.Equal(Vector2.Zero, haptics.ScreenShakeOffset);
        }
        Assert.Equal([HapticPreset.Warning, HapticPreset.Success], haptics.Played);
    }
}
