using System.Runtime.ExceptionServices;

namespace Engine.Headless;

/// <summary>
/// A clock for the waits that lie outside game time (a network's latency, a timer of the game's jobs) that
/// moves only when it is stepped, so that a headless run gives the same result every time. Its timers fire on a
/// thread of its own, as the system's fire on the pool: work that waits on the clock still runs off the main
/// thread and hands its results over as it does in the game. <see cref="Advance"/> returns once every callback
/// that fell due has returned, so the frame after it finds every answer handed over; a callback must therefore
/// never wait for the thread that steps the clock.
/// </summary>
public sealed class SteppedTimeProvider : TimeProvider, IDisposable
{
    readonly object m_Gate = new();
    readonly DateTimeOffset m_Start;
    readonly List<SteppedTimer> m_Armed = new();
    long m_Now;
    long m_NextOrder;
    Thread? m_Thread;
    // The callback handed to the timer thread and, once it has returned, what it threw.
    TimerCallback? m_Callback;
    object? m_CallbackState;
    bool m_CallbackPending;
    Exception? m_CallbackFailure;
    bool m_Disposed;

    /// <param name="start">The wall-clock moment the clock shows before its first step; the current one by default.</param>
    public SteppedTimeProvider(DateTimeOffset? start = null) => m_Start = start ?? TimeProvider.System.GetUtcNow();

    /// <summary>How far the clock has been stepped.</summary>
    public TimeSpan Elapsed { get { lock (m_Gate) return TimeSpan.FromTicks(m_Now); } }

    public override DateTimeOffset GetUtcNow() => m_Start + Elapsed;

    public override long GetTimestamp() { lock (m_Gate) return m_Now; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>A timer that fires when the clock has been stepped past its due time; never inside the call that set it.</summary>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new SteppedTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// Moves the clock on by <paramref name="by"/>, firing every timer that falls due on the way in the order due
    /// (those due together in the order they were set), each on the timer thread and each seeing the clock at its
    /// own due time; timers that their callbacks set within the step fire too. Returns when all have returned,
    /// and rethrows what one of them threw.
    /// </summary>
    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(by), by, "The clock only moves forward");
        long target;
        lock (m_Gate)
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            target = m_Now + by.Ticks;
        }
        while (true)
        {
            TimerCallback callback;
            object? state;
            lock (m_Gate)
            {
                var due = EarliestDue(target);
                if (due is null)
                {
                    m_Now = target;
                    return;
                }
                m_Now = Math.Max(m_Now, due.Due);
                if (due.Period > 0) Arm(due, due.Due + due.Period, due.Period);
                else m_Armed.Remove(due);
                callback = due.Callback;
                state = due.State;
            }
            RunOnTimerThread(callback, state);
        }
    }

    /// <summary>Stops the timer thread and forgets every timer; nothing fires afterwards.</summary>
    public void Dispose()
    {
        lock (m_Gate)
        {
            m_Disposed = true;
            m_Armed.Clear();
            Monitor.PulseAll(m_Gate);
        }
    }

    SteppedTimer? EarliestDue(long target)
    {
        SteppedTimer? earliest = null;
        foreach (var t in m_Armed)
            if (t.Due <= target && (earliest is null || t.Due < earliest.Due || (t.Due == earliest.Due && t.Order < earliest.Order)))
                earliest = t;
        return earliest;
    }

    void Arm(SteppedTimer timer, long due, long period)
    {
        timer.Due = due;
        timer.Period = period;
        timer.Order = m_NextOrder++;
        if (!m_Armed.Contains(timer)) m_Armed.Add(timer);
    }

    bool Change(SteppedTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        if (dueTime < TimeSpan.Zero && dueTime != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(dueTime), dueTime, "A timer's due time must be at least 0, or infinite");
        if (period < TimeSpan.Zero && period != Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(period), period, "A timer's period must be at least 0, or infinite");
        lock (m_Gate)
        {
            if (m_Disposed || timer.Disposed) return false;
            if (dueTime == Timeout.InfiniteTimeSpan) m_Armed.Remove(timer);
            else Arm(timer, m_Now + dueTime.Ticks, period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks);
            return true;
        }
    }

    void Forget(SteppedTimer timer)
    {
        lock (m_Gate)
        {
            timer.Disposed = true;
            m_Armed.Remove(timer);
        }
    }

    void RunOnTimerThread(TimerCallback callback, object? state)
    {
        Exception? failure;
        lock (m_Gate)
        {
            if (m_Thread is null)
            {
                m_Thread = new Thread(RunCallbacks) { IsBackground = true, Name = "Stepped clock timers" };
                m_Thread.Start();
            }
            m_Callback = callback;
            m_CallbackState = state;
            m_CallbackPending = true;
            Monitor.PulseAll(m_Gate);
            while (m_CallbackPending && !m_Disposed) Monitor.Wait(m_Gate);
            failure = m_CallbackFailure;
            m_CallbackFailure = null;
        }
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }

    void RunCallbacks()
    {
        while (true)
        {
            TimerCallback callback;
            object? state;
            lock (m_Gate)
            {
                while (!m_CallbackPending && !m_Disposed) Monitor.Wait(m_Gate);
                if (m_Disposed) return;
                callback = m_Callback!;
                state = m_CallbackState;
            }
            Exception? failure = null;
            try { callback(state); }
            catch (Exception e) { failure = e; }
            lock (m_Gate)
            {
                m_Callback = null;
                m_CallbackState = null;
                m_CallbackFailure = failure;
                m_CallbackPending = false;
                Monitor.PulseAll(m_Gate);
            }
        }
    }

    sealed class SteppedTimer(SteppedTimeProvider clock, TimerCallback callback, object? state) : ITimer
    {
        public readonly TimerCallback Callback = callback;
        public readonly object? State = state;
        // Guarded by the clock's lock.
        public long Due;
        public long Period;
        public long Order;
        public bool Disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period) => clock.Change(this, dueTime, period);

        public void Dispose() => clock.Forget(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
