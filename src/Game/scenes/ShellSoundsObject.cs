using Engine;
using Engine.Audio;

namespace Tollipan.Scenes;

/// <summary>The authored object of the shell's sound handler: its two sources and its synthesized clips.</summary>
public static class ShellSoundsObject
{
    public const string NAME = "SfxHandler";
    const float MUSIC_BASE_VOLUME = 0.5f;

    /// <summary>
    /// Makes the handler's object at the root of the scene being built (or of the current scene). The
    /// handler is created with the object, or at once when the scene is already running, and then starts the music.
    /// </summary>
    public static SceneObject Create(StockSounds sounds)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        var o = new SceneObject(NAME);
        // Configured while inactive so that the handler is created with its sources and clips in place.
        o.SetActive(false);

        var music = o.AddComponent<AudioSource>();
        music.Loop = true;
        music.Volume = MUSIC_BASE_VOLUME;
        music.IsMusic = true;
        var other = o.AddComponent<AudioSource>();

        var handler = o.AddComponent<SfxHandler>();
        handler.BtnClickClips = sounds.Clicks;
        handler.WhooshClips = sounds.Whooshes;
        handler.MusicClip = sounds.Music;
        handler.CoinCountClip = sounds.CoinCount;
        handler.MoreLives = sounds.MoreLives;
        handler.GameWinClip = sounds.Win;
        handler.GameLoseClip = sounds.Lose;
        handler.PlaceClip = sounds.Place;
        handler.HeartLostClip = sounds.HeartLost;
        handler.HeartGainedClip = sounds.HeartGained;
        handler.MusicSource = music;
        handler.OtherSource = other;

        o.SetActive(true);
        return o;
    }
}
