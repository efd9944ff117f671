using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    // The device mixes a centred stream through a pan law that gives each side 0.6875 of it (3.25 dB down):
    // the stream's volume makes that up, so what reaches the speakers is what the mixer made, sample for sample.
    const float CENTRE_PAN_LEVEL = 0.6875f;

    readonly float[] m_Block = new float[FRAMES_PER_HALF * 2];
    AudioStream m_Stream;
    AudioMixer? m_Mixer;
    bool m_Open;

    RaylibAudioOutput()
    {
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(FRAMES_PER_HALF);
        m_Stream = Raylib_cs.Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 2);
        Raylib_cs.Raylib.SetAudioStreamVolume(m_Stream, 1f / CENTRE_PAN_LEVEL);
        Raylib_cs.Raylib.PlayAudioStream(m_Stream);
        m_Open = true;
    }

    /// <summary>
    /// Whether the sound libraries may speak for themselves on stderr. Off, a machine without a sound device
    /// shows only our one warning where ALSA alone would print some forty lines; on, every line of ALSA's and
    /// raylib's about the device comes through, for finding out why there is no sound.
    /// </summary>
    public static bool ShowLibraryMessages { get; set; }

    /// <summary>The one warning a machine without a sound device gets; hosts that run on such machines on purpose can tell it from a fault.</summary>
    public const string NO_DEVICE_WARNING = "No audio device: the game runs muted";

    /// <summary>Opens the default audio device; null, after one warning, when there is none (the game then runs muted).</summary>
    public static RaylibAudioOutput? TryOpen()
    {
        if (ShowLibraryMessages) Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        else AlsaMessages.Silence();
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Warning(NO_DEVICE_WARNING);
            return null;
        }
        return new RaylibAudioOutput();
    }

    public void Pull(AudioMixer mixer, float frameSeconds)
    {
        if (!m_Open) return;
        m_Mixer = mixer;
        // At most both halves: after a long stall the device is starved anyway, and catching up further would only add latency.
        for (var half = 0; half < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(m_Stream); half++)
        {
            mixer.Render(m_Block);
            fixed (float* data = m_Block) Raylib_cs.Raylib.UpdateAudioStream(m_Stream, data, FRAMES_PER_HALF);
        }
    }

    /// <summary>
    /// Plays the dying voices out and then a half of silence, so the device is playing silence when it closes.
    /// Waits for the device at most about a quarter of a second in all.
    /// </summary>
    public void Drain(AudioMixer mixer)
    {
        if (!m_Open) return;
        var deadline = Environment.TickCount64 + 250;
        var silentHalves = 0;
        while (silentHalves < 2 && Environment.TickCount64 < deadline)
        {
            if (!Raylib_cs.Raylib.IsAudioStreamProcessed(m_Stream)) { Thread.Sleep(2); continue; }
            if (mixer.IsSilent) silentHalves++;
            mixer.Render(m_Block);
            fixed (float* data = m_Block) Raylib_cs.Raylib.UpdateAudioStream(m_Stream, data, FRAMES_PER_HALF);
        }
        // The last half queued is silence; once the one before it has played, nothing but silence is left.
        while (!Raylib_cs.Raylib.IsAudioStreamProcessed(m_Stream) && Environment.TickCount64 < deadline) Thread.Sleep(2);
    }

    /// <summary>
    /// Refills what the device has finished from the mixer of the last frame: for a frame longer than one half
    /// of the stream (a window in the background, drawn slowly), whose sound would otherwise break up.
    /// </summary>
    public void TopUp()
    {
        if (m_Mixer is not null) Pull(m_Mixer, 0f);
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

/// <summary>
/// ALSA reports every step of a failed device search through its error handler, whose default prints to
/// stderr. Ours drops them, for the whole run: the same library would repeat itself if the device went away later.
/// </summary>
static unsafe class AlsaMessages
{
    const string LIBRARY = "libasound.so.2";

    // The handler ALSA calls is variadic (file, line, function, error, format, ...); ignoring every argument,
    // ours can take the fixed ones alone, as the platform's calling convention passes them alike.
    [DllImport(LIBRARY, EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Without the library there is no ALSA to speak, and the sound opens through another backend or not at all.
        try { SetErrorHandler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
