namespace Engine.Ads;

/// <summary>
/// The network's answers on their way: each runs once its latency has passed on the runtime's clock, one at a
/// time and in the order due, on the thread the clock's timers fire on (the pool's for the system clock, its own
/// for a headless host's stepped clock). Waiting through the clock's timer is what lets a headless host step the
/// latency frame by frame and find every answer that fell due handed over.
/// </summary>
internal sealed class DeliveryQueue
{
    readonly TimeProvider m_Clock;
    readonly object m_Gate = new();
    readonly object m_Delivering = new();
    readonly List<(long Due, long Order, Action Work)> m_Queue = new();
    ITimer? m_Timer;
    long m_Order;
    bool m_Stopped;

    public DeliveryQueue(TimeProvider clock) => m_Clock = clock;

    /// <summary>Safe from any thread.</summary>
    public void Post(TimeSpan delay, Action work)
    {
        var ticks = (long)Math.Ceiling(Math.Max(0, delay.TotalSeconds) * m_Clock.TimestampFrequency);
        lock (m_Gate)
        {
            if (m_Stopped) return;
            var due = m_Clock.GetTimestamp() + ticks;
            var item = (Due: due, Order: m_Order++, Work: work);
            var at = m_Queue.FindIndex(q => q.Due > due);
            if (at < 0) m_Queue.Add(item);
            else m_Queue.Insert(at, item);
            // Only a new first answer moves the wake-up; a later one is woken for by the answer before it.
            if (m_Queue[0].Order == item.Order) WakeForFirst();
        }
    }

    /// <summary>Drops what is still waiting; work already running finishes.</summary>
    public void Stop()
    {
        lock (m_Gate)
        {
            m_Stopped = true;
            m_Queue.Clear();
            m_Timer?.Dispose();
        }
    }

    /// <summary>Sets the timer for the first answer; under the queue's lock.</summary>
    void WakeForFirst()
    {
        var wait = TimeSpan.FromSeconds(Math.Max(0, m_Queue[0].Due - m_Clock.GetTimestamp()) / (double)m_Clock.TimestampFrequency);
        // Whole milliseconds, rounded up, as the system timer counts them: a timer that fires a hair early would
        // otherwise be set again and again for what is left of a millisecond.
        wait = TimeSpan.FromMilliseconds(Math.Ceiling(wait.TotalMilliseconds));
        m_Timer ??= m_Clock.CreateTimer(static queue => ((DeliveryQueue)queue!).DeliverDue(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        m_Timer.Change(wait, Timeout.InfiniteTimeSpan);
    }

    void DeliverDue()
    {
        // One answer at a time, even when a late timer overlaps the next one.
        lock (m_Delivering)
        {
            while (true)
            {
                Action work;
                lock (m_Gate)
                {
                    if (m_Stopped || m_Queue.Count == 0) return;
                    if (m_Queue[0].Due > m_Clock.GetTimestamp())
                    {
                        WakeForFirst();
                        return;
                    }
                    work = m_Queue[0].Work;
                    m_Queue.RemoveAt(0);
                }
                work();
            }
        }
    }
}
