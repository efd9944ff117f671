namespace Engine.Rendering;

/// <summary>Updates the renderers' visibility and draws them in sorting order.</summary>
public sealed class RenderSystem
{
    readonly Runtime m_Runtime;

    internal RenderSystem(Runtime runtime) => m_Runtime = runtime;

    internal void Render(IDrawContext? ctx) { }
}
