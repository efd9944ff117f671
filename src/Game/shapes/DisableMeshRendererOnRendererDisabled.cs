using Engine;
using Engine.Rendering;

namespace Tollipan;

/// <summary>
/// Keeps the mesh on this object drawn exactly while the referenced sprite is enabled and not fully
/// transparent, so a glow or outline follows the sprite when something else switches or fades it.
/// </summary>
public sealed class DisableMeshRendererOnRendererDisabled : Component
{
    public SpriteRenderer? spriteRenderer;

    MeshRenderer? m_MeshRenderer;

    protected override void OnCreate() => m_MeshRenderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (spriteRenderer is null || m_MeshRenderer is null) return;
        var alpha = spriteRenderer.Color.A;
        if (spriteRenderer.Enabled && alpha > 0f) m_MeshRenderer.Enabled = true;
        else if (!spriteRenderer.Enabled || alpha == 0f) m_MeshRenderer.Enabled = false;
    }
}
