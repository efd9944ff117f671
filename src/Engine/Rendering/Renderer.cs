using System.Numerics;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world. The render phase advances it, decides whether any camera sees it
/// (<see cref="IsVisible"/>, kept up to date on every host, headless too) and, where the host draws, draws it
/// through the main camera in <see cref="SortingOrder"/>; renderers of equal order draw in creation order.
/// A renderer riding on a rigid body (its object's or a parent's) draws at <see cref="DrawTransform"/>, where that
/// body is drawn; its bounds, and so its visibility, stay on the transform, where the game has it.
/// </summary>
public abstract class Renderer : Component, IAlphaTarget
{
    bool m_SeenByCamera;
    RigidBody2D? m_RiddenBody;
    int m_RiddenBodyLookup = -1;

    /// <summary>Lower orders draw first, so higher orders appear on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Tint of everything this renderer draws; its alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>
    /// True while the renderer is enabled on an active object and its bounds met at least one enabled camera's
    /// view in the last render phase. Disabling it makes this false at once; enabling it counts from the next render.
    /// </summary>
    public bool IsVisible => m_SeenByCamera && IsActiveAndEnabled;

    /// <summary>
    /// Local-to-world of the object as drawn this frame: its transform's, carried with the body it rides on from that
    /// body's pose to its <see cref="RigidBody2D.DrawnPose"/>. Just the transform's where no blended body carries it.
    /// </summary>
    public Matrix3x2 DrawTransform => TryGetDrawOffset(out var offset) ? Transform.LocalToWorld * offset : Transform.LocalToWorld;

    /// <summary>
    /// The world-space move from where the game has the object to where it is drawn, for points a renderer keeps in
    /// world space; false (and the identity) when it is drawn where it stands.
    /// </summary>
    protected bool TryGetDrawOffset(out Matrix3x2 offset)
    {
        // Looked up again only when bodies or parents have changed, so an object on no body pays a comparison.
        var lookup = Runtime.Physics.BodyLookupVersion;
        if (lookup != m_RiddenBodyLookup)
        {
            m_RiddenBody = GetComponentInParent<RigidBody2D>();
            m_RiddenBodyLookup = lookup;
        }
        if (m_RiddenBody is not null) return m_RiddenBody.TryGetDrawOffset(out offset);
        offset = Matrix3x2.Identity;
        return false;
    }

    /// <summary>World-space box around what this renderer draws; false when it has nothing to draw.</summary>
    public abstract bool TryGetWorldBounds(out Rect bounds);

    /// <summary>Per-frame simulation (trail points, particles), run in the render phase before visibility is decided.</summary>
    protected internal virtual void Advance(double now, float delta) { }

    protected internal abstract void Draw(IDrawContext ctx, in ScreenMapping view);

    /// <summary>Hook for subclasses; the base registers the renderer with the render system.</summary>
    protected virtual void OnRendererEnabled() { }

    protected virtual void OnRendererDisabled() { }

    internal void SetSeenByCamera(bool seen) => m_SeenByCamera = seen;

    protected internal sealed override void OnEnable()
    {
        Runtime.Rendering.AddRenderer(this);
        OnRendererEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        m_SeenByCamera = false;
        Runtime.Rendering.RemoveRenderer(this);
        OnRendererDisabled();
    }
}
