using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// The level editor as a scene of its own: the level's shapes as the game's level builder makes them, under a
/// camera that shows the play area in the top-left of the screen; over them the field's overlay; around them
/// the tool column and the inspector, made of the engine's UI. Everything it shows comes from the session, so
/// the scene can be left (to try the level) and built again as it was.
/// </summary>
public sealed class EditorScene : ISceneBuilder
{
    public const string CANVAS_NAME = "EditorCanvas";

    readonly EditorSession m_Session;

    public EditorScene(EditorSession session) => m_Session = session;

    public string Name => "Editor";

    /// <summary>The editor and its try scene, under the build indices the session names.</summary>
    public static void Register(SceneManager scenes, EditorSession session)
    {
        scenes.Register(session.EditorScene, new EditorScene(session));
        scenes.Register(session.TryScene, new TryScene(session));
    }

    public IEnumerable<float> Build(Scene scene)
    {
        EditorLayout.UseEditorScreen(scene.Runtime.Platform);
        // The editor's keys are its own (typing, nudges, shortcuts): the game's keyboard and pad hands stay off.
        scene.Runtime.Hands.Enabled = false;
        var cameraObject = new SceneObject("Editor Camera") { Tag = Camera.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Palette.BACKGROUNDS[0];
        cameraObject.AddComponent<FieldCameraRig>().Session = m_Session;

        var field = new SceneObject("Field");
        var view = field.AddComponent<FieldView>();
        view.Session = m_Session;
        view.Refresh();
        var pointer = field.AddComponent<FieldPointer>();
        pointer.Session = m_Session;
        yield return 0.5f;

        var canvas = ShellUi.Canvas(CANVAS_NAME, 0);
        var overlay = new FieldOverlay(m_Session);
        var paint = ShellUi.Box(canvas.Transform, "Overlay", EditorLayout.FIELD.Min, new Vector2(EditorLayout.FIELD.Width, EditorLayout.FIELD.Height), Vector2.Zero)
            .AddComponent<Image>();
        paint.Painter = overlay.Paint;
        // The field's presses are the editor's own, not the UI's.
        paint.BlocksPointer = false;

        var controllers = new SceneObject("Editor");
        var solver = controllers.AddComponent<SolveController>();
        solver.Session = m_Session;
        var actions = controllers.AddComponent<EditorActions>();
        actions.Session = m_Session;
        actions.Solver = solver;
        actions.PathField = BuildPathField();
        actions.Guard = LeaveGuard.Build(m_Session, actions);
        pointer.PathField = actions.PathField;
        var keys = controllers.AddComponent<EditorKeys>();
        (keys.Session, keys.Actions, keys.PathField, keys.Guard) = (m_Session, actions, actions.PathField, actions.Guard);
        keys.Restore = RestoreOffer.Build(m_Session);
        keys.Help = HelpOverlay.Build();
        controllers.AddComponent<Autosave>().Session = m_Session;

        var tips = Tooltips.Build();
        // A card over the panels hides what the tips would speak of.
        tips.Hidden = () => actions.PathField.IsOpen || actions.Guard.IsOpen || keys.Restore.IsOpen || keys.Help.IsOpen;
        ToolPanel.Build(canvas.Transform, m_Session, actions, solver, tips, keys.Help);
        var inspector = Widgets.Panel(canvas.Transform, "Inspector", EditorLayout.INSPECTOR);
        InspectorPanel.Build(inspector, m_Session, actions, tips);
        ProblemList.Build(inspector, m_Session);
        PackPanel.Build(inspector, m_Session, actions, tips);
        yield return 1f;
    }

    /// <summary>The text field, over everything else, hidden until it is asked for.</summary>
    static PathField BuildPathField()
    {
        var canvas = ShellUi.Canvas("PathFieldCanvas", 10);
        var card = ShellUi.Card(canvas.Transform, "PathField", new Vector2(0f, 120f), new Vector2(680f, 170f), Palette.DUSK, 16f);
        var field = card.SceneObject.AddComponent<PathField>();
        field.Caption = ShellUi.Text(card.Transform, "Caption", "", new Vector2(20f, -14f), new Vector2(640f, 40f), 22f, Palette.CARD, TextAlign.Left, new Vector2(0f, 1f));
        var box = ShellUi.Card(card.Transform, "Box", new Vector2(0f, 40f), new Vector2(640f, 50f), Palette.NIGHT, 8f, new Vector2(0.5f, 0f));
        var line = ShellUi.Box(box.Transform, "Line", Vector2.Zero, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        line.Rect.Stretch();
        line.Painter = field.Paint;
        field.Problem = ShellUi.Text(card.Transform, "Problem", "", new Vector2(20f, 8f), new Vector2(640f, 30f), 18f, Palette.HEART, TextAlign.Left, new Vector2(0f, 0f));
        // The offered paths hang under the card, one button a line.
        var entries = new Button[PathField.MOST_OFFERED];
        for (var i = 0; i < entries.Length; i++)
        {
            var index = i;
            entries[i] = ShellUi.Button(card.Transform, $"Entry {i}", " ", new Vector2(0f, -8f - 32f * i), new Vector2(660f, 30f), Palette.DUSK, 16f, new Vector2(0.5f, 0f));
            entries[i].Rect.Pivot = new Vector2(0.5f, 1f);
            entries[i].GetComponentInChildren<Label>()!.Alignment = TextAlign.Left;
            entries[i].OnClick.AddListener(() => field.Choose(index));
        }
        field.Entries = entries;
        card.SceneObject.SetActive(false);
        return field;
    }
}
