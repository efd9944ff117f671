using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Where mixed sound goes. Once per frame, on the main thread, the audio system hands the output the mixer
/// and the frame's length; the output renders as many blocks as it needs to stay ahead of its device.
/// Blocks are interleaved stereo (left, right) at <see cref="AudioClip.SampleRate"/>.
/// </summary>
public interface IAudioOutput
{
    void Pull(AudioMixer mixer, float frameSeconds);

    /// <summary>
    /// At shutdown, with every voice dying away: plays the mixer out until it is silent, so the sound ends in
    /// a fade and not wherever the last block stopped. An output that cannot wait for its device does nothing.
    /// </summary>
    void Drain(AudioMixer mixer) { }
}

/// <summary>One clip starting to play, as the audio system reports it.</summary>
/// <param name="Volume">The requested volume: the source's volume times the one-shot scale (or the play-at-point volume), before distance and listener volume.</param>
/// <param name="Position">World x/y of a positional sound.</param>
public readonly record struct AudioPlayback(AudioClip Clip, long Frame, double Time, float Volume, bool OneShot, bool Loop, bool Positional, Vector2 Position)
{
    public string ClipName => Clip.Name;
}

/// <summary>
/// Plays clips: the voices of every audio source and of play-at-point sounds, their pan and distance
/// attenuation from the listener, and the global listener volume. The listener is at
/// <see cref="ListenerPosition"/>, which the camera code keeps up to date.
/// </summary>
public sealed class AudioSystem
{
    readonly Runtime m_Runtime;
    float m_ListenerVolume = 1f;
    double m_SilentFrameCarry;

    internal AudioSystem(Runtime runtime) => m_Runtime = runtime;

    public AudioMixer Mixer { get; } = new();

    /// <summary>Global volume of everything, music included: 0 silences the game. Clamped to [0, 1].</summary>
    public float ListenerVolume
    {
        get => m_ListenerVolume;
        set => m_ListenerVolume = Math.Clamp(CheckedVolume(value, nameof(ListenerVolume)), 0f, 1f);
    }

    float m_MusicVolume = 1f, m_EffectsVolume = 1f;

    /// <summary>Volume of the sources marked as music (<see cref="AudioSource.IsMusic"/>), under the global volume. Clamped to [0, 1].</summary>
    public float MusicVolume
    {
        get => m_MusicVolume;
        set => m_MusicVolume = Math.Clamp(CheckedVolume(value, nameof(MusicVolume)), 0f, 1f);
    }

    /// <summary>Volume of every other sound (sources not marked as music, and sounds played at a point), under the global volume. Clamped to [0, 1].</summary>
    public float EffectsVolume
    {
        get => m_EffectsVolume;
        set => m_EffectsVolume = Math.Clamp(CheckedVolume(value, nameof(EffectsVolume)), 0f, 1f);
    }

    /// <summary>World x/y that positional sounds are heard from (the main camera's position).</summary>
    public Vector2 ListenerPosition { get; set; }

    /// <summary>World units within which a positional sound plays at full volume; beyond it the volume falls as MinDistance / distance.</summary>
    public float MinDistance { get; set; } = 5f;

    /// <summary>World units beyond which a positional sound is silent.</summary>
    public float MaxDistance { get; set; } = 50f;

    /// <summary>Horizontal world offset at which a positional sound is panned fully to one side.</summary>
    public float PanWidth { get; set; } = 5f;

    /// <summary>Raised when a clip starts; the headless recorder listens here.</summary>
    public event Action<AudioPlayback>? PlaybackStarted;

    public int ActiveVoiceCount => Mixer.ActiveVoiceCount;

    /// <summary>Plays <paramref name="clip"/> once at a world position through a temporary positional voice, released when the clip ends.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) { Log.Warning("PlayClipAtPoint was called without a clip"); return; }
        volume = Math.Clamp(CheckedVolume(volume, nameof(volume)), 0f, 1f);
        var voice = Mixer.Start(clip, loop: false);
        if (voice is null) return;
        voice.AtPoint = true;
        voice.Point = new Vector2(position.X, position.Y);
        voice.VolumeScale = volume;
        ApplyGains(voice);
        Report(voice, volume, oneShot: true, positional: true, voice.Point);
    }

    internal void Play(AudioSource source, AudioClip clip, bool main, float volumeScale)
    {
        if (main) StopVoices(source, mainOnly: true);
        var voice = Mixer.Start(clip, loop: main && source.Loop);
        if (voice is null) return;
        voice.Source = source;
        voice.IsMain = main;
        voice.VolumeScale = volumeScale;
        ApplyGains(voice);
        var p = source.Transform.Position;
        Report(voice, source.Volume * volumeScale, oneShot: !main, positional: source.SpatialBlend > 0f, new Vector2(p.X, p.Y));
    }

    /// <summary>How long the sound takes to die away when the application ends.</summary>
    public const float SHUTDOWN_FADE_SECONDS = 0.05f;

    /// <summary>Stops the source's voices: at once, or dying away over <paramref name="fadeSeconds"/>.</summary>
    internal void StopVoices(AudioSource source, bool mainOnly, float fadeSeconds = 0f)
    {
        var frames = FadeFrames(fadeSeconds);
        foreach (var v in Mixer.Voices)
            if (v.IsActive && v.Source == source && (v.IsMain || !mainOnly)) v.FadeOut(frames);
    }

    internal static int FadeFrames(float seconds)
    {
        if (!(seconds >= 0f) || seconds > 10f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A fade must last from 0 to 10 seconds");
        return (int)MathF.Round(seconds * AudioClip.SampleRate);
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in Mixer.Voices)
            if (v.IsActive && v.Source == source) return true;
        return false;
    }

    internal void SetLoop(AudioSource source, bool loop)
    {
        foreach (var v in Mixer.Voices)
            if (v.IsActive && v.Source == source && v.IsMain) v.Loop = loop;
    }

    /// <summary>
    /// Once per frame, after drawing: new gains for every voice, then the output takes its sound. In the
    /// background every voice holds where it is and the output gets silence; back in front each fades in again
    /// over one block, so the return does not click.
    /// </summary>
    internal void Update()
    {
        Mixer.Held = m_Runtime.IsInBackground;
        if (Mixer.Held)
        {
            foreach (var v in Mixer.Voices) v.AppliedLeft = v.AppliedRight = 0f;
        }
        foreach (var v in Mixer.Voices)
        {
            if (!v.IsActive) continue;
            if (v.Source is not null && v.Source.IsDestroyed) { v.Reset(); continue; }
            ApplyGains(v);
        }

        var seconds = m_Runtime.Clock.UnscaledDelta;
        var output = m_Runtime.Backend.AudioOutput;
        if (output is not null) { output.Pull(Mixer, seconds); return; }

        // No device: voices still move on in real time, so playing flags and one-shot lifetimes stay true.
        m_SilentFrameCarry += seconds * AudioClip.SampleRate;
        var frames = (int)m_SilentFrameCarry;
        m_SilentFrameCarry -= frames;
        Mixer.Advance(frames);
    }

    /// <summary>The sound dies away over <see cref="SHUTDOWN_FADE_SECONDS"/> through the output, then every voice is gone.</summary>
    internal void Shutdown()
    {
        Mixer.FadeOutAll(FadeFrames(SHUTDOWN_FADE_SECONDS));
        m_Runtime.Backend.AudioOutput?.Drain(Mixer);
        Mixer.StopAll();
    }

    void ApplyGains(Voice v)
    {
        float volume, blend;
        Vector2 at;
        if (v.Source is { } source)
        {
            volume = source.Volume * v.VolumeScale;
            blend = source.SpatialBlend;
            var p = blend > 0f ? source.Transform.Position : default;
            at = new Vector2(p.X, p.Y);
        }
        else
        {
            volume = v.VolumeScale;
            blend = v.AtPoint ? 1f : 0f;
            at = v.Point;
        }

        var isMusic = v.Source is { IsMusic: true };
        var gain = volume * m_ListenerVolume * (isMusic ? m_MusicVolume : m_EffectsVolume);
        var pan = 0f;
        if (blend > 0f)
        {
            var offset = at - ListenerPosition;
            var distance = offset.Length();
            var attenuation = distance >= MaxDistance ? 0f : MinDistance / Math.Max(distance, MinDistance);
            gain *= 1f + (attenuation - 1f) * blend;
            pan = Math.Clamp(offset.X / PanWidth, -1f, 1f) * blend;
        }
        // Balance panning: the centre stays at full level, the far side fades out.
        v.SetGains(gain * Math.Min(1f, 1f - pan), gain * Math.Min(1f, 1f + pan));
    }

    void Report(Voice voice, float volume, bool oneShot, bool positional, Vector2 position)
    {
        PlaybackStarted?.Invoke(new AudioPlayback(voice.Clip!, m_Runtime.Clock.FrameCount, m_Runtime.Clock.Time, volume, oneShot, voice.Loop, positional, position));
    }

    internal static float CheckedVolume(float value, string what) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(what, value, $"{what} must be a number from 0 to 1") : value;
}
