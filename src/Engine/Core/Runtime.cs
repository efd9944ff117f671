using Engine.Ads;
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

    public Runtime(IHostBackend backend, int seed = 0)
    {
        m_Backend = backend;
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
        Audio = new AudioSystem(this);
        Haptics = new HapticsService();
        Preferences = new PreferencesStore();
        OS = new OsServices(this);
        Ads = new AdNetwork(this);
    }

    public Clock Clock { get; }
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
    public AudioSystem Audio { get; }
    public HapticsService Haptics { get; }
    public PreferencesStore Preferences { get; }
    public OsServices OS { get; }
    public AdNetwork Ads { get; }
    public IHostBackend Backend => m_Backend;
    public List<ILogSink> LogSinks { get; } = new();
    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls DelayedCalls { get; }

    /// <summary>Number of routines running, for tests and diagnostics.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>Makes this runtime the one the static accessors reach on the calling thread.</summary>
    public void MakeCurrent() => t_Current = this;

    public void Reseed(int seed) => Random = new Random(seed);

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// True while a full-screen overlay (an ad, the consent form, the inspector) covers the game. As on a phone,
    /// the game behind it is paused: game time stands still, and no update, routine, delayed call, tween,
    /// animation, key or pointer reaches it; the overlay, its countdown and the network's answers go on.
    /// </summary>
    public bool IsGamePaused => Ads.IsShowingFullScreen;

    /// <summary>One frame. The order of the phases is the contract every component relies on.</summary>
    public void Tick(float unscaledDelta)
    {
        MakeCurrent();
        Clock.BeginFrame(unscaledDelta, gamePaused: IsGamePaused);

        // 1. Input: the host's pointer, keys and focus; work handed over from other threads; UI buttons
        //    (a click fires on the release, before any update sees that release). Ads lie over the UI, so they
        //    take the pointer first: a card's close button must not also press a UI button beneath it.
        Input.BeginFrame();
        m_Backend.PollInput(Input);
        DeliverFocusChange();
        MainThread.Drain();
        Ads.ProcessInput(Input);
        // The game resumes in the frame its cover closes (with this frame's game time still standing), and
        // stops in the frame one opens.
        var paused = IsGamePaused;
        if (!paused) TickGame();
        // The haptic screen shake is the device's, like sound: it plays out behind a cover too.
        Haptics.Step(Clock.UnscaledDelta);

        // 8. Rendering: visibility flags always, pixels where the host draws (world, UI, ads); then sound.
        var ctx = m_Backend.BeginDraw();
        Rendering.Render(ctx);
        if (ctx is not null) DrawOverlays(ctx);
        m_Backend.EndDraw();
        Audio.Update();

        // 9. Routines waiting for the end of the frame.
        if (!paused) Routines.ResumeEndOfFrame();

        // 10. Deferred destroys, then a background build step and any pending scene switch.
        Lifecycle.ProcessDestroys();
        if (!paused) Scenes.EndOfFrame();
        Lifecycle.ProcessDestroys();
        Preferences.Flush();
    }

    /// <summary>Phases 1 (the UI's share of input) to 7: everything of the frame that belongs to the game.</summary>
    void TickGame()
    {
        UI.ProcessInput(Input);

        // 2. Fixed steps: fixed updates, the physics step, then the contacts it produced.
        Lifecycle.FlushStarts();
        var steps = Clock.FixedStepsDue();
        for (var i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            Lifecycle.ForEachEnabled(static c => c.FixedUpdate(), "FixedUpdate");
            Physics.Step(Clock.FixedStep);
            Clock.InFixedStep = false;
            Physics.DispatchContacts();
        }

        // 3. Per-frame updates (components enabled since the last phase start first).
        Lifecycle.FlushStarts();
        Lifecycle.ForEachEnabled(static c => c.Update(), "Update");

        // 4. Named delayed calls that are due.
        DelayedCalls.RunDue();

        // 5. Routines whose next-frame or game-time wait is over.
        Routines.ResumeDue();

        // 6. Animation clips (and their events) and tweens.
        Animation.Step(Clock.FrameDelta);
        Tweens.Step(Clock.FrameDelta);

        // 7. Late updates.
        Lifecycle.ForEachEnabled(static c => c.LateUpdate(), "LateUpdate");
    }

    /// <summary>
    /// Draws the last frame once more into <paramref name="ctx"/> as it was drawn, advancing nothing: for a host
    /// that captures the picture after the fact (a screenshot at exit).
    /// </summary>
    public void DrawLastFrame(IDrawContext ctx)
    {
        Rendering.Redraw(ctx);
        DrawOverlays(ctx);
    }

    /// <summary>What lies over the world: the UI, then the ads above it.</summary>
    void DrawOverlays(IDrawContext ctx)
    {
        UI.Draw(ctx);
        Ads.Draw(ctx);
    }

    void DeliverFocusChange()
    {
        var focus = Input.HasFocus;
        if (focus == m_LastFocus) return;
        m_LastFocus = focus;
        Platform.HasFocus = focus;
        Lifecycle.ForEachEnabled(static (c, f) => c.OnFocusChanged(f), focus, "OnFocusChanged");
    }

    public void Dispose()
    {
        Audio.Shutdown();
        Ads.Shutdown();
        Preferences.Close();
        if (t_Current == this) t_Current = null;
    }
}
