namespace Engine.Ads;

/// <summary>
/// The network's own worker thread: runs each piece of work once its time has come, in the order due.
/// A dedicated thread rather than the shared pool, so answers keep their latency however busy the pool is
/// (a game or a test run that keeps every pool thread busy would otherwise hold them back for seconds).
/// </summary>
internal sealed class DeliveryThread
{
    readonly List<(long Due, long Order, Action Work)> m_Queue = new();
    readonly string m_Name;
    Thread? m_Thread;
    long m_Order;
    bool m_Stopped;

    public DeliveryThread(string name) => m_Name = name;

    /// <summary>Safe from any thread.</summary>
    public void Post(TimeSpan delay, Action work)
    {
        var due = Environment.TickCount64 + (long)Math.Max(0, delay.TotalMilliseconds);
        lock (m_Queue)
        {
            if (m_Stopped) return;
            // Started on first use: most runtimes (every test host that never asks for an ad) need none.
            if (m_Thread is null)
            {
                m_Thread = new Thread(Run) { IsBackground = true, Name = m_Name };
                m_Thread.Start();
            }
            var item = (due, m_Order++, work);
            var at = m_Queue.FindIndex(q => q.Due > due);
            if (at < 0) m_Queue.Add(item);
            else m_Queue.Insert(at, item);
            Monitor.Pulse(m_Queue);
        }
    }

    /// <summary>Drops what is still waiting; work already running finishes.</summary>
    public void Stop()
    {
        lock (m_Queue)
        {
            m_Stopped = true;
            m_Queue.Clear();
            Monitor.Pulse(m_Queue);
        }
    }

    void Run()
    {
        while (true)
        {
            Action work;
            lock (m_Queue)
            {
                while (true)
                {
                    if (m_Stopped) return;
                    if (m_Queue.Count > 0)
                    {
                        var wait = m_Queue[0].Due - Environment.TickCount64;
                        if (wait <= 0) break;
                        Monitor.Wait(m_Queue, (int)Math.Min(wait, int.MaxValue));
                    }
                    else Monitor.Wait(m_Queue);
                }
                work = m_Queue[0].Work;
                m_Queue.RemoveAt(0);
            }
            work();
        }
    }
}
