using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Tollipan;

/// <summary>
/// Turns the character's contacts into shape hits. A solid contact counts when the step turned the character's
/// velocity by more than 2°, and the hit lands when that contact ends; a trigger counts on entry. The shape is
/// told four end-of-frame waits later, which gives the bounce time to show before the shape reacts. A
/// consumable shape the character already sits in when it is shot counts at the shot: its trigger or contact
/// began while the character was being placed, when nothing counted, and it never begins again.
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
    Collider2D? m_Body;
    readonly List<Collider2D> m_Overlapped = new();

    protected override void OnCreate() => m_Body = GetComponent<Collider2D>();

    public void EnableInteraction(ICharacterMovementModel movementModel)
    {
        m_MovementModel = movementModel;
        var wasEnabled = m_InteractionEnabled;
        m_InteractionEnabled = true;
        if (!wasEnabled) CountShapesSatIn();
    }

    /// <summary>
    /// Every consumable shape the character overlaps counts as touched by the shot. Its contact began at rest, so
    /// it is not the one a solid contact's end counts: the shape is told once.
    /// </summary>
    void CountShapesSatIn()
    {
        if (m_Body is null) return;
        m_Body.GetTouching(m_Overlapped);
        foreach (var other in m_Overlapped)
            if (other.IsActiveAndEnabled && other.GetComponent<ConsumableShapeControl>() is not null) InteractIfPossible(other.SceneObject);
        m_Overlapped.Clear();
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
