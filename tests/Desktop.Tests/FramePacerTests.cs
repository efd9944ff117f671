using System.Diagnostics;
using Engine.Raylib;

namespace Desktop.Tests;

// Only lower bounds of time are asserted: a loaded machine makes frames later, never earlier.
public class FramePacerTests
{
    [Fact]
    public void Frames_wait_for_their_deadlines_and_the_work_of_a_frame_is_counted_apart_from_the_wait()
    {
        var pacer = new FramePacer(50);
        pacer.WaitForNextFrame();   // starts the schedule
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 10; i++)
        {
            if (i == 4) Thread.Sleep(12);   // a frame with work in it still ends on its deadline
            pacer.WaitForNextFrame();
            if (i == 4) Assert.True(pacer.LastWork.TotalMilliseconds >= 12, $"the frame's work counted {pacer.LastWork.TotalMilliseconds:F1} ms");
        }
        Assert.True(clock.Elapsed.TotalMilliseconds >= 10 * 20 - 2, $"10 frames at 50 fps took {clock.Elapsed.TotalMilliseconds:F1} ms");
    }

    [Fact]
    public void Without_a_rate_a_frame_does_not_wait()
    {
        var pacer = new FramePacer(60) { FramesPerSecond = 0 };
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < 100; i++) pacer.WaitForNextFrame();
        Assert.True(clock.Elapsed.TotalSeconds < 1, $"100 unpaced frames took {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    [Fact]
    public void A_slow_frame_is_slept_in_slices_with_the_sound_kept_up_between_them()
    {
        var pacer = new FramePacer(10);
        pacer.WaitForNextFrame();
        var topUps = new List<TimeSpan>();
        var clock = Stopwatch.StartNew();
        pacer.WaitForNextFrame(() => topUps.Add(clock.Elapsed));
        Assert.True(clock.Elapsed.TotalMilliseconds >= 98, $"a frame at 10 fps lasted {clock.Elapsed.TotalMilliseconds:F1} ms");
        // Slices of at most 1/60 s: at least five within the frame's 100 ms, and one more at its end.
        Assert.True(topUps.Count >= 6, $"the sound was topped up {topUps.Count} times in a 100-ms frame");
        Assert.True(topUps[^1].TotalMilliseconds >= 98, "the last top-up came before the frame's end");
    }

    [Fact]
    public void A_negative_rate_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(-1));
    }
}
