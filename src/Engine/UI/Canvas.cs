namespace Engine.UI;

/// <summary>
/// The root of a UI tree: covers the whole virtual screen (720×1280 pixels, y = 0 at the bottom) and is drawn
/// over the world. Canvases with a higher <see cref="SortingOrder"/> are drawn later, on top, and get the
/// pointer first; between equal orders the one enabled later is on top.
/// </summary>
[Requires(typeof(UIRect))]
public sealed class Canvas : Component
{
    int m_SortingOrder;

    public int SortingOrder
    {
        get => m_SortingOrder;
        set
        {
            if (m_SortingOrder == value) return;
            m_SortingOrder = value;
            if (IsActiveAndEnabled) Runtime.UI.SortCanvases();
        }
    }

    /// <summary>
    /// The canvas draws the game's own pointer: it goes over every screen layer (overlays included), only in the
    /// frames whose pointer is the game's (<see cref="PointerCursor.StandInShown"/>), and never takes the pointer.
    /// </summary>
    public bool StandsInForPointer { get; set; }

    /// <summary>Order of enabling, the tie-break between equal sorting orders.</summary>
    internal long Sequence { get; set; }

    public UIRect Rect => GetComponent<UIRect>()!;

    protected internal override void OnEnable() => Runtime.UI.Register(this);

    protected internal override void OnDisable() => Runtime.UI.Unregister(this);
}

/// <summary>Fades and gates a whole UI subtree: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    /// <summary>Multiplied into every graphic of this object and its children; kept as written, taken as 0..1 when drawn.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, no button below reacts to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the subtree is transparent to the pointer: what lies under it gets the press.</summary>
    public bool BlocksPointer { get; set; } = true;
}
