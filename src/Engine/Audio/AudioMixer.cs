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
    long m_NextSequence;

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

    /// <summary>
    /// Takes a free voice, or steals the oldest voice that does not loop; null when every voice loops.
    /// </summary>
    internal Voice? Start(AudioClip clip, bool loop)
    {
        Voice? chosen = null;
        foreach (var v in m_Voices)
            if (!v.IsActive) { chosen = v; break; }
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
        if (frames == 0) return;
        foreach (var v in m_Voices)
            if (v.IsActive) MixVoice(v, stereo, frames);
        for (var i = 0; i < frames * 2; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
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
        if (frames <= 0) return;
        foreach (var v in m_Voices)
        {
            if (!v.IsActive) continue;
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

/// <summary>One playing clip. Who owns it decides its gains each frame; the mixer only plays it.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public int Position;
    public bool Loop;
    public long Sequence;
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
        Source = null;
        IsMain = false;
        VolumeScale = 1f;
        AtPoint = false;
        Point = default;
    }
}
