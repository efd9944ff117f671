namespace Tollipan.Desktop;

/// <summary>
/// Takes down the .NET runtime's diagnostics ports (the socket that tracing and dump tools connect to, and the
/// debugger's two pipes), which the runtime opens in the temporary folder before any of our code runs. A player
/// has no use for them, anyone on the machine who can reach the folder could talk to the game through them, and
/// a game that is killed leaves them behind for good. The runtime offers no setting of the build to keep them
/// shut (only its <c>DOTNET_EnableDiagnostics</c> variable, which a player's desktop does not set), so the game
/// removes its own entries at start: with no name in the folder the ports cannot be reached, and nothing is left.
/// </summary>
/// <remarks>
/// A developer keeps them with <c>DOTNET_EnableDiagnostics=1</c> in the environment, or builds with
/// <c>-p:DiagnosticPorts=true</c> (which sets <see cref="SWITCH"/> in the runtime settings). On Windows the
/// ports are named pipes that end with the process, so there is nothing to remove.
/// </remarks>
public static class DiagnosticPorts
{
    /// <summary>The runtime setting, written from the build's <c>DiagnosticPorts</c> property.</summary>
    public const string SWITCH = "Tollipan.DiagnosticPorts";

    /// <summary>Whether this run keeps the ports: asked for in the environment or in the build.</summary>
    public static bool Wanted =>
        Environment.GetEnvironmentVariable("DOTNET_EnableDiagnostics") == "1" ||
        (AppContext.TryGetSwitch(SWITCH, out var on) && on);

    /// <summary>Removes this process's ports from the temporary folder unless <see cref="Wanted"/>; answers how many were removed.</summary>
    public static int CloseUnlessWanted()
    {
        if (Wanted || OperatingSystem.IsWindows()) return 0;
        var pid = Environment.ProcessId;
        var removed = 0;
        try
        {
            // The runtime names them after the process id and a number of its own: dotnet-diagnostic-PID-N-socket,
            // clr-debug-pipe-PID-N-in and -out.
            var folder = Path.GetTempPath();
            foreach (var pattern in new[] { $"dotnet-diagnostic-{pid}-*-socket", $"clr-debug-pipe-{pid}-*" })
                foreach (var entry in Directory.EnumerateFiles(folder, pattern))
                {
                    File.Delete(entry);
                    removed++;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder we cannot tidy changes nothing for the player.
        }
        return removed;
    }
}
