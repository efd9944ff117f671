using Engine;

namespace Tollipan;

/// <summary>On an animated number slot: hands the end of the slot's animation to its flipper.</summary>
public class LevelNumberAnimationListener : Component
{
    public LevelNumberAnimator? levelNumberAnimator;

    public void OnAnimationComplete() => levelNumberAnimator?.OnAnimationOver();
}
