/*
 * Runs the splash scene in a headless host, frame by frame, and checks its panels, its loading bar
 * and the hand-over to the game scene. A test usually registers both scenes under their build
 * indexes, loads the splash at once, then steps the host until the handler's asynchronous load has
 * replaced the active scene. The game scene is a recording one where progress figures are compared
 * exactly, the real one where its menu and sounds matter, and a trivial builder elsewhere. Scene
 * objects, Time and Platform are reached through static members, so the host is created before
 * they are used.
 */
using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.UI;
using Tollipan.Scenes;

namespace Game.Tests.Shell;

public class SplashTests
{
    /// <summary>
    /// Stands for the game scene: its build is real work (the stock sound set, step by step) and it records
    /// every progress figure it yields, so the bar can be held against them.
    /// </summary>
    sealed class SoundLoadingScene : ISceneBuilder
    {
        /// <summary>
        /// Grows only as the build is enumerated, so its count tells how many steps have run so
        /// far.
        /// </summary>
        public readonly List<float> Yielded = new();
        public string Name => "Game";

        public IEnumerable<float> Build(Scene scene)
        {
            var sounds = new StockSounds();
            foreach (var progress in sounds.Build())
            {
                Yielded.Add(progress);
                yield return progress;
            }
            // Comes after the last yield: the marker exists only once the enumerator has been run
            // past its final progress figure.
            new SceneObject("GameMarker");
        }
    }

    /// <summary>
    /// One step of simulated time, and also the slack in the timing checks, since a threshold
    /// crossed between two frames is only seen at the end of the later one.
    /// </summary>
    const float FRAME = 1f / 60f;

    /// <summary>
    /// Hands back the game scene so that a test can read what it yielded. The delay is overridden
    /// after LoadNow, because the handler must exist first, and before any step, so that the
    /// handler's start already finds the new value; null keeps the scene's own delay.
    /// </summary>
    static HeadlessHost OpenSplash(out SoundLoadingScene game, int? delayTime = null)
    {
        var host = new HeadlessHost(frameTime: FRAME);
        game = new SoundLoadingScene();
        host.Runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, game);
        host.Runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);
        if (delayTime is { } d) SceneObject.FindFirst<SplashHandler>()!.DelayTime = d;
        return host;
    }

    /// <summary>
    /// Any name but "SplashPanel" gives the loading panel. The handler is looked up afresh on each
    /// call, so a splash that has gone too early throws here.
    /// </summary>
    static SceneObject Panel(string name) => SceneObject.FindFirst<SplashHandler>() switch
    {
        { } h when name == "SplashPanel" => h.SplashPanel!,
        { } h => h.LoadingPanel!,
        null => throw new InvalidOperationException("the splash handler is gone"),
    };

    /// <summary>
    /// Two delays show that the loading panel's two seconds are fixed while the start of the load
    /// moves with DelayTime.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void Splash_alone_for_two_seconds_then_the_loading_panel_over_it_and_the_load_at_the_delay(int delayTime)
    {
        using var host = OpenSplash(out _, delayTime);
        var handler = SceneObject.FindFirst<SplashHandler>()!;
        host.Step(); // the handler's start
        var started = Time.Now;

        // Both stay null until the event is seen. The loop gives up a second after the delay, so a
        // load that never starts fails the null checks below and does not hang the run.
        float? loadingShownAt = null, loadStartedAt = null;
        while (handler.AsyncOp is null && Time.Now - started < delayTime + 1f)
        {
            host.Step();
            var elapsed = Time.Now - started;
            Assert.True(Panel("SplashPanel").ActiveSelf, $"the splash panel is hidden at {elapsed:0.000} s");
            if (loadingShownAt is null && Panel("LoadingPanel").ActiveSelf) loadingShownAt = elapsed;
            if (loadStartedAt is null && handler.AsyncOp is not null) loadStartedAt = elapsed;
        }

        Assert.NotNull(loadingShownAt);
        Assert.NotNull(loadStartedAt);
        // With a delay of 3, the load must be seen between 2.9999 s and about 3.0167 s: the lower
        // margin absorbs float rounding, the upper one is a single frame.
        Assert.InRange(loadingShownAt.Value, 2f - 1e-4f, 2f + FRAME);
        Assert.InRange(loadStartedAt.Value, delayTime - 1e-4f, delayTime + FRAME);
        Assert.Equal(GameScene.BUILD_INDEX, handler.AsyncOp!.BuildIndex);
        Assert.Equal(SplashScene.BUILD_INDEX, host.Runtime.Scenes.ActiveIndex);
    }

    /// <summary>
    /// No frame is stepped between the load and the checks, so the time scale and the sleep timeout
    /// must be set by loading the splash, not by a later update.
    /// </summary>
    [Fact]
    public void At_creation_time_runs_at_normal_speed_and_the_screen_never_sleeps()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new SceneBuilder("Game", _ => { }));
        Time.Scale = 0f; // as a paused game would leave it

        host.Runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);

        Assert.Equal(1f, Time.Scale);
        Assert.Equal(PlatformInfo.NeverSleep, Platform.SleepTimeout);
    }

    [Fact]
    public void The_bar_shows_each_step_of_the_game_scenes_build_and_the_game_scene_follows_when_it_is_done()
    {
        using var host = OpenSplash(out var game);
        var handler = SceneObject.FindFirst<SplashHandler>()!;
        var fill = handler.Fill!;
        // Stops at the end of the frame that started the load. The first build step has been taken
        // by then, but the bar has not yet been updated from it.
        Assert.True(host.RunUntil(() => handler.AsyncOp is not null, 400));
        Assert.Equal(0f, fill.FillAmount);

        var shown = new List<float>();
        while (host.Runtime.Scenes.ActiveIndex == SplashScene.BUILD_INDEX && shown.Count < 100)
        {
            var progressBefore = handler.AsyncOp!.Progress;
            host.Step();
            // Were the build to yield 0.2, 0.6 and 1, two passes would record 0.2 and 0.6; the
            // third shows 1 but ends in the game scene, so it leaves here unrecorded.
            if (host.Runtime.Scenes.ActiveIndex != SplashScene.BUILD_INDEX) break;
            // The bar shows the progress as this frame's update found it; the build step comes later in the frame.
            Assert.Equal(progressBefore, fill.FillAmount);
            shown.Add(fill.FillAmount);
        }

        // One bar figure per build step, in order: every figure the build yielded but the last, which is shown
        // in the frame whose end switches scenes.
        Assert.Equal(game.Yielded.Take(game.Yielded.Count - 1), shown);
        Assert.True(game.Yielded.Count > 5, "the stock sounds build in several steps");
        Assert.Equal(GameScene.BUILD_INDEX, host.Runtime.Scenes.ActiveIndex);
        Assert.NotNull(SceneObject.Find("GameMarker"));
        // The local reference outlives the scene switch: the handler is dead as a component, yet
        // its finished operation can still be read.
        Assert.False(handler.IsAlive());
        Assert.True(handler.AsyncOp!.IsDone);
    }

    [Fact]
    public void The_application_opens_on_the_splash_and_reaches_the_game_scenes_main_menu_after_the_delay()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(ShellRig.PACK));
        host.Runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);

        // Fetched while the splash is active, as the handler can no longer be found once the game
        // scene has replaced it.
        var fill = SceneObject.FindFirst<SplashHandler>()!.Fill!;
        host.RunSeconds(SplashScene.DELAY_TIME - 0.1f);
        Assert.Equal(SplashScene.BUILD_INDEX, host.Runtime.Scenes.ActiveIndex);
        var shown = new List<float>();
        Assert.True(host.RunUntil(() =>
        {
            // The predicate doubles as the sampler. It tests for the switch first, so the bar is
            // read only while the splash is still the active scene.
            if (host.Runtime.Scenes.ActiveIndex == GameScene.BUILD_INDEX) return true;
            if (fill.FillAmount > 0f) shown.Add(fill.FillAmount);
            return false;
        }, 120));
        host.Step();

        // The game scene's build (its sounds above all) moves the bar in many small steps.
        Assert.True(shown.Count > 5, $"the bar moved only {shown.Count} times");
        // Comparing with a sorted copy asks only that the bar never falls: 0.1, 0.1, 0.3 passes,
        // 0.3, 0.1 does not.
        Assert.Equal(shown.Order(), shown);

        Assert.True(MyGameHandler.Instance!.MM_Panel.ActiveInHierarchy);
        Assert.Empty(host.Log.At(LogLevel.Error));
        Assert.False(Platform.PointerVisible); // the game scene's own hand took over from the splash's
    }

    [Fact]
    public void The_loading_bar_is_never_up_without_the_load_it_shows()
    {
        using var host = new HeadlessHost(frameTime: FRAME);
        host.Runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(ShellRig.PACK));
        host.Runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);
        var handler = SceneObject.FindFirst<SplashHandler>()!;

        var idle = 0;
        // Up to 600 frames, ten seconds of simulated time; the check on the active index after the
        // loop tells a finished load from an exhausted count.
        for (var frame = 0; frame < 600 && host.Runtime.Scenes.ActiveIndex == SplashScene.BUILD_INDEX; frame++)
        {
            host.Step();
            // IsAlive comes first because the step that switches scenes also ends the handler,
            // whose panel must not be asked about after that.
            if (handler.IsAlive() && handler.LoadingPanel!.ActiveInHierarchy && handler.AsyncOp is null) idle++;
        }

        Assert.Equal(0, idle);
        Assert.Equal(GameScene.BUILD_INDEX, host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void As_in_the_window_the_game_scenes_sounds_are_made_on_a_worker_while_the_bar_follows_them_to_the_main_menu()
    {
        using var host = new HeadlessHost();
        host.Runtime.Background.OneStepAFrame = false;
        host.Runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(ShellRig.PACK));
        host.Runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);
        var fill = SceneObject.FindFirst<SplashHandler>()!.Fill!;
        host.RunSeconds(SplashScene.DELAY_TIME);

        // Frames go on at their own pace while the worker synthesizes.
        var shown = new List<float>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is real time, not a frame count, because the worker's speed has no fixed
        // relation to the frames stepped here.
        while (host.Runtime.Scenes.ActiveIndex != GameScene.BUILD_INDEX && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Step();
            // Records a figure only when it differs from the last, so the count below is of
            // distinct stages and not of frames spent waiting.
            if (host.Runtime.Scenes.ActiveIndex == SplashScene.BUILD_INDEX && (shown.Count == 0 || fill.FillAmount != shown[^1])) shown.Add(fill.FillAmount);
            Thread.Sleep(1);
        }
        host.Step();

        Assert.Equal(GameScene.BUILD_INDEX, host.Runtime.Scenes.ActiveIndex);
        Assert.True(shown.Count > 3, $"the bar showed only {string.Join(", ", shown)}");
        Assert.Equal(shown.Order(), shown);
        Assert.True(MyGameHandler.Instance!.MM_Panel.ActiveInHierarchy);
        var sounds = SfxHandler.Instance!;
        Assert.All(new[] { sounds.MusicClip, sounds.GameWinClip, sounds.CoinCountClip }, clip => Assert.True(clip is { SampleCount: > 0 }));
        Assert.True(sounds.MusicSource!.IsPlaying);
        Assert.NotEmpty(MyGameHandler.Instance.LM.m_ConsumableShapeAudioClips!);
        Assert.Empty(host.Log.At(LogLevel.Error));
    }

    [Fact]
    public void A_splash_handler_left_without_its_bar_names_the_missing_field_and_still_loads()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new SceneBuilder("Game", _ => new SceneObject("GameMarker")));
        var splash = new SceneObject("Splash");
        // Kept inactive while it is put together, so that the handler wakes with its delay and
        // both panels in place and only Fill unset.
        splash.SetActive(false);
        var handler = splash.AddComponent<SplashHandler>();
        handler.DelayTime = 1;
        handler.SplashPanel = new SceneObject("SplashPanel");
        handler.LoadingPanel = new SceneObject("LoadingPanel");
        splash.SetActive(true);

        // The delay is one second; the remaining 0.2 s leaves frames for the one-object game scene
        // to load.
        host.RunSeconds(1.2f);

        Assert.Equal(["SplashHandler on 'Splash': Fill is not set in the scene"], host.Log.At(LogLevel.Error));
        Assert.Equal(GameScene.BUILD_INDEX, host.Runtime.Scenes.ActiveIndex);
    }
}
