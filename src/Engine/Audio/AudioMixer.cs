using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The software mixer: a fixed pool of voices summed into interleaved stereo blocks at
/// <see cref="AudioClip.SampleRate"/>. Outputs pull blocks from it on the main thread, so it needs no locks.
/// Gains are ramped across each block, so volume and pan changes between frames do not click.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Enough for music plus a burst of overlapping one-shots.</summary>
    public const int VoiceCount = 32;

    readonly Voice[] m_Voices = new Voice[VoiceCount];
    float[] m_Scratch = [];
    float[] m_Group = [];
    long m_NextSequence;
    long m_Block;
    // Frames mixed (or passed over without a device) so far: how a limiter tells how long its source was silent.
    long m_Frame;

    internal AudioMixer()
    {
        for (var i = 0; i < m_Voices.Length; i++) m_Voices[i] = new Voice();
    }

    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            foreach (var v in m_Voices) if (v.IsActive) n++;
            return n;
        }
    }

    internal ReadOnlySpan<Voice> Voices => m_Voices;

    /// <summary>While true every block is silence and no voice moves on: the sound is paused where it is.</summary>
    internal bool Held { get; set; }

    /// <summary>
    /// Takes a free voice, or one already dying away, or steals the oldest voice that does not loop; null when
    /// every voice loops.
    /// </summary>
    internal Voice? Start(AudioClip clip, bool loop)
    {
        Voice? chosen = null;
        foreach (var v in m_Voices)
            if (!v.IsActive) { chosen = v; break; }
        if (chosen is null)
            foreach (var v in m_Voices)
                if (v.IsFading) { chosen = v; break; }
        if (chosen is null)
            foreach (var v in m_Voices)
                if (!v.Loop && (chosen is null || v.Sequence < chosen.Sequence)) chosen = v;
        if (chosen is null) return null;
        chosen.Reset();
        chosen.Clip = clip;
        chosen.Loop = loop;
        chosen.Sequence = ++m_NextSequence;
        return chosen;
    }

    /// <summary>Mixes <c>stereo.Length / 2</c> frames (left, right, left, …) and advances every voice by that much.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0 || Held) return;
        m_Block++;
        foreach (var v in m_Voices)
            if (v.IsActive && v.Source?.Limiter is null) MixVoice(v, stereo, frames);
        foreach (var v in m_Voices)
            if (v.IsActive && v.Source is { Limiter: { } limiter } source && limiter.Block != m_Block) MixLimited(source, limiter, stereo, frames);
        for (var i = 0; i < frames * 2; i++) stereo[i] = SoftLimit(stereo[i]);
        m_Frame += frames;
    }

    /// <summary>Where the mix starts to be bent under full scale.</summary>
    public const float KNEE = 0.9f;

    /// <summary>
    /// Sound up to <see cref="KNEE"/> as it is; louder sound bent smoothly towards full scale, which it never
    /// reaches, instead of being cut flat there (which crackles). The bend starts at the same slope as the line.
    /// </summary>
    public static float SoftLimit(float x)
    {
        var size = Math.Abs(x);
        if (size <= KNEE) return x;
        const float ROOM = 1f - KNEE;
        return MathF.CopySign(KNEE + ROOM * MathF.Tanh((size - KNEE) / ROOM), x);
    }

    /// <summary>The same block as signed 16-bit samples, for outputs that take integer PCM.</summary>
    public void Render(Span<short> stereo)
    {
        if (m_Scratch.Length < stereo.Length) m_Scratch = new float[stereo.Length];
        var block = m_Scratch.AsSpan(0, stereo.Length);
        Render(block);
        ToPcm16(block, stereo);
    }

    /// <summary>Converts samples in [-1, 1] to 16-bit PCM (values outside are clipped).</summary>
    public static void ToPcm16(ReadOnlySpan<float> source, Span<short> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("The 16-bit block is shorter than the float block", nameof(destination));
        for (var i = 0; i < source.Length; i++)
            destination[i] = (short)MathF.Round(Math.Clamp(source[i], -1f, 1f) * short.MaxValue);
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> without producing sound (no output device).</summary>
    internal void Advance(int frames)
    {
        if (frames <= 0 || Held) return;
        m_Frame += frames;
        foreach (var v in m_Voices)
        {
            if (!v.IsActive) continue;
            if (v.IsFading && (v.FadeRemaining -= frames) <= 0) { v.Reset(); continue; }
            var length = v.Clip!.SampleCount;
            var pos = (long)v.Position + frames;
            if (pos < length) v.Position = (int)pos;
            else if (v.Loop) v.Position = (int)(pos % length);
            else v.Reset();
        }
    }

    internal void StopAll()
    {
        foreach (var v in m_Voices) v.Reset();
    }

    /// <summary>Lets every voice die away over <paramref name="frames"/>.</summary>
    internal void FadeOutAll(int frames)
    {
        foreach (var v in m_Voices) if (v.IsActive) v.FadeOut(frames);
    }

    /// <summary>Whether any voice still sounds, or is still dying away.</summary>
    internal bool IsSilent
    {
        get
        {
            foreach (var v in m_Voices) if (v.IsActive) return false;
            return true;
        }
    }

    /// <summary>Every voice of a source whose sound is held under a ceiling: mixed on their own, then added in at the limiter's gain.</summary>
    void MixLimited(AudioSource source, StackLimiter limiter, Span<float> stereo, int frames)
    {
        limiter.Block = m_Block;
        if (m_Group.Length < frames * 2) m_Group = new float[frames * 2];
        var group = m_Group.AsSpan(0, frames * 2);
        group.Clear();
        var ceiling = 0.0;
        foreach (var v in m_Voices)
        {
            if (!v.IsActive || v.Source != source) continue;
            // The ceiling follows the loudest voice as it would sound alone, at the gains it has now.
            ceiling = Math.Max(ceiling, v.Clip!.SoloPower * 0.5 * (v.GainLeft * v.GainLeft + v.GainRight * v.GainRight));
            MixVoice(v, group, frames);
        }
        limiter.AddTo(group, stereo, m_Frame, frames, ceiling);
    }

    static void MixVoice(Voice v, Span<float> stereo, int frames)
    {
        var data = v.Clip!.Data;
        var pos = v.Position;
        var left = v.AppliedLeft;
        var right = v.AppliedRight;
        var stepLeft = (v.GainLeft - left) / frames;
        var stepRight = (v.GainRight - right) / frames;
        for (var i = 0; i < frames; i++)
        {
            left += stepLeft;
            right += stepRight;
            var s = data[pos];
            if (v.IsFading)
            {
                if (v.FadeRemaining <= 0) { v.Reset(); return; }
                s *= v.FadeRemaining-- / (float)v.FadeFrames;
            }
            stereo[2 * i] += s * left;
            stereo[2 * i + 1] += s * right;
            if (++pos < data.Length) continue;
            if (!v.Loop) { v.Reset(); return; }
            pos = 0;
        }
        v.Position = pos;
        v.Heard = true;
        v.AppliedLeft = v.GainLeft;
        v.AppliedRight = v.GainRight;
    }
}

/// <summary>
/// Holds a source's sound, however many of its clips overlap, within <see cref="Decibels"/> of its loudest clip
/// heard alone. It keeps the running mean of the power it lets out, taken as a clip's <see cref="AudioClip.SoloPower"/>
/// is, and gives each block the gain that keeps that mean under the ceiling: a clip on its own fits by
/// definition and is never touched; a pile-up is let through only as far as the ceiling leaves room. The gain
/// moves within a couple of milliseconds, and is whole again once what it let out has died away.
/// </summary>
internal sealed class StackLimiter(float decibels)
{
    const int RAMP_FRAMES = 64;

    public float Decibels { get; } = decibels;
    public long Block;
    double m_OutPower;
    float m_Gain = 1f;
    long m_End;
    // The power is weighted as the ear (and the loudness meter) weighs it: a high note counts for more than a low one.
    readonly AudioMeasure.KFilter m_HeardLeft = AudioMeasure.KFilter.For(AudioClip.SampleRate);
    readonly AudioMeasure.KFilter m_HeardRight = AudioMeasure.KFilter.For(AudioClip.SampleRate);
    readonly AudioMeasure.KFilter m_OutLeft = AudioMeasure.KFilter.For(AudioClip.SampleRate);
    readonly AudioMeasure.KFilter m_OutRight = AudioMeasure.KFilter.For(AudioClip.SampleRate);

    /// <param name="start">The mixer's frame at the block's start: while the source was silent, what it let out died away.</param>
    public void AddTo(ReadOnlySpan<float> group, Span<float> stereo, long start, int frames, double ceiling)
    {
        if (start > m_End) m_OutPower *= Math.Exp(-(start - m_End) / (AudioClip.SOLO_POWER_SECONDS * AudioClip.SampleRate));
        m_End = start + frames;
        var power = 0.0;
        for (var i = 0; i < frames; i++)
        {
            double left = m_HeardLeft.Next(group[2 * i]), right = m_HeardRight.Next(group[2 * i + 1]);
            power += left * left + right * right;
        }
        power /= frames * 2;
        var keep = Math.Exp(-frames / (AudioClip.SOLO_POWER_SECONDS * AudioClip.SampleRate));
        var limit = ceiling * Math.Pow(10, Decibels / 10);
        if (m_OutPower < 1e-4 * limit) m_Gain = 1f;
        var room = limit - keep * m_OutPower;
        var target = power <= 0 ? 1f : room <= 0 ? 0f : (float)Math.Min(1, Math.Sqrt(room / ((1 - keep) * power)));
        var ramp = Math.Min(frames, RAMP_FRAMES);
        var step = (target - m_Gain) / ramp;
        var gain = m_Gain;
        var passed = 0.0;
        for (var i = 0; i < frames; i++)
        {
            gain = i < ramp ? gain + step : target;
            float left = group[2 * i] * gain, right = group[2 * i + 1] * gain;
            stereo[2 * i] += left;
            stereo[2 * i + 1] += right;
            double heardLeft = m_OutLeft.Next(left), heardRight = m_OutRight.Next(right);
            passed += heardLeft * heardLeft + heardRight * heardRight;
        }
        m_OutPower = keep * m_OutPower + (1 - keep) * passed / (frames * 2);
        m_Gain = target;
    }
}

/// <summary>One playing clip. Who owns it decides its gains each frame; the mixer only plays it.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public int Position;
    public bool Loop;
    public long Sequence;
    /// <summary>A voice let go with a fade: it falls to silence over <see cref="FadeFrames"/> and then ends.</summary>
    public int FadeFrames, FadeRemaining;
    public float GainLeft, GainRight;
    public float AppliedLeft, AppliedRight;
    /// <summary>Whether any of the voice has been mixed; until then nothing was heard, so there is nothing to ramp from.</summary>
    public bool Heard;

    // Who asked for it: a source (its main clip or a one-shot), or a fixed point in the world.
    public AudioSource? Source;
    public bool IsMain;
    public float VolumeScale;
    public bool AtPoint;
    public Vector2 Point;

    public bool IsActive => Clip is not null;

    public bool IsFading => FadeFrames > 0;

    /// <summary>
    /// Lets the voice die away over <paramref name="frames"/> instead of ending at once. It belongs to no
    /// source from here on (the source is silent as far as anyone asks, and may start again at once), but keeps
    /// the level it was given so far, still under the listener's volume. A voice not yet heard just ends.
    /// </summary>
    public void FadeOut(int frames)
    {
        if (!Heard || frames <= 0) { Reset(); return; }
        if (IsFading) return;
        if (Source is { } source)
        {
            VolumeScale *= source.Volume;
            AtPoint = source.SpatialBlend > 0f;
            var p = source.Transform.Position;
            Point = new Vector2(p.X, p.Y);
        }
        Source = null;
        IsMain = false;
        FadeFrames = FadeRemaining = frames;
    }

    /// <summary>
    /// Sets the gains. Until the voice is first heard they apply at once instead of ramping: from silence, and
    /// also from gains set earlier in the frame it started (a volume turned down right after a play must not
    /// let the first block through at the old level).
    /// </summary>
    public void SetGains(float left, float right)
    {
        GainLeft = left;
        GainRight = right;
        if (Heard) return;
        AppliedLeft = left;
        AppliedRight = right;
    }

    public void Reset()
    {
        Clip = null;
        Position = 0;
        Loop = false;
        GainLeft = GainRight = AppliedLeft = AppliedRight = 0f;
        Heard = false;
        FadeFrames = FadeRemaining = 0;
        Source = null;
        IsMain = false;
        VolumeScale = 1f;
        AtPoint = false;
        Point = default;
    }
}
