using System.Text;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Triggers set by name or identifier move it between
/// states; the clip of the current state drives the object and its named children, and the clip's events call
/// parameterless operations by name on this object's components. It advances in the animation phase of each
/// frame while it is enabled on an active object.
/// </summary>
/// <remarks>
/// The frame a state is entered samples its clip at time 0 and fires the events at time 0; each later frame
/// advances the clip by the frame's game time and fires the events it passed, including one at the clip's end
/// in the frame the end is reached. Enabling the animator (or activating its object) starts it again from the
/// default state with no triggers set; triggers set while it is not running are ignored.
/// </remarks>
public sealed class Animator : Component
{
    const double END_TOLERANCE = 1e-6;

    struct Target
    {
        public Transform? Transform;
        public IAlphaTarget[] Alphas;
        public bool Reported;
    }

    readonly List<int> m_Triggers = new(4);
    readonly Dictionary<AnimationClip, Target[]> m_Targets = new();
    readonly List<IAlphaTarget> m_AlphaScratch = new();
    AnimatorController? m_Controller;
    AnimatorState? m_State;
    AnimatorState? m_Requested;
    double m_Time;
    bool m_Finished;
    bool m_NeedsStart = true;
    int m_Entries;
    float m_Speed = 1f;

    /// <summary>FNV-1a (32-bit) of the name's UTF-8 bytes: the same identifier for the same name on every run and machine.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var n = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < n; i++)
            {
                hash ^= utf8[i];
                hash *= 16777619u;
            }
        }
        return unchecked((int)hash);
    }

    public AnimatorController? Controller
    {
        get => m_Controller;
        set
        {
            if (m_Controller == value) return;
            m_Controller = value;
            m_State = null;
            m_Requested = null;
            m_Triggers.Clear();
            m_NeedsStart = true;
        }
    }

    /// <summary>Multiplies the game time the clips advance by.</summary>
    public float Speed
    {
        get => m_Speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Animator on '{Name}': the speed must be a finite number of at least 0");
            m_Speed = value;
        }
    }

    public AnimatorState? CurrentState => m_State;
    public string? CurrentStateName => m_State?.Name;
    /// <summary>Seconds into the current state's clip (within the current loop).</summary>
    public float CurrentTime => (float)m_Time;
    /// <summary>True once a non-looping clip of the current state has played to its end.</summary>
    public bool IsFinished => m_Finished;

    public bool IsInState(string stateName) => m_State?.Name == stateName;

    public void SetTrigger(string trigger) => SetTrigger(StringToHash(trigger), trigger);

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(int id) => SetTrigger(id, null);

    public void ResetTrigger(string trigger) => ResetTrigger(StringToHash(trigger));

    public void ResetTrigger(int id) => m_Triggers.Remove(id);

    public bool IsTriggerSet(int id) => m_Triggers.Contains(id);

    /// <summary>Enters <paramref name="stateName"/> at the next animation phase, whatever the transitions say.</summary>
    public void Play(string stateName)
    {
        var state = m_Controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"Animator on '{Name}': the controller '{m_Controller?.Name ?? "(none)"}' has no state '{stateName}'");
            return;
        }
        m_Requested = state;
    }

    void SetTrigger(int id, string? name)
    {
        if (!IsActiveAndEnabled) return;
        if (m_Controller is null || !m_Controller.HasTrigger(id))
        {
            Log.Warning($"Animator on '{Name}': the controller '{m_Controller?.Name ?? "(none)"}' has no trigger {(name is null ? $"with identifier {id}" : $"'{name}'")}");
            return;
        }
        if (!m_Triggers.Contains(id)) m_Triggers.Add(id);
    }

    protected internal override void OnEnable()
    {
        m_NeedsStart = true;
        m_Triggers.Clear();
        Runtime.Animation.Add(this);
    }

    protected internal override void OnDisable() => Runtime.Animation.Remove(this);

    /// <summary>One animation phase: start, at most one transition, or the clip moving on.</summary>
    internal void Step(float delta)
    {
        if (m_Controller is null) return;
        var startedNow = false;
        if (m_NeedsStart)
        {
            m_NeedsStart = false;
            m_State = null;
            var start = m_Controller.DefaultState;
            if (start is not null && !Enter(start)) return;
            startedNow = true;
        }
        if (m_Requested is { } requested)
        {
            m_Requested = null;
            Enter(requested);
            return;
        }
        if (TakeTransition()) return;
        // A state entered this frame shows its time 0; it moves on from the next frame.
        if (m_State is not null && !startedNow) Advance(delta * m_Speed);
    }

    bool TakeTransition()
    {
        // Every transition waits for a trigger or for the end of the clip of a state it leaves: with neither there is
        // nothing to look through.
        if (m_Triggers.Count == 0 && !(m_Finished && m_State is { LeavesOnFinish: true })) return false;
        var controller = m_Controller!;
        // Indexed: a foreach over the read-only list views would box an enumerator for every animator every frame.
        var anyState = controller.AnyStateTransitions;
        for (var i = 0; i < anyState.Count; i++)
        {
            var t = anyState[i];
            if (t.To == m_State && !t.CanTransitionToSelf) continue;
            if (m_Triggers.Remove(t.TriggerId)) { Enter(t.To); return true; }
        }
        if (m_State is null) return false;
        var fromState = controller.StateTransitions;
        for (var i = 0; i < fromState.Count; i++)
        {
            var t = fromState[i];
            if (t.From != m_State) continue;
            if (t.OnFinish ? m_Finished : m_Triggers.Remove(t.TriggerId)) { Enter(t.To); return true; }
        }
        return false;
    }

    /// <summary>Starts <paramref name="state"/> at time 0; false when an event there stopped this animator or moved it on.</summary>
    bool Enter(AnimatorState state)
    {
        m_State = state;
        m_Time = 0;
        var clip = state.Clip;
        m_Finished = clip is null || (clip.Length <= 0f);
        var entry = ++m_Entries;
        if (clip is null) return true;
        Resolve(clip);
        Pose(clip, 0f);
        return FireEvents(clip, 0, 0, inclusiveFrom: true, entry);
    }

    void Advance(float delta)
    {
        var clip = m_State!.Clip;
        if (clip is null || m_Finished || delta <= 0f) return;
        var entry = m_Entries;
        var from = m_Time;
        var to = from + delta;
        var length = (double)clip.Length;

        if (!clip.Loop)
        {
            if (to >= length - END_TOLERANCE) { to = length; m_Finished = true; }
            m_Time = to;
            Pose(clip, (float)to);
            FireEvents(clip, from, to, inclusiveFrom: false, entry);
            return;
        }

        // A loop fires the rest of the pass it finishes, then the next pass from its start (its time-0 events too).
        var inclusive = false;
        var wraps = 0;
        while (to >= length - END_TOLERANCE && wraps++ < 16)
        {
            if (!FireEvents(clip, from, length, inclusive, entry)) return;
            to = Math.Max(0, to - length);
            from = 0;
            inclusive = true;
        }
        if (to >= length) to %= length;
        m_Time = to;
        Pose(clip, (float)to);
        FireEvents(clip, from, to, inclusive, entry);
    }

    /// <summary>Calls the events in (from, to] — [from, to] when inclusive; false when one of them stopped this animator or changed its state.</summary>
    bool FireEvents(AnimationClip clip, double from, double to, bool inclusiveFrom, int entry)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to + END_TOLERANCE) break;
            if (inclusiveFrom ? e.Time < from - END_TOLERANCE : e.Time <= from + END_TOLERANCE) continue;
            Dispatch(clip, e);
            if (!IsActiveAndEnabled || IsDestroyed || entry != m_Entries) return false;
        }
        return true;
    }

    void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        var receivers = 0;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var call = DelayedCalls.ResolveOperation(c.GetType(), e.Operation);
            if (call is null) continue;
            receivers++;
            try { call(c); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{e.Operation} (animation event of '{clip.Name}' on '{SceneObject.Name}')"); }
        }
        if (receivers == 0)
            Log.Error($"Animation event '{e.Operation}' at {e.Time} s of clip '{clip.Name}' on '{SceneObject.Name}' has no receiver: no component there has a parameterless operation of that name");
    }

    void Pose(AnimationClip clip, float time)
    {
        var targets = m_Targets[clip];
        var bindings = clip.Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            var t = targets[i].Transform;
            if (t is null || t.SceneObject.IsDestroyed) continue;
            var b = bindings[i];
            var v = b.Curve.Evaluate(time);
            switch (b.Property)
            {
                case AnimatedProperty.PositionX: { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; break; }
                case AnimatedProperty.PositionY: { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; break; }
                case AnimatedProperty.ScaleX: { var s = t.LocalScale; s.X = v; t.LocalScale = s; break; }
                case AnimatedProperty.ScaleY: { var s = t.LocalScale; s.Y = v; t.LocalScale = s; break; }
                case AnimatedProperty.Scale: { var s = t.LocalScale; s.X = v; s.Y = v; t.LocalScale = s; break; }
                case AnimatedProperty.Rotation: t.LocalRotation = v; break;
                case AnimatedProperty.Alpha:
                    foreach (var a in targets[i].Alphas) a.Alpha = v;
                    break;
            }
        }
    }

    /// <summary>Finds the objects a clip animates; done when a state is entered, again only for targets not found yet or since destroyed.</summary>
    void Resolve(AnimationClip clip)
    {
        var bindings = clip.Bindings;
        if (!m_Targets.TryGetValue(clip, out var targets) || targets.Length != bindings.Count)
        {
            targets = new Target[bindings.Count];
            m_Targets[clip] = targets;
        }
        for (var i = 0; i < targets.Length; i++)
        {
            ref var target = ref targets[i];
            if (target.Transform is not null && !target.Transform.SceneObject.IsDestroyed) continue;
            var b = bindings[i];
            target.Transform = b.Path.Length == 0 ? Transform : Transform.Find(b.Path);
            if (target.Transform is null)
            {
                target.Alphas = [];
                if (!target.Reported)
                    Log.Warning($"Animation clip '{clip.Name}' on '{SceneObject.Name}': there is no child at '{b.Path}' to animate");
                target.Reported = true;
                continue;
            }
            if (b.Property == AnimatedProperty.Alpha)
            {
                m_AlphaScratch.Clear();
                target.Transform.SceneObject.GetComponents(m_AlphaScratch);
                target.Alphas = m_AlphaScratch.ToArray();
                m_AlphaScratch.Clear();
            }
            else target.Alphas = [];
        }
    }
}
