using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.Physics;
using Engine.Raylib;
using Engine.Rendering;
using Tollipan.Desktop;
using Tollipan.EventManagement;
using Tollipan.Scenes;
using Tollipan.Shell;
using Tollipan.StateMachine;

namespace Tollipan.Bench.Scenes;

/// <summary>The screens a frame is measured on.</summary>
public enum Screen
{
    /// <summary>The play test scene's first level, shown and waiting for a shot.</summary>
    PlayIdle,
    /// <summary>The same level with a real shot in flight, bouncing off a bumper.</summary>
    PlayInFlight,
    /// <summary>The engine showcase: a ball bouncing among shapes above a UI panel.</summary>
    Showcase,
    /// <summary>The pack's heaviest level (18: seven shapes, two tall walls) alone in a scene, a real shot in flight beside them.</summary>
    HeaviestInFlight,
    /// <summary>The game scene with the real pack on its main menu, the ad network answered and its banner up.</summary>
    GameMenu,
    /// <summary>The game scene after Play: <see cref="StagedScreen.GAME_LEVEL"/> in play, every shape in, waiting for a shot.</summary>
    GameLevelWaiting,
    /// <summary>The same level with its recorded shot in flight, up to just before the ball first touches anything.</summary>
    GameLevelInFlight,
    /// <summary>The same level with the in-level menu open on its LEVELS screen (the grid of every level).</summary>
    GameLevelGrid,
    /// <summary>The same level won with its recorded shot: the mission-complete panel, its cash counted up, the interstitial over it closed.</summary>
    GameLevelComplete,
    /// <summary>A level of <see cref="StagedScreen.FIELD_SHAPES"/> shapes of every outline and both kinds, alone in a scene, waiting for a shot: what a shape costs to draw.</summary>
    ShapeField,
}

/// <summary>
/// A runtime on any host (headless or the window), brought to one <see cref="Screen"/> the way a player gets
/// there and held in steady play: each <see cref="Frame"/> is one 1/60 s tick, and a flight is put back every
/// <see cref="CycleFrames"/> frames so that the measurement never runs out of it. <see cref="Check"/> fails the
/// run when the screen is no longer the one meant.
/// </summary>
public sealed class StagedScreen : IDisposable
{
    public const float FRAME_TIME = ScriptedPlayer.FRAME_TIME;

    /// <summary>
    /// The level of the game scene's level screens. Every recorded shot of the pack touches something within
    /// a few frames; this level's flies longest before it does (13 frames; level 1's meets its box in the fifth).
    /// </summary>
    public const int GAME_LEVEL = 4;
    const int GAME_FLIGHT_CYCLE_FRAMES = 9;

    // Every shape answers a hit by going out of reach (a consumable one until the level starts over), so a flight
    // that touches one cannot be replayed: this real shot crosses the play test's level 1 diagonally below its
    // shapes and is put back before it leaves the screen (the camera shows x -2.8..2.8, y -5..5).
    static readonly Vector2 SHOT_FROM = new(-2.3f, -0.5f);
    static readonly Vector2 SHOT_TOWARDS = new(-1.3f, -1.4f);
    const int FLIGHT_CYCLE_FRAMES = 18;

    // One of the pack's heaviest levels (7 shapes; two later levels have 9, too close together to fly between).
    // Its walls stand at x ±0.8 from y -3 to 3: the shot goes straight up on the right of the right wall,
    // alongside it, clear of every shape for the whole cycle.
    const int HEAVIEST_LEVEL = 25;
    static readonly Vector2 HEAVIEST_SHOT_FROM = new(1.8f, -4f);
    static readonly Vector2 HEAVIEST_SHOT_TOWARDS = new(1.8f, -2f);
    const int SHOWCASE_CYCLE_FRAMES = 240;

    /// <summary>The shapes of <see cref="Screen.ShapeField"/>: 5 across and 8 down, outlines and kinds taking turns.</summary>
    public const int FIELD_SHAPES = 40;

    /// <summary>
    /// The ad network of a player who has already answered the consent question: every request fills, and at
    /// once, so the network's answers are all in before anything is measured. (A network that never fills is no
    /// quieter: the game asks again for its banner in every frame.)
    /// </summary>
    public static readonly AdNetworkSettings SETTLED_ADS = new() { ConsentRequired = false, LatencySeconds = 0, FillRate = 1 };

    const string PLAY_BUTTON = "ShellCanvas/MM_Panel/PlayButton";
    const string TUTORIAL_PLAY_BUTTON = "ShellCanvas/HowToPlayPanel/PlayBtnTutorial";
    const string HINT_CARD = "ShellCanvas/HintPanel";
    const string IN_LEVEL_MENU = "ShellCanvas/GP_Panel/" + MainMenuObject.NAME;
    const string LEVELS_BUTTON = IN_LEVEL_MENU + "/" + MainMenuAnimations.BAR + "/" + MainMenuObject.LEVELS_BUTTON;
    // A tap on the play field opens the in-level menu; this one lands between the level's two shapes.
    static readonly Vector2 MENU_TAP = new(360f, 700f);

    readonly Runtime m_Runtime;
    readonly ScriptedPlayer m_Player;
    readonly RecordingLogSink m_Log;
    readonly SceneRewind? m_Rewind;
    readonly Events.EventDelegate<PlayerStatusChangeEvent> m_OnPlayerStatus;
    int m_Frame;
    int m_OffScreen;

    /// <param name="log">A sink already on <paramref name="runtime"/>: any warning in it fails <see cref="Check"/>.</param>
    /// <param name="stagingFrame">One frame while the screen is reached: the headless host's step, whose clock the
    /// ad network's answers wait on; null for a bare tick (a window's runtime waits on the system's clock).</param>
    public StagedScreen(Screen screen, Runtime runtime, ScriptedPointer pointer, RecordingLogSink log, Action? stagingFrame = null)
    {
        Screen = screen;
        m_Runtime = runtime;
        m_Player = new ScriptedPlayer(runtime, pointer, stagingFrame ?? (() => runtime.Tick(FRAME_TIME)), screen.ToString());
        m_Log = log;
        m_OnPlayerStatus = e => { if (e.currentPlayerStatus == PlayerStatus.OffScreen) m_OffScreen++; };
        Events.instance.AddListener(m_OnPlayerStatus);
        switch (screen)
        {
            case Screen.PlayIdle:
                Load(0, new PlayTestScene());
                m_Player.Seconds(2f); // every shape has shown
                break;
            case Screen.PlayInFlight:
                Load(0, new PlayTestScene());
                m_Player.Seconds(2f);
                m_Rewind = Launch(SHOT_FROM, SHOT_TOWARDS);
                CycleFrames = FLIGHT_CYCLE_FRAMES;
                break;
            case Screen.Showcase:
                Load(0, new EngineShowcaseScene());
                m_Player.Seconds(1f);
                m_Rewind = new SceneRewind();
                CycleFrames = SHOWCASE_CYCLE_FRAMES;
                break;
            case Screen.HeaviestInFlight:
                var heaviest = LevelPack.LoadDefault().Levels.Single(l => l.LevelId == HEAVIEST_LEVEL);
                Load(0, new LevelPackScene([heaviest]));
                m_Player.Seconds(2f); // the level brings its shapes in
                m_Rewind = Launch(HEAVIEST_SHOT_FROM, HEAVIEST_SHOT_TOWARDS);
                CycleFrames = FLIGHT_CYCLE_FRAMES;
                break;
            case Screen.ShapeField:
                Load(0, new LevelPackScene([ShapeFieldLevel()]));
                m_Player.Seconds(5f); // the level brings its shapes in, one every 0.1 s
                break;
            case Screen.GameMenu:
                LoadGameScene(completedLevels: 0);
                m_Player.Seconds(1f); // the menu's buttons have come in
                break;
            case Screen.GameLevelComplete:
                LoadGameScene(completedLevels: GAME_LEVEL - 1);
                StartPlaying();
                WinTheLevel();
                break;
            case Screen.GameLevelWaiting or Screen.GameLevelInFlight or Screen.GameLevelGrid:
                // The level after the highest completed one is where Play starts.
                LoadGameScene(completedLevels: GAME_LEVEL - 1);
                StartPlaying();
                if (screen == Screen.GameLevelInFlight)
                {
                    var shot = LevelPack.LoadDefault().Levels.Single(l => l.LevelId == GAME_LEVEL).Shot
                        ?? throw new InvalidOperationException($"level {GAME_LEVEL} has no recorded shot");
                    m_Rewind = Launch(shot.Press, shot.Release);
                    CycleFrames = GAME_FLIGHT_CYCLE_FRAMES;
                }
                if (screen == Screen.GameLevelGrid) OpenLevelGrid();
                break;
        }
        Check();
    }

    public Screen Screen { get; }

    /// <summary>Frames after which the moving bodies are put back (0: they are never).</summary>
    public int CycleFrames { get; }

    public Runtime Runtime => m_Runtime;

    public void Frame()
    {
        m_Runtime.Tick(FRAME_TIME);
        if (m_Rewind is not null && ++m_Frame == CycleFrames)
        {
            m_Frame = 0;
            m_Rewind.Rewind();
        }
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames and fails if anything in them touched the ball in flight: a shot
    /// replayed in a level must stay clear of everything, or its cycle is a different flight each time round.
    /// (The showcase's ball bounces on purpose; its scene has nothing a bounce puts out of reach.)
    /// </summary>
    public void FramesClearOfContacts(int frames)
    {
        var world = m_Runtime.Physics.LibraryWorld;
        for (var i = 0; i < frames; i++)
        {
            Frame();
            if (m_Rewind is null || Screen == Screen.Showcase) continue;
            foreach (var contact in world.ContactList)
                if (contact.IsTouching) throw new InvalidOperationException($"{Screen}: the replayed flight touched something {m_Frame} frame(s) into its cycle");
        }
    }

    /// <summary>Fails the run when the screen has left the steady play it is meant to show.</summary>
    public void Check()
    {
        // A bench machine without a sound card is normal: the mixer still runs, only the device is missing.
        var warnings = m_Log.Lines.Where(l => l.Level >= LogLevel.Warning && l.Message != RaylibAudioOutput.NO_DEVICE_WARNING).Select(l => l.Message).ToList();
        if (warnings.Count > 0) throw new InvalidOperationException($"{Screen}: the scene logged: {string.Join(" | ", warnings)}");
        switch (Screen)
        {
            case Screen.Showcase:
                return;
            case Screen.GameMenu:
                ExpectShell(ShellScreen.Menu);
                return;
            case Screen.GameLevelComplete:
                ExpectShell(ShellScreen.Complete);
                return;
            case Screen.GameLevelGrid:
                ExpectShell(ShellScreen.Playing);
                var view = m_Player.Find(IN_LEVEL_MENU).GetComponent<MainMenuView>()!;
                if (!view.IsAdditionalVisible()) throw new InvalidOperationException($"{Screen}: the in-level menu's level grid is not open");
                return;
            case Screen.GameLevelWaiting or Screen.GameLevelInFlight:
                ExpectShell(ShellScreen.Playing);
                break;
        }
        var level = SceneObject.FindFirst<LevelManager>()?.CurrentLevel ?? throw new InvalidOperationException($"{Screen}: no current level");
        var expected = Screen is Screen.PlayIdle or Screen.GameLevelWaiting or Screen.ShapeField ? FSMStateID.Start : FSMStateID.InProgress;
        var expectedLevel = Screen switch { Screen.HeaviestInFlight => HEAVIEST_LEVEL, Screen.GameLevelWaiting or Screen.GameLevelInFlight => GAME_LEVEL, _ => 1 };
        if (level.levelId != expectedLevel || level.StateMachine.CurrentStateID != expected || m_OffScreen != 0 || level.m_ConsumedShapes.Count != 0)
            throw new InvalidOperationException($"{Screen}: level {level.levelId} is in {level.StateMachine.CurrentStateID} (expected {expectedLevel} in {expected}), {m_OffScreen} time(s) off screen, {level.m_ConsumedShapes.Count} consumed");
        foreach (var shape in level.ConsumableShapes.Concat<ShapeControl>(level.NonConsumableShapes))
            if (shape.GetComponentInChildren<Collider2D>() is { Enabled: false })
                throw new InvalidOperationException($"{Screen}: the shape '{shape.Name}' was hit or is not in yet");
        if (m_Rewind is not null)
        {
            var ball = SceneObject.FindFirst<CharacterTouchControl>()!.SceneObject.GetComponent<RigidBody2D>()!;
            if (ball.Velocity.LengthSquared() < 1f) throw new InvalidOperationException($"{Screen}: the ball is not flying (velocity {ball.Velocity})");
        }
    }

    void ExpectShell(ShellScreen expected)
    {
        var shown = ShellScreens.Of(MyGameHandler.Instance);
        if (shown != expected) throw new InvalidOperationException($"{Screen}: the shell shows {shown}, not {expected}");
        if (m_Runtime.Ads.IsShowingFullScreen) throw new InvalidOperationException($"{Screen}: an ad card covers the game");
        if (!m_Player.BannerShown()) throw new InvalidOperationException($"{Screen}: the ad banner is not up");
    }

    /// <summary>The level of <see cref="Screen.ShapeField"/>: each outline as the pack sizes it, a shape to clear and one that stays by turns.</summary>
    static LevelDefinition ShapeFieldLevel()
    {
        var shapes = new List<ShapeDefinition>();
        for (var i = 0; i < FIELD_SHAPES; i++)
        {
            var (column, row) = (i % 5, i / 5);
            var outline = (ShapeOutline)(i % 4);
            shapes.Add(new ShapeDefinition
            {
                Kind = row % 2 == 0 ? ShapeKind.Consumable : ShapeKind.NonConsumable,
                Outline = outline,
                Position = new Vector2(-2.2f + column * 1.1f, -3.6f + row * 1.0f),
                Rotation = 15f * i,
                Radius = 0.38f,
                Size = new Vector2(0.7f, 0.5f),
                Corners = outline == ShapeOutline.Star ? 5 : 6,
                InnerRadius = 0.18f,
            });
        }
        return new LevelDefinition { FileName = "shape-field.json", LevelId = 1, Shapes = shapes };
    }

    /// <summary>Shows or hides every shape of the current level (fill, rim and dashed ring), leaving the rest of the frame as it is.</summary>
    public void ShowShapes(bool shown)
    {
        if (m_ShapeRenderers is null)
        {
            var level = SceneObject.FindFirst<LevelManager>()?.CurrentLevel ?? throw new InvalidOperationException($"{Screen}: no current level");
            m_ShapeRenderers = level.ConsumableShapes.Concat<ShapeControl>(level.NonConsumableShapes)
                .SelectMany(shape => shape.SceneObject.GetComponentsInChildren<Renderer>())
                .Where(r => r.SceneObject.Name == ShapeBuilder.VISUAL_NAME).ToArray();
        }
        foreach (var renderer in m_ShapeRenderers) renderer.Enabled = shown;
    }

    Renderer[]? m_ShapeRenderers;

    // ---- getting there ----

    void Load(int index, ISceneBuilder scene)
    {
        m_Runtime.Scenes.Register(index, scene);
        m_Runtime.Scenes.LoadNow(index);
    }

    /// <summary>The game scene as the splash hands it over, with <paramref name="completedLevels"/> levels already won, its ad requests answered.</summary>
    void LoadGameScene(int completedLevels)
    {
        m_Runtime.Ads.Settings = SETTLED_ADS;
        for (var id = 1; id <= completedLevels; id++) m_Runtime.Preferences.SetInt(StoredPreferences.LevelKey(id), 1);
        Load(GameScene.BUILD_INDEX, new GameScene(LevelPack.LoadDefault()));
        m_Player.Frames(1);
        m_Player.UntilAdsAnswered();
    }

    /// <summary>Play from the main menu (past the how-to-play card when it comes), until every shape of the level is in.</summary>
    void StartPlaying()
    {
        m_Player.Click(PLAY_BUTTON);
        if (m_Player.Find(TUTORIAL_PLAY_BUTTON).ActiveInHierarchy) m_Player.Click(TUTORIAL_PLAY_BUTTON);
        m_Player.Until(() => ShellScreens.Of(MyGameHandler.Instance) is ShellScreen.Playing or ShellScreen.Hint, 5f, "play");
        // A level that brings in a trick opens with its card; a press puts it away, as a player's does.
        if (ShellScreens.Of(MyGameHandler.Instance) == ShellScreen.Hint) m_Player.Click(HINT_CARD);
        m_Player.Until(() => ShellScreens.Of(MyGameHandler.Instance) == ShellScreen.Playing, 5f, "play after the hint card");
        var level = MyGameHandler.Instance!.LM.CurrentLevel!;
        m_Player.Until(() => level.StateMachine.CurrentStateID == FSMStateID.Start && ShotPlayer.ShapesIn(level), 5f, "every shape of the level");
        m_Player.Seconds(0.5f); // the last shape's show animation
    }

    /// <summary>The level's recorded shot, until the mission-complete panel has come, its cash counted and any interstitial over it closed.</summary>
    void WinTheLevel()
    {
        var shot = LevelPack.LoadDefault().Levels.Single(l => l.LevelId == GAME_LEVEL).Shot
            ?? throw new InvalidOperationException($"level {GAME_LEVEL} has no recorded shot");
        m_Player.Shoot(shot.Press, shot.Release);
        m_Player.Until(() => ShellScreens.Of(MyGameHandler.Instance) == ShellScreen.Complete, 10f, "the mission-complete panel");
        m_Player.Seconds(0.5f);
        if (m_Runtime.Ads.IsShowingFullScreen)
        {
            m_Player.Seconds((float)SETTLED_ADS.CountdownSeconds + 0.3f);
            m_Player.Tap(AdCardLayout.For(m_Runtime.Platform.ScreenWidth, m_Runtime.Platform.ScreenHeight).CloseButton.Center);
            m_Player.Until(() => !m_Runtime.Ads.IsShowingFullScreen, 5f, "the interstitial closing");
        }
        m_Player.Seconds(2f);   // the won cash counts up
    }

    void OpenLevelGrid()
    {
        m_Player.Tap(MENU_TAP);
        m_Player.Click(LEVELS_BUTTON);
        m_Player.Seconds(1f); // the grid slides in and its buttons bounce
    }

    /// <summary>The shot, made with the pointer; answers the bodies' state once the ball flies.</summary>
    SceneRewind Launch(Vector2 from, Vector2 towards)
    {
        m_Player.Shoot(from, towards);
        m_Player.Frames(2); // the push acts in the next fixed step
        return new SceneRewind();
    }

    public void Dispose() => Events.instance.RemoveListener(m_OnPlayerStatus);
}
