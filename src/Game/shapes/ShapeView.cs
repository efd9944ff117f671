using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Tollipan;

/// <summary>
/// A shape's sprite, collider and animations. The sprite and animator sit on the animated object two levels
/// below the shape; the collider is on the shape itself, so the animation's scale never changes what the
/// character can touch.
/// </summary>
public class ShapeView : Component, IShapeView
{
    public Animator? animator;
    public SpriteRenderer? spriteRenderer;

    static readonly int HIT_HASH = Animator.StringToHash("Hit");
    static readonly int SHOW_HASH = Animator.StringToHash("Show");

    Collider2D? m_Collider2D;

    protected override void OnCreate() => m_Collider2D = GetComponent<Collider2D>();

    public void Show() { if (spriteRenderer is not null) spriteRenderer.Enabled = true; }

    public void Hide() { if (spriteRenderer is not null) spriteRenderer.Enabled = false; }

    public void SetInteractable(bool interactable) { if (m_Collider2D is not null) m_Collider2D.Enabled = interactable; }

    public void PlayShowAnimation() => animator?.SetTrigger(SHOW_HASH);

    public void PlayHitAnimation() => animator?.SetTrigger(HIT_HASH);

    public void ShowMeNow()
    {
        SetInteractable(true);
        Show();
        PlayShowAnimation();
    }

    /// <summary>Hides through the hit animation, so the shape passes the same animation events as a hit one.</summary>
    public void HideMeNow()
    {
        SetInteractable(false);
        Hide();
        PlayHitAnimation();
    }
}
