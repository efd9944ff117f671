/*
 * Runs the real program in its editor mode against a small level file and checks that a mouse drag
 * followed by Ctrl+S reaches the disk. GameWindow starts the process and sends the input,
 * EditorLayout turns level units into screen points, and the file itself is the only evidence of
 * the save.
 */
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

    /// <summary>
    /// The test's window is a using local, so the game process is disposed before this deletes the
    /// folder it writes to.
    /// </summary>
    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void The_editor_opens_a_level_takes_a_drag_and_saves_it()
    {
        var level = Path.Combine(m_Dir, "001.json");
        File.WriteAllText(level, LEVEL);
        var environment = new Dictionary<string, string?>(display.GameEnvironment());
        using var window = new GameWindow(environment["DISPLAY"]!, Path.Combine(m_Dir, "automation.jsonl"), environment,
            "--editor", level, "--prefs", Path.Combine(m_Dir, "prefs.json"));
        window.FindWindow();
        // No log line is awaited here, so a fixed pause gives the editor time to draw before the
        // capture.
        Thread.Sleep(1000);
        var opened = window.Screenshot(Path.Combine(m_Dir, "opened.png"));
        Assert.True(opened.DistinctColours > 50, "the editor's window shows next to nothing");

        // The press lands on the circle's centre at (0, 2), so releasing at (1, 1) should leave
        // its centre there.
        window.Drag(EditorLayout.ToScreen(new Vector2(0f, 2f)), EditorLayout.ToScreen(new Vector2(1f, 1f)));
        Thread.Sleep(300);
        // The drag alone must not write the file; this also makes LEVEL the baseline for the
        // polling below.
        Assert.Equal(LEVEL, File.ReadAllText(level));
        window.PressKeys("ctrl", "s");

        // The save happens in another process, so the file is polled until its text differs from
        // LEVEL.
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
}
