using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// Spells out what the multiplier offer pays right now ("+200 cash" while "4x" is shown), so the offer reads as
/// one sentence with the disc beside it. It follows the offer after every update, so it never lags the disc.
/// </summary>
public sealed class MultipliedRewardText : Component
{
    public VideoAdHandler? offer;
    public Label? text;

    int m_Shown = -1;
    // The offer pays at most 8 steps of 50: its few texts are made once.
    readonly Dictionary<int, string> m_Texts = new();

    protected override void OnEnable()
    {
        m_Shown = -1;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (offer is null || text is null) return;
        var reward = offer.MultipliedReward;
        if (reward == m_Shown) return;
        m_Shown = reward;
        if (!m_Texts.TryGetValue(reward, out var shown)) m_Texts[reward] = shown = $"+{reward} cash";
        text.Text = shown;
    }
}
