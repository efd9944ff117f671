namespace Engine.Audio;

/// <summary>A named mono sound asset at the engine's sample rate. Its samples never change once made.</summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Every clip and every mixed block runs at this rate.</summary>
    public const int SampleRate = 44100;

    readonly float[] m_Samples;

    /// <param name="samples">Mono samples in [-1, 1]; the clip keeps this array, so the caller must not change it afterwards.</param>
    public AudioClip(string name, float[] samples) : base(name ?? throw new ArgumentNullException(nameof(name)))
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"Audio clip '{name}' has no samples", nameof(samples));
        for (var i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) throw new ArgumentException($"Audio clip '{name}' has a sample that is not a finite number at index {i}", nameof(samples));
        m_Samples = samples;
    }

    public ReadOnlySpan<float> Samples => m_Samples;

    public int SampleCount => m_Samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => m_Samples.Length / (float)SampleRate;

    /// <summary>Largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in m_Samples) peak = Math.Max(peak, Math.Abs(s));
            return peak;
        }
    }

    internal float[] Data => m_Samples;

    /// <summary>How long a stretch the running mean of <see cref="SoloPower"/> (and a stack limiter) weighs most.</summary>
    internal const double SOLO_POWER_SECONDS = 0.4;
    double m_SoloPower = -1;

    /// <summary>
    /// The highest running mean square of the clip alone, weighted as a loudness meter hears it (an exponential mean over <see cref="SOLO_POWER_SECONDS"/>, which for a short sound comes to its 400 ms mean as a loudness meter takes it,
    /// sample by sample, silence before it): what a stack limiter allows over. Worked out once, when first asked for.
    /// </summary>
    internal double SoloPower
    {
        get
        {
            if (m_SoloPower >= 0) return m_SoloPower;
            var keep = Math.Exp(-1 / (SOLO_POWER_SECONDS * SampleRate));
            var weighting = AudioMeasure.KFilter.For(SampleRate);
            double mean = 0, highest = 0;
            foreach (var s in m_Samples)
            {
                var heard = weighting.Next(s);
                mean = keep * mean + (1 - keep) * heard * heard;
                highest = Math.Max(highest, mean);
            }
            return m_SoloPower = highest;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
