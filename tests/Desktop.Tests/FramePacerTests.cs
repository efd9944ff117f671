using System.Diagnostics;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The pacer on a clock of the test's own: each sleep moves it on by what was asked, plus what the test adds.</summary>
public class FramePacerTests
{
    sealed class SteppedClock
    {
        public long Now;
        public readonly List<long> Sleeps = new();
        /// <summary>How late every sleep wakes, in ticks.</summary>
        public long Oversleep;

        public void Sleep(long ticks)
        {
            Sleeps.Add(ticks);
            Now += ticks + Oversleep;
        }

        public void Work(double milliseconds) => Now += (long)(milliseconds * Stopwatch.Frequency / 1000);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    [Fact]
    public void Frames_keep_their_rate_on_average_whatever_their_work_and_a_late_wake_is_made_up_by_the_next()
    {
        var clock = new SteppedClock { Oversleep = Stopwatch.Frequency / 5000 };   // every sleep wakes 0.2 ms late
        var pacer = new FramePacer(50, () => clock.Now, clock.Sleep);
        pacer.WaitForNextFrame();   // starts the schedule
        var start = clock.Now;
        double[] work = [3, 12, 0.5, 19, 7, 7, 7, 2, 15, 1];
        foreach (var ms in work)
        {
            clock.Work(ms);
            pacer.WaitForNextFrame();
            Assert.Equal(ms, pacer.LastWork.TotalMilliseconds, 1e-3);
        }
        // Ten frames of 20 ms end within one late wake of 200 ms: the deadlines follow one another by whole periods.
        Assert.InRange(Ms(clock.Now - start), 200.0, 200.2 + 1e-6);
    }

    [Fact]
    public void A_frame_that_overruns_a_period_starts_the_schedule_afresh_instead_of_rushing_the_next()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(50, () => clock.Now, clock.Sleep);
        pacer.WaitForNextFrame();
        clock.Work(75);   // a stall of nearly four frames
        pacer.WaitForNextFrame();
        Assert.Empty(clock.Sleeps);
        clock.Work(5);
        pacer.WaitForNextFrame();
        Assert.Equal(15.0, Ms(clock.Sleeps.Single()), 1e-3);   // a whole period after the stall, not at once
    }

    [Fact]
    public void A_slow_frame_is_slept_in_slices_with_the_sound_kept_up_between_them_and_a_full_rate_frame_calls_nothing()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        var topUps = 0;
        pacer.WaitForNextFrame(() => topUps++);
        clock.Work(4);
        pacer.WaitForNextFrame(() => topUps++);
        Assert.Equal(0, topUps);

        pacer.FramesPerSecond = 10;
        clock.Sleeps.Clear();
        clock.Work(4);
        pacer.WaitForNextFrame(() => topUps++);
        Assert.All(clock.Sleeps, s => Assert.True(s <= FramePacer.SliceTicks, $"a sleep of {Ms(s):0.0} ms"));
        // 100 ms less the 4 of work, slept 1/60 s at a time: five slices and the rest, topped up after each full one.
        Assert.Equal(96.0, Ms(clock.Sleeps.Sum()), 1e-3);
        Assert.Equal(6, clock.Sleeps.Count);
        Assert.Equal(5, topUps);
    }

    [Fact]
    public void Without_a_rate_a_frame_does_not_wait_and_a_negative_rate_is_refused()
    {
        var clock = new SteppedClock();
        var pacer = new FramePacer(0, () => clock.Now, clock.Sleep);
        for (var i = 0; i < 5; i++) { clock.Work(1); pacer.WaitForNextFrame(); }
        Assert.Empty(clock.Sleeps);
        Assert.Throws<ArgumentOutOfRangeException>(() => pacer.FramesPerSecond = -1);
    }
}
