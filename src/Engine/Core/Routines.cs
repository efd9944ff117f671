using System.Collections;

namespace Engine;

/// <summary>
/// Waits a step routine can yield. <c>null</c> waits for the next frame; a <see cref="WaitSeconds"/> for game
/// time (resuming at the first frame whose game time has reached the target); <see cref="EndOfFrame"/> for the
/// end of the current frame, after rendering; a <see cref="RoutineHandle"/> for the frame in which that routine ends.
/// </summary>
/// <remarks>
/// Routines are plain <see cref="IEnumerator"/>s. A compiler-written iterator keeps its position, parameters and
/// locals in fields of one object, so a field-by-field copy of it is a routine that resumes from the same step
/// with the same locals and shares every object it refers to; restartable jobs rely on that.
/// A wait object may be kept and yielded again: nothing in it changes when it is used.
/// </remarks>
public abstract class Wait
{
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    sealed class EndOfFrameWait : Wait { }
}

public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>A started routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle : Wait
{
    internal RoutineHandle(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    public IEnumerator Routine { get; }
    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind { None, NextFrame, Seconds, EndOfFrame, Routine }
    internal WaitKind Waiting;
    internal long ResumeFrame;
    internal double ResumeTime;
    internal List<RoutineHandle>? Waiters;
}

/// <summary>Steps started routines at their waits.</summary>
internal sealed class RoutineScheduler
{
    // Game time comparisons allow for the rounding of summed frame times (six 1/60 s frames reach 0.1 s).
    const double TimeEpsilon = 1e-6;

    readonly List<RoutineHandle> m_Running = new();
    readonly List<RoutineHandle> m_EndOfFrame = new();
    readonly List<RoutineHandle> m_Snapshot = new();
    readonly Runtime m_Runtime;

    public RoutineScheduler(Runtime runtime) => m_Runtime = runtime;

    public int Count => m_Running.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(owner, routine);
        if (!owner.SceneObject.IsLive || owner.IsDestroyed)
        {
            Log.Warning($"Routine '{routine.GetType().Name}' couldn't be started because '{owner.SceneObject.Name}' is inactive");
            handle.IsDone = true;
            return handle;
        }
        m_Running.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(RoutineHandle h)
    {
        if (h.IsDone) return;
        h.IsDone = true;
        m_Running.Remove(h);
        m_EndOfFrame.Remove(h);
        ReleaseWaiters(h);
    }

    /// <summary>
    /// A stopped routine has ended too: those waiting on it go on at the next routine phase instead of hanging.
    /// Not at once, because the stop may come from the middle of deactivating their own object.
    /// </summary>
    void ReleaseWaiters(RoutineHandle h)
    {
        if (h.Waiters is null) return;
        foreach (var w in h.Waiters)
            if (!w.IsDone && w.Waiting == RoutineHandle.WaitKind.Routine) WaitNextFrame(w);
        h.Waiters = null;
    }

    public void StopAll(Component owner)
    {
        for (var i = m_Running.Count - 1; i >= 0; i--)
        {
            var h = m_Running[i];
            if (h.Owner == owner) Stop(h);
        }
    }

    /// <summary>Routine phase: resume those whose next-frame or game-time wait is over.</summary>
    public void ResumeDue()
    {
        var frame = m_Runtime.Clock.FrameCount;
        var now = m_Runtime.Clock.Time;
        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_Running);
        foreach (var h in m_Snapshot)
        {
            if (h.IsDone) continue;
            var due = h.Waiting switch
            {
                RoutineHandle.WaitKind.NextFrame => frame >= h.ResumeFrame,
                RoutineHandle.WaitKind.Seconds => now + TimeEpsilon >= h.ResumeTime,
                _ => false,
            };
            if (due) Advance(h);
        }
        m_Snapshot.Clear();
    }

    /// <summary>End-of-frame phase: resume those that waited for it.</summary>
    public void ResumeEndOfFrame()
    {
        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_EndOfFrame);
        m_EndOfFrame.Clear();
        foreach (var h in m_Snapshot)
            if (!h.IsDone) Advance(h);
        m_Snapshot.Clear();
    }

    void Advance(RoutineHandle h)
    {
        h.Waiting = RoutineHandle.WaitKind.None;
        bool more;
        try { more = h.Routine.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine '{h.Routine.GetType().Name}' on '{h.Owner.SceneObject.Name}'");
            Stop(h);
            return;
        }
        if (h.IsDone) return; // stopped from inside its own step
        if (!more)
        {
            Finish(h);
            return;
        }

        switch (h.Routine.Current)
        {
            case null:
                WaitNextFrame(h);
                break;
            case WaitSeconds s:
                h.Waiting = RoutineHandle.WaitKind.Seconds;
                h.ResumeTime = m_Runtime.Clock.Time + s.Duration;
                break;
            case RoutineHandle other:
                if (other.IsDone) WaitNextFrame(h);
                else
                {
                    h.Waiting = RoutineHandle.WaitKind.Routine;
                    (other.Waiters ??= new List<RoutineHandle>()).Add(h);
                }
                break;
            case Wait w when w == Wait.EndOfFrame:
                // Yielded during the end-of-frame phase itself, it lands in the next frame's phase:
                // that phase walks a snapshot taken before it started.
                h.Waiting = RoutineHandle.WaitKind.EndOfFrame;
                m_EndOfFrame.Add(h);
                break;
            case IEnumerator nested:
                // A nested routine runs as a routine of the same owner; this one waits for it to end.
                var child = Start(h.Owner, nested);
                if (child.IsDone) WaitNextFrame(h);
                else
                {
                    h.Waiting = RoutineHandle.WaitKind.Routine;
                    (child.Waiters ??= new List<RoutineHandle>()).Add(h);
                }
                break;
            default:
                WaitNextFrame(h);
                break;
        }
    }

    void WaitNextFrame(RoutineHandle h)
    {
        h.Waiting = RoutineHandle.WaitKind.NextFrame;
        h.ResumeFrame = m_Runtime.Clock.FrameCount + 1;
    }

    void Finish(RoutineHandle h)
    {
        h.IsDone = true;
        m_Running.Remove(h);
        if (h.Waiters is null) return;
        var waiters = h.Waiters;
        h.Waiters = null;
        foreach (var w in waiters)
            if (!w.IsDone) Advance(w);
    }
}
