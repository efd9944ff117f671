namespace Engine.UI;

/// <summary>
/// A vertical scroll area: its own rectangle is the viewport, which clips <see cref="Content"/>; the content
/// moves with a pointer drag and with the wheel while the pointer is over it.
/// <see cref="NormalizedPosition"/> is 1 at the top of the content and 0 at its bottom.
/// </summary>
[Requires(typeof(UIRect))]
public sealed class ScrollView : Component
{
    UIRect? m_Content;
    float m_Offset;

    /// <summary>The scrolled rectangle, a descendant of this object; by default the first child with a rectangle.</summary>
    public UIRect? Content
    {
        get
        {
            if (m_Content.IsAlive()) return m_Content;
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var r = Transform.GetChild(i).SceneObject.GetComponent<UIRect>();
                if (r is not null) return r;
            }
            return null;
        }
        set => m_Content = value;
    }

    /// <summary>Viewport units scrolled per unit of wheel movement.</summary>
    public float WheelStep { get; set; } = 60f;

    public UIRect Rect => GetComponent<UIRect>()!;

    /// <summary>How far the content's top sits above the viewport's top, in viewport units; 0 at the top.</summary>
    public float ScrollOffset
    {
        get => Math.Clamp(m_Offset, 0f, ScrollableHeight);
        set
        {
            m_Offset = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, ScrollableHeight);
            PlaceContent();
        }
    }

    /// <summary>How far the content can move: its height beyond the viewport's, in viewport units.</summary>
    public float ScrollableHeight
    {
        get
        {
            var content = Content;
            return content is null ? 0f : ScrollableHeightOf(Rect.Frame, content.Frame);
        }
    }

    static float ScrollableHeightOf(in UIFrame viewport, in UIFrame content)
    {
        if (viewport.Scale.Y == 0f) return 0f;
        var contentHeight = content.Local.Height * MathF.Abs(content.Scale.Y / viewport.Scale.Y);
        return MathF.Max(0f, contentHeight - viewport.Local.Height);
    }

    /// <summary>1 shows the top of the content, 0 its bottom; content that fits the viewport stays at the top (1).</summary>
    public float NormalizedPosition
    {
        get
        {
            var range = ScrollableHeight;
            return range <= 0f ? 1f : 1f - Math.Clamp(m_Offset, 0f, range) / range;
        }
        set => ScrollOffset = (1f - Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f)) * ScrollableHeight;
    }

    /// <summary>Puts the content's top edge <see cref="ScrollOffset"/> above the viewport's top edge.</summary>
    internal void PlaceContent()
    {
        var content = Content;
        if (content is null) return;
        // Each frame is composed once: the content's parent is the viewport itself in every scroll view built here,
        // so its frame is the viewport's carried one level down rather than a second walk up to the canvas.
        var viewport = Rect.Frame;
        var frame = content.Transform.Parent == Transform && content.GetComponent<Canvas>() is null
            ? content.ComputeFrame(viewport, 1f)
            : content.Frame;
        var parentScaleY = content.Transform.Parent == Transform ? viewport.Scale.Y : content.ParentFrame().Scale.Y;
        if (viewport.Scale.Y == 0f || parentScaleY == 0f) return;
        m_Offset = Math.Clamp(m_Offset, 0f, ScrollableHeightOf(viewport, frame));
        var wantedTop = viewport.ScreenRect.YMax + m_Offset * viewport.Scale.Y;
        var delta = wantedTop - frame.ScreenRect.YMax;
        if (delta != 0f) content.AnchoredPosition += new System.Numerics.Vector2(0f, delta / parentScaleY);
    }

    protected internal override void OnEnable() => Runtime.UI.Register(this);
    protected internal override void OnDisable() => Runtime.UI.Unregister(this);
}
