using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using Tollipan.Desktop;
using Tollipan.EventManagement;
using Tollipan.StateMachine;

namespace Tollipan.Bench.Scenes;

/// <summary>The screens a headless frame is measured on.</summary>
public enum Screen
{
    /// <summary>The play test scene's first level, shown and waiting for a shot.</summary>
    PlayIdle,
    /// <summary>The same level with a real shot in flight, bouncing off a bumper.</summary>
    PlayInFlight,
    /// <summary>The engine showcase: a ball bouncing among shapes above a UI panel.</summary>
    Showcase,
    /// <summary>The game scene on its main menu, as the splash leaves it.</summary>
    MainMenu,
    /// <summary>The pack's heaviest level (18: seven shapes, two tall walls) with a real shot in flight beside them.</summary>
    HeaviestInFlight,
}

/// <summary>
/// A screen running on the headless host, settled into steady play, with a bare physics world holding the same
/// bodies. Each frame of either side is one 1/60 s tick; both replay the same stretch of motion every
/// <see cref="CycleFrames"/> frames so that the measurement never runs out of flight.
/// </summary>
public sealed class HeadlessScenario : IDisposable
{
    public const float FRAME_TIME = 1f / 60f;

    // Every shape answers a hit by going out of reach (a consumable one until the level starts over), so a flight
    // that touches one cannot be replayed: this real shot crosses level 1 diagonally below its shapes and is put
    // back before it leaves the screen (the camera shows x -2.8..2.8, y -5..5).
    static readonly Vector2 SHOT_FROM = new(-2.3f, -0.5f);
    static readonly Vector2 SHOT_TOWARDS = new(-1.3f, -1.4f);
    const int FLIGHT_CYCLE_FRAMES = 18;

    // The level with most shapes in the pack. Its walls stand at x ±0.8 from y -3 to 3: the shot goes straight up
    // on the right of the right wall, alongside it, clear of every shape for the whole cycle.
    const int HEAVIEST_LEVEL = 18;
    static readonly Vector2 HEAVIEST_SHOT_FROM = new(1.8f, -4f);
    static readonly Vector2 HEAVIEST_SHOT_TOWARDS = new(1.8f, -2f);
    const int SHOWCASE_CYCLE_FRAMES = 240;

    readonly HeadlessHost m_Host;
    readonly SceneRewind? m_Rewind;
    readonly BareAetherWorld m_Bare;
    int m_OurFrame;
    int m_BareFrame;
    readonly Events.EventDelegate<PlayerStatusChangeEvent> m_OnPlayerStatus;
    int m_OffScreen;

    public HeadlessScenario(Screen screen)
    {
        Screen = screen;
        m_Host = new HeadlessHost(seed: 1, FRAME_TIME);
        switch (screen)
        {
            case Screen.PlayIdle:
                Load(new PlayTestScene());
                m_Host.RunSeconds(2f); // every shape has shown
                break;
            case Screen.PlayInFlight:
                Load(new PlayTestScene());
                m_Host.RunSeconds(2f);
                m_Rewind = LaunchShot(SHOT_FROM, SHOT_TOWARDS);
                CycleFrames = FLIGHT_CYCLE_FRAMES;
                break;
            case Screen.Showcase:
                Load(new EngineShowcaseScene());
                m_Host.RunSeconds(1f);
                m_Rewind = new SceneRewind();
                CycleFrames = SHOWCASE_CYCLE_FRAMES;
                break;
            case Screen.MainMenu:
                // As a player who has answered the consent question finds it: the ads that fill, the banner up,
                // and no card over the menu (the network's answers come with the frames, so one would by now).
                m_Host.Runtime.Ads.Settings = new AdNetworkSettings { ConsentRequired = false };
                Load(new GameScene(LevelPack.LoadDefault()));
                m_Host.RunSeconds(2f);
                break;
            case Screen.HeaviestInFlight:
                var heaviest = LevelPack.LoadDefault().Levels.Single(l => l.LevelId == HEAVIEST_LEVEL);
                Load(new LevelPackScene([heaviest]));
                m_Host.RunSeconds(2f); // the level brings its shapes in
                m_Rewind = LaunchShot(HEAVIEST_SHOT_FROM, HEAVIEST_SHOT_TOWARDS);
                CycleFrames = FLIGHT_CYCLE_FRAMES;
                break;
        }
        // A flight measured must never leave the screen; the character announces it when it does.
        m_OnPlayerStatus = e => { if (e.currentPlayerStatus == PlayerStatus.OffScreen) m_OffScreen++; };
        Events.instance.AddListener(m_OnPlayerStatus);
        m_Bare = new BareAetherWorld(m_Host.Runtime);
        for (var i = 0; i < 3 * Math.Max(CycleFrames, 60); i++) { OurFrame(); BareFrame(); }
        CheckStillInPlay();
    }

    public Screen Screen { get; }

    /// <summary>Frames after which the moving bodies are put back (0: they are never).</summary>
    public int CycleFrames { get; }

    public HeadlessHost Host => m_Host;

    public void OurFrame()
    {
        m_Host.Step();
        if (m_Rewind is not null && ++m_OurFrame == CycleFrames)
        {
            m_OurFrame = 0;
            m_Rewind.Rewind();
        }
    }

    public void BareFrame()
    {
        m_Bare.Frame(FRAME_TIME);
        if (CycleFrames > 0 && ++m_BareFrame == CycleFrames)
        {
            m_BareFrame = 0;
            m_Bare.Rewind();
        }
    }

    /// <summary>Fails the run when the screen has left the play it is meant to measure.</summary>
    public void CheckStillInPlay()
    {
        var warnings = m_Host.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        if (warnings.Count > 0) throw new InvalidOperationException($"{Screen}: the scene logged: {string.Join(" | ", warnings)}");
        if (Screen is Screen.Showcase or Screen.MainMenu)
        {
            if (Screen == Screen.MainMenu && (SceneObject.Find("MM_Panel") is null || m_Host.Runtime.Ads.IsShowingFullScreen))
                throw new InvalidOperationException($"{Screen}: the main menu is not on screen");
            return;
        }
        var level = SceneObject.FindFirst<LevelManager>()?.CurrentLevel ?? throw new InvalidOperationException($"{Screen}: no current level");
        var expected = Screen == Screen.PlayIdle ? FSMStateID.Start : FSMStateID.InProgress;
        var expectedLevel = Screen == Screen.HeaviestInFlight ? HEAVIEST_LEVEL : 1;
        if (level.levelId != expectedLevel || level.StateMachine.CurrentStateID != expected || m_OffScreen != 0 || level.m_ConsumedShapes.Count != 0)
            throw new InvalidOperationException($"{Screen}: level {level.levelId} is in {level.StateMachine.CurrentStateID} (expected {expectedLevel} in {expected}), {m_OffScreen} time(s) off screen, {level.m_ConsumedShapes.Count} consumed");
        foreach (var shape in level.ConsumableShapes.Concat<ShapeControl>(level.NonConsumableShapes))
            if (shape.GetComponentInChildren<Collider2D>() is { Enabled: false })
                throw new InvalidOperationException($"{Screen}: the shape '{shape.Name}' was hit");
        if (Screen != Screen.PlayIdle)
        {
            var ball = SceneObject.FindFirst<CharacterTouchControl>()!.SceneObject.GetComponent<RigidBody2D>()!;
            if (ball.Velocity.LengthSquared() < 1f) throw new InvalidOperationException($"{Screen}: the ball is not flying (velocity {ball.Velocity})");
        }
    }

    void Load(ISceneBuilder scene)
    {
        m_Host.Runtime.Scenes.Register(0, scene);
        m_Host.Runtime.Scenes.LoadNow(0);
    }

    /// <summary>The flight shot, fired with the pointer; answers the bodies' state just after the launch.</summary>
    SceneRewind LaunchShot(Vector2 from, Vector2 towards)
    {
        Shoot(from, towards);
        m_Host.Step(2); // the push acts in the next fixed step
        return new SceneRewind();
    }

    void Shoot(Vector2 from, Vector2 towards)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the play scene has no main camera");
        Vector2 ScreenPoint(Vector2 w) { var s = camera.WorldToScreen(new Vector3(w, 0f)); return new Vector2(s.X, s.Y); }
        m_Host.Pointer.Down(ScreenPoint(from));
        m_Host.Step();
        m_Host.Pointer.MoveTo(ScreenPoint(towards));
        m_Host.Step(5);
        m_Host.Pointer.Up(ScreenPoint(towards));
        m_Host.Step();
    }

    public void Dispose()
    {
        Events.instance.RemoveListener(m_OnPlayerStatus);
        m_Host.Dispose();
    }
}
