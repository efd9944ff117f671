using System.Diagnostics;
using Engine.Audio;

namespace Tollipan.Bench.Session;

/// <summary>
/// Where sound goes when the machine has no sound device: the mixer is asked for a block whenever a device of
/// the window's kind (two halves of 2048 frames) would have drained one, at the clips' sample rate, and the
/// block is dropped. The frame loop then does the mixing work it does for a player who hears the game.
/// </summary>
public sealed class DrainedAudioOutput : IAudioOutput
{
    const int FRAMES_PER_HALF = 2048;

    readonly float[] m_Block = new float[FRAMES_PER_HALF * 2];
    readonly long m_Start = Stopwatch.GetTimestamp();
    long m_Mixed;

    public void Pull(AudioMixer mixer, float frameSeconds)
    {
        var drained = (long)(Stopwatch.GetElapsedTime(m_Start).TotalSeconds * AudioClip.SampleRate);
        // As the device: both halves at most; after a stall the rest is lost, not caught up.
        for (var half = 0; half < 2 && m_Mixed + FRAMES_PER_HALF <= drained + 2 * FRAMES_PER_HALF; half++)
        {
            mixer.Render(m_Block);
            m_Mixed += FRAMES_PER_HALF;
        }
        m_Mixed = Math.Max(m_Mixed, drained);
    }
}
