using System.Numerics;
using Tollipan;
using Tollipan.Editor;

namespace Desktop.Tests.EndToEnd;

/// <summary>The level editor in its window: it opens on a file, takes a drag from the X pointer and saves with Ctrl+S.</summary>
[Collection(WindowCollection.NAME)]
public sealed class EditorWindowTests(XDisplay display) : IDisposable
{
    const string LEVEL = """
        {
          "levelId": 1,
          "shapes": [
            { "kind": "consumable", "outline": "circle", "position": [0, 2], "radius": 0.5 },
            { "kind": "nonConsumable", "outline": "box", "position": [0, -1], "size": [1.4, 0.3] }
          ]
        }
        """;

    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-editor-window-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>The editor's window on <paramref name="level"/>, found and settled, its points on the editor's wide screen.</summary>
    GameWindow OpenEditor(string level)
    {
        var environment = new Dictionary<string, string?>(display.GameEnvironment());
        var window = new GameWindow(environment["DISPLAY"]!, Path.Combine(m_Dir, "automation.jsonl"), environment,
            "--editor", level, "--prefs", Path.Combine(m_Dir, "prefs.json"));
        window.FindWindow();
        window.Screen = (EditorLayout.SCREEN_WIDTH, EditorLayout.SCREEN_HEIGHT);
        Thread.Sleep(1000);
        return window;
    }

    [Fact]
    public void The_editor_opens_a_level_takes_a_drag_and_saves_it()
    {
        var level = Path.Combine(m_Dir, "001.json");
        File.WriteAllText(level, LEVEL);
        using var window = OpenEditor(level);
        var opened = window.Screenshot(Path.Combine(m_Dir, "opened.png"));
        Assert.True(opened.DistinctColours > 50, "the editor's window shows next to nothing");

        window.Drag(EditorLayout.ToScreen(new Vector2(0f, 2f)), EditorLayout.ToScreen(new Vector2(1f, 1f)));
        Thread.Sleep(300);
        Assert.Equal(LEVEL, File.ReadAllText(level));
        window.PressKeys("ctrl", "s");

        var deadline = DateTime.UtcNow.AddSeconds(20);
        LevelDefinition? saved = null;
        while (DateTime.UtcNow < deadline && saved is null)
        {
            Thread.Sleep(100);
            if (File.ReadAllText(level) != LEVEL) saved = LevelFileReader.ReadFile(level);
        }
        Assert.NotNull(saved);
        var circle = saved.Shapes[0];
        // The pointer lands on whole window pixels, a little more than a hundredth of a unit each.
        Assert.InRange(circle.Position.X, 0.97f, 1.03f);
        Assert.InRange(circle.Position.Y, 0.97f, 1.03f);
        Assert.Equal(new Vector2(0f, -1f), saved.Shapes[1].Position);

        var run = window.Close();
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    /// <summary>Where the editor's buttons sit on the virtual screen: the same scene built on a headless host reads them off.</summary>
    static IReadOnlyDictionary<string, Vector2> Buttons(string level)
    {
        using var host = new Engine.Headless.HeadlessHost();
        var session = EditorSession.Open(level, 0, 1);
        EditorScene.Register(host.Runtime.Scenes, session);
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        // The inspector's rows are laid out while hidden: select a shape so that they are there to be read.
        session.Document.Do(new AddShapes(ShapeEdits.NewShape(ShapeKind.Consumable, ShapeOutline.Circle, Vector2.Zero)));
        host.Step();
        var centres = new Dictionary<string, Vector2>();
        void Read()
        {
            foreach (var root in host.Runtime.Scenes.Active.Roots)
                foreach (var button in root.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true))
                {
                    // By name, and by its parent's name too where two share one (the tool column's Save and the quit question's).
                    centres.TryAdd(button.SceneObject.Name, button.Rect.ScreenRect.Center);
                    centres[$"{button.Transform.Parent!.SceneObject.Name}/{button.SceneObject.Name}"] = button.Rect.ScreenRect.Center;
                }
        }
        Read();
        host.Runtime.Scenes.LoadNow(1);
        host.Step();
        Read();
        return centres;
    }

    /// <summary>A point of the play field in virtual pixels while the level is tried: the game's own camera at the origin.</summary>
    static Vector2 InPlay(Vector2 world) => world * LevelFormat.PIXELS_PER_UNIT + new Vector2(LevelFormat.VIRTUAL_SCREEN_WIDTH, LevelFormat.VIRTUAL_SCREEN_HEIGHT) * 0.5f;

    [Fact]
    public void A_level_made_with_typed_values_snapping_a_duplicate_and_a_shot_recorded_in_try_is_saved_and_the_quit_asks_first()
    {
        var level = Path.Combine(m_Dir, "001.json");
        var buttons = Buttons(Path.Combine(m_Dir, "layout.json"));
        using var window = OpenEditor(level);

        // A circle to clear, placed with snapping a little off the grid point (0, 2): it lands on it.
        window.Click(buttons["Add consumable circle"]);
        window.Click(EditorLayout.ToScreen(new Vector2(0.06f, 2.07f)));
        // Typed: x 0.1, then Tab to y, 2.
        window.Click(buttons["X"]);
        window.Type("0.1\t2\n");
        // The copy sits a grid step right and down; both let the ball through.
        window.PressKeys("ctrl", "d");
        window.PressKeys("ctrl", "a");
        window.Click(buttons["Trigger"]);
        window.Screenshot(Path.Combine(m_Dir, "made.png"));

        // Try it: straight up through both, and record the shot.
        window.Click(buttons["Try"]);
        // The try plays on the game's own screen.
        window.Screen = (LevelFormat.VIRTUAL_SCREEN_WIDTH, LevelFormat.VIRTUAL_SCREEN_HEIGHT);
        Thread.Sleep(2500);
        window.Drag(InPlay(new Vector2(0.2f, -3f)), InPlay(new Vector2(0.2f, -1f)));
        Thread.Sleep(4500);
        window.Screenshot(Path.Combine(m_Dir, "cleared.png"));
        window.Click(buttons["Record"]);
        window.Screen = (EditorLayout.SCREEN_WIDTH, EditorLayout.SCREEN_HEIGHT);
        Thread.Sleep(500);
        window.Screenshot(Path.Combine(m_Dir, "recorded.png"));
        // The check plays the shot at every moment on the solver's threads; then Ctrl+S writes the level.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        LevelDefinition? saved = null;
        while (DateTime.UtcNow < deadline && saved?.Shot is null)
        {
            window.PressKeys("ctrl", "s");
            Thread.Sleep(1000);
            if (File.Exists(level)) saved = LevelFileReader.ReadFile(level);
        }
        Assert.True(saved?.Shot is not null, "no shot recorded and saved");
        Assert.Equal(2, saved!.Shapes.Count);
        Assert.Equal(new Vector2(0.1f, 2f), saved.Shapes[0].Position);
        Assert.Equal(new Vector2(0.35f, 1.75f), saved.Shapes[1].Position);
        Assert.True(saved.Shapes.All(s => s.IsTrigger));
        Assert.InRange(saved.Shot!.Value.Press.X, 0.15f, 0.25f);
        Assert.True(ShotPlayer.PlayInOwnScene(saved, saved.Shot.Value).Won);

        // An unsaved nudge, then Ctrl+Q: the editor asks, and Save writes it before the window goes.
        window.PressKeys("Right");
        window.PressKeys("ctrl", "q");
        Thread.Sleep(500);
        Assert.False(window.HasEnded, "the editor quit over unsaved changes without asking");
        window.Screenshot(Path.Combine(m_Dir, "asked.png"));
        window.Click(buttons["LeaveGuard/Save"]);
        var run = window.WaitForEnd();
        Assert.True(run.ExitCode == 0, run.ToString());
        var last = LevelFileReader.ReadFile(level);
        Assert.NotEqual(Text(saved), Text(last));
        Assert.Equal(saved.Shot, last.Shot);
    }

    static string Text(LevelDefinition level) => LevelFileWriter.Write(level);
}
