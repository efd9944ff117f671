namespace Engine;

/// <summary>The easing curves tweens and animations choose from by name.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    InSine,
    OutSine,
    InOutSine,
    OutBounce,
    /// <summary>Holds the start value until the end of the span, then jumps.</summary>
    Step,
}

/// <summary>
/// Easing curves on normalised time: each maps 0 to 0 and 1 to 1. The back curves leave 0..1 on purpose
/// (in-back dips below 0 at the start, out-back overshoots 1 before settling).
/// </summary>
public static class Easing
{
    const float BACK = 1.70158f;
    const float BACK_IN_OUT = BACK * 1.525f;

    /// <summary>Eases <paramref name="t"/>, clamped to 0..1 first so a late frame never runs past the curve's end.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => InQuad(t),
            Ease.OutQuad => OutQuad(t),
            Ease.InOutQuad => InOutQuad(t),
            Ease.InCubic => InCubic(t),
            Ease.OutCubic => OutCubic(t),
            Ease.InOutCubic => InOutCubic(t),
            Ease.InBack => InBack(t),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            Ease.InSine => InSine(t),
            Ease.OutSine => OutSine(t),
            Ease.InOutSine => InOutSine(t),
            Ease.OutBounce => OutBounce(t),
            Ease.Step => 0f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing curve"),
        };
    }

    public static float Linear(float t) => t;
    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) { var u = 1f - t; return 1f - u * u * u; }
    public static float InOutCubic(float t) { if (t < 0.5f) return 4f * t * t * t; var u = 1f - t; return 1f - 4f * u * u * u; }
    public static float InBack(float t) => (BACK + 1f) * t * t * t - BACK * t * t;
    public static float OutBack(float t) { var u = t - 1f; return 1f + (BACK + 1f) * u * u * u + BACK * u * u; }

    public static float InOutBack(float t)
    {
        if (t < 0.5f)
        {
            var a = 2f * t;
            return a * a * ((BACK_IN_OUT + 1f) * a - BACK_IN_OUT) / 2f;
        }
        var b = 2f * t - 2f;
        return (b * b * ((BACK_IN_OUT + 1f) * b + BACK_IN_OUT) + 2f) / 2f;
    }

    public static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);
    public static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2f);
    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

    public static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
