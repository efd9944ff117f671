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
        using var running = Start(environment, args);
        return running.WaitForEnd();
    }

    /// <summary>Starts the game with its output collected; end it with <see cref="Running.WaitForEnd"/>.</summary>
    public static Running Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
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

        var process = Process.Start(start)!;
        return new Running(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync(), args);
    }

    /// <summary>A game started by <see cref="Start"/>; disposing it kills a game still running.</summary>
    public sealed class Running(Process process, Task<string> stdout, Task<string> stderr, string[] args) : IDisposable
    {
        public bool HasExited => process.HasExited;

        /// <summary>Waits for the game to end (killing it after the time limit) and collects what it said.</summary>
        public Result WaitForEnd()
        {
            if (!process.WaitForExit(TIMEOUT))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"Tollipan {string.Join(' ', args)} did not end within {TIMEOUT.TotalSeconds} s");
            }
            process.WaitForExit();
            return new Result(process.ExitCode, stdout.Result, stderr.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    public static readonly IReadOnlyDictionary<string, string?> NoChanges = new Dictionary<string, string?>();
}
