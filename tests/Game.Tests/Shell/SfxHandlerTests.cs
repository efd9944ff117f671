/*
 * Runs the SfxHandler component on a headless host and checks what it plays through a recorder
 * that lists the clips started. xUnit makes a new instance of the class for each test, so every
 * test has its own host, recorder and load count. The constructor registers scene 0; LoadFirst
 * loads it and returns the handler that has published itself as SfxHandler.Instance. Clip names
 * tie the two ends together: MakeHandler gives each clip its own name, and the tests look for
 * those names in the recording.
 */
using Engine;
using Engine.Audio;
using Engine.Headless;

namespace Game.Tests.Shell;

public class SfxHandlerTests : IDisposable
{
    readonly HeadlessHost m_Host = new();
    readonly AudioRecorder m_Recorder;
    /// <summary>
    /// Raised before it is used, so the first load makes "Music 1" and a reload "Music 2"; the name
    /// then tells which handler's music started.
    /// </summary>
    int m_Loads;

    public SfxHandlerTests()
    {
        // Attached before any scene is loaded, so the music that starts at creation is in the
        // recording too.
        m_Recorder = AudioRecorder.Attach(m_Host);
        // Every load of scene 0 brings a handler of its own, with music named after the load.
        m_Host.Runtime.Scenes.Register(0, new SceneBuilder("Sounds", _ => MakeHandler($"Music {++m_Loads}")));
    }

    public void Dispose()
    {
        // The recorder goes first, while the host it is attached to is still there.
        m_Recorder.Dispose();
        m_Host.Dispose();
    }

    /// <summary>
    /// Every clip is the same 440 Hz sine, so only the name tells one from another.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.2f) => new(name, Synth.Tone(440f, seconds, Waveform.Sine, null, 0.5f));

    static SfxHandler MakeHandler(string musicName)
    {
        var o = new SceneObject("SfxHandler");
        // Inactive until the clips and sources are set; the handler then wakes in SetActive(true)
        // with its fields filled.
        o.SetActive(false);
        var music = o.AddComponent<AudioSource>();
        music.Loop = true;
        var other = o.AddComponent<AudioSource>();
        // Not 1, so the tests can see that a one-shot's scale multiplies the source's volume: the
        // coin's 0.5 comes out as 0.8 * 0.5 = 0.4.
        other.Volume = 0.8f;
        var handler = o.AddComponent<SfxHandler>();
        handler.BtnClickClips = [Clip("Click 0"), Clip("Click 1"), Clip("Click 2"), Clip("Click 3")];
        handler.WhooshClips = [Clip("Whoosh 0"), Clip("Whoosh 1"), Clip("Whoosh 2")];
        handler.MusicClip = Clip(musicName, 30f);
        handler.CoinCountClip = Clip("Coin");
        handler.MoreLives = Clip("Lives");
        handler.GameWinClip = Clip("Win");
        handler.GameLoseClip = Clip("Lose");
        handler.MusicSource = music;
        handler.OtherSource = other;
        o.SetActive(true);
        return handler;
    }

    SfxHandler LoadFirst()
    {
        // LoadNow builds the scene within the call, so Instance is already set on the next line
        // without a frame being stepped.
        m_Host.Runtime.Scenes.LoadNow(0);
        return SfxHandler.Instance!;
    }

    /// <summary>
    /// Counts over the whole recording: a restart of the same clip adds one, and stopping it takes
    /// nothing away.
    /// </summary>
    int Starts(string clip) => m_Recorder.Played.Count(p => p.ClipName == clip);

    [Fact]
    public void The_first_handler_publishes_itself_survives_loads_and_starts_its_music_at_creation()
    {
        var handler = LoadFirst();

        Assert.NotNull(handler);
        // Lying in the kept scene instead of the active one is what carries the handler through a
        // load.
        Assert.Same(m_Host.Runtime.Scenes.Kept, handler.SceneObject.Scene);
        var music = Assert.Single(m_Recorder.Played);
        Assert.Equal(("Music 1", false, true), (music.ClipName, music.OneShot, music.Loop));
        Assert.True(handler.IsMusicAlreadyPlaying());
    }

    [Fact]
    public void A_second_handler_in_a_reloaded_scene_removes_itself_and_leaves_the_first_and_its_music_alone()
    {
        var first = LoadFirst();
        m_Host.Step(10);

        // Unlike LoadNow, this load is carried out by the step that follows it.
        m_Host.Runtime.Scenes.Load(0);
        m_Host.Step();
        // The copy started its own source once in its first frame and went with it; the first never restarted.
        Assert.Equal(1, Starts("Music 2"));
        m_Host.Step(5);

        Assert.Same(first, SfxHandler.Instance);
        Assert.True(first.IsAlive());
        Assert.Single(SceneObject.FindAll<SfxHandler>());
        Assert.Equal(1, Starts("Music 1"));
        Assert.Equal("Music 1", first.MusicSource!.Clip!.Name);
        Assert.True(first.IsMusicAlreadyPlaying());
        // One voice is left, the first handler's music; the copy's voice ended with the copy.
        Assert.Equal(1, m_Host.Runtime.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_handler_left_by_an_earlier_host_on_this_thread_does_not_count()
    {
        // Leaves a static Instance behind whose host is disposed, which is the state the next load
        // has to cope with.
        using (var earlier = new HeadlessHost())
        {
            MakeHandler("Old music");
            earlier.Step();
            Assert.NotNull(SfxHandler.Instance);
        }
        // The test's own host was made before the other one, so its runtime has to be made current
        // again before its scene is loaded.
        m_Host.Runtime.MakeCurrent();

        var handler = LoadFirst();
        // Had the old instance counted, the new handler would have removed itself as a second copy
        // and this would not be "Music 1".
        Assert.Equal("Music 1", handler.MusicSource!.Clip!.Name);
        Assert.Same(m_Host.Runtime.Scenes.Kept, handler.SceneObject.Scene);
    }

    /// <summary>
    /// Just the full setting of 1 is turned into 0.5; 0.99 and 0 reach the source unchanged, so a
    /// setting slightly below 1 is louder than 1 itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.99f, 0.99f)]
    [InlineData(0f, 0f)]
    public void Music_that_is_switched_on_plays_at_half_volume(float setting, float expected)
    {
        var handler = LoadFirst();
        handler.SetMusicSourceVolume(setting);
        Assert.Equal(expected, handler.MusicSource!.Volume);
    }

    [Theory]
    [InlineData("button 0", "Click 0", 1f, true)]
    [InlineData("button 3", "Click 3", 1f, true)]
    [InlineData("coin count", "Coin", 0.5f, true)]
    [InlineData("more lives", "Lives", 0.65f, true)]
    [InlineData("win", "Win", 0.65f, false)]
    [InlineData("lose", "Lose", 0.65f, false)]
    public void Each_interface_sound_is_a_one_shot_at_its_scale_of_the_other_source_and_the_endings_stop_the_music(
        string sound, string clip, float scale, bool musicGoesOn)
    {
        var handler = LoadFirst();
        // Attribute arguments must be constants, so the rows name a sound and this turns the name
        // into a call. The last arm takes any other name, so a mistyped row would play the losing
        // sound.
        Action play = sound switch
        {
            "button 0" => () => handler.PlayBtnSfx(0),
            "button 3" => () => handler.PlayBtnSfx(3),
            "coin count" => handler.PlayCoinCountSfx,
            "more lives" => handler.PlayMoreLivesSfx,
            "win" => handler.PlayGameWinSound,
            _ => handler.GameLoseSound,
        };

        play();
        m_Host.Step();

        // Filtered by name because the music started at load is in the recording as well.
        var played = Assert.Single(m_Recorder.Played, p => p.ClipName == clip);
        Assert.True(played.OneShot);
        // Compared to five decimals, as the product is a float: for "more lives" it is 0.8 * 0.65
        // = 0.52.
        Assert.Equal(0.8f * scale, played.Volume, 5);
        Assert.Equal(musicGoesOn, handler.IsMusicAlreadyPlaying());
    }

    [Fact]
    public void Whooshes_are_picked_among_the_variants_at_a_third_of_the_volume_and_overlap()
    {
        var handler = LoadFirst();
        // No frame is stepped between the plays, so none of them can end before the last begins.
        for (var i = 0; i < 12; i++) handler.PlayWhooshSfx();

        var whooshes = m_Recorder.Played.Where(p => p.ClipName.StartsWith("Whoosh")).ToList();
        Assert.Equal(12, whooshes.Count);
        Assert.All(whooshes, w => Assert.Equal(0.8f * 0.35f, w.Volume, 5));
        // The pick is random, so this could fail by chance; with an even pick among three clips
        // the odds are 3 in 3^12, or 1 in 177147.
        Assert.True(whooshes.Select(w => w.ClipName).Distinct().Count() > 1, "twelve plays all picked the same variant");
        // Twelve whooshes and the music.
        Assert.Equal(13, m_Host.Runtime.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Playing_the_music_again_starts_it_over_and_a_win_then_a_reset_stops_and_restarts_it()
    {
        var handler = LoadFirst();
        // The music already runs from the load, so this is its second start; the single voice
        // below shows that it replaced the first and did not join it.
        handler.PlayMusic(true);
        Assert.Equal(2, Starts("Music 1"));
        Assert.Equal(1, m_Host.Runtime.Audio.ActiveVoiceCount);

        handler.PlayGameWinSound();
        // Half a minute's worth is not needed: thirty frames are enough to show that nothing
        // brings the music back by itself, and the count of starts stays at 2.
        m_Host.Step(30);
        Assert.False(handler.IsMusicAlreadyPlaying());
        Assert.Equal(2, Starts("Music 1"));

        handler.PlayMusic(true);
        Assert.Equal(3, Starts("Music 1"));
        Assert.True(handler.IsMusicAlreadyPlaying());
    }

    [Fact]
    public void A_click_that_does_not_exist_is_reported_and_plays_nothing()
    {
        var handler = LoadFirst();
        // Four clips have the indexes 0 to 3, so 4 is the first one out of range.
        handler.PlayBtnSfx(4);
        Assert.Contains("SfxHandler on 'SfxHandler': there is no button click 4; it has 4 click clip(s)", m_Host.Log.At(LogLevel.Error));
        // The one entry is the music from the load.
        Assert.Single(m_Recorder.Played);
    }

    [Fact]
    public void All_volume_is_the_listener_volume()
    {
        LoadFirst().SetAllVolume(0.25f);
        Assert.Equal(0.25f, m_Host.Runtime.Audio.ListenerVolume);
    }
}
