namespace Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Attack, decay, sustain, release: seconds to rise to full level, seconds to fall to the sustain level
/// (0 to 1), which holds until the last <see cref="Release"/> seconds fade it to silence.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A few milliseconds in and out: enough to keep a plain tone from clicking.</summary>
    public static readonly Envelope Soft = new(0.005f, 0f, 1f, 0.01f);

    /// <summary>A hit that dies away over <paramref name="decay"/> seconds.</summary>
    public static Envelope Percussive(float decay) => new(0.002f, decay, 0f, 0f);

    public void Apply(Span<float> samples)
    {
        Check(Attack, nameof(Attack));
        Check(Decay, nameof(Decay));
        Check(Release, nameof(Release));
        if (!(Sustain >= 0f && Sustain <= 1f)) throw new ArgumentOutOfRangeException(nameof(Sustain), Sustain, "The sustain level must be from 0 to 1");
        var rate = (float)AudioClip.SampleRate;
        var attack = Attack * rate;
        var decay = Decay * rate;
        var release = Release * rate;
        var releaseStart = samples.Length - release;
        for (var i = 0; i < samples.Length; i++)
        {
            float level;
            if (i < attack) level = i / attack;
            else if (i < attack + decay) level = 1f - (1f - Sustain) * ((i - attack) / decay);
            else level = Sustain;
            if (i >= releaseStart) level *= Math.Max(0f, (samples.Length - i) / release);
            samples[i] *= level;
        }
    }

    static void Check(float seconds, string what)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(what, seconds, $"The envelope's {what.ToLowerInvariant()} must be a finite number of seconds, at least 0");
    }
}

/// <summary>
/// A small synthesizer that makes the game's sounds in code: tones and glides in four waveforms, plucked
/// strings, chords, noise bursts, envelopes, and mixing. Every operation returns a fresh mono buffer at
/// <see cref="AudioClip.SampleRate"/>; wrap the result in an <see cref="AudioClip"/> to play it.
/// </summary>
public static class Synth
{
    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz, 60 = middle C).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    public static int SampleCount(float seconds)
    {
        if (!(seconds >= 0f) || seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound must last from 0 to 600 seconds");
        return (int)MathF.Round(seconds * AudioClip.SampleRate);
    }

    public static float[] Silence(float seconds) => new float[SampleCount(seconds)];

    public static float[] Tone(float frequency, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float amplitude = 1f)
    {
        CheckFrequency(frequency, nameof(frequency));
        return Glide(frequency, frequency, seconds, waveform, envelope, amplitude);
    }

    /// <summary>A tone whose pitch slides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Glide(float from, float to, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float amplitude = 1f)
    {
        CheckFrequency(from, nameof(from));
        CheckFrequency(to, nameof(to));
        var samples = Silence(seconds);
        var phase = 0.0;
        // The phase step changes by the same factor every sample, which makes the slide exponential.
        var step = from / (double)AudioClip.SampleRate;
        var growth = samples.Length > 1 ? Math.Pow(to / (double)from, 1.0 / (samples.Length - 1)) : 1.0;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = amplitude * Wave(waveform, (float)phase);
            phase += step;
            step *= growth;
            if (phase >= 1.0) phase -= 1.0;
        }
        (envelope ?? Envelope.Soft).Apply(samples);
        return samples;
    }

    /// <summary>
    /// A plucked string: a burst of noise circulating in a delay line one period long, softened a little on
    /// every pass. <paramref name="decay"/> near 1 rings longer; <paramref name="seed"/> picks the noise, so a
    /// pluck sounds the same every run. The note is in tune to a small fraction of a cent: the softening (the
    /// mean of two neighbouring samples) delays the loop by half a sample and the line by a whole number of
    /// them, so an all-pass filter in the loop makes up the fraction that is left.
    /// </summary>
    public static float[] Pluck(float frequency, float seconds, float amplitude = 1f, float decay = 0.996f, int seed = 1)
    {
        CheckFrequency(frequency, nameof(frequency));
        if (!(decay > 0f && decay <= 1f)) throw new ArgumentOutOfRangeException(nameof(decay), decay, "The pluck's decay must be above 0 and at most 1");
        var samples = Silence(seconds);
        var loop = AudioClip.SampleRate / (double)frequency;
        // The fraction is kept from 0.1 to 1.1 samples: an all-pass asked for much less than that rings at the top of the range.
        var period = Math.Max(1, (int)Math.Floor(loop - 0.5 - 0.1));
        var coefficient = (float)AllPassCoefficient(loop - 0.5 - period, 2 * Math.PI / loop);
        var line = new float[period];
        var random = new Random(seed);
        // The burst is softened a little before it starts: raw noise rings with a first peak several times its
        // loudness, which would have to be turned down to fit under full scale.
        var soft = 0f;
        for (var i = 0; i < period; i++) line[i] = soft += 0.5f * ((float)(random.NextDouble() * 2.0 - 1.0) - soft);
        // A string at rest sits at zero: without the burst's mean taken out, the pluck would ring about an
        // offset that thumps at its start and end.
        var mean = 0f;
        foreach (var v in line) mean += v;
        mean /= period;
        for (var i = 0; i < period; i++) line[i] -= mean;
        var at = 0;
        float previous = 0f, softenedBefore = 0f, passedBefore = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var s = line[at];
            samples[i] = amplitude * s;
            var softened = decay * 0.5f * (s + previous);
            var passed = coefficient * (softened - passedBefore) + softenedBefore;
            line[at] = passed;
            (previous, softenedBefore, passedBefore) = (s, softened, passed);
            at = at + 1 == period ? 0 : at + 1;
        }
        new Envelope(0.001f, 0f, 1f, Math.Min(0.01f, seconds)).Apply(samples);
        return samples;
    }

    /// <summary>
    /// The coefficient c of the all-pass (c + z⁻¹) / (1 + c z⁻¹) that delays a tone of <paramref name="radians"/>
    /// per sample by exactly <paramref name="delay"/> samples (0 to 2). The usual (1 − d) / (1 + d) is exact only
    /// for the lowest tones; the delay falls steadily as c rises, so halving finds it.
    /// </summary>
    internal static double AllPassCoefficient(double delay, double radians)
    {
        double low = -0.999999, high = 0.999999;
        for (var i = 0; i < 60; i++)
        {
            var c = 0.5 * (low + high);
            var phase = Math.Atan2(-Math.Sin(radians), c + Math.Cos(radians)) - Math.Atan2(-c * Math.Sin(radians), 1 + c * Math.Cos(radians));
            if (-phase / radians > delay) low = c; else high = c;
        }
        return 0.5 * (low + high);
    }

    /// <summary>Several tones at once, each at <paramref name="amplitude"/> divided by their count.</summary>
    public static float[] Chord(IReadOnlyList<float> frequencies, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float amplitude = 1f)
    {
        if (frequencies.Count == 0) throw new ArgumentException("A chord needs at least one frequency", nameof(frequencies));
        var samples = Silence(seconds);
        foreach (var f in frequencies) MixInto(samples, Tone(f, seconds, waveform, envelope, amplitude / frequencies.Count), 0);
        return samples;
    }

    /// <summary>
    /// A burst of noise. <paramref name="brightness"/> 1 is white noise; lower values run it through a
    /// low-pass filter, towards a dull rumble.
    /// </summary>
    public static float[] Noise(float seconds, Envelope? envelope = null, float amplitude = 1f, float brightness = 1f, int seed = 1)
    {
        if (!(brightness > 0f && brightness <= 1f)) throw new ArgumentOutOfRangeException(nameof(brightness), brightness, "The noise brightness must be above 0 and at most 1");
        var samples = Silence(seconds);
        var random = new Random(seed);
        var filtered = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            filtered += brightness * ((float)(random.NextDouble() * 2.0 - 1.0) - filtered);
            samples[i] = amplitude * filtered;
        }
        (envelope ?? Envelope.Soft).Apply(samples);
        return samples;
    }

    /// <summary>The parts summed, as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var length = 0;
        foreach (var p in parts) length = Math.Max(length, p.Length);
        var samples = new float[length];
        foreach (var p in parts) MixInto(samples, p, 0);
        return samples;
    }

    /// <summary>
    /// Adds <paramref name="part"/> into <paramref name="destination"/> from sample <paramref name="offset"/>.
    /// What passes the end is dropped, or with <paramref name="wrap"/> carried round to the start (for loops).
    /// </summary>
    public static void MixInto(float[] destination, ReadOnlySpan<float> part, int offset, float gain = 1f, bool wrap = false)
    {
        if (offset < 0) throw new ArgumentOutOfRangeException(nameof(offset), offset, "The mix offset must be at least 0");
        for (var i = 0; i < part.Length; i++)
        {
            var at = offset + i;
            if (at >= destination.Length)
            {
                if (!wrap || destination.Length == 0) return;
                at %= destination.Length;
            }
            destination[at] += gain * part[i];
        }
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var length = 0;
        foreach (var p in parts) length += p.Length;
        var samples = new float[length];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(samples, at);
            at += p.Length;
        }
        return samples;
    }

    /// <summary>Scales the buffer in place so that its loudest sample is <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        var loudest = 0f;
        foreach (var s in samples) loudest = Math.Max(loudest, Math.Abs(s));
        if (loudest <= 0f) return samples;
        var gain = peak / loudest;
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>
    /// Scales the buffer in place so that, played in both ears alike, its loudness is <paramref name="lufs"/>
    /// (its loudest 400 ms, or with <paramref name="integrated"/> its whole length), but never past
    /// <paramref name="peak"/>; silence stays silent.
    /// </summary>
    public static float[] LevelTo(float[] samples, double lufs, float peak, bool integrated = false)
    {
        var stereo = new float[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) stereo[2 * i] = stereo[2 * i + 1] = samples[i];
        var now = integrated ? AudioMeasure.Integrated(stereo) : AudioMeasure.MomentaryMax(stereo);
        var loudest = AudioMeasure.Peak(samples);
        if (now <= AudioMeasure.SILENT_LUFS || loudest <= 0f) return samples;
        var gain = (float)Math.Min(Math.Pow(10, (lufs - now) / 20), peak / loudest);
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    static float Wave(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => throw new ArgumentOutOfRangeException(nameof(waveform), waveform, "Unknown waveform"),
    };

    static void CheckFrequency(float frequency, string what)
    {
        if (!(frequency > 0f && frequency < AudioClip.SampleRate / 2f))
            throw new ArgumentOutOfRangeException(what, frequency, $"A frequency must be above 0 and below {AudioClip.SampleRate / 2} Hz");
    }
}

/// <summary>
/// Builds a looping piece of music on a beat grid. Notes are placed at beats; a note that rings past the
/// end of the piece carries on from its start, so the clip loops without a seam.
/// </summary>
public sealed class MusicBuilder
{
    readonly float[] m_Samples;
    int m_Seed = 1;

    public MusicBuilder(float beatsPerMinute, int beats)
    {
        if (!(beatsPerMinute >= 20f && beatsPerMinute <= 400f)) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), beatsPerMinute, "The tempo must be from 20 to 400 beats per minute");
        if (beats < 1) throw new ArgumentOutOfRangeException(nameof(beats), beats, "A piece needs at least one beat");
        SecondsPerBeat = 60f / beatsPerMinute;
        Beats = beats;
        m_Samples = Synth.Silence(beats * SecondsPerBeat);
    }

    public float SecondsPerBeat { get; }
    public int Beats { get; }

    public MusicBuilder Pluck(float beat, int midi, float lengthBeats = 1f, float gain = 0.5f) =>
        Place(beat, Synth.Pluck(Synth.Midi(midi), lengthBeats * SecondsPerBeat, gain, 0.996f, m_Seed++));

    public MusicBuilder Note(float beat, int midi, float lengthBeats, Waveform waveform, Envelope envelope, float gain = 0.5f) =>
        Place(beat, Synth.Tone(Synth.Midi(midi), lengthBeats * SecondsPerBeat, waveform, envelope, gain));

    public MusicBuilder Chord(float beat, int[] midis, float lengthBeats, Waveform waveform, Envelope envelope, float gain = 0.5f)
    {
        var frequencies = new float[midis.Length];
        for (var i = 0; i < midis.Length; i++) frequencies[i] = Synth.Midi(midis[i]);
        return Place(beat, Synth.Chord(frequencies, lengthBeats * SecondsPerBeat, waveform, envelope, gain));
    }

    /// <summary>A short bright noise tick.</summary>
    public MusicBuilder Hat(float beat, float gain = 0.12f) =>
        Place(beat, Synth.Noise(0.05f, Envelope.Percussive(0.04f), gain, 0.9f, m_Seed++));

    /// <summary>A knock: a sine falling from 220 to 90 Hz, short, so it marks the beat without booming.</summary>
    public MusicBuilder Kick(float beat, float gain = 0.6f) =>
        Place(beat, Synth.Glide(220f, 90f, 0.12f, Waveform.Sine, Envelope.Percussive(0.11f), gain));

    /// <summary>The finished loop, scaled down to <paramref name="peak"/> if the parts add up louder.</summary>
    public AudioClip Build(string name, float peak = 0.8f)
    {
        var loudest = 0f;
        foreach (var s in m_Samples) loudest = Math.Max(loudest, Math.Abs(s));
        var samples = (float[])m_Samples.Clone();
        if (loudest > peak) Synth.Normalize(samples, peak);
        return new AudioClip(name, samples);
    }

    /// <summary>
    /// The finished loop at an integrated loudness of <paramref name="lufs"/> (heard as one channel in both
    /// ears), kept under <paramref name="peak"/>. Measured round the loop, as it plays: the notes that ring
    /// past the end are already carried to the start.
    /// </summary>
    public AudioClip Build(string name, double lufs, float peak = 0.9f) =>
        new(name, Synth.LevelTo((float[])m_Samples.Clone(), lufs, peak, integrated: true));

    MusicBuilder Place(float beat, float[] part)
    {
        if (!(beat >= 0f && beat < Beats)) throw new ArgumentOutOfRangeException(nameof(beat), beat, $"A note must start within the piece's {Beats} beats");
        Synth.MixInto(m_Samples, part, (int)MathF.Round(beat * SecondsPerBeat * AudioClip.SampleRate), 1f, wrap: true);
        return this;
    }
}
