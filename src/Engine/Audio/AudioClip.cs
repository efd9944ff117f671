namespace Engine.Audio;

/// <summary>A sound asset, referred to by name.</summary>
public sealed class AudioClip(string name) : EngineObject(name)
{
}
