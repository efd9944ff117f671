using Engine;
using Engine.UI;

namespace Tollipan;

/// <summary>Shows the top of its scroll view's content when the screen first starts.</summary>
public class ScrollRectPosition : Component
{
    ScrollView? m_ScrollRect;

    protected override void OnCreate() => m_ScrollRect = GetComponent<ScrollView>();

    protected override void Start()
    {
        if (m_ScrollRect is not null) m_ScrollRect.NormalizedPosition = 1f;
    }
}
