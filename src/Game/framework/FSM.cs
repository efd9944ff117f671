using Engine;

namespace Tollipan.StateMachine;

/// <summary>
/// A finite state machine on a scene object. It has no update of its own: its owner runs the current state's
/// <see cref="FSMState.Reason"/> and then its <see cref="FSMState.Act"/> each frame. Ignored input (an empty
/// state, a duplicate ID, <c>None</c>, an unmapped transition, a target not in the list) leaves it unchanged.
/// </summary>
public class FSM : Component
{
    readonly List<FSMState> m_FsmStates = new();
    FSMState? m_PreviousState;
    FSMState? m_CurrentState;
    FSMState? m_DefaultState;

    public FSMState? CurrentState => m_CurrentState;
    public FSMState? PreviousState => m_PreviousState;

    public FSMStateID CurrentStateID => (m_CurrentState ?? throw new InvalidOperationException($"FSM on '{Name}': there is no current state")).ID;
    public FSMStateID PreviousStateID => (m_PreviousState ?? throw new InvalidOperationException($"FSM on '{Name}': there is no previous state")).ID;

    protected override void OnEnable() => Reset();

    protected override void OnDisable() => m_CurrentState?.Exit();

    /// <summary>Adds a state; the first one added into an empty list becomes current and default, without being entered.</summary>
    public void AddState(FSMState? state)
    {
        if (state is null) return;
        if (m_FsmStates.Count == 0)
        {
            m_FsmStates.Add(state);
            m_CurrentState = state;
            m_DefaultState = state;
            return;
        }
        if (Find(state.ID) is not null) return;
        m_FsmStates.Add(state);
    }

    /// <summary>Removes the state from the list only; current, previous and default keep referring to it.</summary>
    public void DeleteState(FSMStateID stateID)
    {
        if (stateID == FSMStateID.None) return;
        var state = Find(stateID);
        if (state is not null) m_FsmStates.Remove(state);
    }

    /// <summary>Empties the list; current, previous and default stay until the next state is added.</summary>
    public void ClearStates() => m_FsmStates.Clear();

    /// <summary>Enters the default state. The state current before is not exited.</summary>
    public void Reset()
    {
        m_CurrentState = m_DefaultState;
        m_CurrentState?.Enter();
    }

    /// <summary>Exits the current state and enters the one <paramref name="trans"/> leads to; a transition to the same ID re-enters it.</summary>
    public void PerformTransition(FSMTransistion trans)
    {
        if (trans == FSMTransistion.None || m_CurrentState is null) return;
        var targetID = m_CurrentState.GetOutputState(trans);
        if (targetID == FSMStateID.None) return;
        var target = Find(targetID);
        if (target is null) return;

        m_PreviousState = m_CurrentState;
        m_PreviousState.Exit();
        m_CurrentState = target;
        m_CurrentState.Enter();
    }

    FSMState? Find(FSMStateID id)
    {
        foreach (var state in m_FsmStates)
            if (state.ID == id) return state;
        return null;
    }
}
