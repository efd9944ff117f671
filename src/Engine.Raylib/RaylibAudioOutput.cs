using Engine.Audio;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Sends the mixer's sound to the desktop's audio device through one raylib audio stream of 32-bit float
/// stereo. The stream double-buffers; each frame every half the device has finished is refilled, so one
/// half (about 46 ms) must outlast the slowest frame: comfortably more than a 60 fps frame, and enough for
/// short dips to 30 fps without gaps.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int FRAMES_PER_HALF = 2048;

    readonly float[] m_Block = new float[FRAMES_PER_HALF * 2];
    AudioStream m_Stream;
    bool m_Open;

    RaylibAudioOutput()
    {
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(FRAMES_PER_HALF);
        m_Stream = Raylib_cs.Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 2);
        Raylib_cs.Raylib.PlayAudioStream(m_Stream);
        m_Open = true;
    }

    /// <summary>Opens the default audio device; null, after one warning, when there is none (the game then runs muted).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs muted");
            return null;
        }
        return new RaylibAudioOutput();
    }

    public void Pull(AudioMixer mixer, float frameSeconds)
    {
        if (!m_Open) return;
        // At most both halves: after a long stall the device is starved anyway, and catching up further would only add latency.
        for (var half = 0; half < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(m_Stream); half++)
        {
            mixer.Render(m_Block);
            fixed (float* data = m_Block) Raylib_cs.Raylib.UpdateAudioStream(m_Stream, data, FRAMES_PER_HALF);
        }
    }

    public void Dispose()
    {
        if (!m_Open) return;
        m_Open = false;
        Raylib_cs.Raylib.StopAudioStream(m_Stream);
        Raylib_cs.Raylib.UnloadAudioStream(m_Stream);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
