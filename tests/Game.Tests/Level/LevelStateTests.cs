using Engine;
using Engine.Headless;
using Tollipan;
using Tollipan.EventManagement;
using Tollipan.StateMachine;

namespace Game.Tests.Level;

/// <summary>The level's reasons and the status listener on their own, against a stand-in level.</summary>
public class LevelStateTests : IDisposable
{
    /// <summary>
    /// One object fills both the transitioner and the consumer role, which is why tests pass
    /// m_Level twice. Only AllAreConsumed decides what AllConsumed answers; adding or clearing
    /// shapes has no effect on it.
    /// </summary>
    sealed class StandInLevel : IStateTransitioner, IConsumerListener
    {
        public readonly List<FSMTransistion> Transitions = new();
        public bool AllAreConsumed;
        public void SetTransistion(FSMTransistion transition) => Transitions.Add(transition);
        public IReadOnlyList<ConsumableShapeControl> m_ConsumedShapes => [];
        public void AddShape(ConsumableShapeControl shape) { }
        public bool AllConsumed() => AllAreConsumed;
        public void ClearConsumedShapes() { }
    }

    readonly HeadlessHost m_Host = new();
    readonly StandInLevel m_Level = new();

    public void Dispose() => m_Host.Dispose();

    static void Raise(params PlayerStatus[] statuses)
    {
        // Raised in argument order, so the last status is the latest one a listener holds; an
        // empty array raises nothing.
        foreach (var status in statuses) Events.instance.Raise(new PlayerStatusChangeEvent(status));
    }

    [Theory]
    [InlineData(new[] { PlayerStatus.Placed, PlayerStatus.Fired }, true)]
    [InlineData(new[] { PlayerStatus.Fired, PlayerStatus.OffScreen }, false)]
    [InlineData(new PlayerStatus[0], false)]
    public void A_status_reason_fires_on_the_latest_status_only(PlayerStatus[] raised, bool fires)
    {
        // The reason waits for Fired. After Placed then Fired the latest status matches, so the
        // first check fires; after Fired then OffScreen the match has been overwritten and both
        // checks fail.
        var reason = new PlayerStatusChangeReason(m_Level, PlayerStatus.Fired, FSMStateID.InProgress);
        reason.Enter();
        Raise(raised);

        Assert.Equal(fires, reason.ChangeState());
        Assert.False(reason.ChangeState());   // a match consumes the status; a lost one never comes back
        Assert.Equal(fires ? [FSMTransistion.PlayerStatusChanged] : [], m_Level.Transitions);
    }

    [Fact]
    public void A_listener_keeps_its_status_through_stop_and_start_and_warns_when_asked_while_stopped()
    {
        var listener = new PlayerStatusChangeListener();
        listener.StartListening();
        Raise(PlayerStatus.Placed);
        listener.StopListening();
        Raise(PlayerStatus.Fired);   // not heard

        Assert.True(listener.MatchesStatus(PlayerStatus.Placed));
        Assert.Equal(1, m_Host.Log.Count("Status listener not activated"));

        listener.StartListening();
        // The match made while stopped used up Placed, so the same question now fails. The warning
        // count stays at 1 because the listener is running again.
        Assert.False(listener.MatchesStatus(PlayerStatus.Placed));
        Assert.Equal(1, m_Host.Log.Count("Status listener not activated"));
    }

    [Fact]
    public void Off_screen_with_every_shape_consumed_does_not_fire_the_shapes_remaining_reason_but_is_consumed()
    {
        var remaining = new PlayerOffScreenWithShapesRemainingReason(FSMTransistion.BallOutOfPlay, m_Level, m_Level, shapesRemaining: true, FSMStateID.InProgress);
        remaining.Enter();
        m_Level.AllAreConsumed = true;
        Raise(PlayerStatus.OffScreen);

        Assert.False(remaining.ChangeState());
        m_Level.AllAreConsumed = false;
        // No new status is raised before this second check, so it can fail only because the first
        // check used up OffScreen even though it did not fire.
        Assert.False(remaining.ChangeState());
        Assert.Empty(m_Level.Transitions);
    }

    [Fact]
    public void An_entry_reason_fires_only_while_its_state_has_not_been_entered()
    {
        var first = new LevelEntryReason(FSMTransistion.Entry, m_Level, shouldTransition: true, FSMStateID.Start);
        var never = new LevelEntryReason(FSMTransistion.Exit, m_Level, shouldTransition: false, FSMStateID.Entry);

        // Both calls succeed because Enter has not run yet, and each one records a transition;
        // together they are the two Entry items expected at the end, while the other reason adds
        // none.
        Assert.True(first.ChangeState());
        Assert.True(first.ChangeState());
        first.Enter();
        Assert.False(first.ChangeState());
        Assert.False(never.ChangeState());
        Assert.Equal([FSMTransistion.Entry, FSMTransistion.Entry], m_Level.Transitions);
    }

    /// <summary>Checks a reason in every update, as the level's state does, and notes the frame it fired in.</summary>
    sealed class ReasonDriver : Component
    {
        public FSMReason? Reason;
        /// <summary>
        /// Zero means not fired yet. It is tested first, so ChangeState, which records a
        /// transition, is not called again once the reason has fired.
        /// </summary>
        public long FiredAt;
        protected override void Update()
        {
            if (FiredAt == 0 && Reason is not null && Reason.ChangeState()) FiredAt = Time.FrameCount;
        }
    }

    [Fact]
    public void The_completion_timer_fires_at_the_first_update_after_its_two_seconds_ran_out()
    {
        var timer = new ConsumptionShapesClearedReason(m_Level, m_Level, FSMStateID.Complete);
        timer.Enter();
        m_Level.AllAreConsumed = true;
        var driver = new SceneObject("State").AddComponent<ReasonDriver>();
        driver.Reason = timer;

        // The next frame holds the driver's first update. Counting from frame 0 this is 1, so the
        // reason is expected to fire at frame 123, well within the 200 steps.
        var seen = m_Host.Frame + 1;
        m_Host.Step(200);

        // Started by the update that saw every shape consumed, its wait begins a frame later and ends in the
        // routine phase, after that frame's update.
        Assert.Equal(seen + 1 + 120 + 1, driver.FiredAt);
        Assert.True(m_Host.Log.Contains("Should transition", LogLevel.Info));
        Assert.Equal([FSMTransistion.AllConsumableShapesConsumed], m_Level.Transitions);
    }

    [Fact]
    public void Leaving_the_state_one_second_into_the_timer_kills_it_before_it_marks_the_reason()
    {
        var timer = new ConsumptionShapesClearedReason(m_Level, m_Level, FSMStateID.Complete);
        timer.Enter();
        m_Level.AllAreConsumed = true;
        var driver = new SceneObject("State").AddComponent<ReasonDriver>();
        driver.Reason = timer;
        m_Host.Step(60);

        // Detached before Exit, since another check with every shape still consumed would start
        // the timer again.
        driver.Reason = null;
        timer.Exit();
        // With the 60 frames already run this makes 180, past the point where a surviving timer
        // would have marked the reason.
        m_Host.Step(120);
        m_Level.AllAreConsumed = false;   // so that a check does not start the timer again
        // Polling resumes so that a mark left by the timer would show up as a firing; without it
        // FiredAt would stay 0 whatever had happened.
        driver.Reason = timer;
        m_Host.Step(5);

        Assert.Equal(0, driver.FiredAt);
        Assert.False(m_Host.Log.Contains("Should transition"));
    }
}
