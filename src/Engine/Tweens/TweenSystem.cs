namespace Engine.Tweens;

/// <summary>Runs the tweens on game time.</summary>
public sealed class TweenSystem
{
    readonly Runtime m_Runtime;

    internal TweenSystem(Runtime runtime) => m_Runtime = runtime;

    internal void Step(float dt) { }
}
