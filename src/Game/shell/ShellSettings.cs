using Engine;
using Engine.Haptics;

namespace Tollipan.Shell;

/// <summary>
/// The sound, music and vibration settings: their faces on the settings panel, the volumes they set, and the
/// haptic presets, which play only as vibration is set.
/// </summary>
internal sealed class ShellSettings
{
    readonly SceneObject m_SoundOn, m_SoundOff, m_MusicOn, m_MusicOff, m_VibTick;

    public ShellSettings(SceneObject soundOn, SceneObject soundOff, SceneObject musicOn, SceneObject musicOff, SceneObject vibTick)
    {
        m_SoundOn = soundOn;
        m_SoundOff = soundOff;
        m_MusicOn = musicOn;
        m_MusicOff = musicOff;
        m_VibTick = vibTick;
    }

    /// <summary>Applies the stored settings to the panel and to the audio.</summary>
    public void OptionsStatus()
    {
        var soundOn = StoredPreferences.IsSettingShownOn(StoredPreferences.SOUND_KEY);
        m_SoundOn.SetActive(soundOn);
        m_SoundOff.SetActive(!soundOn);
        var musicOn = StoredPreferences.IsSettingShownOn(StoredPreferences.MUSIC_KEY);
        m_MusicOn.SetActive(musicOn);
        m_MusicOff.SetActive(!musicOn);
        m_VibTick.SetActive(StoredPreferences.IsSettingShownOn(StoredPreferences.VIBRATION_KEY));
        if (MyGameHandler.Sounds is not { } sounds) return;
        // The global volume mutes every sound, music included, while sound is off.
        Runtime.Current.Audio.ListenerVolume = StoredPreferences.SoundVolume;
        sounds.SetMusicSourceVolume(StoredPreferences.MusicVolume);
    }

    public void ToggleSetting(string key)
    {
        StoredPreferences.ToggleSetting(key);
        OptionsStatus();
    }

    /// <summary>Only a vibration setting of exactly 1 plays a pattern; other non-zero values show as on but stay still.</summary>
    public static void PlayHaptic(HapticPreset preset)
    {
        if (StoredPreferences.VibrationPlays) Runtime.Current.Haptics.Play(preset);
    }
}
