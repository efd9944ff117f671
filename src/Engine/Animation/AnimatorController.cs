namespace Engine.Animation;

/// <summary>A state of a controller: plays its clip (or holds still when it has none).</summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; }
    /// <summary>Whether a finish transition leaves this state: an animator resting at the end of its clip looks for one only then.</summary>
    internal bool LeavesOnFinish { get; set; }
    public override string ToString() => Name;
}

/// <summary>
/// A move to <see cref="To"/>: from <see cref="From"/> (or from any state when null) when its trigger is set, or,
/// for a finish transition, as soon as the state's clip has played to its end.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, int triggerId, bool onFinish, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        TriggerId = triggerId;
        OnFinish = onFinish;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public int TriggerId { get; }
    public bool OnFinish { get; }
    /// <summary>For a transition from any state: whether it restarts its target while that state is playing.</summary>
    public bool CanTransitionToSelf { get; }
}

/// <summary>
/// A small state graph shared by animators: named states with clips, trigger transitions from given states or
/// from any state, and a default state entered when an animator starts. It keeps no playback state.
/// </summary>
public sealed class AnimatorController(string name)
{
    readonly List<AnimatorState> m_States = new();
    readonly List<AnimatorTransition> m_AnyState = new();
    readonly List<AnimatorTransition> m_FromState = new();
    readonly Dictionary<int, string> m_Triggers = new();
    AnimatorState? m_Default;

    public string Name { get; } = name;
    public IReadOnlyList<AnimatorState> States => m_States;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => m_Default;
        set
        {
            if (value is not null) CheckOwn(value);
            m_Default = value;
        }
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        if (FindState(stateName) is not null)
            throw new ArgumentException($"Animator controller '{Name}' already has a state '{stateName}'", nameof(stateName));
        var s = new AnimatorState(this, stateName, clip);
        m_States.Add(s);
        m_Default ??= s;
        return s;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in m_States)
            if (s.Name == stateName) return s;
        return null;
    }

    /// <summary>Declares a trigger parameter; transitions declare theirs themselves.</summary>
    public int AddTrigger(string trigger)
    {
        if (string.IsNullOrEmpty(trigger)) throw new ArgumentException($"Animator controller '{Name}': a trigger needs a name", nameof(trigger));
        var id = Animator.StringToHash(trigger);
        if (m_Triggers.TryGetValue(id, out var existing) && existing != trigger)
            throw new ArgumentException($"Animator controller '{Name}': the triggers '{existing}' and '{trigger}' have the same identifier; rename one", nameof(trigger));
        m_Triggers[id] = trigger;
        return id;
    }

    public bool HasTrigger(int id) => m_Triggers.ContainsKey(id);

    public string? TriggerName(int id) => m_Triggers.GetValueOrDefault(id);

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, string trigger)
    {
        CheckOwn(from); CheckOwn(to);
        var t = new AnimatorTransition(from, to, AddTrigger(trigger), onFinish: false, canTransitionToSelf: true);
        m_FromState.Add(t);
        return t;
    }

    /// <summary>Leaves <paramref name="from"/> for <paramref name="to"/> once the clip of <paramref name="from"/> has reached its end.</summary>
    public AnimatorTransition AddFinishTransition(AnimatorState from, AnimatorState to)
    {
        CheckOwn(from); CheckOwn(to);
        if (from.Clip is { Loop: true, Length: > 0f })
            throw new ArgumentException($"Animator controller '{Name}': state '{from.Name}' loops its clip, so it never finishes", nameof(from));
        var t = new AnimatorTransition(from, to, 0, onFinish: true, canTransitionToSelf: false);
        m_FromState.Add(t);
        from.LeavesOnFinish = true;
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, string trigger, bool canTransitionToSelf = true)
    {
        CheckOwn(to);
        var t = new AnimatorTransition(null, to, AddTrigger(trigger), onFinish: false, canTransitionToSelf);
        m_AnyState.Add(t);
        return t;
    }

    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => m_AnyState;
    internal IReadOnlyList<AnimatorTransition> StateTransitions => m_FromState;

    void CheckOwn(AnimatorState s)
    {
        if (s.Controller != this)
            throw new ArgumentException($"State '{s.Name}' belongs to animator controller '{s.Controller.Name}', not '{Name}'");
    }
}
