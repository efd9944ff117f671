using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tollipan;

/// <summary>
/// Turns the character's contacts into shape hits. A solid contact counts when the step turned the character's
/// velocity by more than 2°, and the hit lands when that contact ends; a trigger counts on entry. The shape is
/// told four end-of-frame waits later, which gives the bounce time to show before the shape reacts.
/// </summary>
public sealed class CharacterInteractionModel : Component, ICharacterInteractionModel
{
    const float MIN_DEFLECTION_DEGREES = 2f;
    const int FRAMES_BEFORE_INTERACTION = 4;
    const float DEGREES_PER_RADIAN = 57.29578f;

    bool m_InteractionEnabled;
    ICharacterMovementModel? m_MovementModel;
    SceneObject? m_Collision;
    Vector2 m_PreviousVelocity;

    public void EnableInteraction(ICharacterMovementModel movementModel)
    {
        m_MovementModel = movementModel;
        m_InteractionEnabled = true;
    }

    public void DisableInteraction() => m_InteractionEnabled = false;

    public bool ShouldInteract() => m_InteractionEnabled;

    protected override void FixedUpdate()
    {
        if (m_MovementModel is not null) m_PreviousVelocity = m_MovementModel.GetVelocity();
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (m_MovementModel is null) return;
        if (DeflectionDegrees(m_PreviousVelocity, m_MovementModel.GetVelocity()) > MIN_DEFLECTION_DEGREES)
            m_Collision = contact.Other;
    }

    protected override void OnContactEnd(Contact2D contact)
    {
        if (m_Collision is null || contact.Other.InstanceId != m_Collision.InstanceId) return;
        m_Collision = null;
        if (m_InteractionEnabled) InteractIfPossible(contact.Other);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (m_InteractionEnabled) InteractIfPossible(other.SceneObject);
    }

    public void InteractIfPossible(SceneObject other)
    {
        var interactable = other.GetComponent<IInteractable>();
        if (interactable is null) return;
        StartRoutine(DoInteractionAfterNFrames(FRAMES_BEFORE_INTERACTION, interactable));
    }

    public IEnumerator DoInteractionAfterNFrames(int frames, IInteractable interactable)
    {
        var i = 0;
        while (i < frames)
        {
            yield return Wait.EndOfFrame;
            i++;
        }
        interactable.Interact();
    }

    /// <summary>Unsigned angle between two velocities; 0 when either is zero.</summary>
    internal static float DeflectionDegrees(Vector2 a, Vector2 b)
    {
        var den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        var c = Math.Clamp(Vector2.Dot(a, b) / den, -1f, 1f);
        return MathF.Acos(c) * DEGREES_PER_RADIAN;
    }
}
