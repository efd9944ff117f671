/*
 * Runs the game in a window on the X display with its files in a temporary folder, sends it key
 * presses, then judges the quit by the exit code and the files left behind.
 */
using System.Text.Json;
using Engine.Raylib;

namespace Desktop.Tests.EndToEnd;

/// <summary>The desktop's quit shortcut, pressed on the X keyboard, ends the game as closing its window does.</summary>
[Collection(WindowCollection.NAME)]
public sealed class QuitShortcutTests(XDisplay display) : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-quit-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void Ctrl_Q_ends_the_run_with_the_preferences_and_the_window_saved_and_Q_alone_does_not()
    {
        var prefs = Path.Combine(m_Dir, "prefs.json");
        var environment = new Dictionary<string, string?>(display.GameEnvironment());
        using var window = new GameWindow(environment["DISPLAY"]!, Path.Combine(m_Dir, "automation.jsonl"), environment,
            "--prefs", prefs, "--ads-fill", "0", "--seed", "3");
        window.FindWindow();
        window.WaitForScreen("Menu");

        window.PressKeys("q");
        // A wrong quit needs time to show: checked at once, HasEnded could still be false while
        // the game was closing.
        Thread.Sleep(500);
        Assert.False(window.HasEnded, "Q alone ended the game");

        window.PressKeys("ctrl", "q");
        var run = window.WaitForEnd();

        // Checked before the files, so a crash is reported with its output and the window's
        // history.
        Assert.True(run.ExitCode == 0, $"{run}\n{window.History}");
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefs))!;
        Assert.Equal(10, stored["VirtualCash"]);
        // Nothing here moves or resizes the window, so the settings saved beside prefs.json must
        // equal the defaults.
        Assert.Equal(WindowSettings.Default, WindowSettings.Load(Path.Combine(m_Dir, WindowSettings.FILE_NAME), TimeProvider.System, out var problem));
        Assert.Null(problem);
    }
}
