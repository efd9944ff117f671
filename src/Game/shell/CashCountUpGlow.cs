using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// Draws the eye to the cash bar while a count-up runs: a halo lights up round the bar, the coin throbs and the
/// figure swells and turns gold, kicking at every step; once the last count-up has ended they all settle back.
/// It only dresses the bar: the figure's text is the wallet's, and the bar's layout stays as it is at rest.
/// </summary>
public sealed class CashCountUpGlow : Component
{
    const float RISE_SECONDS = 0.08f;
    const float SETTLE_SECONDS = 0.45f;
    const float HALO_ALPHA = 0.6f;
    const float COIN_SWELL = 0.22f;
    const float COIN_THROB = 0.14f;
    const float COIN_THROBS_PER_SECOND = 6f;
    const float FIGURE_SWELL = 0.18f;
    const float FIGURE_KICK = 0.14f;
    const float KICK_FADE_PER_SECOND = 14f;

    public Image halo = null!;
    public Image coin = null!;
    public Label figure = null!;

    Color m_FigureRest;
    int m_Running;
    // 0 at rest, 1 while a count-up runs; it rises fast and settles slowly.
    float m_Energy;
    float m_Kick;
    float m_Phase;

    /// <summary>Whether the bar is lit: from the start of a count-up until it has settled after the last one.</summary>
    public bool IsLit => m_Energy > 0f;

    /// <summary>How many count-ups are running now.</summary>
    public int Running => m_Running;

    protected override void OnCreate()
    {
        m_FigureRest = figure.Color;
        Show();
    }

    public void CountStarted()
    {
        m_Running++;
        m_Kick = 1f;
    }

    /// <summary>The figure kicks every time it changes.</summary>
    public void Stepped() => m_Kick = 1f;

    public void CountEnded() => m_Running = Math.Max(0, m_Running - 1);

    protected override void Update()
    {
        if (m_Running == 0 && m_Energy <= 0f) return;
        var dt = Time.Delta;
        m_Energy = m_Running > 0
            ? MathF.Min(1f, m_Energy + dt / RISE_SECONDS)
            : MathF.Max(0f, m_Energy - dt / SETTLE_SECONDS);
        m_Kick *= MathF.Exp(-KICK_FADE_PER_SECOND * dt);
        m_Phase = m_Energy > 0f ? m_Phase + dt : 0f;
        Show();
    }

    void Show()
    {
        // Eased so that the settling slows into rest rather than stopping dead.
        var e = m_Energy * m_Energy * (3f - 2f * m_Energy);
        halo.Alpha = HALO_ALPHA * e;
        halo.Enabled = e > 0f;
        var throb = 0.5f - 0.5f * MathF.Cos(m_Phase * COIN_THROBS_PER_SECOND * 2f * MathF.PI);
        var coinScale = 1f + e * (COIN_SWELL + COIN_THROB * throb);
        coin.Transform.LocalScale = new Vector3(coinScale, coinScale, 1f);
        var figureScale = 1f + e * (FIGURE_SWELL + FIGURE_KICK * m_Kick);
        figure.Transform.LocalScale = new Vector3(figureScale, figureScale, 1f);
        figure.Color = Color.Lerp(m_FigureRest, Palette.GOLD, e);
    }
}
