using System.Globalization;
using Engine;
using Engine.Haptics;
using Engine.UI;

namespace Tollipan.Shell;

/// <summary>The faces of the settings that are not plain on/off toggles, and the reduce-motion toggle's two images.</summary>
internal sealed record SettingFaces(Label TextSize, Label GameSpeed, Label MusicVolume, Label EffectsVolume, SceneObject ReduceMotionOn,
    SceneObject ReduceMotionOff);

/// <summary>
/// The settings: their faces on the settings panel, and what they set: the volumes, the text size, the motion
/// the game shows, the speed of play and the haptic presets, which play only as vibration is set.
/// </summary>
internal sealed class ShellSettings
{
    readonly SceneObject m_SoundOn, m_SoundOff, m_MusicOn, m_MusicOff, m_VibTick;
    readonly SettingFaces m_Faces;
    readonly PlaySpeed m_Speed;

    public ShellSettings(SceneObject soundOn, SceneObject soundOff, SceneObject musicOn, SceneObject musicOff, SceneObject vibTick, SettingFaces faces,
        PlaySpeed speed)
    {
        m_SoundOn = soundOn;
        m_SoundOff = soundOff;
        m_MusicOn = musicOn;
        m_MusicOff = musicOff;
        m_VibTick = vibTick;
        m_Faces = faces;
        m_Speed = speed;
    }

    /// <summary>Applies the stored settings to the panel, the audio, the text, the motion and the speed of play.</summary>
    public void OptionsStatus()
    {
        var soundOn = StoredPreferences.IsSettingShownOn(StoredPreferences.SOUND_KEY);
        m_SoundOn.SetActive(soundOn);
        m_SoundOff.SetActive(!soundOn);
        var musicOn = StoredPreferences.IsSettingShownOn(StoredPreferences.MUSIC_KEY);
        m_MusicOn.SetActive(musicOn);
        m_MusicOff.SetActive(!musicOn);
        m_VibTick.SetActive(StoredPreferences.IsSettingShownOn(StoredPreferences.VIBRATION_KEY));
        ApplySeeingAndHearing();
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

    /// <summary>Steps one of the settings that hold more than two values (or reduce motion), then applies them all.</summary>
    public void Step(Action write)
    {
        write();
        OptionsStatus();
    }

    /// <summary>Only a vibration setting of exactly 1 plays a pattern; other non-zero values show as on but stay still.</summary>
    public static void PlayHaptic(HapticPreset preset)
    {
        if (StoredPreferences.VibrationPlays) Runtime.Current.Haptics.Play(preset);
    }

    /// <summary>How a volume reads on its button.</summary>
    public static string VolumeText(int percent) => percent == 0 ? "Off" : Percent(percent);

    static string Percent(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    void ApplySeeingAndHearing()
    {
        var runtime = Runtime.Current;
        runtime.UI.TextScale = StoredPreferences.TextScale;
        m_Faces.TextSize.Text = StoredPreferences.TEXT_SIZES[StoredPreferences.TextSize].Name;

        var calm = StoredPreferences.ReduceMotion;
        runtime.Haptics.ShakesScreen = !calm;
        m_Faces.ReduceMotionOn.SetActive(calm);
        m_Faces.ReduceMotionOff.SetActive(!calm);

        var speed = StoredPreferences.GameSpeedPercent;
        m_Speed.Share = speed / 100f;
        m_Faces.GameSpeed.Text = Percent(speed);

        // The volumes sit under the sound and music switches: off is off whatever the volume says.
        var music = StoredPreferences.VolumePercent(StoredPreferences.MUSIC_VOLUME_KEY);
        var effects = StoredPreferences.VolumePercent(StoredPreferences.EFFECTS_VOLUME_KEY);
        runtime.Audio.MusicVolume = music / 100f;
        runtime.Audio.EffectsVolume = effects / 100f;
        m_Faces.MusicVolume.Text = VolumeText(music);
        m_Faces.EffectsVolume.Text = VolumeText(effects);
    }
}
