namespace Engine.Audio;

/// <summary>
/// Measurements of mixed sound, the way a listener's ear and the broadcast meters weigh it: loudness in LUFS
/// (K-weighted, momentary over 400 ms, integrated with the usual gates), the pitch of a held note, and clicks
/// (a sample that leaps off the curve its neighbours draw). The sound-level tests and tools/SoundMeter both
/// read the game's output through these, so a figure means the same in either.
/// </summary>
public static class AudioMeasure
{
    /// <summary>Loudness reported for silence, where the logarithm has no value.</summary>
    public const double SILENT_LUFS = -120.0;

    const double MOMENTARY_SECONDS = 0.4;
    const double ABSOLUTE_GATE_LUFS = -70.0;
    const double RELATIVE_GATE_LU = -10.0;

    /// <summary>
    /// The K-weighted power of every frame of interleaved stereo (left² + right² after the weighting filter):
    /// the sum the loudness windows take their means of.
    /// </summary>
    public static double[] WeightedPower(ReadOnlySpan<float> stereo, int sampleRate = AudioClip.SampleRate)
    {
        var frames = stereo.Length / 2;
        var power = new double[frames];
        var left = KFilter.For(sampleRate);
        var right = KFilter.For(sampleRate);
        for (var i = 0; i < frames; i++)
        {
            var l = left.Next(stereo[2 * i]);
            var r = right.Next(stereo[2 * i + 1]);
            power[i] = l * l + r * r;
        }
        return power;
    }

    /// <summary>The loudest 400 ms window, in LUFS (windows start every 10 ms; a sound shorter than 400 ms is measured as if silence followed it).</summary>
    public static double MomentaryMax(ReadOnlySpan<float> stereo, int sampleRate = AudioClip.SampleRate) =>
        MomentaryMax(WeightedPower(stereo, sampleRate), sampleRate);

    public static double MomentaryMax(ReadOnlySpan<double> power, int sampleRate = AudioClip.SampleRate)
    {
        var window = (int)(MOMENTARY_SECONDS * sampleRate);
        var hop = sampleRate / 100;
        var loudest = 0.0;
        var sums = PrefixSums(power);
        for (var start = 0; start == 0 || start + window <= power.Length; start += hop)
        {
            var end = Math.Min(power.Length, start + window);
            loudest = Math.Max(loudest, (sums[end] - sums[start]) / window);
        }
        return Lufs(loudest);
    }

    /// <summary>
    /// Integrated loudness in LUFS: the mean power of 400 ms blocks overlapping by three quarters, leaving out
    /// blocks below -70 LUFS and then those more than 10 LU under the mean of the rest.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> stereo, int sampleRate = AudioClip.SampleRate) =>
        Integrated(WeightedPower(stereo, sampleRate), sampleRate);

    public static double Integrated(ReadOnlySpan<double> power, int sampleRate = AudioClip.SampleRate)
    {
        var window = (int)(MOMENTARY_SECONDS * sampleRate);
        var hop = window / 4;
        var sums = PrefixSums(power);
        var blocks = new List<double>();
        for (var start = 0; start + window <= power.Length; start += hop)
        {
            var mean = (sums[start + window] - sums[start]) / window;
            if (Lufs(mean) > ABSOLUTE_GATE_LUFS) blocks.Add(mean);
        }
        if (blocks.Count == 0) return SILENT_LUFS;
        var gate = Lufs(blocks.Average()) + RELATIVE_GATE_LU;
        var kept = blocks.Where(b => Lufs(b) > gate).ToList();
        return kept.Count == 0 ? SILENT_LUFS : Lufs(kept.Average());
    }

    /// <summary>
    /// The share (0 to 1) of the power of interleaved stereo (both channels summed) that lies below
    /// <paramref name="hertz"/>, parted by a fourth-order low pass (two second-order Butterworth sections).
    /// </summary>
    public static double ShareBelow(ReadOnlySpan<float> stereo, double hertz, int sampleRate = AudioClip.SampleRate)
    {
        var w = 2 * Math.PI * hertz / sampleRate;
        var alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5));
        var a0 = 1 + alpha;
        var b = (1 - Math.Cos(w)) / 2 / a0;
        Biquad First() => new(b, 2 * b, b, -2 * Math.Cos(w) / a0, (1 - alpha) / a0);
        var (one, two) = (First(), First());
        double low = 0, all = 0;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            double x = stereo[i] + stereo[i + 1];
            var y = two.Next(one.Next(x));
            low += y * y;
            all += x * x;
        }
        return all > 0 ? low / all : 0;
    }

    /// <summary>Largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>
    /// Frames of one channel (every <paramref name="stride"/>th sample from <paramref name="offset"/>) where the
    /// sound leaps: the sample misses the line through the two before it by more than <paramref name="threshold"/>
    /// of full scale, by more than <paramref name="contrast"/> times what its neighbours typically miss by, and
    /// alone: nothing within 3 ms either side misses by a quarter as much. Noise misses its line all the time, and the
    /// corners of a square or triangle wave come again every period (two notes' corners meeting make one twice as
    /// sharp, not four times), so neither counts; a note cut dead, a gap
    /// in the stream or a jump in gain does.
    /// </summary>
    public static List<int> Clicks(ReadOnlySpan<float> samples, int stride = 2, int offset = 0, float threshold = 0.01f,
        float contrast = 8f, int sampleRate = AudioClip.SampleRate)
    {
        var frames = (samples.Length - offset + stride - 1) / stride;
        var miss = new float[Math.Max(0, frames)];
        for (var i = 2; i < frames; i++)
        {
            var at = offset + i * stride;
            miss[i] = Math.Abs(samples[at] - 2f * samples[at - stride] + samples[at - 2 * stride]);
        }
        var reach = sampleRate * 3 / 1000;
        var sums = new double[miss.Length + 1];
        for (var i = 0; i < miss.Length; i++) sums[i + 1] = sums[i] + miss[i];
        var clicks = new List<int>();
        for (var i = 2; i < miss.Length; i++)
        {
            if (miss[i] <= threshold) continue;
            // The leap spreads over this frame and the two after it: those are left out of its surroundings.
            var from = Math.Max(0, i - reach);
            var to = Math.Min(miss.Length, i + reach);
            var own = sums[Math.Min(miss.Length, i + 3)] - sums[i];
            var around = (sums[to] - sums[from] - own) / Math.Max(1, to - from - 3);
            if (miss[i] <= contrast * around) continue;
            var alone = true;
            for (var j = from; j < to && alone; j++)
                if ((j < i - 2 || j > i + 2) && miss[j] > 0.25f * miss[i]) alone = false;
            if (alone && (clicks.Count == 0 || i - clicks[^1] > reach)) clicks.Add(i);
        }
        return clicks;
    }

    /// <summary>
    /// The frequency in Hz of the note held through <paramref name="mono"/>, between <paramref name="lowest"/>
    /// and <paramref name="highest"/> Hz: the first lag at which the sound matches itself nearly as well as it
    /// ever does (normalised squared difference), refined between samples by a parabola. 0 when there is no
    /// clear period.
    /// </summary>
    public static double Pitch(ReadOnlySpan<float> mono, double lowest, double highest, int sampleRate = AudioClip.SampleRate)
    {
        var minLag = Math.Max(2, (int)(sampleRate / highest));
        var maxLag = (int)Math.Ceiling(sampleRate / lowest) + 1;
        if (mono.Length < 2 * maxLag) return 0;
        var n = mono.Length - maxLag;
        var nsdf = new double[maxLag + 2];
        for (var lag = minLag - 1; lag <= maxLag + 1 && lag < mono.Length - n; lag++)
        {
            double cross = 0, energy = 0;
            for (var i = 0; i < n; i++)
            {
                cross += mono[i] * mono[i + lag];
                energy += mono[i] * mono[i] + mono[i + lag] * mono[i + lag];
            }
            nsdf[lag] = energy > 0 ? 2 * cross / energy : 0;
        }
        var best = 0.0;
        for (var lag = minLag; lag <= maxLag; lag++) best = Math.Max(best, nsdf[lag]);
        if (best < 0.5) return 0;
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            if (nsdf[lag] < 0.9 * best || nsdf[lag] < nsdf[lag - 1] || nsdf[lag] < nsdf[lag + 1]) continue;
            var (a, b, c) = (nsdf[lag - 1], nsdf[lag], nsdf[lag + 1]);
            var bend = a - 2 * b + c;
            var shift = bend == 0 ? 0 : 0.5 * (a - c) / bend;
            return sampleRate / (lag + shift);
        }
        return 0;
    }

    /// <summary>
    /// The frequency of the strongest partial within <paramref name="cents"/> of <paramref name="around"/> Hz, by a
    /// Hann-windowed Fourier sum taken every cent and refined by a parabola: a note's own pitch in a mix, where
    /// notes still ringing beside it (a whole tone or more away) would pull a period-matching estimate off. Also
    /// answers the partial's strength, to choose between an estimate and its octave.
    /// </summary>
    public static (double Hz, double Strength) PeakFrequency(ReadOnlySpan<float> mono, double around, double cents = 100, int sampleRate = AudioClip.SampleRate)
    {
        var steps = (int)(2 * cents) + 1;
        var strength = new double[steps];
        for (var k = 0; k < steps; k++)
        {
            var w = 2 * Math.PI * around * Math.Pow(2, (k - cents) / 1200) / sampleRate;
            double re = 0, im = 0;
            for (var i = 0; i < mono.Length; i++)
            {
                var x = mono[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (mono.Length - 1)));
                re += x * Math.Cos(w * i);
                im -= x * Math.Sin(w * i);
            }
            strength[k] = Math.Log(re * re + im * im + 1e-30);
        }
        var best = 0;
        for (var k = 1; k < steps; k++) if (strength[k] > strength[best]) best = k;
        var shift = 0.0;
        if (best > 0 && best < steps - 1)
        {
            var bend = strength[best - 1] - 2 * strength[best] + strength[best + 1];
            if (bend < 0) shift = 0.5 * (strength[best - 1] - strength[best + 1]) / bend;
        }
        return (around * Math.Pow(2, (best + shift - cents) / 1200), strength[best]);
    }

    /// <summary>How far <paramref name="frequency"/> lies from <paramref name="reference"/>, in hundredths of a semitone.</summary>
    public static double Cents(double frequency, double reference) => 1200.0 * Math.Log2(frequency / reference);

    /// <summary>The nearest equal-tempered note (MIDI number, 69 = A4 = 440 Hz) to <paramref name="frequency"/>.</summary>
    public static int NearestNote(double frequency) => (int)Math.Round(69 + 12 * Math.Log2(frequency / 440.0));

    static double Lufs(double meanPower) => meanPower > 0 ? -0.691 + 10 * Math.Log10(meanPower) : SILENT_LUFS;

    static double[] PrefixSums(ReadOnlySpan<double> values)
    {
        var sums = new double[values.Length + 1];
        for (var i = 0; i < values.Length; i++) sums[i + 1] = sums[i] + values[i];
        return sums;
    }

    /// <summary>
    /// The loudness meters' weighting: a shelf that lifts the highs by 4 dB (the head's effect), then a high pass
    /// that drops the lowest bass, each a biquad derived for the sample rate from its analogue design.
    /// </summary>
    internal sealed class KFilter
    {
        readonly Biquad m_Shelf, m_HighPass;

        KFilter(Biquad shelf, Biquad highPass) => (m_Shelf, m_HighPass) = (shelf, highPass);

        public static KFilter For(int sampleRate)
        {
            var k = Math.Tan(Math.PI * 1681.974450955533 / sampleRate);
            const double q = 0.7071752369554196;
            var vh = Math.Pow(10, 3.999843853973347 / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + k / q + k * k;
            var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
                2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            k = Math.Tan(Math.PI * 38.13547087602444 / sampleRate);
            const double q2 = 0.5003270373238773;
            var d = 1 + k / q2 + k * k;
            var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / d, (1 - k / q2 + k * k) / d);
            return new KFilter(shelf, highPass);
        }

        public double Next(double x) => m_HighPass.Next(m_Shelf.Next(x));
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double m_X1, m_X2, m_Y1, m_Y2;

        public double Next(double x)
        {
            var y = b0 * x + b1 * m_X1 + b2 * m_X2 - a1 * m_Y1 - a2 * m_Y2;
            (m_X2, m_X1, m_Y2, m_Y1) = (m_X1, x, m_Y1, y);
            return y;
        }
    }
}
