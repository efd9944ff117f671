using System.Numerics;
using Engine;
using Tollipan.EventManagement;

namespace Tollipan;

/// <summary>
/// Coordinates the character's parts, found on its own object by interface (each may be absent, and a step
/// that needs an absent part is skipped): places and shoots it, hides it when it flies off screen, and
/// announces the player's status on the bus.
/// </summary>
public class CharacterControl : Component
{
    ICharacterMovementModel? m_MovementModel;
    ICharacterMovementView? m_MovementView;
    ICharacterInteractionModel? m_InteractionModel;
    ICharacterTailView? m_TailView;

    protected override void OnCreate()
    {
        m_MovementModel = GetComponent<ICharacterMovementModel>();
        m_MovementView = GetComponent<ICharacterMovementView>();
        m_InteractionModel = GetComponent<ICharacterInteractionModel>();
        m_TailView = GetComponent<ICharacterTailView>();
    }

    protected override void Start() => m_TailView?.HideTail();

    protected override void Update()
    {
        // A character at rest is never reported, wherever it is: only a flying one can leave the screen.
        if (IsMoving() && !IsVisible())
        {
            Hide(true);
            RaisePlayerStatusChangeEvent(PlayerStatus.OffScreen);
        }
    }

    /// <summary>Shoots the character along <paramref name="dir"/> and lets it hit shapes.</summary>
    protected void SetDirection(Vector2 dir)
    {
        if (m_MovementModel is not null)
        {
            m_MovementModel.SetDirection(dir);
            m_InteractionModel?.EnableInteraction(m_MovementModel);
        }
        m_TailView?.ShowTail();
    }

    /// <summary>Stops the character and shows it at <paramref name="point"/> with an empty tail.</summary>
    protected void SetLocation(Vector2 point)
    {
        if (m_MovementModel is not null)
        {
            m_MovementModel.StopMovement();
            m_MovementModel.Place(point);
        }
        m_MovementView?.Show();
        m_TailView?.HideTail();
    }

    protected void Show() => m_MovementView?.Show();

    /// <summary>
    /// Takes the character off the board. With <paramref name="damage"/> the attempt failed: the shell takes a
    /// heart, unless every consumable shape is already consumed.
    /// </summary>
    protected void Hide(bool damage)
    {
        m_MovementView?.Hide();
        m_MovementModel?.StopMovement();
        m_InteractionModel?.DisableInteraction();
        OnHidden();
        // Skipped while no shell is there to keep the hearts.
        if (damage && MyGameHandler.Instance is { } shell && !shell.LM.AllConsumed()) shell.DamageHealth();
    }

    /// <summary>Called by every <see cref="Hide"/>, before any heart is taken.</summary>
    protected virtual void OnHidden() { }

    protected void RaisePlayerStatusChangeEvent(PlayerStatus status) => Events.instance.Raise(new PlayerStatusChangeEvent(status));

    bool IsMoving() => m_MovementModel is not null && m_MovementModel.IsMoving();

    bool IsVisible() => m_MovementView is not null && m_MovementView.IsVisible();
}
