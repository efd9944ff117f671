namespace Tollipan.StateMachine;

/// <summary>A state of the machine with its map from transitions to the states they lead to.</summary>
public abstract class FSMState
{
    readonly FSMStateID m_StateID;
    readonly Dictionary<FSMTransistion, FSMStateID> m_Map = new();

    protected FSMState(FSMStateID stateID) => m_StateID = stateID;

    public FSMStateID ID => m_StateID;

    /// <summary>Maps <paramref name="transition"/> to <paramref name="id"/>; the first mapping of a transition stays.</summary>
    public void AddTransition(FSMTransistion transition, FSMStateID id)
    {
        if (transition == FSMTransistion.None || id == FSMStateID.None) return;
        m_Map.TryAdd(transition, id);
    }

    public void DeleteTransition(FSMTransistion transition)
    {
        if (transition == FSMTransistion.None) return;
        m_Map.Remove(transition);
    }

    public void ClearCurrentTransistions() => m_Map.Clear();

    /// <summary>The state <paramref name="transition"/> leads to, or <see cref="FSMStateID.None"/> when unmapped.</summary>
    public FSMStateID GetOutputState(FSMTransistion transition) =>
        transition != FSMTransistion.None && m_Map.TryGetValue(transition, out var id) ? id : FSMStateID.None;

    public abstract void Enter();
    public abstract void Exit();
    public abstract void Reason();
    public abstract void Act();
    protected virtual bool OkToAct() => true;
}

/// <summary>
/// A state made of actions (what to do while in it) and reasons (conditions that ask for a transition, in
/// order of priority). Actions run all together on each <see cref="Act"/>, or one per call in turn.
/// </summary>
public class State : FSMState
{
    readonly List<FSMAction> m_Actions;
    readonly List<FSMReason> m_Reasons;
    int m_CurrentAction;
    readonly bool m_ParallelExecution;

    public State(FSMStateID stateid, FSMAction action, FSMReason reason, bool parallelExecution)
        : this(stateid, new List<FSMAction> { action }, new List<FSMReason> { reason }, parallelExecution) { }

    public State(FSMStateID stateid, FSMAction action, List<FSMReason> reasons, bool parallelExecution)
        : this(stateid, new List<FSMAction> { action }, reasons, parallelExecution) { }

    public State(FSMStateID stateid, List<FSMAction> actions, FSMReason reason, bool parallelExecution)
        : this(stateid, actions, new List<FSMReason> { reason }, parallelExecution) { }

    /// <summary>Adopts both lists as they are; each reason's transition is mapped to its target, the first reason of a transition winning.</summary>
    public State(FSMStateID stateid, List<FSMAction> actions, List<FSMReason> reasons, bool parallelExecution) : base(stateid)
    {
        m_Actions = actions;
        m_Reasons = reasons;
        foreach (var reason in m_Reasons) AddTransition(reason.transition, reason.goToState);
        m_ParallelExecution = parallelExecution;
    }

    public override void Enter()
    {
        m_CurrentAction = 0;
        foreach (var action in m_Actions) action.Enter();
        foreach (var reason in m_Reasons) reason.Enter();
    }

    public override void Exit()
    {
        foreach (var action in m_Actions) action.Exit();
        foreach (var reason in m_Reasons) reason.Exit();
    }

    /// <summary>Consults the reasons in priority order; the first that fires has performed its transition and ends the round.</summary>
    public override void Reason()
    {
        foreach (var reason in m_Reasons)
            if (reason.ChangeState()) return;
    }

    public override void Act()
    {
        if (m_ParallelExecution)
        {
            foreach (var action in m_Actions) action.PerformAction();
            return;
        }
        if (m_Actions.Count == 0) return;
        var next = m_Actions[m_CurrentAction];
        m_CurrentAction = (m_CurrentAction + 1) % m_Actions.Count;
        next.PerformAction();
    }

    protected override bool OkToAct() => true;
}
