namespace Engine;

/// <summary>Something that draws straight onto the virtual screen each frame, over the world and the UI.</summary>
public interface IOverlayDrawer
{
    void DrawOverlay(IDrawContext ctx);
}

/// <summary>
/// Drawers called after the renderers and the UI in the rendering phase, in the order they were added.
/// Meant for placeholder scenes and diagnostics; a component adds itself in OnEnable and removes itself
/// in OnDisable so that only live drawers draw.
/// </summary>
public sealed class OverlayDrawers
{
    readonly List<IOverlayDrawer> m_Drawers = new();
    readonly List<IOverlayDrawer> m_Snapshot = new();

    internal OverlayDrawers() { }

    public int Count => m_Drawers.Count;

    public void Add(IOverlayDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        if (!m_Drawers.Contains(drawer)) m_Drawers.Add(drawer);
    }

    public void Remove(IOverlayDrawer drawer) => m_Drawers.Remove(drawer);

    internal void Draw(IDrawContext ctx)
    {
        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_Drawers);
        foreach (var d in m_Snapshot)
        {
            try { d.DrawOverlay(ctx); }
            catch (Exception e) { Log.Exception(e, $"{d.GetType().Name}.DrawOverlay"); }
        }
        m_Snapshot.Clear();
    }
}
