using Engine.Headless;

namespace Engine.Audio;

/// <summary>
/// The headless output: takes the mixer's sound at game speed (one frame's worth per frame), keeps the
/// peak of what was mixed, and lists every clip that started (which clip, in which frame, at what volume).
/// </summary>
public sealed class AudioRecorder : IAudioOutput, IDisposable
{
    readonly AudioSystem m_System;
    readonly List<AudioPlayback> m_Played = new();
    float[] m_Block = [];
    double m_FrameCarry;

    /// <param name="listPlaybacks">Keep every clip start in <see cref="Played"/>; a long run that only reads the peaks leaves it off.</param>
    public AudioRecorder(AudioSystem system, bool listPlaybacks = true)
    {
        m_System = system;
        if (listPlaybacks) m_System.PlaybackStarted += OnPlaybackStarted;
    }

    /// <summary>Makes a recorder the host's output and the listener of its audio system.</summary>
    public static AudioRecorder Attach(HeadlessHost host, bool listPlaybacks = true)
    {
        var recorder = new AudioRecorder(host.Runtime.Audio, listPlaybacks);
        host.AudioOutput = recorder;
        return recorder;
    }

    public IReadOnlyList<AudioPlayback> Played => m_Played;

    /// <summary>Largest absolute sample mixed since the last <see cref="ResetPeak"/>, either channel.</summary>
    public float Peak => Math.Max(PeakLeft, PeakRight);
    public float PeakLeft { get; private set; }
    public float PeakRight { get; private set; }

    /// <summary>Largest absolute sample of the latest frame's sound.</summary>
    public float LastFramePeak { get; private set; }

    public long FramesRecorded { get; private set; }

    /// <summary>Keep every mixed sample in <see cref="Sound"/>, for measuring; off, only the peaks are kept.</summary>
    public bool KeepSound { get; set; }

    /// <summary>The mixed sound, interleaved stereo, while <see cref="KeepSound"/> is on.</summary>
    public List<float> Sound { get; } = new();

    public void ResetPeak() => PeakLeft = PeakRight = 0f;

    public void Pull(AudioMixer mixer, float frameSeconds)
    {
        m_FrameCarry += frameSeconds * AudioClip.SampleRate;
        var frames = (int)m_FrameCarry;
        m_FrameCarry -= frames;
        if (m_Block.Length < frames * 2) m_Block = new float[frames * 2];
        var block = m_Block.AsSpan(0, frames * 2);
        mixer.Render(block);
        if (KeepSound) foreach (var s in block) Sound.Add(s);
        float left = 0f, right = 0f;
        for (var i = 0; i < block.Length; i += 2)
        {
            left = Math.Max(left, Math.Abs(block[i]));
            right = Math.Max(right, Math.Abs(block[i + 1]));
        }
        LastFramePeak = Math.Max(left, right);
        PeakLeft = Math.Max(PeakLeft, left);
        PeakRight = Math.Max(PeakRight, right);
        FramesRecorded += frames;
    }

    /// <summary>Takes the dying voices' sound, a sixtieth of a second at a time, until the mix is silent.</summary>
    public void Drain(AudioMixer mixer)
    {
        for (var i = 0; i < 600 && !mixer.IsSilent; i++) Pull(mixer, 1f / 60f);
    }

    public void Dispose() => m_System.PlaybackStarted -= OnPlaybackStarted;

    void OnPlaybackStarted(AudioPlayback playback) => m_Played.Add(playback);
}
