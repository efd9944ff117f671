/*
 * Plays haptic presets on a headless host and watches the screen shake they cause. One test steps
 * frame by frame and holds the offset, its length in time and its return to zero against the shape
 * of the preset. The other freezes game time and expects the shake to end all the same.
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
        // The cap ends the loop even if the shake never stops.
        while (haptics.IsShaking && frames < 1000)
        {
            host.Step();
            frames++;
            largest = Math.Max(largest, haptics.ScreenShakeOffset.Length());
            // Strength bounds each axis on its own, so the length of the offset may exceed it.
            Assert.True(Math.Abs(haptics.ScreenShakeOffset.X) <= shape.Strength && Math.Abs(haptics.ScreenShakeOffset.Y) <= shape.Strength);
        }
        Assert.True(largest > shape.Strength * 0.3f, $"largest offset {largest} for strength {shape.Strength}");
        // The shake may overrun its length by at most two frames.
        Assert.InRange(frames * host.FrameTime, shape.Seconds, shape.Seconds + 2 * host.FrameTime);
        Assert.Equal(Vector2.Zero, haptics.ScreenShakeOffset);
    }

    [Fact]
    public void The_presets_differ_and_the_shake_runs_while_game_time_is_frozen()
    {
        Assert.True(HapticsService.ShapeOf(HapticPreset.Warning).Strength > HapticsService.ShapeOf(HapticPreset.LightImpact).Strength);
        using var host = new HeadlessHost();
        host.Runtime.Clock.Scale = 0f;
        host.Runtime.Haptics.Play(HapticPreset.Warning);
        host.RunSeconds(1f);
        Assert.False(host.Runtime.Haptics.IsShaking);
    }
}
