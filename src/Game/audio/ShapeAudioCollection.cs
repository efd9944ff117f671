using Engine;
using Engine.Audio;

namespace Tollipan;

/// <summary>
/// A level's stepped hit sounds: each hit takes the next clip of an ordered list, wrapping after the last,
/// beginning at a random place far enough from the end that one clean run fits the level's shapes.
/// </summary>
public sealed class ShapeAudioCollection
{
    const string TOO_FEW_CLIPS_MESSAGE = "Consumable shapes greater than number of audio clips";

    readonly AudioClip[] m_AudioClips;
    int m_AudioIndex;
    readonly int m_InitialAudioIndex;

    /// <param name="audioClips">The ordered clips, shared with the caller; none (null or empty) makes every hit silent.</param>
    /// <param name="shapeCount">How many shapes of the kind the collection sounds for.</param>
    public ShapeAudioCollection(AudioClip[]? audioClips, int shapeCount)
    {
        m_AudioClips = audioClips ?? [];
        var clipCount = m_AudioClips.Length;
        int start;
        if (clipCount < shapeCount)
        {
            Log.Info(TOO_FEW_CLIPS_MESSAGE);
            start = 0;
        }
        else start = Rng.Range(0, clipCount - shapeCount - 1);
        m_AudioIndex = start;
        m_InitialAudioIndex = start;
    }

    /// <summary>The clip for the next hit; null when the collection has no clips.</summary>
    public AudioClip? GetCurrentClip() => m_AudioClips.Length == 0 ? null : m_AudioClips[m_AudioIndex];

    public void IncrementIndex()
    {
        if (m_AudioClips.Length == 0) return;
        m_AudioIndex = (m_AudioIndex + 1) % m_AudioClips.Length;
    }

    /// <summary>Back to the start drawn at construction, not a new one.</summary>
    public void Reset() => m_AudioIndex = m_InitialAudioIndex;

    internal int AudioIndex => m_AudioIndex;
}
