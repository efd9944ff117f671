using System.Numerics;

namespace Engine;

/// <summary>What a press listener is told about the press in progress.</summary>
public enum PressPhase
{
    /// <summary>The press went down and is the listener's.</summary>
    Began,
    /// <summary>A held frame of a press the listener was given.</summary>
    Moved,
    /// <summary>The press the listener was given was let go, wherever the pointer was.</summary>
    Ended,
    /// <summary>
    /// The press the listener was given is taken away before its release (a cover opened over the game, the screen
    /// changed, the listener's gate shut): nothing of it is the listener's any more, its release included.
    /// </summary>
    Cancelled,
}

/// <summary>A part of the game that takes presses no interface claimed: a touch source, an editor's field.</summary>
public interface IPressListener
{
    /// <summary>
    /// The object the listener stands for: a press claimed by an interface reaches it only when the press
    /// landed on this object or below it (a menu whose own button was pressed).
    /// </summary>
    SceneObject PressOwner { get; }

    /// <summary>Whether a press going down now would be taken: a gate the listener shuts while it takes none.</summary>
    bool TakesPresses { get; }

    void OnPress(PressPhase phase, Vector2 position);
}

/// <summary>
/// Hands the pointer's presses to the game's listeners, with the press claim (<see cref="InputState.PressClaim"/>)
/// already applied: a listener is given a press in the frame it goes down, if the press reaches it and it takes
/// presses then, and from then on that press's held frames and its release. A press a listener was not given at
/// its start (its gate was shut, an interface had it) is never its own later, so no release is measured from a
/// press that was not seen. The hosts report at most one edge a frame, so a frame holds a press, a release or
/// neither. Runs at the start of the frame's updates, before any of them, and never while the game is paused.
/// </summary>
public sealed class PressRouter
{
    readonly Runtime m_Runtime;
    readonly List<Entry> m_Listeners = new();
    // Listeners added or removed by a callback wait for the walk to end, so the walk never sees the list change.
    readonly List<IPressListener> m_Added = new();
    readonly List<IPressListener> m_Removed = new();
    bool m_Dispatching;

    internal PressRouter(Runtime runtime) => m_Runtime = runtime;

    struct Entry
    {
        public IPressListener Listener;
        public bool Holding;
    }

    /// <summary>Starts handing presses to <paramref name="listener"/> from the next press that goes down.</summary>
    public void Add(IPressListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (m_Dispatching)
        {
            m_Removed.Remove(listener);
            m_Added.Add(listener);
            return;
        }
        if (IndexOf(listener) < 0) m_Listeners.Add(new Entry { Listener = listener });
    }

    /// <summary>Stops handing presses to <paramref name="listener"/>, without telling it anything more.</summary>
    public void Remove(IPressListener listener)
    {
        if (m_Dispatching)
        {
            m_Added.Remove(listener);
            m_Removed.Add(listener);
            Drop(listener);
            return;
        }
        var i = IndexOf(listener);
        if (i >= 0) m_Listeners.RemoveAt(i);
    }

    /// <summary>Whether <paramref name="listener"/> holds the press in progress (it was given the press and not its end).</summary>
    public bool IsHolding(IPressListener listener)
    {
        var i = IndexOf(listener);
        return i >= 0 && m_Listeners[i].Holding;
    }

    /// <summary>
    /// Takes the press in progress from <paramref name="listener"/> alone, without telling it: for a listener that
    /// shuts its own gate and forgets the press itself.
    /// </summary>
    public void Drop(IPressListener listener)
    {
        var i = IndexOf(listener);
        if (i < 0) return;
        var entry = m_Listeners[i];
        entry.Holding = false;
        m_Listeners[i] = entry;
    }

    /// <summary>
    /// The press in progress becomes nobody's until it is released: every listener holding it is told
    /// <see cref="PressPhase.Cancelled"/>, and its held frames and its release go to no one. For the moments a
    /// press made before no longer means what it meant: a cover opening over the game, a screen change.
    /// </summary>
    public void CancelPress()
    {
        for (var i = 0; i < m_Listeners.Count; i++)
        {
            var entry = m_Listeners[i];
            if (!entry.Holding) continue;
            entry.Holding = false;
            m_Listeners[i] = entry;
            entry.Listener.OnPress(PressPhase.Cancelled, m_Runtime.Input.PointerPosition);
        }
    }

    /// <summary>
    /// Whether a tap made without the pointer at <paramref name="screenPoint"/> (a key standing for a tap there)
    /// would be <paramref name="listener"/>'s: the rule a press there would meet, with the claim the UI would make.
    /// </summary>
    public bool TapReaches(IPressListener listener, Vector2 screenPoint) =>
        listener.TakesPresses && m_Runtime.UI.ClaimAt(screenPoint).Reaches(listener.PressOwner);

    /// <summary>This frame's edge to every listener it belongs to.</summary>
    internal void Dispatch(InputState input)
    {
        if (m_Listeners.Count == 0) return;
        var phase = input.PointerPressed ? PressPhase.Began
            : input.PointerReleased ? PressPhase.Ended
            : input.PointerHeld ? PressPhase.Moved
            : (PressPhase?)null;
        if (phase is not { } p) return;
        var claim = input.PressClaim;
        var position = input.PointerPosition;
        m_Dispatching = true;
        try
        {
            for (var i = 0; i < m_Listeners.Count; i++)
            {
                var entry = m_Listeners[i];
                // Switched off by a callback earlier in this walk: it hears nothing more.
                if (m_Removed.Contains(entry.Listener)) continue;
                // A press going down is the listener's if it reaches it while it takes presses; the rest of a press
                // goes only to those holding it.
                if (p != PressPhase.Began && !entry.Holding) continue;
                entry.Holding = p == PressPhase.Began ? entry.Listener.TakesPresses && claim.Reaches(entry.Listener.PressOwner) : p != PressPhase.Ended;
                m_Listeners[i] = entry;
                if (!entry.Holding && p != PressPhase.Ended) continue;
                try { entry.Listener.OnPress(p, position); }
                catch (Exception e) { Log.Exception(e, $"{entry.Listener.GetType().Name}.OnPress({p})"); }
            }
        }
        finally
        {
            m_Dispatching = false;
            foreach (var l in m_Removed) { var i = IndexOf(l); if (i >= 0) m_Listeners.RemoveAt(i); }
            foreach (var l in m_Added) if (IndexOf(l) < 0) m_Listeners.Add(new Entry { Listener = l });
            m_Removed.Clear();
            m_Added.Clear();
        }
    }

    int IndexOf(IPressListener listener)
    {
        for (var i = 0; i < m_Listeners.Count; i++)
            if (ReferenceEquals(m_Listeners[i].Listener, listener)) return i;
        return -1;
    }
}
