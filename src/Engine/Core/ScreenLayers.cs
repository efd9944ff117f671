namespace Engine;

/// <summary>
/// A sheet of the screen over the world: the UI, and above it overlays such as an ad network's cards. Each
/// takes its share of the frame's input (the topmost first, so it may take the pointer from those below) and
/// draws itself (the bottom first, so the topmost is seen). A layer that is also <see cref="IDisposable"/> is
/// disposed with the runtime.
/// </summary>
public interface IScreenLayer
{
    /// <summary>
    /// True while the layer covers the whole game. As on a phone, the game behind it is paused: game time
    /// stands still, and no update, routine, delayed call, tween, animation, key or pointer reaches it or the
    /// layers below; the covering layer goes on.
    /// </summary>
    bool CoversGame { get; }

    /// <summary>The layer's share of the frame's input, after the layers above it have had theirs.</summary>
    void ProcessInput(InputState input);

    void Draw(IDrawContext ctx);

    /// <summary>The controls of this layer the keys and the pad can focus and press now; none by default.</summary>
    void CollectFocusTargets(List<FocusTarget> targets) { }
}

/// <summary>The runtime's screen layers, bottom first. Changed and walked on the main thread only.</summary>
public sealed class ScreenLayers
{
    readonly List<IScreenLayer> m_Layers = new();
    int m_TopmostCount;

    public int Count => m_Layers.Count;

    public IScreenLayer this[int index] => m_Layers[index];

    /// <summary>Puts <paramref name="layer"/> on top of every layer added before it, below the topmost ones.</summary>
    public void Add(IScreenLayer layer)
    {
        CheckNew(layer);
        m_Layers.Insert(m_Layers.Count - m_TopmostCount, layer);
    }

    /// <summary>
    /// Puts <paramref name="layer"/> above every layer, those added later included: for what must be seen over
    /// everything, overlays and their cards too (the game's stand-in for the pointer).
    /// </summary>
    public void AddTopmost(IScreenLayer layer)
    {
        CheckNew(layer);
        m_Layers.Add(layer);
        m_TopmostCount++;
    }

    void CheckNew(IScreenLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (m_Layers.Contains(layer)) throw new InvalidOperationException("The layer is already on the screen");
    }

    /// <summary>The topmost layer of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class, IScreenLayer
    {
        for (var i = m_Layers.Count - 1; i >= 0; i--)
            if (m_Layers[i] is T found) return found;
        return null;
    }

    /// <summary>True while any layer covers the game.</summary>
    public bool CoverGame
    {
        get
        {
            for (var i = 0; i < m_Layers.Count; i++)
                if (m_Layers[i].CoversGame) return true;
            return false;
        }
    }

    /// <summary>
    /// With the runtime: disposes the layers that hold anything, the topmost first. They stay listed, so that
    /// a late lookup finds the disposed layer rather than making a new one on a runtime that is gone.
    /// </summary>
    internal void DisposeAll()
    {
        for (var i = m_Layers.Count - 1; i >= 0; i--)
            (m_Layers[i] as IDisposable)?.Dispose();
    }
}
