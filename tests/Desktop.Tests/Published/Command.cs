using System.Diagnostics;

namespace Desktop.Tests.Published;

/// <summary>A program the packaging tests run (a script, dpkg, apt), waited for, with what it printed.</summary>
static class Command
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout: {Stdout}\nstderr: {Stderr}";
    }

    static readonly TimeSpan TIMEOUT = TimeSpan.FromMinutes(10);

    /// <param name="environment">Variables to set for it; a null value removes the variable.</param>
    public static Result Run(string program, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (variable, value) in environment)
        {
            if (value is null) start.Environment.Remove(variable);
            else start.Environment[variable] = value;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TIMEOUT))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within {TIMEOUT.TotalMinutes} minutes");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs it and fails the test unless it exits with 0; returns what it printed on stdout.</summary>
    public static string Succeed(string program, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var result = Run(program, environment, args);
        Assert.True(result.ExitCode == 0, $"{program} {string.Join(' ', args)}: {result}");
        return result.Stdout;
    }

    public static readonly IReadOnlyDictionary<string, string?> NoChanges = new Dictionary<string, string?>();
}
