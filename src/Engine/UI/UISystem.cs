namespace Engine.UI;

/// <summary>The canvases: routes the pointer to buttons and scroll views, and draws over the world.</summary>
public sealed class UISystem
{
    readonly Runtime m_Runtime;

    internal UISystem(Runtime runtime) => m_Runtime = runtime;

    internal void ProcessInput(InputState input) { }

    internal void Draw(IDrawContext ctx) { }
}
