using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// Work too long for a frame: a sequence of steps, each yielding the share done so far (0 to 1), run on a worker
/// thread of its own while frames go on. A host whose frames must come out the same every run (the headless one)
/// has the steps taken on the main thread instead, one a frame, as it has a background scene build take its own.
/// </summary>
public sealed class BackgroundWork
{
    internal BackgroundWork() { }

    /// <summary>
    /// True where every run must come out the same frame by frame: each job, and each background scene build,
    /// takes one step a frame on the main thread. False (the default, a window): jobs run on worker threads, and a
    /// scene build takes as many of its steps a frame as begin within its slice (<see cref="SceneManager.BuildsInSlices"/>).
    /// </summary>
    public bool OneStepAFrame { get; set; }

    /// <summary>
    /// Starts <paramref name="steps"/> (run on the worker, they must touch nothing the frames use until the job is
    /// done); <paramref name="name"/> names the worker thread.
    /// </summary>
    public BackgroundJob Start(string name, IEnumerable<float> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return new BackgroundJob(name, steps, OneStepAFrame);
    }
}

/// <summary>
/// A started piece of <see cref="BackgroundWork"/>. What the steps made may be read once <see cref="IsDone"/> is
/// true; a step that threw makes <see cref="Frames"/> throw the same exception on the main thread.
/// </summary>
public sealed class BackgroundJob
{
    readonly IEnumerator<float>? m_OnMainThread;
    float m_Progress;
    volatile bool m_Done;
    ExceptionDispatchInfo? m_Failure;

    internal BackgroundJob(string name, IEnumerable<float> steps, bool onMainThread)
    {
        Name = name;
        if (onMainThread)
        {
            m_OnMainThread = steps.GetEnumerator();
            return;
        }
        new Thread(() => RunAll(steps)) { IsBackground = true, Name = name }.Start();
    }

    public string Name { get; }

    /// <summary>True once every step has run (or one threw); what they made is then safe to read.</summary>
    public bool IsDone => m_Done;

    /// <summary>The share done, as the last finished step gave it: 0 to 1, and 1 once done.</summary>
    public float Progress => m_Done ? 1f : Volatile.Read(ref m_Progress);

    void RunAll(IEnumerable<float> steps)
    {
        try
        {
            foreach (var share in steps) Volatile.Write(ref m_Progress, Math.Clamp(share, 0f, 1f));
        }
        catch (Exception e) { m_Failure = ExceptionDispatchInfo.Capture(e); }
        // The flag is written last: a reader that sees it also sees everything the steps wrote.
        m_Done = true;
    }

    /// <summary>
    /// For a step-by-step caller such as a scene build: yields the job's progress once per call until it is done,
    /// taking one step on the calling thread each time when the job runs there. A caller that does not wait for the
    /// next frame between calls spins until a worker has finished.
    /// </summary>
    public IEnumerable<float> Frames()
    {
        while (!m_Done)
        {
            if (m_OnMainThread is not null)
            {
                TakeStep(m_OnMainThread);
                if (m_Done) break;
            }
            yield return Progress;
        }
        m_Failure?.Throw();
    }

    void TakeStep(IEnumerator<float> steps)
    {
        try
        {
            if (steps.MoveNext())
            {
                m_Progress = Math.Clamp(steps.Current, 0f, 1f);
                return;
            }
        }
        catch (Exception e) { m_Failure = ExceptionDispatchInfo.Capture(e); }
        steps.Dispose();
        m_Done = true;
    }
}
