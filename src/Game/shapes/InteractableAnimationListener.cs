using Engine;

namespace Tollipan;

/// <summary>
/// Sits on a shape's animated object, two levels below the shape, and passes the animation events
/// <c>OnAnimationStart</c> and <c>OnAnimationFinished</c> (called by name from the clips) up to the shape.
/// </summary>
public class InteractableAnimationListener : Component
{
    IInteractable? m_Interactable;

    protected override void OnCreate() => m_Interactable = Transform.Parent?.Parent?.SceneObject.GetComponent<IInteractable>();

    public void OnAnimationStart() => m_Interactable?.OnAnimationStarted();

    public void OnAnimationFinished() => m_Interactable?.OnAnimationFinished();
}
