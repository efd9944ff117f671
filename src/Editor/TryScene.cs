using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tollipan.Scenes;
using Tollipan.Shell;
using Tollipan.EventManagement;
using Tollipan.StateMachine;

namespace Tollipan.Editor;

/// <summary>
/// The level being edited, played as the game plays a pack (<see cref="LevelPackScene"/>: the real character,
/// level and rules), with a way back to the editor: the Back button or Escape. A cleared level offers another go.
/// </summary>
public sealed class TryScene : ISceneBuilder
{
    public const string CANVAS_NAME = "TryCanvas";

    readonly EditorSession m_Session;

    public TryScene(EditorSession session) => m_Session = session;

    public string Name => "Try";

    public IEnumerable<float> Build(Scene scene)
    {
        EditorLayout.UseGameScreen(scene.Runtime.Platform);
        foreach (var step in new LevelPackScene([m_Session.Document.Level]).Build(scene)) yield return step * 0.9f;

        var canvas = ShellUi.Canvas(CANVAS_NAME, 0);
        var controls = canvas.SceneObject.AddComponent<TryControls>();
        controls.Session = m_Session;
        // The banner's strip is free while trying: no ad shows here.
        ShellUi.Button(canvas.Transform, "Back", "Back to editing", new Vector2(-150f, 16f), new Vector2(280f, 64f), Palette.CALM, controls, nameof(TryControls.Back), 26f, new Vector2(0.5f, 0f));
        controls.AgainButton = ShellUi.Button(canvas.Transform, "Again", "Again", new Vector2(90f, 16f), new Vector2(140f, 64f), Palette.GOOD, controls, nameof(TryControls.Again), 26f, new Vector2(0.5f, 0f));
        controls.RecordButton = ShellUi.Button(canvas.Transform, "Record", "Record this shot", new Vector2(260f, 16f), new Vector2(180f, 64f), Palette.ACCENT, controls, nameof(TryControls.Record), 22f, new Vector2(0.5f, 0f));
        controls.News = ShellUi.Text(canvas.Transform, "News", "Press, drag and release to shoot", new Vector2(0f, -110f), new Vector2(680f, 48f), 28f, Palette.CARD, TextAlign.Center, new Vector2(0.5f, 1f));
        yield return 1f;
    }
}

/// <summary>The try scene's way back and its news: cleared or not.</summary>
public sealed class TryControls : Component, IPressListener
{
    public EditorSession Session = null!;
    public Button AgainButton = null!;
    public Button RecordButton = null!;
    public Label News = null!;

    LevelManager? m_Levels;
    int m_Lost;
    Vector2 m_PressedAt;
    // The shot of this attempt as the player made it: where the press went down and where it was let go.
    LevelShot? m_Played;

    /// <summary>The shot the player fired last, in the world, kept to hundredths as a level file keeps it.</summary>
    public LevelShot? Played => m_Played;

    protected override void Start() => m_Levels = SceneObject.FindFirst<LevelManager>();

    protected override void OnEnable()
    {
        Events.instance.AddListener<PlayerStatusChangeEvent>(OnPlayerStatus);
        Runtime.Presses.Add(this);
    }

    protected override void OnDisable()
    {
        Events.instance.RemoveListener<PlayerStatusChangeEvent>(OnPlayerStatus);
        Runtime.Presses.Remove(this);
    }

    SceneObject IPressListener.PressOwner => SceneObject;

    bool IPressListener.TakesPresses => true;

    // Where the ball was put down: the press the shot is fired from, as the character is handed it.
    void IPressListener.OnPress(PressPhase phase, Vector2 screen)
    {
        if (phase == PressPhase.Began && Camera.Main is { } camera) m_PressedAt = World(camera, screen);
    }

    // The level starts the attempt over at once when the ball leaves with shapes left; without a word the try
    // would look as if nothing had happened.
    void OnPlayerStatus(PlayerStatusChangeEvent e)
    {
        if (e.currentPlayerStatus == PlayerStatus.Fired && Camera.Main is { } camera)
            m_Played = new LevelShot(ShapeEdits.Round(m_PressedAt), ShapeEdits.Round(World(camera, Input.PointerPosition)));
        if (e.currentPlayerStatus != PlayerStatus.OffScreen || m_Levels?.CurrentLevel?.StateMachine.CurrentStateID != FSMStateID.InProgress) return;
        if (m_Levels.CurrentLevel.m_ConsumedShapes.Count >= m_Levels.CurrentLevel.ConsumableShapes.Count) return;
        m_Lost++;
        Widgets.SetText(News, m_Lost == 1 ? "Ball lost with shapes left: shoot again" : $"Ball lost with shapes left ({m_Lost} times): shoot again");
    }

    protected override void Update()
    {
        // Closing the window over unsaved changes is asked about in the editor.
        if (Input.KeyPressed(Key.Escape) || Session.QuitAsked) Back();
        var cleared = m_Levels?.CurrentLevel?.StateMachine.CurrentStateID == FSMStateID.Complete;
        AgainButton.SceneObject.SetActive(cleared);
        RecordButton.SceneObject.SetActive(cleared && m_Played is { } shot && shot != Session.Document.Level.Shot);
        if (cleared) Widgets.SetText(News, "Cleared! Record this shot, or go again");
    }

    static Vector2 World(Camera camera, Vector2 screen)
    {
        var world = camera.ScreenToWorld(new Vector3(screen, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Back to the editor, where the shot that cleared the level is checked as a solve checks its best and recorded if it holds.</summary>
    public void Record()
    {
        Session.ShotToCheck = m_Played;
        Back();
    }

    public void Back() => Runtime.Scenes.Load(Session.EditorScene);

    public void Again() => Runtime.Scenes.Load(Session.TryScene);
}
