namespace Tollipan;

/// <summary>What the sound toggle switches: whether sound-effect requests are heard.</summary>
public interface IAudioControl
{
    bool ShouldPlay();
    void StopAudio();
    void ResumeAudio();
}
