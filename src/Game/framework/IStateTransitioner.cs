using Tollipan.StateMachine;

namespace Tollipan;

/// <summary>The owner of a state machine, asked by a reason that fires to perform its transition.</summary>
public interface IStateTransitioner
{
    void SetTransistion(FSMTransistion transition);
}
