namespace Engine.Rendering;

/// <summary>
/// The render phase: advances every enabled renderer, decides which of them any enabled camera sees, and, where
/// the host draws, clears with the main camera's background and draws the renderers it sees in sorting order.
/// </summary>
public sealed class RenderSystem
{
    readonly Runtime m_Runtime;
    readonly List<Renderer> m_Renderers = new();
    readonly List<Renderer> m_Frame = new();
    readonly List<Camera> m_Cameras = new();
    readonly List<Rect> m_Views = new();

    internal RenderSystem(Runtime runtime) => m_Runtime = runtime;

    /// <summary>Shown where there is no camera to take a background from.</summary>
    public Color FallbackBackground { get; set; } = Color.Black;

    /// <summary>Enabled renderers on active objects.</summary>
    public int RendererCount => m_Renderers.Count;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, in creation order.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in m_Cameras)
                if (c.Tag == Camera.MAIN_CAMERA_TAG) return c;
            return m_Cameras.Count > 0 ? m_Cameras[0] : null;
        }
    }

    internal void AddRenderer(Renderer r) => m_Renderers.Add(r);

    internal void RemoveRenderer(Renderer r) => m_Renderers.Remove(r);

    internal void AddCamera(Camera c)
    {
        // Creation order decides which camera is "first", however often they are switched on and off.
        var i = m_Cameras.Count;
        while (i > 0 && m_Cameras[i - 1].InstanceId > c.InstanceId) i--;
        m_Cameras.Insert(i, c);
    }

    internal void RemoveCamera(Camera c) => m_Cameras.Remove(c);

    internal void Render(IDrawContext? ctx)
    {
        var clock = m_Runtime.Clock;
        m_Frame.Clear();
        m_Frame.AddRange(m_Renderers);

        foreach (var r in m_Frame) Guard(r, clock.Time, clock.FrameDelta);

        m_Views.Clear();
        foreach (var c in m_Cameras) m_Views.Add(c.ViewRect);
        foreach (var r in m_Frame) r.SetSeenByCamera(r.TryGetWorldBounds(out var b) && SeenByAny(b));

        if (ctx is not null) DrawFrame(ctx);
        m_Frame.Clear();
    }

    /// <summary>Draws the renderers as the last render phase left them once more, advancing nothing: for a host that captures the frame.</summary>
    internal void Redraw(IDrawContext ctx)
    {
        m_Frame.AddRange(m_Renderers);
        DrawFrame(ctx);
        m_Frame.Clear();
    }

    /// <summary>
    /// Paints the main camera's background, its backdrop included, over <paramref name="area"/> of the virtual
    /// screen, which may reach past its edges: what a host shows on a window's bars, the picture carried on.
    /// </summary>
    public void DrawBackdrop(IDrawContext ctx, Rect area)
    {
        var main = MainCamera;
        var background = main?.BackgroundColor ?? FallbackBackground;
        ctx.FillRoundedRect(area, 0f, background);
        PaintBackdrop(main, ctx, area, background);
    }

    static void PaintBackdrop(Camera? camera, IDrawContext ctx, Rect area, Color background)
    {
        if (camera?.Backdrop is not { } paint) return;
        try { paint(ctx, area, background); }
        catch (Exception e) { Log.Exception(e, $"The backdrop of camera '{camera.SceneObject.Name}'"); }
    }

    void DrawFrame(IDrawContext ctx)
    {
        var main = MainCamera;
        var background = main?.BackgroundColor ?? FallbackBackground;
        ctx.Clear(background);
        if (main is null) return;
        PaintBackdrop(main, ctx, new Rect(0f, 0f, Platform.ScreenWidth, Platform.ScreenHeight), background);
        m_Frame.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.InstanceId.CompareTo(b.InstanceId));
        var view = main.Mapping;
        var mainView = main.ViewRect;
        foreach (var r in m_Frame)
        {
            if (!r.IsVisible || !r.TryGetWorldBounds(out var b) || !b.Overlaps(mainView)) continue;
            try { r.Draw(ctx, view); }
            catch (Exception e) { Log.Exception(e, $"{r.GetType().Name}.Draw on '{r.SceneObject.Name}'"); }
        }
    }

    static void Guard(Renderer r, double now, float delta)
    {
        try { r.Advance(now, delta); }
        catch (Exception e) { Log.Exception(e, $"{r.GetType().Name}.Advance on '{r.SceneObject.Name}'"); }
    }

    bool SeenByAny(Rect bounds)
    {
        foreach (var v in m_Views)
            if (v.Overlaps(bounds)) return true;
        return false;
    }
}
