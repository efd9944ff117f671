using Engine;
using Engine.UI;

namespace Tollipan;

/// <summary>
/// The sound-effect toggle: switches the sound-effect player's listening off and on and shows the matching
/// picture. The state is not stored; each enable of the player turns sound effects on again.
/// </summary>
public class AudioButton : Component
{
    public const string AUDIO_TAG = "Audio";

    public Image? buttonImage;
    public ButtonPicture? audioOnSprite;
    public ButtonPicture? audioOffSprite;

    IAudioControl? m_AudioController;

    protected override void OnCreate()
    {
        m_AudioController = SceneObject.FindWithTag(AUDIO_TAG)?.GetComponent<IAudioControl>();
        if (m_AudioController is null)
            Log.Warning($"AudioButton on '{Name}': no object tagged \"{AUDIO_TAG}\" with a sound-effect player was found, so the button does nothing");
    }

    /// <summary>Bound to the button's click.</summary>
    public void OnAudioButtonPressed()
    {
        if (m_AudioController is null) return;
        ButtonPicture? picture;
        if (m_AudioController.ShouldPlay())
        {
            m_AudioController.StopAudio();
            picture = audioOffSprite;
        }
        else
        {
            m_AudioController.ResumeAudio();
            picture = audioOnSprite;
        }
        if (picture is not null && buttonImage is not null) picture.ShowOn(buttonImage);
    }
}
