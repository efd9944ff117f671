using System.Collections;

namespace Tollipan.CoroutineManager;

/// <summary>
/// Hosts every job routine. Routines handed over from timer threads wait in a queue and are started on the
/// main thread at the next frame step.
/// </summary>
public class CM_Dispatcher : Singleton<CM_Dispatcher>
{
    readonly List<IEnumerator> m_Queue = new();
    readonly List<IEnumerator> m_Starting = new();
    readonly Lock m_QueueLock = new();

    /// <summary>Queues <paramref name="routine"/> to be started at the next frame step. Safe from any thread.</summary>
    public void AddToExecuteQueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (m_QueueLock) m_Queue.Add(routine);
    }

    /// <summary>Routines handed over and not yet started.</summary>
    internal int QueuedCount { get { lock (m_QueueLock) return m_Queue.Count; } }

    protected override void Update()
    {
        // Take the queue under the lock and start outside it: a routine's first step runs inside StartRoutine
        // and may queue more work, which then waits for the next frame step.
        lock (m_QueueLock)
        {
            if (m_Queue.Count == 0) return;
            m_Starting.AddRange(m_Queue);
            m_Queue.Clear();
        }
        foreach (var routine in m_Starting) StartRoutine(routine);
        m_Starting.Clear();
    }
}
