using System.Numerics;
using Engine;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>
/// What a won level shows in the quiet moment between its last shape and the complete panel: a flash of light,
/// a heading that pops in, and a burst of stars from the middle of the field, all gone before the panel comes.
/// Its pieces are made with the scene and only moved, so a win allocates nothing; the stars fly along a fixed
/// fan rather than random ones, so a win draws nothing from the game's random numbers either.
/// </summary>
public sealed class WinFlourish : Component
{
    /// <summary>How long the flourish lasts when its wait is longer.</summary>
    public const float SECONDS = 1.8f;

    const float FLASH_SECONDS = 0.25f;
    /// <summary>
    /// The white flash's strength over the field: low enough that no background it falls on changes in relative
    /// luminance by a tenth or more, which is what makes a flash a hazard to photosensitive players.
    /// </summary>
    public const float FLASH_ALPHA = 0.2f;
    // With less motion asked for, the stars drift a short way out and the heading only fades in.
    const float CALM_REACH_SHARE = 0.35f;
    const float HEADING_POP_SECONDS = 0.35f;
    const float HEADING_START_SCALE = 0.4f;
    const float HEADING_FADE_SECONDS = 0.3f;
    const float HEADING_RISE = 40f;
    // The stars are out at their full reach by this share of the flourish, and fade over its last share.
    const float STAR_FLIGHT_SHARE = 0.8f;
    const float STAR_FADE_SHARE = 0.4f;
    const float STAR_REACH = 320f;
    const float STAR_REACH_SPREAD = 0.35f;
    const float STAR_START_SCALE = 1.3f;
    const float STAR_END_SCALE = 0.5f;
    // Consecutive stars a golden angle apart fill the circle evenly whatever their number.
    const float GOLDEN_ANGLE = 2.39996323f;

    public Image flash = null!;
    public Label heading = null!;
    /// <summary>The stars, laid at the burst's centre; set in the scene.</summary>
    public List<Image> stars = new();

    Vector2 m_HeadingRest;
    Vector2 m_Origin;
    float m_Age = -1f;
    float m_Length;
    bool m_Calm;

    /// <summary>True from a win until the flourish is over.</summary>
    public bool IsPlaying => m_Age >= 0f;

    /// <summary>How many flourishes have started since the scene started, for tests and the automation log.</summary>
    public int Played { get; private set; }

    /// <summary>The flourish waits switched off; it is made the first time it is switched on, still at rest.</summary>
    protected override void OnCreate()
    {
        m_HeadingRest = heading.Rect.AnchoredPosition;
        m_Origin = stars.Count > 0 ? stars[0].Rect.AnchoredPosition : Vector2.Zero;
    }

    /// <summary>
    /// Plays the flourish so that it is over within <paramref name="within"/> seconds; <paramref name="calm"/>
    /// (for players who asked for less motion) plays it without the flash, the heading's pop and the stars' swell.
    /// </summary>
    public void Play(float within, bool calm = false)
    {
        m_Length = MathF.Min(SECONDS, within);
        if (m_Length <= 0f) return;
        m_Calm = calm;
        Played++;
        m_Age = 0f;
        SceneObject.SetActive(true);
        Show(0f);
    }

    protected override void Update()
    {
        if (m_Age < 0f) return;
        m_Age += Time.Delta;
        if (m_Age >= m_Length) Stop();
        else Show(m_Age);
    }

    /// <summary>Puts the flourish away at once, wherever it is.</summary>
    public void Stop()
    {
        m_Age = -1f;
        SceneObject.SetActive(false);
    }

    void Show(float age)
    {
        flash.Alpha = m_Calm ? 0f : FLASH_ALPHA * (1f - Math.Clamp(age / FLASH_SECONDS, 0f, 1f));

        var pop = Easing.Evaluate(Ease.OutBack, age / HEADING_POP_SECONDS);
        var headingScale = m_Calm ? 1f : HEADING_START_SCALE + (1f - HEADING_START_SCALE) * pop;
        heading.Transform.LocalScale = new Vector3(headingScale, headingScale, 1f);
        var fadeOut = Math.Clamp((m_Length - age) / HEADING_FADE_SECONDS, 0f, 1f);
        heading.Alpha = m_Calm ? MathF.Min(fadeOut, Math.Clamp(age / HEADING_POP_SECONDS, 0f, 1f)) : fadeOut;
        heading.Rect.AnchoredPosition = m_HeadingRest + new Vector2(0f, HEADING_RISE * age / m_Length);

        var t = age / m_Length;
        var flight = Easing.Evaluate(Ease.OutCubic, t / STAR_FLIGHT_SHARE);
        var starAlpha = Math.Clamp((1f - t) / STAR_FADE_SHARE, 0f, 1f);
        var starScale = m_Calm ? STAR_END_SCALE : STAR_START_SCALE + (STAR_END_SCALE - STAR_START_SCALE) * t;
        var reachShare = m_Calm ? CALM_REACH_SHARE : 1f;
        for (var i = 0; i < stars.Count; i++)
        {
            var angle = i * GOLDEN_ANGLE;
            // Every other star flies a little short, so the burst reads as a cloud rather than a ring.
            var reach = STAR_REACH * reachShare * (1f - STAR_REACH_SPREAD * (i % 3) / 2f);
            var star = stars[i];
            star.Rect.AnchoredPosition = m_Origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (reach * flight);
            star.Transform.LocalScale = new Vector3(starScale, starScale, 1f);
            star.Alpha = starAlpha;
        }
    }
}
