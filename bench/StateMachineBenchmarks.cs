using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Tollipan.StateMachine;

namespace Tollipan.Bench;

/// <summary>
/// One update of a level-like state machine in a state of two actions and four reasons (the shape of a level's
/// in-progress state: a status reason, two off-screen reasons, a cleared reason), none of which fires, as in
/// most frames of a shot; against a hand-written switch that checks the same conditions and does the same work.
/// </summary>
public class StateMachineBenchmarks
{
    /// <summary>What the reasons look at and the actions change: the level's state of play.</summary>
    sealed class Play
    {
        // Set by the character and the shapes in a real level; nothing sets them here, so no reason fires.
        public bool Placed { get; set; }
        public bool OffScreen { get; set; }
        public int Consumed { get; set; }
        public int Consumables { get; set; } = 3;
        public int Frames;
        public float Elapsed;
        public bool AllConsumed => Consumed == Consumables;
    }

    sealed class Transitioner(Action<FSMTransistion> perform) : IStateTransitioner
    {
        public void SetTransistion(FSMTransistion transition) => perform(transition);
    }

    sealed class CountFrames(Play play) : FSMAction
    {
        public override void PerformAction() => play.Frames++;
        public override void Enter() { }
        public override void Exit() { }
    }

    sealed class AddTime(Play play) : FSMAction
    {
        public override void PerformAction() => play.Elapsed += 1f / 60f;
        public override void Enter() { }
        public override void Exit() { }
    }

    sealed class WhenPlaced(IStateTransitioner controller, Play play)
        : FSMReason(FSMTransistion.PlayerStatusChanged, FSMStateID.InProgress, controller)
    {
        public override bool ChangeState()
        {
            if (!play.Placed) return false;
            PerformTransition(log: false);
            return true;
        }
    }

    sealed class WhenOffScreen(FSMTransistion transition, IStateTransitioner controller, Play play, bool shapesRemaining, FSMStateID target)
        : FSMReason(transition, target, controller)
    {
        public override bool ChangeState()
        {
            if (!(play.OffScreen && shapesRemaining != play.AllConsumed)) return false;
            PerformTransition(log: false);
            return true;
        }
    }

    sealed class WhenCleared(IStateTransitioner controller, Play play)
        : FSMReason(FSMTransistion.AllConsumableShapesConsumed, FSMStateID.Complete, controller)
    {
        public override bool ChangeState()
        {
            if (!(play.AllConsumed && play.Elapsed > 1e9f)) return false;
            PerformTransition(log: false);
            return true;
        }
    }

    enum SwitchState { InProgress, Complete }

    readonly Play m_Play = new();
    readonly Play m_SwitchPlay = new();
    HeadlessHost m_Host = null!;
    FSM m_Machine = null!;
    SwitchState m_SwitchState;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Machine = new SceneObject("Level").AddComponent<FSM>();
        var controller = new Transitioner(m_Machine.PerformTransition);
        m_Machine.AddState(new State(FSMStateID.InProgress,
            new List<FSMAction> { new CountFrames(m_Play), new AddTime(m_Play) },
            new List<FSMReason>
            {
                new WhenPlaced(controller, m_Play),
                new WhenOffScreen(FSMTransistion.BallOutOfPlay, controller, m_Play, shapesRemaining: true, FSMStateID.InProgress),
                new WhenOffScreen(FSMTransistion.AllConsumableShapesConsumed, controller, m_Play, shapesRemaining: false, FSMStateID.Complete),
                new WhenCleared(controller, m_Play),
            },
            parallelExecution: true));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (m_Play.Frames == 0 && m_SwitchPlay.Frames == 0) throw new InvalidOperationException("no update did its work");
        m_Host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "hand-written switch")]
    public void Switch()
    {
        var play = m_SwitchPlay;
        switch (m_SwitchState)
        {
            case SwitchState.InProgress:
                if (play.Placed) { m_SwitchState = SwitchState.InProgress; break; }
                if (play.OffScreen && !play.AllConsumed) { m_SwitchState = SwitchState.InProgress; break; }
                if (play.OffScreen && play.AllConsumed) { m_SwitchState = SwitchState.Complete; break; }
                if (play.AllConsumed && play.Elapsed > 1e9f) { m_SwitchState = SwitchState.Complete; break; }
                play.Frames++;
                play.Elapsed += 1f / 60f;
                break;
            case SwitchState.Complete:
                break;
        }
    }

    /// <summary>As a level's update does it: the current state's reasons, then the current state's actions.</summary>
    [Benchmark(Description = "FSM update")]
    public void StateMachine()
    {
        var state = m_Machine.CurrentState!;
        state.Reason();
        m_Machine.CurrentState!.Act();
    }
}
