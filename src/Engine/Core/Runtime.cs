using Engine.Animation;
using Engine.Audio;
using Engine.Haptics;
using Engine.OS;
using Engine.Physics;
using Engine.Rendering;
using Engine.Storage;
using Engine.Tweens;
using Engine.UI;

namespace Engine;

/// <summary>
/// The game runtime: scenes, components, time, and the frame loop. One runtime runs per thread; the
/// static accessors (<see cref="Time"/>, <see cref="Input"/>, <see cref="Log"/> …) reach the one current on
/// the calling thread, so tests may run several hosts side by side.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime? t_Current;

    public static Runtime Current => t_Current ?? throw new InvalidOperationException("No runtime is running on this thread: create a host first");
    public static Runtime? CurrentOrNull => t_Current;

    readonly IHostBackend m_Backend;
    bool m_LastFocus = true;
    bool m_WasPaused;

    /// <param name="timeProvider">The clock of every wait outside game time (latencies, timers); the system's by default.</param>
    public Runtime(IHostBackend backend, int seed = 0, TimeProvider? timeProvider = null)
    {
        m_Backend = backend;
        TimeProvider = timeProvider ?? TimeProvider.System;
        t_Current = this;
        Random = new Random(seed);
        Clock = new Clock();
        Input = new InputState();
        Platform = new PlatformInfo();
        MainThread = new MainThreadQueue();
        Background = new BackgroundWork();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld2D(this);
        Rendering = new RenderSystem(this);
        Animation = new AnimationSystem(this);
        Tweens = new TweenSystem(this);
        UI = new UISystem(this);
        Presses = new PressRouter(this);
        Hands = new Hands(this);
        Audio = new AudioSystem(this);
        Haptics = new HapticsService();
        FileWriter = new AtomicFileWriter();
        Preferences = new PreferencesStore(FileWriter, TimeProvider);
        OS = new OsServices(this);
        Layers.Add(UI);
        Layers.AddTopmost(Hands.Ring);
        Layers.AddTopmost(UI.PointerStandIns);
    }

    public Clock Clock { get; }
    /// <summary>
    /// The one clock for everything that waits on real time rather than game time: a network's latency, the
    /// timers of delayed work. The game runs on the system's; a headless host steps its own with each frame.
    /// </summary>
    public TimeProvider TimeProvider { get; }
    public InputState Input { get; }
    public PlatformInfo Platform { get; }
    public Random Random { get; private set; }
    public MainThreadQueue MainThread { get; }
    /// <summary>Long work run off the frames: on worker threads, or a step a frame where runs must repeat.</summary>
    public BackgroundWork Background { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld2D Physics { get; }
    public RenderSystem Rendering { get; }
    public AnimationSystem Animation { get; }
    public TweenSystem Tweens { get; }
    public UISystem UI { get; }
    /// <summary>Hands the presses no interface claimed to the game's listeners.</summary>
    public PressRouter Presses { get; }
    /// <summary>The keyboard and the gamepad, made into the pointer's gestures and a focus over the screen's controls.</summary>
    public Hands Hands { get; }
    public AudioSystem Audio { get; }
    public HapticsService Haptics { get; }
    /// <summary>Writes the stored files (preferences, and whatever else the game keeps) off the main thread.</summary>
    public AtomicFileWriter FileWriter { get; }
    public PreferencesStore Preferences { get; }
    public OsServices OS { get; }
    /// <summary>Which pointer the player sees: the system's or the game's stand-in.</summary>
    public PointerCursor Cursor { get; } = new();
    /// <summary>What is drawn over the world, bottom first: the UI, then overlays that put themselves on top.</summary>
    public ScreenLayers Layers { get; } = new();
    public IHostBackend Backend => m_Backend;
    public List<ILogSink> LogSinks { get; } = new();
    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls DelayedCalls { get; }
    /// <summary>The values of every <see cref="RuntimeLocal{T}"/>, held here so that each runtime has its own.</summary>
    internal RuntimeLocalStore Locals { get; } = new();

    /// <summary>Number of routines running, for tests and diagnostics.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>Makes this runtime the one the static accessors reach on the calling thread.</summary>
    public void MakeCurrent() => t_Current = this;

    public void Reseed(int seed) => Random = new Random(seed);

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// True while the game is paused, for either of two causes. A screen layer covers it (an overlay's full-screen
    /// card): the game behind is paused and the covering layer goes on. Or the game is in the background (see
    /// <see cref="IsInBackground"/>), where nothing of it goes on. Either way game time stands still, and no update,
    /// routine, delayed call, tween, animation, key or pointer reaches the game; work handed over from other
    /// threads still runs.
    /// </summary>
    public bool IsGamePaused => IsInBackground || Layers.CoverGame;

    /// <summary>
    /// True while the window is minimised or another one has the focus, as an app sent to the background on a
    /// phone: the game pauses, its cards too, and it is not heard (every sound holds where it is). It picks up
    /// where it was when the window comes back.
    /// </summary>
    public bool IsInBackground => !Platform.HasFocus;

    /// <summary>One frame. The order of the phases is the contract every component relies on.</summary>
    public void Tick(float unscaledDelta)
    {
        MakeCurrent();
        Clock.BeginFrame(unscaledDelta, gamePaused: IsGamePaused);

        // 1. Input: the host's pointer, keys and focus; work handed over from other threads; then the screen
        //    layers, the topmost first: an overlay's card takes the pointer before the UI beneath it, so its close
        //    button cannot also press a button of the game. UI buttons fire on the release, before any update
        //    sees that release.
        Input.BeginFrame();
        m_Backend.PollInput(Input);
        DeliverFocusChange();
        MainThread.Drain();
        // The game resumes in the frame its cover closes (with this frame's game time still standing), and
        // stops in the frame one opens. A covering layer keeps this frame's input from the layers below it. In
        // the background no layer runs either: a card's countdown holds as the game does.
        var paused = IsInBackground;
        if (!paused) Hands.Apply(Input, unscaledDelta);
        for (var i = Layers.Count - 1; i >= 0 && !paused; i--)
        {
            var layer = Layers[i];
            layer.ProcessInput(Input);
            paused = layer.CoversGame;
        }
        // A cover that opens takes the press in progress from the game: its release falls under the cover, and
        // the first press after it must begin a gesture of its own.
        if (paused && !m_WasPaused) Presses.CancelPress();
        m_WasPaused = paused;
        if (!paused) TickGame();
        // The haptic screen shake is the device's, like sound: it plays out behind a cover too.
        Haptics.Step(Clock.UnscaledDelta);

        // 8. Rendering: visibility flags always, pixels where the host draws (the world, then the screen
        //    layers from the bottom up); then sound. The pointer is settled first, as the picture will show it:
        //    a card opened by this frame's updates already takes it back from the game's stand-in.
        Cursor.Settle(Platform.PointerVisible, Input.PointerOnScreen, IsGamePaused, m_Backend.SystemPointer);
        var ctx = m_Backend.BeginDraw();
        Rendering.Render(ctx);
        if (ctx is not null) DrawLayers(ctx);
        m_Backend.EndDraw();
        Audio.Update();

        // 9. Routines waiting for the end of the frame.
        if (!paused) Routines.ResumeEndOfFrame();

        // 10. Deferred destroys, then a background build step and any pending scene switch; the frame's
        //     changed preferences go to the file writer.
        Lifecycle.ProcessDestroys();
        if (!paused) Scenes.EndOfFrame();
        Lifecycle.ProcessDestroys();
        Preferences.EndFrame();
    }

    /// <summary>Phases 2 to 7: everything of the frame that belongs to the game.</summary>
    void TickGame()
    {
        // 2. Fixed steps: fixed updates, the physics step, then the contacts it produced.
        Lifecycle.FlushStarts();
        var steps = Clock.FixedStepsDue();
        for (var i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            Lifecycle.FixedUpdate();
            Physics.Step(Clock.FixedStep);
            Clock.InFixedStep = false;
            Physics.DispatchContacts();
        }

        // 3. This frame's press to its listeners, then the per-frame updates (components enabled since the last
        //    phase start first).
        Lifecycle.FlushStarts();
        Presses.Dispatch(Input);
        Lifecycle.Update();

        // 4. Named delayed calls that are due.
        DelayedCalls.RunDue();

        // 5. Routines whose next-frame or game-time wait is over.
        Routines.ResumeDue();

        // 6. Animation clips (and their events) and tweens.
        Animation.Step(Clock.FrameDelta);
        Tweens.Step(Clock.FrameDelta);

        // 7. Late updates.
        Lifecycle.LateUpdate();
    }

    /// <summary>
    /// Draws the last frame once more into <paramref name="ctx"/> as it was drawn, advancing nothing: for a host
    /// that captures the picture after the fact (a screenshot at exit).
    /// </summary>
    public void DrawLastFrame(IDrawContext ctx)
    {
        Rendering.Redraw(ctx);
        DrawLayers(ctx);
    }

    /// <summary>What lies over the world: the screen layers, from the bottom (the UI) up.</summary>
    void DrawLayers(IDrawContext ctx)
    {
        for (var i = 0; i < Layers.Count; i++) Layers[i].Draw(ctx);
    }

    void DeliverFocusChange()
    {
        var focus = Input.HasFocus;
        if (focus == m_LastFocus) return;
        m_LastFocus = focus;
        Platform.HasFocus = focus;
        Lifecycle.FocusChanged(focus);
    }

    public void Dispose()
    {
        Audio.Shutdown();
        Layers.DisposeAll();
        Preferences.Close();
        FileWriter.Dispose();
        if (t_Current == this) t_Current = null;
    }
}
