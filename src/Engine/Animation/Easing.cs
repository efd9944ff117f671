/*
 * Turns linear progress into eased progress: Evaluate clamps its input, then picks a formula by
 * curve, handing only the bounce to a helper. No state is kept, so calls are independent. The
 * input is clamped but the result is not: the Back curves leave 0..1 by about 0.1.
 */
namespace Engine.Animation;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutBounce,
    /// <summary>Holds the start value until the end of the span, then jumps.</summary>
    Step,
}

/// <summary>The standard easing curves: each maps progress 0..1 to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    const float BACK = 1.70158f;
    /// <summary>
    /// Each half of InOutBack is scaled by one half, so the larger factor keeps its overshoot near
    /// 0.1 instead of about 0.05.
    /// </summary>
    const float BACK_IN_OUT = BACK * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(t * MathF.PI)) / 2f;
            case Ease.InBack: return t * t * ((BACK + 1f) * t - BACK);
            case Ease.OutBack: { var u = t - 1f; return 1f + u * u * ((BACK + 1f) * u + BACK); }
            case Ease.InOutBack:
                // Here u runs 0 to 1, and in the other half -1 to 0; both give 0.5 at the middle.
                if (t < 0.5f) { var u = 2f * t; return u * u * ((BACK_IN_OUT + 1f) * u - BACK_IN_OUT) / 2f; }
                else { var u = 2f * t - 2f; return (u * u * ((BACK_IN_OUT + 1f) * u + BACK_IN_OUT) + 2f) / 2f; }
            case Ease.OutBounce: return OutBounce(t);
            case Ease.Step: return t < 1f ? 0f : 1f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing curve");
        }
    }

    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Shifting t centres each later parabola on its lowest point: this one dips to 0.75 at t =
        // 1.5 / 2.75 and meets its neighbours at 1.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
