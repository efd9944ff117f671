using Engine;
using Engine.Animation;

namespace Tollipan;

/// <summary>Plays the bounce of one menu button; the menu view bounces its buttons one after another.</summary>
public class ButtonAnimationController : Component
{
    static readonly int SHOW_HASH = Animator.StringToHash("Bounce");

    Animator? m_Animator;

    protected override void OnCreate() => m_Animator = GetComponent<Animator>();

    public void PlayBouceAnimation() => m_Animator?.SetTrigger(SHOW_HASH);
}
