namespace Tollipan.StateMachine;

/// <summary>A condition of a state that, when it holds, asks its controller for one transition.</summary>
public abstract class FSMReason
{
    readonly IStateTransitioner m_Controller;
    readonly FSMStateSwitchLogger m_DebugLogger;

    protected FSMReason(FSMTransistion transition, FSMStateID goToState, IStateTransitioner controller)
    {
        m_Controller = controller;
        this.transition = transition;
        this.goToState = goToState;
        m_DebugLogger = new FSMStateSwitchLogger(this);
    }

    public FSMTransistion transition { get; }
    public FSMStateID goToState { get; }

    public virtual void Enter() { }
    public virtual void Exit() { }

    /// <summary>True when the reason fired and has performed its transition.</summary>
    public abstract bool ChangeState();

    protected void PerformTransition(bool log)
    {
        if (log) m_DebugLogger.Log();
        m_Controller.SetTransistion(transition);
    }

    protected void LogTransisiton() => m_DebugLogger.Log();
}

/// <summary>Announces a reason's state switch in the on-screen debug log.</summary>
public sealed class FSMStateSwitchLogger
{
    readonly string m_StateSwitchMessage;

    /// <remarks>Made while the reason's base part is being constructed: the runtime type is already the concrete reason's.</remarks>
    public FSMStateSwitchLogger(FSMReason reason)
    {
        var type = reason.GetType();
        var className = type.Namespace is null ? type.Name : $"{type.Namespace}.{type.Name}";
        m_StateSwitchMessage = $"{className}: switching state to: {reason.goToState}";
    }

    public void Log() => DebugLog.instance.ApendLog(m_StateSwitchMessage);
}
