using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built game executable as a child process and collects what it says.</summary>
static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        public override string ToString() => $"exit {ExitCode}\nstdout: {Stdout}\nstderr: {Stderr}";
    }

    static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(90);
    static readonly string s_ConfigHome = Directory.CreateTempSubdirectory("tollipan-config-").FullName;

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Tollipan.dll");
        Assert.True(File.Exists(game), $"The game was not built next to the tests: {game}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A run of the tests must never touch the player's own saved progress.
        start.Environment["XDG_CONFIG_HOME"] = s_ConfigHome;
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TIMEOUT))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Tollipan {string.Join(' ', args)} did not end within {TIMEOUT.TotalSeconds} s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public static readonly IReadOnlyDictionary<string, string?> NoChanges = new Dictionary<string, string?>();
}
