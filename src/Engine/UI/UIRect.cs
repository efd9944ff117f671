using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle: the anchors mark a point or a span
/// of the parent (0..1 per axis), the pivot is the rectangle's own reference point (0..1), the anchored
/// position moves the pivot away from its anchor point, and the size delta is added to the anchor span.
/// The object's Transform LocalScale scales the rectangle and everything under it about the pivot, which
/// is what scale tweens and animations act on; its LocalPosition (x, y) moves the pivot on top of the
/// anchored position, so an animation can slide a panel without touching its layout. Rotation plays no part.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its point between the anchors, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>What the rectangle adds to the span between its anchors; the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle's size in its own (unscaled) units; setting it adjusts <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => Frame.Local.Max - Frame.Local.Min;
        set => SizeDelta = value - AnchorSpan(ParentFrame());
    }

    /// <summary>The rectangle in virtual-screen pixels, after every scale above and on this object.</summary>
    public Rect ScreenRect => Frame.ScreenRect;

    /// <summary>Where the pivot is on the screen; setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get => Frame.Origin;
        set
        {
            var parent = ParentFrame();
            if (!parent.TryToLocal(value, out var inParent)) return;
            AnchoredPosition += inParent - PivotInParent(parent.Local);
        }
    }

    /// <summary>Anchors, pivot and size in one call: a fixed-size rectangle at a point of its parent.</summary>
    public UIRect Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> on every side.</summary>
    public UIRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
        return this;
    }

    /// <summary>
    /// Converts a screen point to this rectangle's local space (pivot at the origin, unscaled units).
    /// False when the rectangle is scaled to nothing on an axis, so no point maps back.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint) => Frame.TryToLocal(screenPoint, out localPoint);

    public Vector2 LocalPointToScreenPoint(Vector2 localPoint) => Frame.ToScreen(localPoint);

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    // Each rectangle asks whether it is a canvas once per composition: the walk up to the canvas runs every frame
    // for every scroll view and every pointer-following object.
    internal UIFrame Frame => GetComponent<Canvas>() is not null
        ? CanvasFrame(UIFrame.Screen(Runtime.Platform))
        : OwnFrame(FrameAbove(), 1f);

    /// <summary>The frame this rectangle is laid out in: the nearest UI rectangle above it, or the screen.</summary>
    internal UIFrame ParentFrame() => GetComponent<Canvas>() is not null ? UIFrame.Screen(Runtime.Platform) : FrameAbove();

    /// <summary>The frame of the nearest UI rectangle above this one, which is not a canvas, or the screen.</summary>
    UIFrame FrameAbove()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var rect = t.SceneObject.GetComponent<UIRect>();
            if (rect is not null) return rect.Frame;
        }
        return UIFrame.Screen(Runtime.Platform);
    }

    /// <summary>
    /// This rectangle's frame inside <paramref name="parent"/>. <paramref name="extraScale"/> is a look-only
    /// factor (a pressed button) applied about the pivot like the transform's own scale.
    /// </summary>
    internal UIFrame ComputeFrame(in UIFrame parent, float extraScale) => ComputeFrame(parent, extraScale, GetComponent<Canvas>() is not null);

    /// <summary>As above, for a caller that has already looked whether this object is a canvas.</summary>
    internal UIFrame ComputeFrame(in UIFrame parent, float extraScale, bool isCanvas) =>
        isCanvas ? CanvasFrame(parent) : OwnFrame(parent, extraScale);

    /// <summary>A canvas covers the whole virtual screen whatever its own fields say.</summary>
    UIFrame CanvasFrame(in UIFrame parent)
    {
        var screen = parent.Local;
        var origin = screen.Min + (screen.Max - screen.Min) * Pivot;
        return new UIFrame(parent.ToScreen(origin), parent.Scale, new Rect(screen.X - origin.X, screen.Y - origin.Y, screen.Width, screen.Height));
    }

    UIFrame OwnFrame(in UIFrame parent, float extraScale)
    {
        var size = AnchorSpan(parent) + SizeDelta;
        var scale3 = Transform.LocalScale;
        var scale = new Vector2(scale3.X, scale3.Y) * extraScale;
        var local = new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        return new UIFrame(parent.ToScreen(PivotInParent(parent.Local)), parent.Scale * scale, local);
    }

    Vector2 AnchorSpan(in UIFrame parent) => (AnchorMax - AnchorMin) * (parent.Local.Max - parent.Local.Min);

    Vector2 PivotInParent(Rect parentLocal)
    {
        var parentSize = parentLocal.Max - parentLocal.Min;
        var anchorLow = parentLocal.Min + AnchorMin * parentSize;
        var anchorHigh = parentLocal.Min + AnchorMax * parentSize;
        var animated = Transform.LocalPosition;
        return anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition + new Vector2(animated.X, animated.Y);
    }
}
