using Engine;
using Engine.Audio;

/// <summary>
/// The shell's sounds: the background music on one source and every interface sound as a one-shot on a
/// second. The first handler created keeps itself across scene loads and is reached through
/// <see cref="Instance"/>; copies that arrive with a reloaded scene remove themselves.
/// </summary>
public class SfxHandler : Component
{
    const float COIN_COUNT_VOLUME = 0.5f;
    const float MORE_LIVES_VOLUME = 0.65f;
    const float WHOOSH_VOLUME = 0.35f;
    const float GAME_END_VOLUME = 0.65f;
    const float PLACE_VOLUME = 1f;
    const float HEART_VOLUME = 1f;
    // Music that is switched on plays at half volume so the interface sounds stay on top of it.
    const float MUSIC_ON_VOLUME = 0.5f;
    // Long enough not to click, short enough to be heard as a stop: the sting comes in over it.
    internal const float MUSIC_STOP_FADE_SECONDS = 0.05f;

    /// <summary>The volume each clip is played at here, which the synthesized set is levelled for.</summary>
    public static readonly StockSounds.Volumes PLAY_VOLUMES = new(Click: 1f, Whoosh: WHOOSH_VOLUME, CoinCount: COIN_COUNT_VOLUME,
        MoreLives: MORE_LIVES_VOLUME, GameEnd: GAME_END_VOLUME, Place: PLACE_VOLUME, Heart: HEART_VOLUME, Music: MUSIC_ON_VOLUME);

    static readonly RuntimeLocal<SfxHandler> s_Instance = new();

    // Set in the scene.
    internal AudioClip[] BtnClickClips = [];
    internal AudioClip[] WhooshClips = [];
    internal AudioClip? MusicClip;
    public AudioClip? CoinCountClip;
    public AudioClip? MoreLives;
    public AudioClip? GameWinClip;
    public AudioClip? GameLoseClip;
    public AudioClip? PlaceClip;
    public AudioClip? HeartLostClip;
    public AudioClip? HeartGainedClip;
    public AudioSource? MusicSource;
    public AudioSource? OtherSource;

    /// <summary>
    /// The surviving handler of this thread's runtime; null until the first one is created there. One left
    /// behind by another runtime (an earlier test host on this thread) is that runtime's and never counts here.
    /// </summary>
    public static SfxHandler? Instance => s_Instance.Current.AliveOrNull();

    protected override void OnCreate()
    {
        var survivor = s_Instance.Get(Runtime).AliveOrNull();
        if (survivor is null)
        {
            s_Instance.Set(Runtime, this);
            SceneObject.KeepAcrossLoads(SceneObject);
        }
        else
        {
            SceneObject.Destroy(SceneObject);
            // A copy arrives with every reload of the scene (a return home). A win or a loss stopped the music
            // and only the next mission would start it again, so the menu and the whole next mission would be
            // silent: the survivor starts it. Music that plays is left alone and stays continuous.
            if (!survivor.IsMusicAlreadyPlaying()) survivor.PlayMusic(true);
        }

        PlayMusic(true);
    }

    protected override void OnDestroy()
    {
        if (s_Instance.Get(Runtime) == this) s_Instance.Set(Runtime, null);
    }

    public void PlayBtnSfx(int no)
    {
        if ((uint)no >= (uint)BtnClickClips.Length)
        {
            Log.Error($"SfxHandler on '{Name}': there is no button click {no}; it has {BtnClickClips.Length} click clip(s)");
            return;
        }
        PlayOneShot(BtnClickClips[no], 1f);
    }

    public void PlayCoinCountSfx() => PlayOneShot(CoinCountClip, COIN_COUNT_VOLUME);

    public void PlayMoreLivesSfx() => PlayOneShot(MoreLives, MORE_LIVES_VOLUME);

    /// <summary>The ball put down on the board.</summary>
    public void PlayPlaceSfx() => PlayOneShot(PlaceClip, PLACE_VOLUME);

    /// <summary>A heart lost that leaves hearts to play on (the last opens the lives panel, with its own sound).</summary>
    public void PlayHeartLostSfx() => PlayOneShot(HeartLostClip, HEART_VOLUME);

    /// <summary>A heart bought back on the lives panel.</summary>
    public void PlayHeartGainedSfx() => PlayOneShot(HeartGainedClip, HEART_VOLUME);

    /// <summary>Air rushing past: the ball shot off.</summary>
    public void PlayWhooshSfx()
    {
        if (WhooshClips.Length == 0)
        {
            Log.Error($"SfxHandler on '{Name}': there is no whoosh clip to play");
            return;
        }
        PlayOneShot(WhooshClips[Rng.Range(0, WhooshClips.Length)], WHOOSH_VOLUME);
    }

    public void PlayGameWinSound()
    {
        PlayMusic(false);
        PlayOneShot(GameWinClip, GAME_END_VOLUME);
    }

    public void GameLoseSound()
    {
        PlayMusic(false);
        PlayOneShot(GameLoseClip, GAME_END_VOLUME);
    }

    /// <summary>
    /// True starts the music from its beginning, also when it already plays; false stops it: it is not playing
    /// from then on, and what was sounding dies away over <see cref="MUSIC_STOP_FADE_SECONDS"/> rather than being cut.
    /// </summary>
    public void PlayMusic(bool NowPlay)
    {
        if (MusicSource is null) return;
        if (!NowPlay)
        {
            MusicSource.FadeOut(MUSIC_STOP_FADE_SECONDS);
            return;
        }
        MusicSource.Clip = MusicClip;
        MusicSource.Play();
    }

    public bool IsMusicAlreadyPlaying() => MusicSource is not null && MusicSource.IsPlaying;

    /// <summary>The stored music setting is 0 or 1; on (exactly 1) means half volume.</summary>
    public void SetMusicSourceVolume(float Val)
    {
        if (MusicSource is not null) MusicSource.Volume = Val == 1f ? MUSIC_ON_VOLUME : Val;
    }

    public void SetOtherSourceVolume(float Val)
    {
        if (OtherSource is not null) OtherSource.Volume = Val;
    }

    /// <summary>The volume of every sound of the game.</summary>
    public void SetAllVolume(float Val) => Runtime.Audio.ListenerVolume = Val;

    void PlayOneShot(AudioClip? clip, float volumeScale) => OtherSource?.PlayOneShot(clip, volumeScale);
}
