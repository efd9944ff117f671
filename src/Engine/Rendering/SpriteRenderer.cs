namespace Engine.Rendering;

/// <summary>Draws a <see cref="Sprite"/> at its object's placement as drawn, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    KeptBox m_Bounds;

    public Sprite? Sprite { get; set; }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (Sprite is null) { bounds = default; return false; }
        bounds = m_Bounds.Of(Transform, Sprite.HalfExtents);
        return true;
    }

    protected internal override void Draw(IDrawContext ctx, in ScreenMapping view) =>
        Sprite?.Draw(ctx, view, DrawTransform, Color);
}
