using System.Numerics;

namespace Tollipan;

/// <summary>What a raised player status carries.</summary>
public interface IPlayerStatus
{
    PlayerStatus currentPlayerStatus { get; }
}

/// <summary>The character's body under physics: placing, shooting, stopping.</summary>
public interface ICharacterMovementModel
{
    void Place(Vector2 position);
    void SetDirection(Vector2 dir);
    void StopMovement();
    bool IsMoving();
    Vector2 GetVelocity();
}

/// <summary>Decides which contacts hit a shape.</summary>
public interface ICharacterInteractionModel
{
    void EnableInteraction(ICharacterMovementModel movementModel);
    void DisableInteraction();
}

/// <summary>The character as drawn and as a collider.</summary>
public interface ICharacterMovementView
{
    void Show();
    void Hide();
    bool IsVisible();
}

/// <summary>The aim line from the press point to the finger.</summary>
public interface ICharacterLineView
{
    void SetStart(Vector2 start);
    void SetEnd(Vector2 end);
    void Show();
    void Hide();

    /// <summary>
    /// Whether a release at the line's end would shoot, as the control's firing rule decides, and the drag
    /// length from which it would: the line looks ready only when it is, and marks how far there is to go.
    /// </summary>
    void SetArmed(bool armed, float armDistance);
}

/// <summary>The motion trail behind a flying character.</summary>
public interface ICharacterTailView
{
    void HideTail();
    void ShowTail();
}
