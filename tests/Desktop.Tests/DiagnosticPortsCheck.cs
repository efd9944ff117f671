namespace Desktop.Tests;

/// <summary>
/// Starts a game in a temporary folder of its own, waits until it is well under way, kills it, and answers what
/// the runtime's diagnostics ports left in that folder.
/// </summary>
static class DiagnosticPortsCheck
{
    static readonly TimeSpan STARTUP = TimeSpan.FromSeconds(60);

    /// <param name="executable">A published game, or null for the build beside the tests.</param>
    /// <param name="asked">Whether the run asks for the ports, as a developer would.</param>
    public static string[] LeftAfterKill(XDisplay display, string? executable, bool asked)
    {
        var scratch = Directory.CreateTempSubdirectory("tollipan-ports-").FullName;
        try
        {
            var temp = Directory.CreateDirectory(Path.Combine(scratch, "tmp")).FullName;
            var log = Path.Combine(scratch, "run.jsonl");
            var environment = new Dictionary<string, string?>(display.GameEnvironment())
            {
                ["TMPDIR"] = temp,
                ["DOTNET_EnableDiagnostics"] = asked ? "1" : null,
            };
            using var game = GameProcess.Start(executable, environment, "--prefs", Path.Combine(scratch, "prefs.json"), "--automation-log", log);
            // The log's first line comes with the first frame: the game is running by then.
            var deadline = DateTime.UtcNow + STARTUP;
            while (!(File.Exists(log) && new FileInfo(log).Length > 0))
            {
                Assert.False(game.HasExited, "the game ended before its first frame");
                Assert.True(DateTime.UtcNow < deadline, $"no first frame within {STARTUP.TotalSeconds} s");
                Thread.Sleep(50);
            }
            game.Kill();
            return Directory.GetFileSystemEntries(temp).Select(Path.GetFileName).Where(n => n!.StartsWith("dotnet-diagnostic-") || n.StartsWith("clr-debug-pipe-")).Order().ToArray()!;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
