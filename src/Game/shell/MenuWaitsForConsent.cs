using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// Keeps the main menu's buttons from taking a press until the ads' consent question is answered or has failed.
/// On a first run the question comes up over the menu a moment after it shows; a press before then would start
/// play, and the question would then come up over the loading cover. Once settled it stays settled for the run,
/// so a menu shown again (after Home) takes presses at once.
/// </summary>
[Requires(typeof(CanvasGroup))]
public sealed class MenuWaitsForConsent : Component
{
    CanvasGroup m_Group = null!;

    protected override void OnCreate() => m_Group = GetComponent<CanvasGroup>()!;

    protected override void OnEnable() => Hold();

    protected override void Update() => Hold();

    void Hold()
    {
        // Without an ads manager there is no question to wait for.
        var ads = AdsManager.Instance;
        m_Group.Interactable = ads is null || ads.ConsentSettled;
    }
}
