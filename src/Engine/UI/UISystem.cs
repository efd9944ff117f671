using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The canvases: lays out grids and scroll views, routes the pointer to buttons and scroll views in the
/// frame's input phase (claiming each press that lands on the UI), and draws every canvas over the world. The pointer goes to the topmost thing under
/// it: higher canvases first, and inside a canvas what is drawn later. Graphics that block the pointer
/// (images by default) cover what lies below them.
/// </summary>
public sealed class UISystem : IScreenLayer
{
    /// <summary>Screen pixels the pointer must travel on a scroll view before a press becomes a drag.</summary>
    public const float DRAG_THRESHOLD = 10f;

    enum Pass { Draw, Hit }

    readonly Runtime m_Runtime;
    readonly List<Canvas> m_Canvases = new();
    readonly List<GridLayout> m_Grids = new();
    readonly List<ScrollView> m_ScrollViews = new();
    long m_NextSequence;

    SceneObject? m_Hit;
    Vector2 m_HitPoint;

    Button? m_PressedButton;
    ScrollView? m_PressedScrollView;
    Vector2 m_PressPosition;
    float m_DragStartOffset;
    bool m_Dragging;

    internal UISystem(Runtime runtime)
    {
        m_Runtime = runtime;
        PointerStandIns = new StandInLayer(this);
    }

    /// <summary>The layer above all others that draws the canvases standing in for the pointer.</summary>
    internal IScreenLayer PointerStandIns { get; }

    /// <summary>
    /// Width of one line of text at a font size, in the same units. The desktop host sets it from the font it
    /// draws with; the default is an average-glyph approximation so layout also works headless.
    /// </summary>
    public Func<string, float, float> TextMeasurer { get; set; } = ApproximateTextWidth;

    /// <summary>Smallest and largest <see cref="TextScale"/>.</summary>
    public const float MIN_TEXT_SCALE = 1f, MAX_TEXT_SCALE = 2f;

    float m_TextScale = 1f;

    /// <summary>
    /// How much larger than authored every label is drawn, for players who need bigger text. A label grows only as
    /// far as its rectangle still holds it, and never below its authored size (see <see cref="Label.DrawnFontSize"/>).
    /// </summary>
    public float TextScale
    {
        get => m_TextScale;
        set => m_TextScale = value is >= MIN_TEXT_SCALE and <= MAX_TEXT_SCALE
            ? value
            : throw new ArgumentOutOfRangeException(nameof(TextScale), value, $"The text scale must be from {MIN_TEXT_SCALE} to {MAX_TEXT_SCALE}");
    }

    public static float ApproximateTextWidth(string text, float size) => 0.55f * size * text.Length;

    /// <summary>Canvases being drawn, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases => m_Canvases;

    /// <summary>The button the held pointer went down on, while it is still a candidate for a click.</summary>
    public Button? PressedButton => m_PressedButton;

    /// <summary>
    /// What of the UI would claim a press at <paramref name="screenPoint"/>: the rule the input phase applies to
    /// every press, for a caller that taps without the pointer (a key standing for a tap at a point).
    /// </summary>
    public PressClaim ClaimAt(Vector2 screenPoint)
    {
        var hit = HitTest(screenPoint);
        return hit is null ? default : ClaimOf(hit, PressableButtonAt(hit));
    }

    static PressClaim ClaimOf(SceneObject hit, Button? button) => new(button is null ? PressClaimant.Panel : PressClaimant.Button, hit);

    /// <summary>The object the pointer would hit at <paramref name="screenPoint"/>, or null over nothing of the UI.</summary>
    SceneObject? HitTest(Vector2 screenPoint)
    {
        m_Hit = null;
        m_HitPoint = screenPoint;
        var screen = UIFrame.Screen(m_Runtime.Platform);
        for (var i = 0; i < m_Canvases.Count; i++)
            if (!m_Canvases[i].StandsInForPointer) Visit(m_Canvases[i].SceneObject, screen, Color.White, default, false, Pass.Hit, null);
        var hit = m_Hit;
        m_Hit = null;
        return hit;
    }

    // ---- registration ----

    internal void Register(Canvas canvas)
    {
        canvas.Sequence = ++m_NextSequence;
        m_Canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => m_Canvases.Remove(canvas);
    internal void Register(GridLayout grid) => m_Grids.Add(grid);
    internal void Unregister(GridLayout grid) => m_Grids.Remove(grid);
    internal void Register(ScrollView view) => m_ScrollViews.Add(view);

    internal void Unregister(ScrollView view)
    {
        m_ScrollViews.Remove(view);
        if (m_PressedScrollView == view) m_PressedScrollView = null;
    }

    /// <summary>Stable insertion sort by sorting order, then by enabling order; no allocation.</summary>
    internal void SortCanvases()
    {
        for (var i = 1; i < m_Canvases.Count; i++)
        {
            var c = m_Canvases[i];
            var j = i - 1;
            while (j >= 0 && IsAbove(m_Canvases[j], c))
            {
                m_Canvases[j + 1] = m_Canvases[j];
                j--;
            }
            m_Canvases[j + 1] = c;
        }
    }

    static bool IsAbove(Canvas a, Canvas b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.Sequence > b.Sequence;

    // ---- frame phases ----

    /// <summary>
    /// The input phase: presses, drags, releases and the wheel. A click's operation runs here, so it has run
    /// before any update handles the same release. A press that lands on the UI is claimed for what it hit;
    /// the input state is never consumed.
    /// </summary>
    internal void ProcessInput(InputState input)
    {
        UpdateLayout();
        if (input.PressClaim.ByOverlay)
        {
            // An overlay above took this press: nothing beneath it is pressed, dragged, clicked or scrolled,
            // and a press the UI held from before ends without a click.
            ClearPress();
            return;
        }
        // The host reports one edge a frame: a press, a release or neither.
        var position = input.PointerPosition;
        if (input.PointerPressed) Press(position, input);
        if (input.PointerReleased) Release(position);
        else if (input.PointerHeld) Drag(position);
        if (input.WheelDelta != 0f) Wheel(position, input.WheelDelta);
    }

    /// <summary>The UI is the game's own: it never covers the game.</summary>
    bool IScreenLayer.CoversGame => false;

    void IScreenLayer.ProcessInput(InputState input) => ProcessInput(input);

    void IScreenLayer.Draw(IDrawContext ctx) => Draw(ctx);

    void IScreenLayer.CollectFocusTargets(List<FocusTarget> targets)
    {
        UpdateLayout();
        for (var i = m_Canvases.Count - 1; i >= 0; i--)
            if (!m_Canvases[i].StandsInForPointer && m_Canvases[i].IsActiveAndEnabled) CollectButtons(m_Canvases[i].SceneObject.Transform, targets);
    }

    /// <summary>
    /// Every button a press could reach now: pressable, and the one a press at its centre would land on, so a
    /// button under a panel drawn over it is not the player's. One inside a scroll view counts while the view
    /// itself can be reached: moving the focus onto it scrolls it into sight.
    /// </summary>
    void CollectButtons(Transform t, List<FocusTarget> targets)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var button = o.GetComponent<Button>();
        if (button is not null && IsPressable(button) && Reachable(button))
            targets.Add(new FocusTarget(button.Rect.ScreenRect, button, 0, button.IsBack));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) CollectButtons(children[i], targets);
    }

    bool Reachable(Button button)
    {
        var view = FindUp<ScrollView>(button.SceneObject);
        if (view is not null && view != button.GetComponent<ScrollView>())
        {
            var viewport = view.Rect.ScreenRect;
            var centre = button.Rect.ScreenRect.Center;
            if (!viewport.Contains(centre))
            {
                // Out of sight in its view: reachable when the view is, across from the button.
                var across = new Vector2(Math.Clamp(centre.X, viewport.X + 1f, viewport.XMax - 1f), Math.Clamp(centre.Y, viewport.Y + 1f, viewport.YMax - 1f));
                var inView = HitTest(across);
                return inView is not null && FindUp<ScrollView>(inView) == view;
            }
        }
        var hit = HitTest(button.Rect.ScreenRect.Center);
        return hit is not null && PressableButtonAt(hit) == button;
    }

    /// <summary>Scrolls the view holding <paramref name="target"/>'s button, if any, until the button is in sight.</summary>
    internal void ScrollIntoView(in FocusTarget target)
    {
        if (target.Owner is not Button button || !button.IsAlive()) return;
        var view = FindUp<ScrollView>(button.SceneObject);
        if (view is null || view == button.GetComponent<ScrollView>()) return;
        var viewport = view.Rect.ScreenRect;
        var rect = button.Rect.ScreenRect;
        var scale = view.Rect.Frame.Scale.Y;
        if (scale == 0f) return;
        // The content moves up as the offset grows (a drag upwards scrolls it so).
        if (rect.Y < viewport.Y) view.ScrollOffset += (viewport.Y - rect.Y) / scale;
        else if (rect.YMax > viewport.YMax) view.ScrollOffset -= (rect.YMax - viewport.YMax) / scale;
        view.PlaceContent();
    }

    internal void Draw(IDrawContext ctx)
    {
        UpdateLayout();
        DrawCanvases(ctx, standIns: false);
    }

    void DrawCanvases(IDrawContext ctx, bool standIns)
    {
        var screen = UIFrame.Screen(m_Runtime.Platform);
        for (var i = 0; i < m_Canvases.Count; i++)
            if (m_Canvases[i].StandsInForPointer == standIns) Visit(m_Canvases[i].SceneObject, screen, Color.White, default, false, Pass.Draw, ctx);
    }

    /// <summary>The pointer's stand-ins, over every other layer: shown, never pressed.</summary>
    sealed class StandInLayer(UISystem ui) : IScreenLayer
    {
        public bool CoversGame => false;

        public void ProcessInput(InputState input) { }

        public void Draw(IDrawContext ctx)
        {
            if (ui.m_Runtime.Cursor.StandInShown) ui.DrawCanvases(ctx, standIns: true);
        }
    }

    void UpdateLayout()
    {
        for (var i = 0; i < m_Grids.Count; i++) m_Grids[i].ApplyIfChanged();
        for (var i = 0; i < m_ScrollViews.Count; i++) m_ScrollViews[i].PlaceContent();
    }

    // ---- pointer ----

    void Press(Vector2 position, InputState input)
    {
        ClearPress();
        var hit = HitTest(position);
        if (hit is null) return;
        m_PressedButton = PressableButtonAt(hit);
        input.ClaimPress(ClaimOf(hit, m_PressedButton));
        m_PressedScrollView = FindUp<ScrollView>(hit);
        m_PressPosition = position;
        if (m_PressedScrollView is not null) m_DragStartOffset = m_PressedScrollView.ScrollOffset;
        if (m_PressedButton is not null) m_PressedButton.IsPressed = true;
    }

    void Drag(Vector2 position)
    {
        if (m_PressedButton is not null)
        {
            if (!IsPressable(m_PressedButton)) { m_PressedButton.IsPressed = false; m_PressedButton = null; }
            else m_PressedButton.IsPressed = IsOver(m_PressedButton, position);
        }

        var view = m_PressedScrollView;
        if (view is null || !view.IsActiveAndEnabled) return;
        var dy = position.Y - m_PressPosition.Y;
        if (!m_Dragging && MathF.Abs(dy) > DRAG_THRESHOLD)
        {
            m_Dragging = true;
            // The press turned into a scroll: the button under it no longer gets the click.
            if (m_PressedButton is not null) { m_PressedButton.IsPressed = false; m_PressedButton = null; }
        }
        if (!m_Dragging) return;
        var scaleY = view.Rect.Frame.Scale.Y;
        if (scaleY != 0f) view.ScrollOffset = m_DragStartOffset + dy / scaleY;
    }

    void Release(Vector2 position)
    {
        var button = m_PressedButton;
        ClearPress();
        if (button is not null && IsPressable(button) && IsOver(button, position)) button.FireClick();
    }

    void Wheel(Vector2 position, float delta)
    {
        var hit = HitTest(position);
        var view = hit is null ? null : FindUp<ScrollView>(hit);
        if (view is null) return;
        view.ScrollOffset -= delta * view.WheelStep;
    }

    void ClearPress()
    {
        if (m_PressedButton is not null) m_PressedButton.IsPressed = false;
        m_PressedButton = null;
        m_PressedScrollView = null;
        m_Dragging = false;
    }

    bool IsOver(Button button, Vector2 position)
    {
        var hit = HitTest(position);
        return hit is not null && PressableButtonAt(hit) == button;
    }

    /// <summary>The button that handles a press on <paramref name="hit"/>: the nearest enabled one at or above it, if pressable.</summary>
    static Button? PressableButtonAt(SceneObject hit)
    {
        var button = FindUp<Button>(hit);
        return button is not null && IsPressable(button) ? button : null;
    }

    static bool IsPressable(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled && !group.Interactable) return false;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return true;
    }

    /// <summary>The nearest enabled <typeparamref name="T"/> on <paramref name="o"/> or above it, within its canvas.</summary>
    static T? FindUp<T>(SceneObject o) where T : Component
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null && c.IsActiveAndEnabled) return c;
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    // ---- the one walk over a canvas, for drawing and for hit tests ----

    void Visit(SceneObject o, in UIFrame parent, Color tint, Rect clip, bool clipped, Pass pass, IDrawContext? ctx)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var parts = UIParts.Of(o);
        var rect = parts.Rect;
        var button = parts.Button;
        if (button is not null && !button.IsActiveAndEnabled) button = null;

        var pressLook = pass == Pass.Draw && button is not null && button.IsPressed ? button.PressedScale : 1f;
        var frame = rect is null ? parent : rect.ComputeFrame(parent, pressLook, parts.Canvas is not null);

        var group = parts.Group;
        if (group is not null && group.IsActiveAndEnabled)
        {
            if (pass == Pass.Hit && !group.BlocksPointer) return;
            tint = tint with { A = tint.A * Opacity(group.Alpha) };
        }
        if (pass == Pass.Draw && tint.A <= 0f) return;

        var components = o.Components;
        if (pass == Pass.Draw)
        {
            var target = button?.TargetGraphic;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.IsActiveAndEnabled)
                    g.Draw(ctx!, frame, g == target ? tint * button!.Tint : tint);
            }
        }
        else if (frame.ScreenRect.Contains(m_HitPoint) && (!clipped || clip.Contains(m_HitPoint)))
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is Button || c is ScrollView || (c is Graphic g && g.BlocksPointer)) { m_Hit = o; break; }
            }
        }

        var view = parts.View;
        var clips = view is not null && view.IsActiveAndEnabled;
        if (clips)
        {
            var viewport = frame.ScreenRect;
            clip = clipped ? Intersect(clip, viewport) : viewport;
            clipped = true;
            if (pass == Pass.Draw) ctx!.PushClip(viewport);
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            var nested = child.GetComponent<Canvas>();
            if (nested is not null && nested.IsActiveAndEnabled) continue; // drawn as a canvas of its own
            Visit(child, frame, tint, clip, clipped, pass, ctx);
        }

        if (clips && pass == Pass.Draw) ctx!.PopClip();
    }

    /// <summary>
    /// What of the UI one object carries, each the first of its kind as GetComponent finds it, in one look over its
    /// components: the walk meets every object of every canvas each frame, and five lookups apiece added up.
    /// </summary>
    struct UIParts
    {
        public UIRect? Rect;
        public Button? Button;
        public CanvasGroup? Group;
        public ScrollView? View;
        public Canvas? Canvas;

        public static UIParts Of(SceneObject o)
        {
            var parts = new UIParts();
            var components = o.m_Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed) continue;
                switch (c)
                {
                    case UIRect r: parts.Rect ??= r; break;
                    case Button b: parts.Button ??= b; break;
                    case CanvasGroup g: parts.Group ??= g; break;
                    case ScrollView v: parts.View ??= v; break;
                    case Canvas k: parts.Canvas ??= k; break;
                }
            }
            return parts;
        }
    }

    /// <summary>An alpha as drawn: clamped to 0..1, with a broken value showing nothing.</summary>
    internal static float Opacity(float alpha) => float.IsNaN(alpha) ? 0f : Math.Clamp(alpha, 0f, 1f);

    static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }
}
