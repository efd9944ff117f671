/*
 * Checks a clock that moves only when told to: Advance runs the timers that fall due within the
 * step, on the clock's own thread, and the caller sees their results once it returns. The Timer
 * helper makes timers that note their name and the clock's reading as they fire, so the tests can
 * compare both order and time. The last test ties the clock to a headless host, which advances it
 * frame by frame.
 */
using Engine.Headless;

namespace Engine.Tests.Core;

public sealed class SteppedClockTests : IDisposable
{
    readonly SteppedTimeProvider m_Clock = new(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Filled by callbacks on the clock's thread, hence the lock there; the tests read it between
    /// steps, when no callback is running.
    /// </summary>
    readonly List<string> m_Fired = new();

    public void Dispose() => m_Clock.Dispose();

    /// <summary>
    /// A negative period stands for a timer that fires once.
    /// </summary>
    ITimer Timer(string name, double dueMs, double periodMs = -1) => m_Clock.CreateTimer(_ =>
    {
        lock (m_Fired) m_Fired.Add($"{name}@{m_Clock.Elapsed.TotalMilliseconds}ms");
    }, null, TimeSpan.FromMilliseconds(dueMs), periodMs < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(periodMs));

    [Fact]
    public void Timers_fire_when_stepped_past_in_the_order_due_each_at_its_own_time_on_the_clocks_thread()
    {
        var threads = new HashSet<int>();
        using var c = Timer("c", 30);
        using var a = Timer("a", 10);
        using var b = Timer("b", 10);
        using var now = Timer("now", 0);
        using var thread = m_Clock.CreateTimer(_ => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); }, null, TimeSpan.Zero, Timeout.InfiniteTimeSpan);

        // Nothing fires inside the call that sets a timer, not even one due at once.
        Assert.Empty(m_Fired);
        m_Clock.Advance(TimeSpan.FromMilliseconds(20));
        // Order goes by due time, not by creation, as c was made first and is still waiting; a and
        // b are both due at 10 ms and keep the order they were made in.
        Assert.Equal(["now@0ms", "a@10ms", "b@10ms"], m_Fired);
        Assert.Equal(TimeSpan.FromMilliseconds(20), m_Clock.Elapsed);
        Assert.Equal(new DateTimeOffset(2030, 1, 1, 0, 0, 0, 20, TimeSpan.Zero), m_Clock.GetUtcNow());
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.Single(threads);

        m_Clock.Advance(TimeSpan.FromMilliseconds(9));
        // The clock stands at 29 ms, one short of c. The next step ends exactly on 30 ms and fires
        // it, so the end of a step is included.
        Assert.Equal(3, m_Fired.Count);
        m_Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal("c@30ms", m_Fired[^1]);
    }

    [Fact]
    public void A_step_fires_the_timers_its_callbacks_set_within_it_and_every_period_it_spans()
    {
        using var ticking = Timer("tick", 10, periodMs: 10);
        ITimer? chained = null;
        using var first = m_Clock.CreateTimer(_ => chained = Timer("chained", 5), null, TimeSpan.FromMilliseconds(12), Timeout.InfiniteTimeSpan);

        m_Clock.Advance(TimeSpan.FromMilliseconds(35));
        // Within the step the clock reads each timer's own due time. The callback at 12 ms
        // therefore sets its 5 ms timer for 17 ms, not for 5 ms after the step's end at 35 ms.
        Assert.Equal(["tick@10ms", "chained@17ms", "tick@20ms", "tick@30ms"], m_Fired);

        ticking.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        chained!.Dispose();
        m_Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(4, m_Fired.Count);
        // Change on a disposed timer reports false instead of throwing.
        Assert.False(chained.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
    }

    [Fact]
    public void What_a_callback_throws_comes_out_of_the_step()
    {
        using var broken = m_Clock.CreateTimer(_ => throw new InvalidOperationException("timer broke"), null, TimeSpan.FromMilliseconds(5), Timeout.InfiniteTimeSpan);
        // The callback runs on another thread, yet its exception reaches the caller of Advance
        // with its own type and message.
        Assert.Equal("timer broke", Assert.Throws<InvalidOperationException>(() => m_Clock.Advance(TimeSpan.FromMilliseconds(10))).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => m_Clock.Advance(TimeSpan.FromTicks(-1)));
    }

    [Fact]
    public void A_headless_host_steps_its_clock_by_the_frame_so_a_wait_ends_with_the_frame_that_makes_it()
    {
        using var host = new HeadlessHost();
        // Stays at -1 until the timer fires. The clock moves before the frame runs, when Frame
        // still counts the finished ones, so the callback adds 1 to name the frame about to run.
        var firedInFrame = -1L;
        // 0.3 s is 18 frames of 1/60 s: over before the 18th frame runs.
        using var timer = host.Runtime.TimeProvider.CreateTimer(_ => firedInFrame = host.Frame + 1, null, TimeSpan.FromSeconds(0.3), Timeout.InfiniteTimeSpan);
        host.Step(17);
        Assert.Equal(-1, firedInFrame);
        host.Step();
        Assert.Equal(18, firedInFrame);

        using var real = new HeadlessHost(timeProvider: TimeProvider.System);
        // A host given a time provider uses it as it is and has no stepped clock.
        Assert.Null(real.SteppedClock);
        Assert.Same(TimeProvider.System, real.Runtime.TimeProvider);
    }
}
