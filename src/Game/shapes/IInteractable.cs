namespace Tollipan;

/// <summary>What the character's interaction calls on a shape it hit, and what the shape's animation events reach.</summary>
public interface IInteractable
{
    void Interact();
    void OnAnimationStarted();
    void OnAnimationFinished();
}
