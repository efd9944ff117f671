/*
 * Checks the state machine: which state is current, when actions and reasons are entered, exited
 * and run, and how a reason leads to a transition. ProbeAction and ProbeReason write their names
 * and the operation into one shared list, so the tests can compare exact call orders. A firing
 * reason asks its controller, MachineOwner, for the transition, and MachineOwner passes it to the
 * FSM, which finds the target through the current state and switches. The constructor must link
 * owner and machine before any reason fires.
 */
using Engine;
using Engine.Headless;
using Engine.UI;
using Tollipan;
using Tollipan.StateMachine;

namespace Game.Tests.Framework;

sealed class ProbeAction(string name, List<string> calls) : FSMAction
{
    public override void PerformAction() => calls.Add(name + ".Act");
    public override void Enter() => calls.Add(name + ".Enter");
    public override void Exit() => calls.Add(name + ".Exit");
}

/// <summary>
/// Fires decides the outcome of the check, and each check is noted even when it fails, so the list
/// shows which reasons were asked and which were skipped.
/// </summary>
sealed class ProbeReason(string name, List<string> calls, FSMTransistion transition, FSMStateID goToState, IStateTransitioner controller)
    : FSMReason(transition, goToState, controller)
{
    public bool Fires;

    public override void Enter() => calls.Add(name + ".Enter");
    public override void Exit() => calls.Add(name + ".Exit");

    public override bool ChangeState()
    {
        calls.Add(name + ".Check");
        if (!Fires) return false;
        // The switch happens inside this call, so the reason's own Exit, when its state is
        // current, is noted before ChangeState returns true.
        PerformTransition(log: true);
        return true;
    }
}

/// <summary>The machine's owner, as a level is: it forwards requested transitions to its machine.</summary>
sealed class MachineOwner : IStateTransitioner
{
    /// <summary>
    /// Filled by the test class's constructor, since the machine has to exist first. A transition
    /// requested before that would hit null.
    /// </summary>
    public FSM Machine = null!;
    public void SetTransistion(FSMTransistion transition) => Machine.PerformTransition(transition);
}

public class StateMachineTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly List<string> m_Calls = new();
    readonly MachineOwner m_Owner = new();
    readonly FSM m_Fsm;

    /// <summary>
    /// The test framework makes a new instance of this class for each test, so each gets its own
    /// host, list and machine. Field initializers run before this body, which means the host
    /// already exists when the scene object is created.
    /// </summary>
    public StateMachineTests()
    {
        m_Fsm = new SceneObject("Level").AddComponent<FSM>();
        m_Owner.Machine = m_Fsm;
    }

    public void Dispose() => m_Host.Dispose();

    ProbeReason Reason(string name, FSMTransistion transition, FSMStateID to) => new(name, m_Calls, transition, to, m_Owner);

    /// <summary>A state with one action and one reason, both named after it.</summary>
    State Simple(FSMStateID id, FSMTransistion transition = FSMTransistion.None, FSMStateID to = FSMStateID.None) =>
        new(id, new ProbeAction($"{id}A", m_Calls), Reason($"{id}R", transition, to), parallelExecution: true);

    /// <summary>
    /// Switching off exits the current state and switching on enters it again, so one call gives an
    /// Exit and Enter pair.
    /// </summary>
    void Reenable()
    {
        m_Fsm.Enabled = false;
        m_Fsm.Enabled = true;
    }

    [Fact]
    public void The_first_state_is_current_but_entered_only_when_the_machine_is_enabled()
    {
        var entry = Simple(FSMStateID.Entry);
        m_Fsm.AddState(entry);

        Assert.Same(entry, m_Fsm.CurrentState);
        Assert.Empty(m_Calls);

        // Disabling notes exits of its own; the clear drops them so that only the calls made by
        // enabling are compared.
        m_Fsm.Enabled = false;
        m_Calls.Clear();
        m_Fsm.Enabled = true;
        Assert.Equal(["EntryA.Enter", "EntryR.Enter"], m_Calls);
    }

    [Fact]
    public void A_transition_exits_actions_then_reasons_and_enters_the_target_likewise()
    {
        var a = Simple(FSMStateID.Entry, FSMTransistion.Entry, FSMStateID.Start);
        var b = Simple(FSMStateID.Start);
        m_Fsm.AddState(a);
        m_Fsm.AddState(b);

        // Entry is mapped to Start by a's reason, and the machine uses that mapping directly: no
        // Check appears in the list because the reason itself is not asked.
        m_Fsm.PerformTransition(FSMTransistion.Entry);

        Assert.Equal(["EntryA.Exit", "EntryR.Exit", "StartA.Enter", "StartR.Enter"], m_Calls);
        Assert.Same(b, m_Fsm.CurrentState);
        Assert.Same(a, m_Fsm.PreviousState);
        Assert.Equal(FSMStateID.Entry, m_Fsm.PreviousStateID);
    }

    [Fact]
    public void A_transition_to_the_own_id_exits_and_re_enters_the_same_state()
    {
        var inProgress = Simple(FSMStateID.InProgress, FSMTransistion.BallOutOfPlay, FSMStateID.InProgress);
        m_Fsm.AddState(inProgress);

        // The target is the state already current, yet the machine treats it as a full change.
        // That restarts the state's actions and reasons, and makes current and previous the same
        // object.
        m_Fsm.PerformTransition(FSMTransistion.BallOutOfPlay);

        Assert.Equal(["InProgressA.Exit", "InProgressR.Exit", "InProgressA.Enter", "InProgressR.Enter"], m_Calls);
        Assert.Same(inProgress, m_Fsm.CurrentState);
        Assert.Same(inProgress, m_Fsm.PreviousState);
    }

    [Theory]
    [InlineData(FSMTransistion.None)]
    [InlineData(FSMTransistion.Exit)]                          // not mapped by the current state
    [InlineData(FSMTransistion.AllConsumableShapesConsumed)]   // mapped to a state that is not in the machine
    public void Transitions_that_lead_nowhere_change_nothing(FSMTransistion transition)
    {
        var entry = new State(FSMStateID.Entry, new ProbeAction("A", m_Calls),
            [Reason("R1", FSMTransistion.Entry, FSMStateID.Start), Reason("R2", FSMTransistion.AllConsumableShapesConsumed, FSMStateID.Complete)], true);
        m_Fsm.AddState(entry);
        m_Fsm.AddState(Simple(FSMStateID.Start));

        // The three cases fail at different points: None is no request, Exit has no mapping in
        // this state, and AllConsumableShapesConsumed maps to Complete, which was not added. In
        // each case the target is settled before anything is exited, so no Exit is noted and
        // PreviousState stays null.
        m_Fsm.PerformTransition(transition);

        Assert.Same(entry, m_Fsm.CurrentState);
        Assert.Null(m_Fsm.PreviousState);
        Assert.Empty(m_Calls);
    }

    [Fact]
    public void A_second_state_with_a_known_id_is_ignored()
    {
        var start = Simple(FSMStateID.Start, FSMTransistion.Exit, FSMStateID.Entry);
        m_Fsm.AddState(Simple(FSMStateID.Entry, FSMTransistion.Entry, FSMStateID.Start));
        m_Fsm.AddState(start);
        // If this duplicate were stored, deleting the first Entry state would leave it as a valid
        // target, and the Exit transition below would move the machine away from Start.
        m_Fsm.AddState(Simple(FSMStateID.Entry));
        m_Fsm.PerformTransition(FSMTransistion.Entry);

        // With the first Entry state deleted no Entry state is left, so the way back leads nowhere.
        m_Fsm.DeleteState(FSMStateID.Entry);
        m_Fsm.PerformTransition(FSMTransistion.Exit);

        Assert.Same(start, m_Fsm.CurrentState);
    }

    [Fact]
    public void After_clearing_the_states_enabling_enters_the_old_default()
    {
        m_Fsm.AddState(Simple(FSMStateID.Entry));
        // Empties the machine's states but leaves the current one in place, so enabling still has
        // EntryA and EntryR to enter and CurrentStateID stays Entry.
        m_Fsm.ClearStates();
        m_Calls.Clear();

        Reenable();

        Assert.Equal(["EntryA.Exit", "EntryR.Exit", "EntryA.Enter", "EntryR.Enter"], m_Calls);
        Assert.Equal(FSMStateID.Entry, m_Fsm.CurrentStateID);
    }

    [Fact]
    public void Two_reasons_for_one_transition_map_it_to_the_first_reasons_target()
    {
        var state = new State(FSMStateID.Start, new ProbeAction("A", m_Calls),
            [Reason("R1", FSMTransistion.PlayerStatusChanged, FSMStateID.InProgress), Reason("R2", FSMTransistion.PlayerStatusChanged, FSMStateID.Complete)], true);

        // R1 comes first in the array, so its target InProgress is kept and R2's Complete is
        // ignored. Reordering a state's reasons can therefore change where a shared transition
        // leads.
        Assert.Equal(FSMStateID.InProgress, state.GetOutputState(FSMTransistion.PlayerStatusChanged));
        Assert.Equal(FSMStateID.None, state.GetOutputState(FSMTransistion.None));
    }

    /// <summary>
    /// In parallel mode each Act runs A and B, so three calls give six entries. Otherwise each call
    /// runs one action and moves on: A, B, then round to A. B would be next, but Enter resets the
    /// position, so the call after the bar runs A.
    /// </summary>
    [Theory]
    [InlineData(true, "A.Act B.Act A.Act B.Act A.Act B.Act | A.Act B.Act")]
    [InlineData(false, "A.Act B.Act A.Act | A.Act")]
    public void Act_runs_all_actions_or_one_per_call_restarting_at_enter(bool parallel, string expected)
    {
        var state = new State(FSMStateID.Start, [new ProbeAction("A", m_Calls), new ProbeAction("B", m_Calls)],
            Reason("R", FSMTransistion.None, FSMStateID.None), parallel);
        var trace = new List<string>();

        for (var i = 0; i < 3; i++) state.Act();
        trace.AddRange(m_Calls);
        trace.Add("|");
        state.Enter();
        // Removes the entries noted by Enter, leaving only the Act that follows to be added to the
        // trace.
        m_Calls.Clear();
        state.Act();
        trace.AddRange(m_Calls);

        Assert.Equal(expected, string.Join(" ", trace));
    }

    [Fact]
    public void The_first_reason_that_fires_ends_the_round()
    {
        var second = Reason("R2", FSMTransistion.PlayerStatusChanged, FSMStateID.InProgress);
        second.Fires = true;
        var start = new State(FSMStateID.Start, new ProbeAction("A", m_Calls),
            [Reason("R1", FSMTransistion.Exit, FSMStateID.Complete), second, Reason("R3", FSMTransistion.Entry, FSMStateID.Complete)], true);
        m_Fsm.AddState(start);
        m_Fsm.AddState(Simple(FSMStateID.InProgress));

        // R1 is asked and declines, R2 fires, and R3 is not asked. All three reasons still get an
        // Exit, because leaving the state exits its whole list and not just the part that was
        // checked.
        start.Reason();

        Assert.Equal(["R1.Check", "R2.Check", "A.Exit", "R1.Exit", "R2.Exit", "R3.Exit", "InProgressA.Enter", "InProgressR.Enter"], m_Calls);
        Assert.Equal(FSMStateID.InProgress, m_Fsm.CurrentStateID);
    }

    [Fact]
    public void A_logged_transition_writes_the_concrete_reason_and_target_to_the_debug_log()
    {
        var carrier = new SceneObject("DebugText");
        var label = carrier.AddComponent<Label>();
        var log = carrier.AddComponent<DebugLog>();
        log.shouldShowDebug = true;
        log.numOfLinesToShow = 2;
        m_Host.Step();
        var reason = Reason("R", FSMTransistion.Entry, FSMStateID.Start);
        reason.Fires = true;

        // The reason is called directly and the machine has no states, so only the log line is
        // under test. With a two-line page the message lands on index 1, which is why the expected
        // text starts with a newline.
        reason.ChangeState();

        Assert.Equal("\nGame.Tests.Framework.ProbeReason: switching state to: Start\n", label.Text);
    }
}
