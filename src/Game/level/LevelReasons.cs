using System.Collections;
using Engine;
using Tollipan.CoroutineManager;
using Tollipan.StateMachine;

namespace Tollipan;

/// <summary>
/// Fires only while its state is current without having been entered since the reason was made, and only if
/// made with <c>shouldTransition</c>: the level relies on it to leave <c>Entry</c> at the first update after
/// building its graph, which makes the state current without entering it.
/// </summary>
public sealed class LevelEntryReason : FSMReason
{
    bool m_ShouldTransition;

    public LevelEntryReason(FSMTransistion identifier, IStateTransitioner controller, bool shouldTransition, FSMStateID goToState)
        : base(identifier, goToState, controller)
    {
        m_ShouldTransition = shouldTransition;
    }

    public override void Enter() => m_ShouldTransition = false;

    public override bool ChangeState()
    {
        if (!m_ShouldTransition) return false;
        PerformTransition(log: true);
        return true;
    }
}

/// <summary>Fires when the last status the character reported, since the last match, is the desired one.</summary>
public sealed class PlayerStatusChangeReason : FSMReason
{
    readonly PlayerStatus m_DesiredStatus;
    readonly PlayerStatusChangeListener m_StatusListener = new();

    public PlayerStatusChangeReason(IStateTransitioner controller, PlayerStatus desiredStatus, FSMStateID goToState)
        : base(FSMTransistion.PlayerStatusChanged, goToState, controller)
    {
        m_DesiredStatus = desiredStatus;
    }

    public override void Enter() => m_StatusListener.StartListening();
    public override void Exit() => m_StatusListener.StopListening();

    public override bool ChangeState()
    {
        if (!m_StatusListener.MatchesStatus(m_DesiredStatus)) return false;
        PerformTransition(log: true);
        return true;
    }
}

/// <summary>
/// Fires when the character left the screen while consumable shapes remain (<c>shapesRemaining</c> true) or
/// while all are consumed (false). A held <c>OffScreen</c> is consumed at the first check whether or not it fires.
/// </summary>
public sealed class PlayerOffScreenWithShapesRemainingReason : FSMReason
{
    readonly PlayerStatusChangeListener m_StatusListener = new();
    readonly IConsumerListener m_Consumed;
    readonly bool m_ShouldShapesBeRemaining;

    public PlayerOffScreenWithShapesRemainingReason(FSMTransistion identifier, IStateTransitioner controller, IConsumerListener consumed, bool shapesRemaining, FSMStateID goToState)
        : base(identifier, goToState, controller)
    {
        m_Consumed = consumed;
        m_ShouldShapesBeRemaining = shapesRemaining;
    }

    public override void Enter() => m_StatusListener.StartListening();
    public override void Exit() => m_StatusListener.StopListening();

    public override bool ChangeState()
    {
        var shapesAsWanted = m_ShouldShapesBeRemaining != m_Consumed.AllConsumed();
        // Asked whatever the shapes say, so that an OffScreen never lingers for a later check.
        var wentOffScreen = m_StatusListener.MatchesStatus(PlayerStatus.OffScreen);
        if (!(shapesAsWanted && wentOffScreen)) return false;
        PerformTransition(log: true);
        return true;
    }
}

/// <summary>
/// Fires 2 s after it first saw every consumable shape consumed: its timer starts then (its wait beginning one
/// frame later) and is killed when the state is left.
/// </summary>
public sealed class ConsumptionShapesClearedReason : FSMReason
{
    const float COMPLETE_DELAY = 2f;
    static readonly WaitSeconds COMPLETE_WAIT = new(COMPLETE_DELAY);

    readonly CM_Job m_MarkCompleteJob;
    readonly IConsumerListener m_Consumed;
    bool m_ShouldTransition;

    public ConsumptionShapesClearedReason(IStateTransitioner controller, IConsumerListener consumed, FSMStateID goToState)
        : base(FSMTransistion.AllConsumableShapesConsumed, goToState, controller)
    {
        m_Consumed = consumed;
        m_MarkCompleteJob = CM_Job.Make(MarkShouldTransition()).Repeatable();
    }

    public override void Enter() => m_ShouldTransition = false;
    public override void Exit() => m_MarkCompleteJob.Kill();

    public override bool ChangeState()
    {
        if (m_Consumed.AllConsumed() && !m_MarkCompleteJob.running) m_MarkCompleteJob.Start();
        if (!m_ShouldTransition) return false;
        Log.Info("Should transition");
        PerformTransition(log: true);
        return true;
    }

    IEnumerator MarkShouldTransition()
    {
        yield return COMPLETE_WAIT;
        m_ShouldTransition = true;
    }
}
