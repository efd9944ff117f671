namespace Engine.Animation;

/// <summary>Advances every animator and fires its clip events.</summary>
public sealed class AnimationSystem
{
    readonly Runtime m_Runtime;

    internal AnimationSystem(Runtime runtime) => m_Runtime = runtime;

    internal void Step(float dt) { }
}
