/*
 * Runs the game as a separate process on a two-level pack whose second file is bad. Each case
 * writes a good 001.json, its own 002.json and a preferences file into a temporary folder, then
 * starts the game without a display. The exit code, the output and the preferences are then
 * compared with what was set up before the start.
 */
namespace Desktop.Tests;

/// <summary>A broken level pack stops the game before it opens a window or touches the player's progress.</summary>
public sealed class BrokenPackTests : IDisposable
{
    const string GOOD_LEVEL = """{"levelId":1,"shapes":[{"kind":"consumable","outline":"circle","position":[0,2],"radius":0.5}]}""";
    // No display either: the pack must be refused before the window is even tried.
    static readonly Dictionary<string, string?> NO_DISPLAY = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-broken-pack-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, true);

    /// <summary>
    /// In the second case 3 follows 1, so 2 is the id reported missing. The third text breaks off
    /// after 23 characters, so its error lies at position 24, one past the end.
    /// </summary>
    [Theory]
    [InlineData("""{"levelId":2,"shapes":[{"kind":"consumable","outline":"circle","position":[0,2],"radius":0}]}""",
        "002.json: shapes[0].radius: must be a number from 0.0078125 to 6")]
    [InlineData("""{"levelId":3,"shapes":[{"kind":"consumable","outline":"circle","position":[0,2],"radius":1}]}""",
        "002.json: levelId: 3 leaves out 2: ids must run 1, 2, … without gaps")]
    [InlineData("""{"levelId":2,"shapes":[""", "002.json: is not valid JSON (line 1, position 24)")]
    public void The_first_problem_is_printed_in_one_line_with_exit_code_2_and_stored_progress_untouched(string second, string problem)
    {
        var levels = Directory.CreateDirectory(Path.Combine(m_Dir, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "001.json"), GOOD_LEVEL);
        File.WriteAllText(Path.Combine(levels, "002.json"), second);
        var prefsDir = Directory.CreateDirectory(Path.Combine(m_Dir, "prefs")).FullName;
        var prefs = Path.Combine(prefsDir, "prefs.json");
        const string STORED = """{"VirtualCash":120,"1":1,"2":1}""";
        File.WriteAllText(prefs, STORED);
        // Taken before the run: a rewrite with the same bytes would pass the content check and
        // show only in this time.
        var written = File.GetLastWriteTimeUtc(prefs);

        var run = GameProcess.Run(NO_DISPLAY, "--levels", levels, "--prefs", prefs, "--frames", "5");

        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"Tollipan: {problem}"], run.StderrLines);
        Assert.Equal("", run.Stdout);
        Assert.Equal(STORED, File.ReadAllText(prefs));
        Assert.Equal(written, File.GetLastWriteTimeUtc(prefs));
        // A temporary or backup file left beside the preferences would fail here.
        Assert.Equal([prefs], Directory.GetFiles(prefsDir));
    }
}
