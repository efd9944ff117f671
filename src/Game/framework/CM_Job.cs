using System.Collections;
using Engine;

namespace Tollipan.CoroutineManager;

/// <summary>
/// A restartable job around a step routine: start, pause, resume, kill, repeat, run children after it,
/// observe it through events, and restart it from a pristine copy of its routine.
/// </summary>
/// <remarks>
/// The run loop is itself a routine on the <see cref="CM_Dispatcher"/>. It reads <see cref="running"/>,
/// <see cref="paused"/> and <see cref="repeating"/> only when it resumes, so a change takes effect after the
/// wait the routine's last step named. Delayed operations fire on timer threads under the job's lock; the
/// flags they write are volatile so the main-thread loop may read them at any time without the lock.
/// </remarks>
public class CM_Job : ICM_Cloneable<CM_Job>
{
    const long NO_REPEAT_LIMIT = long.MinValue;
    // The longest one-shot delay the platform timer takes.
    const double MAX_DELAY_MS = uint.MaxValue - 1.0;

    volatile bool m_Running;
    volatile bool m_Paused;
    volatile bool m_JobKilled;
    volatile bool m_Repeating;
    volatile bool m_Repeatable;
    IEnumerator m_Coroutine;

    event EventHandler<CM_JobEventArgs>? m_JobStarted;
    event EventHandler<CM_JobEventArgs>? m_JobPaused;
    event EventHandler<CM_JobEventArgs>? m_JobResumed;
    event EventHandler<CM_JobEventArgs>? m_JobComplete;
    event EventHandler<CM_JobEventArgs>? m_ChildJobsStarted;
    event EventHandler<CM_JobEventArgs>? m_ChildJobsComplete;
    event EventHandler<CM_JobEventArgs>? m_JobFinishedRunning;

    List<CM_Job>? m_ChildJobs;
    readonly Dictionary<CM_Job, IEnumerator> m_ChildJobRoutineClones = new();
    readonly IEnumerator m_RoutineClone;
    long m_NumOfTimesToRepeat = NO_REPEAT_LIMIT;   // read and written whole (Volatile), as timers change it

    readonly Lock m_Lock = new();

    // Timers are kept reachable until they fire: a collected timer never fires.
    static readonly HashSet<ITimer> s_PendingTimers = new();

    CM_Job(IEnumerator coroutine, string id)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        this.id = id;
        m_Coroutine = coroutine;
        m_RoutineClone = coroutine.Clone();
    }

    /// <summary>Free-form name; the job does not use it.</summary>
    public string id { get; set; }
    public bool running => m_Running;
    public bool paused => m_Paused;
    /// <summary>Set by <see cref="Kill()"/>, never cleared.</summary>
    public bool jobKilled => m_JobKilled;
    public bool repeating => m_Repeating;
    public bool repeatable => m_Repeatable;
    /// <summary>Runs ended over the job's whole life.</summary>
    public int numOfTimesExecuted { get; private set; }
    /// <summary>The routine the current or next run steps.</summary>
    public IEnumerator coroutine => m_Coroutine;

    CM_Job[]? childJobs => m_ChildJobs?.ToArray();

    // ---- creation ----

    public static CM_Job Make(IEnumerator coroutine) => new(coroutine, "");

    public static CM_Job Make(IEnumerator coroutine, string id) => new(coroutine, id);

    public static CM_Job[] Builder(IEnumerator[] coroutines)
    {
        var jobs = new CM_Job[coroutines.Length];
        for (var i = 0; i < coroutines.Length; i++) jobs[i] = Make(coroutines[i]);
        return jobs;
    }

    // ---- control ----

    /// <summary>Sets <see cref="running"/> and starts a run on the dispatcher; the first step comes one frame later. A run already in progress is not checked.</summary>
    public CM_Job Start()
    {
        m_Running = true;
        CM_Dispatcher.instance.StartRoutine(RunJob());
        return this;
    }

    /// <summary>Starts after the whole seconds of <paramref name="delayInSeconds"/>, at the dispatcher's next frame step after the timer fires.</summary>
    public CM_Job Start(float delayInSeconds)
    {
        // Captured here on the main thread: the timer thread cannot reach this thread's singleton.
        Schedule(delayInSeconds, DelayedOperationKind.Start, CM_Dispatcher.instance, nameof(Start));
        return this;
    }

    /// <summary>Repeats without changing the repeat limit.</summary>
    public CM_Job Repeat()
    {
        m_Repeating = true;
        return this;
    }

    /// <summary>Repeats until the lifetime run count reaches <paramref name="numOfTimes"/>.</summary>
    public CM_Job Repeat(int numOfTimes)
    {
        m_Repeating = true;
        Volatile.Write(ref m_NumOfTimesToRepeat, numOfTimes);
        return this;
    }

    /// <summary>Resets the routine after every run, so that a later start runs it from the beginning.</summary>
    public CM_Job Repeatable()
    {
        m_Repeatable = true;
        return this;
    }

    /// <summary>Stops repeating; the repeat limit stays.</summary>
    public CM_Job StopRepeat()
    {
        m_Repeating = false;
        return this;
    }

    /// <summary>After the delay stops repeating and removes the repeat limit.</summary>
    public CM_Job StopRepeat(float delayInSeconds)
    {
        Schedule(delayInSeconds, DelayedOperationKind.StopRepeat, null, nameof(StopRepeat));
        return this;
    }

    public CM_Job Pause()
    {
        m_Paused = true;
        OnJobPaused(new CM_JobEventArgs(this, childJobs));
        return this;
    }

    public CM_Job Pause(float delayInSeconds)
    {
        Schedule(delayInSeconds, DelayedOperationKind.Pause, null, nameof(Pause));
        return this;
    }

    public CM_Job Resume()
    {
        m_Paused = false;
        OnJobResumed(new CM_JobEventArgs(this, childJobs));
        return this;
    }

    public CM_Job Resume(float delayInSeconds)
    {
        Schedule(delayInSeconds, DelayedOperationKind.Resume, null, nameof(Resume));
        return this;
    }

    /// <summary>Ends the run when it next resumes. A repeating job still starts its next run.</summary>
    public void Kill()
    {
        m_JobKilled = true;
        m_Running = false;
        m_Paused = false;
    }

    public void Kill(float delayInSeconds) => Schedule(delayInSeconds, DelayedOperationKind.Kill, null, nameof(Kill));

    // ---- children ----

    /// <summary>Appends a child that runs after this job's routine ends, keeping a pristine copy of its current routine.</summary>
    public CM_Job AddChild(CM_Job childJob)
    {
        ArgumentNullException.ThrowIfNull(childJob);
        if (m_ChildJobRoutineClones.ContainsKey(childJob))
            throw new ArgumentException($"Job '{id}': '{childJob.id}' is already one of its children", nameof(childJob));
        m_ChildJobs ??= new List<CM_Job>();
        m_ChildJobs.Add(childJob);
        m_ChildJobRoutineClones.Add(childJob, childJob.coroutine.Clone());
        return this;
    }

    public CM_Job AddChild(IEnumerator routine) => AddChild(Make(routine));

    public CM_Job RemoveChildJob(CM_Job childJob)
    {
        if (m_ChildJobs is not null && m_ChildJobs.Remove(childJob)) m_ChildJobRoutineClones.Remove(childJob);
        return this;
    }

    // ---- copies ----

    /// <summary>A job over a pristine copy of the routine with the same id, handlers, repeat setting and children; not repeatable, not running.</summary>
    public CM_Job Clone()
    {
        var copy = new CM_Job(m_RoutineClone.Clone(), id);
        copy.m_JobStarted += m_JobStarted;
        copy.m_JobPaused += m_JobPaused;
        copy.m_JobResumed += m_JobResumed;
        copy.m_JobComplete += m_JobComplete;
        copy.m_ChildJobsStarted += m_ChildJobsStarted;
        copy.m_ChildJobsComplete += m_ChildJobsComplete;
        copy.m_JobFinishedRunning += m_JobFinishedRunning;
        copy.m_Repeating = m_Repeating;
        copy.m_NumOfTimesToRepeat = Volatile.Read(ref m_NumOfTimesToRepeat);
        if (m_ChildJobs is not null)
            foreach (var child in m_ChildJobs)
                copy.AddChild(new CM_Job(m_ChildJobRoutineClones[child].Clone(), child.id));
        return copy;
    }

    public CM_Job[] Clone(int numOfCopies)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(numOfCopies);
        var copies = new CM_Job[numOfCopies];
        for (var i = 0; i < numOfCopies; i++) copies[i] = Clone();
        return copies;
    }

    // ---- events ----

    public CM_Job NotifyOnJobStarted(EventHandler<CM_JobEventArgs> handler) { m_JobStarted += handler; return this; }
    public CM_Job RemoveNotifyOnJobStarted(EventHandler<CM_JobEventArgs> handler) { m_JobStarted -= handler; return this; }
    public CM_Job NotifyOnJobPaused(EventHandler<CM_JobEventArgs> handler) { m_JobPaused += handler; return this; }
    public CM_Job RemoveNotifyOnJobPaused(EventHandler<CM_JobEventArgs> handler) { m_JobPaused -= handler; return this; }
    public CM_Job NotifyOnJobResumed(EventHandler<CM_JobEventArgs> handler) { m_JobResumed += handler; return this; }
    public CM_Job RemoveNotifyOnJobResumed(EventHandler<CM_JobEventArgs> handler) { m_JobResumed -= handler; return this; }
    public CM_Job NotifyOnJobComplete(EventHandler<CM_JobEventArgs> handler) { m_JobComplete += handler; return this; }
    public CM_Job RemoveNotifyOnJobComplete(EventHandler<CM_JobEventArgs> handler) { m_JobComplete -= handler; return this; }
    public CM_Job NotifyOnChildJobStarted(EventHandler<CM_JobEventArgs> handler) { m_ChildJobsStarted += handler; return this; }
    public CM_Job RemoveNotifyOnChildJobStarted(EventHandler<CM_JobEventArgs> handler) { m_ChildJobsStarted -= handler; return this; }
    public CM_Job NotifyOnChildJobComplete(EventHandler<CM_JobEventArgs> handler) { m_ChildJobsComplete += handler; return this; }
    public CM_Job RemoveNotifyOnChildJobComplete(EventHandler<CM_JobEventArgs> handler) { m_ChildJobsComplete -= handler; return this; }
    public CM_Job NotifyOnJobFinishedRunning(EventHandler<CM_JobEventArgs> handler) { m_JobFinishedRunning += handler; return this; }
    public CM_Job RemoveNotifyOnJobFinishedRunning(EventHandler<CM_JobEventArgs> handler) { m_JobFinishedRunning -= handler; return this; }

    protected void OnJobStarted(CM_JobEventArgs e) => m_JobStarted?.Invoke(this, e);
    protected void OnJobPaused(CM_JobEventArgs e) => m_JobPaused?.Invoke(this, e);
    protected void OnJobResumed(CM_JobEventArgs e) => m_JobResumed?.Invoke(this, e);
    protected void OnJobComplete(CM_JobEventArgs e) => m_JobComplete?.Invoke(this, e);
    protected void OnChildJobsStarted(CM_JobEventArgs e) => m_ChildJobsStarted?.Invoke(this, e);
    protected void OnChildJobsComplete(CM_JobEventArgs e) => m_ChildJobsComplete?.Invoke(this, e);
    protected void OnJobFinishedRunning(CM_JobEventArgs e) => m_JobFinishedRunning?.Invoke(this, e);

    // ---- the run ----

    IEnumerator RunJob()
    {
        yield return null;
        OnJobStarted(new CM_JobEventArgs(this, childJobs));

        while (m_Running)
        {
            if (m_Paused)
                yield return null;
            else if (m_Coroutine.MoveNext())
                yield return m_Coroutine.Current;
            else
            {
                if (m_ChildJobs is not null) yield return CM_Dispatcher.instance.StartRoutine(RunChildJobs());
                m_Running = false;
            }
        }

        numOfTimesExecuted++;

        if (m_Repeating)
        {
            var limit = Volatile.Read(ref m_NumOfTimesToRepeat);
            if (limit != NO_REPEAT_LIMIT && numOfTimesExecuted >= limit)
            {
                m_Repeating = false;
                Volatile.Write(ref m_NumOfTimesToRepeat, NO_REPEAT_LIMIT);
            }
            else ResetRoutines();
        }
        if (m_Repeatable) ResetRoutines();

        OnJobComplete(new CM_JobEventArgs(this, childJobs));

        if (m_Repeating) Start();
        else OnJobFinishedRunning(new CM_JobEventArgs(this, childJobs));
    }

    /// <summary>The children one after another, in list order; the list must not change while they run.</summary>
    IEnumerator RunChildJobs()
    {
        if (m_ChildJobs is null || m_ChildJobs.Count == 0) yield break;

        var args = new CM_JobEventArgs(this, childJobs);
        OnChildJobsStarted(args);
        for (var i = 0; i < m_ChildJobs.Count; i++)
            yield return CM_Dispatcher.instance.StartRoutine(RunChild(m_ChildJobs[i]));
        OnChildJobsComplete(args);
    }

    static IEnumerator RunChild(CM_Job child)
    {
        child.m_Running = true;
        yield return CM_Dispatcher.instance.StartRoutine(child.RunJob());
    }

    void ResetRoutines()
    {
        m_Coroutine = m_RoutineClone.Clone();
        if (m_ChildJobs is null) return;
        foreach (var child in m_ChildJobs) child.m_Coroutine = m_ChildJobRoutineClones[child].Clone();
    }

    // ---- delayed operations ----

    enum DelayedOperationKind { Start, StopRepeat, Pause, Resume, Kill }

    /// <summary>The whole seconds of the delay in milliseconds, the fraction dropped toward zero; 0 for a non-finite delay.</summary>
    internal static double DelayToMilliseconds(float delayInSeconds) =>
        float.IsFinite(delayInSeconds) ? Math.Truncate(delayInSeconds) * 1000.0 : 0.0;

    void Schedule(float delayInSeconds, DelayedOperationKind kind, CM_Dispatcher? dispatcher, string operation)
    {
        var ms = DelayToMilliseconds(delayInSeconds);
        if (ms <= -1000.0 || ms > MAX_DELAY_MS)
            throw new ArgumentOutOfRangeException(nameof(delayInSeconds), delayInSeconds,
                $"Job '{id}'.{operation}: the delay must be more than -1 s and at most {MAX_DELAY_MS / 1000.0:0} s");

        // The runtime's real-time clock: the system's in the game, stepped with the frames on a headless host.
        var clock = Runtime.Current.TimeProvider;
        var pending = new DelayedOperation(this, kind, dispatcher);
        var timer = clock.CreateTimer(static state => ((DelayedOperation)state!).Fire(), pending, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        pending.Timer = timer;
        lock (s_PendingTimers) s_PendingTimers.Add(timer);
        timer.Change(TimeSpan.FromMilliseconds(Math.Max(ms, 0.0)), Timeout.InfiniteTimeSpan);
    }

    sealed class DelayedOperation(CM_Job job, DelayedOperationKind kind, CM_Dispatcher? dispatcher)
    {
        public ITimer? Timer;

        /// <summary>Runs on a timer thread.</summary>
        public void Fire()
        {
            if (Timer is not null)
            {
                lock (s_PendingTimers) s_PendingTimers.Remove(Timer);
                Timer.Dispose();
            }
            lock (job.m_Lock)
            {
                switch (kind)
                {
                    case DelayedOperationKind.Start:
                        job.m_Running = true;
                        dispatcher!.AddToExecuteQueue(job.RunJob());
                        break;
                    case DelayedOperationKind.StopRepeat:
                        job.m_Repeating = false;
                        Volatile.Write(ref job.m_NumOfTimesToRepeat, NO_REPEAT_LIMIT);
                        break;
                    case DelayedOperationKind.Pause: job.Pause(); break;
                    case DelayedOperationKind.Resume: job.Resume(); break;
                    case DelayedOperationKind.Kill: job.Kill(); break;
                }
            }
        }
    }
}
