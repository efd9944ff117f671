namespace Tollipan.StateMachine;

/// <summary>What a state does while it is current.</summary>
public abstract class FSMAction
{
    public abstract void PerformAction();
    protected virtual bool OkToAct() => true;
    public abstract void Enter();
    public abstract void Exit();
}
