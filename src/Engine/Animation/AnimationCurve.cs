namespace Engine.Animation;

/// <summary>A value at a clip time; <see cref="Ease"/> shapes the span from this key to the next.</summary>
public readonly record struct Keyframe(float Time, float Value, Ease Ease = Ease.Linear);

/// <summary>A value over time through keyframes; before the first key it holds the first value, after the last the last.</summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] m_Keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("An animation curve needs at least one keyframe", nameof(keys));
        for (var i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
                throw new ArgumentException($"Keyframe {i} of an animation curve has a time or value that is not a finite number ({keys[i]})", nameof(keys));
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Keyframe {i} of an animation curve comes at {keys[i].Time} s, before keyframe {i - 1} at {keys[i - 1].Time} s; keys go in time order", nameof(keys));
        }
        m_Keys = (Keyframe[])keys.Clone();
    }

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at <paramref name="duration"/>, eased.</summary>
    public static AnimationCurve FromTo(float from, float to, float duration, Ease ease = Ease.Linear) =>
        new(new Keyframe(0f, from, ease), new Keyframe(duration, to));

    public ReadOnlySpan<Keyframe> Keys => m_Keys;

    public float StartTime => m_Keys[0].Time;
    public float EndTime => m_Keys[^1].Time;

    public float Evaluate(float time)
    {
        if (time <= m_Keys[0].Time) return m_Keys[0].Value;
        for (var i = 1; i < m_Keys.Length; i++)
        {
            var b = m_Keys[i];
            if (time > b.Time) continue;
            var a = m_Keys[i - 1];
            var span = b.Time - a.Time;
            if (span <= 0f) return b.Value;
            return a.Value + (b.Value - a.Value) * Easing.Evaluate(a.Ease, (time - a.Time) / span);
        }
        return m_Keys[^1].Value;
    }
}
