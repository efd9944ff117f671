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
        var removed = 0;
        try
        {
            foreach (var entry in PortsOfThisProcess())
            {
                if (!File.Exists(entry)) continue;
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

    /// <summary>
    /// The runtime names them after the process id and a key of its own: dotnet-diagnostic-PID-KEY-socket and
    /// clr-debug-pipe-PID-KEY-in and -out. On Linux the key is the process's start time as the kernel counts it,
    /// so the names are known without reading a temporary folder that may hold thousands of entries.
    /// </summary>
    static IEnumerable<string> PortsOfThisProcess()
    {
        var folder = Path.GetTempPath();
        var pid = Environment.ProcessId;
        if (OperatingSystem.IsLinux() && StartTimeKey() is { } key)
            return new[] { $"dotnet-diagnostic-{pid}-{key}-socket", $"clr-debug-pipe-{pid}-{key}-in", $"clr-debug-pipe-{pid}-{key}-out" }
                .Select(name => Path.Combine(folder, name));
        return Directory.EnumerateFiles(folder, $"dotnet-diagnostic-{pid}-*-socket")
            .Concat(Directory.EnumerateFiles(folder, $"clr-debug-pipe-{pid}-*"));
    }

    /// <summary>Field 22 of /proc/self/stat (the fields after the command's closing parenthesis start at field 3).</summary>
    static string? StartTimeKey()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return fields.Length > 19 ? fields[19] : null;
    }
}
