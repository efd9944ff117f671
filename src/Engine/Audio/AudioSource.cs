using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays a clip from its object: one main clip (play, stop, loop) plus any number of overlapping one-shots.
/// A spatial blend above 0 pans and attenuates the sound by the object's distance from the listener.
/// Disabling the source or its object stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    float m_Volume = 1f;
    float m_SpatialBlend;
    bool m_Loop;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1 (clamped); also scales one-shots already playing.</summary>
    public float Volume
    {
        get => m_Volume;
        set => m_Volume = Math.Clamp(AudioSystem.CheckedVolume(value, nameof(Volume)), 0f, 1f);
    }

    /// <summary>Whether this source plays music, which has a volume of its own (<see cref="AudioSystem.MusicVolume"/>); every other sound is an effect.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Whether the main clip starts over when it ends; takes effect on a clip already playing.</summary>
    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            Runtime.Audio.SetLoop(this, value);
        }
    }

    /// <summary>0 = heard the same everywhere, 1 = fully positional. Clamped to [0, 1].</summary>
    public float SpatialBlend
    {
        get => m_SpatialBlend;
        set => m_SpatialBlend = Math.Clamp(AudioSystem.CheckedVolume(value, nameof(SpatialBlend)), 0f, 1f);
    }

    /// <summary>
    /// How far, in decibels, overlapping clips of this source may pile up above the loudest of them alone
    /// (a quick run of hits, say); null lets them add up freely. A clip on its own always plays as it is.
    /// </summary>
    public float? StackLimit
    {
        get => Limiter?.Decibels;
        set
        {
            if (value is { } db && !(db >= 0f && db <= 40f)) throw new ArgumentOutOfRangeException(nameof(StackLimit), value, "A stack limit must be from 0 to 40 dB");
            Limiter = value is { } limit ? new StackLimiter(limit) : null;
        }
    }

    internal StackLimiter? Limiter { get; private set; }

    /// <summary>True while the main clip or any one-shot of this source sounds.</summary>
    public bool IsPlaying => Runtime.Audio.IsPlaying(this);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the main clip if it already plays.</summary>
    public void Play()
    {
        if (Clip is null) { Log.Warning($"Audio source on '{Name}' has no clip to play"); return; }
        if (!CanPlay()) return;
        Runtime.Audio.Play(this, Clip, main: true, volumeScale: 1f);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop() => Runtime.Audio.StopVoices(this, mainOnly: false);

    /// <summary>
    /// Stops like <see cref="Stop"/> (the source is not playing from now on, and may play again at once), but
    /// what was sounding dies away over <paramref name="seconds"/> instead of being cut, which would click.
    /// </summary>
    public void FadeOut(float seconds) => Runtime.Audio.StopVoices(this, mainOnly: false, seconds);

    /// <summary>Plays <paramref name="clip"/> once on top of whatever this source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) { Log.Warning($"PlayOneShot on '{Name}' was called without a clip"); return; }
        volumeScale = Math.Max(0f, AudioSystem.CheckedVolume(volumeScale, nameof(volumeScale)));
        if (!CanPlay()) return;
        Runtime.Audio.Play(this, clip, main: false, volumeScale);
    }

    /// <summary>A temporary positional sound at <paramref name="position"/>; see <see cref="AudioSystem.PlayClipAtPoint"/>.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) =>
        Runtime.Current.Audio.PlayClipAtPoint(clip, position, volume);

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    bool CanPlay()
    {
        // Not "IsActiveAndEnabled": a component may start its sibling's sound in OnCreate, before that sibling's OnEnable.
        if (Enabled && SceneObject.ActiveInHierarchy && !IsDestroyed) return true;
        Log.Warning($"Audio source on '{Name}' cannot play while it is disabled");
        return false;
    }
}
