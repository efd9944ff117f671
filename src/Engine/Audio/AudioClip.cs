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

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
