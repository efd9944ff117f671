using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// Runs the game as a child process and collects what it says: the build beside the tests, another program built
/// there (the benchmarks' replay), or a published game.
/// </summary>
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
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args) => Run(null, environment, args);

    /// <summary>Runs a program built beside the tests, named by its dll (e.g. "Tollipan.Bench.dll").</summary>
    public static Result RunProgram(string program, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run(Launch.BesideTests(program), environment, args);

    /// <param name="executable">A published game to run, or null for the build beside the tests.</param>
    public static Result Run(string? executable, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run(executable is null ? Launch.BesideTests(GAME) : Launch.Published(executable), environment, args);

    static Result Run(Launch launch, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        using var running = Start(launch, environment, args);
        return running.WaitForEnd();
    }

    const string GAME = "Tollipan.dll";

    /// <summary>What to start: a dll built beside the tests (run by the dotnet host), or a published executable.</summary>
    readonly record struct Launch(string Name, string? Dll, string? Executable, bool Unprivileged = false)
    {
        public static Launch BesideTests(string dll) => new(Path.GetFileNameWithoutExtension(dll), dll, null);
        public static Launch Published(string executable) => new(Path.GetFileName(executable), null, executable);
    }

    /// <summary>Starts the game with its output collected; end it with <see cref="Running.WaitForEnd"/>.</summary>
    public static Running Start(IReadOnlyDictionary<string, string?> environment, params string[] args) => Start(Launch.BesideTests(GAME), environment, args);

    /// <param name="executable">A published game to start, or null for the build beside the tests.</param>
    public static Running Start(string? executable, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(executable is null ? Launch.BesideTests(GAME) : Launch.Published(executable), environment, args);

    /// <summary>
    /// Starts the game as a user without privileges when the tests run as root (as a fresh machine's runner does), so
    /// that a folder's permissions hold for it as they hold for a player; otherwise as <see cref="Start(IReadOnlyDictionary{string, string?}, string[])"/>.
    /// The files it is given must be reachable by that user.
    /// </summary>
    public static Running StartUnprivileged(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Start(Launch.BesideTests(GAME) with { Unprivileged = IsRoot }, environment, args);

    /// <summary>The user the unprivileged run runs as (nobody), when the tests run as root.</summary>
    public const int UNPRIVILEGED_ID = 65534;

    public static bool IsRoot => geteuid() == 0;

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern uint geteuid();

    static Running Start(Launch launch, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        ProcessStartInfo start;
        if (launch.Dll is { } dll)
        {
            var path = Path.Combine(AppContext.BaseDirectory, dll);
            Assert.True(File.Exists(path), $"{dll} was not built next to the tests: {path}");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            start = new ProcessStartInfo(launch.Unprivileged ? "setpriv" : dotnet);
            if (launch.Unprivileged)
                foreach (var a in new[] { $"--reuid={UNPRIVILEGED_ID}", $"--regid={UNPRIVILEGED_ID}", "--clear-groups", "--", dotnet }) start.ArgumentList.Add(a);
            start.ArgumentList.Add(path);
        }
        else
        {
            // Started from elsewhere, as a desktop starts it: a published game finds its files beside itself.
            start = new ProcessStartInfo(launch.Executable!) { WorkingDirectory = Path.GetTempPath() };
        }
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        foreach (var a in args) start.ArgumentList.Add(a);
        // A run of the tests must never touch the player's own saved progress.
        start.Environment["XDG_CONFIG_HOME"] = s_ConfigHome;
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        var process = Process.Start(start)!;
        return new Running(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync(), launch.Name, args);
    }

    /// <summary>A game started by <see cref="Start"/>; disposing it kills a game still running.</summary>
    public sealed class Running(Process process, Task<string> stdout, Task<string> stderr, string name, string[] args) : IDisposable
    {
        public bool HasExited => process.HasExited;

        /// <summary>Ends the game at once, as a crash or <c>kill -9</c> would, and waits until it is gone.</summary>
        public void Kill()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        /// <summary>Waits for the game to end (killing it after the time limit) and collects what it said.</summary>
        public Result WaitForEnd()
        {
            if (!process.WaitForExit(TIMEOUT))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{name} {string.Join(' ', args)} did not end within {TIMEOUT.TotalSeconds} s");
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
