using Engine;
using Engine.UI;
using Tollipan.Shell;

/// <summary>
/// The tutorial hand: hides the system pointer and moves a hand image on a UI canvas to wherever the pointer
/// is, every frame.
/// </summary>
public class Hand : Component
{
    /// <summary>The canvas the hand is drawn on.</summary>
    public Canvas? parentCanvas;
    /// <summary>The hand image that stands in for the pointer.</summary>
    public Image? mouseCursor;
    /// <summary>The rings that tell the player the ball may be placed again, drawn under the hand.</summary>
    public Tollipan.Shell.ReadyCue? ReadyCue;

    UIRect? m_OwnRect;
    bool m_Ready;

    protected override void Start()
    {
        m_Ready = SceneReference.Check(this, parentCanvas, nameof(parentCanvas)) & SceneReference.Check(this, mouseCursor, nameof(mouseCursor));
        if (!m_Ready) return;
        // The image sits exactly under the pointer: if it caught presses, no button could ever be clicked.
        mouseCursor!.BlocksPointer = false;
        var own = GetComponent<UIRect>();
        m_OwnRect = own != mouseCursor.Rect ? own : null;
        Platform.PointerVisible = false;
    }

    protected override void OnEnable()
    {
        if (m_Ready) Platform.PointerVisible = false;
    }

    /// <summary>The hand goes with its scene or panel; the pointer must not stay hidden with nothing drawn for it.</summary>
    protected override void OnDisable() => Platform.PointerVisible = true;

    protected override void Update()
    {
        if (!m_Ready || !parentCanvas.IsAlive() || !mouseCursor.IsAlive()) return;
        // Screen to canvas space and back: a point the canvas cannot map (scaled to nothing) leaves the hand where it is.
        var canvasRect = parentCanvas!.Rect;
        if (!canvasRect.ScreenPointToLocalPoint(Input.PointerPosition, out var local)) return;
        var position = canvasRect.LocalPointToScreenPoint(local);
        // The hand's own object first: the image may be its child and would otherwise move twice.
        if (m_OwnRect is not null) m_OwnRect.ScreenPosition = position;
        mouseCursor!.Rect.ScreenPosition = position;
    }
}
