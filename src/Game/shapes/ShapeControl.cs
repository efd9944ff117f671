using Engine;

namespace Tollipan;

/// <summary>
/// Base of the two shape controls: brings a shape back, puts it away, and answers the hit animation's events.
/// Every step goes through the view on the same object and is skipped when there is none.
/// </summary>
public abstract class ShapeControl : Component
{
    IShapeView? m_ShapeView;

    protected override void OnCreate() => m_ShapeView = GetComponent<IShapeView>();

    /// <summary>Every shape starts out of reach and waits for its level to bring it in.</summary>
    protected override void Start() => m_ShapeView?.SetInteractable(false);

    /// <summary>Collidable and visible again, popping in with the show animation.</summary>
    public void Reset()
    {
        m_ShapeView?.SetInteractable(true);
        m_ShapeView?.Show();
        m_ShapeView?.PlayShowAnimation();
    }

    /// <summary>Out of reach and invisible at once, without an animation.</summary>
    public void Disable()
    {
        m_ShapeView?.SetInteractable(false);
        m_ShapeView?.Hide();
    }

    protected void OnHit() => m_ShapeView?.PlayHitAnimation();

    /// <summary>The sprite shows through the hit animation while the character passes through the shape.</summary>
    protected void OnHitAnimationStarted()
    {
        m_ShapeView?.Show();
        m_ShapeView?.SetInteractable(false);
    }

    protected void OnHitAnimationFinished() => m_ShapeView?.Hide();
}
