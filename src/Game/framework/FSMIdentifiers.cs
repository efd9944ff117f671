namespace Tollipan.StateMachine;

/// <summary>Named transitions between level states; <see cref="None"/> is the absence of one and is never mapped.</summary>
public enum FSMTransistion
{
    None = 0,
    Entry = 1,
    PlayerStatusChanged = 2,
    BallInPlay = 3,
    BallOutOfPlay = 4,
    AllConsumableShapesConsumed = 5,
    Exit = 6,
}

/// <summary>Level states; <see cref="None"/> is the absence of one.</summary>
public enum FSMStateID
{
    None = 0,
    Entry = 1,
    Start = 2,
    InProgress = 3,
    Complete = 4,
}
