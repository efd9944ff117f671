using System.Collections.Concurrent;

namespace Engine;

/// <summary>Work handed to the main thread from other threads; run at the start of the next frame, in order.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> m_Queue = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => m_Queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => m_Queue.Count;

    internal void Drain()
    {
        // Only what was queued before the drain began runs now; work it posts waits for the next frame.
        var n = m_Queue.Count;
        while (n-- > 0 && m_Queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "Main-thread work item"); }
        }
    }
}
