namespace Engine.Audio;

/// <summary>Where mixed samples go.</summary>
public interface IAudioOutput
{
}

/// <summary>Plays clips through the host's audio output.</summary>
public sealed class AudioSystem
{
    readonly Runtime m_Runtime;

    internal AudioSystem(Runtime runtime) => m_Runtime = runtime;

    internal void Update() { }

    internal void Shutdown() { }
}
