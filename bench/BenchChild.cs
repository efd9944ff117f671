using System.Diagnostics;
using System.Text.Json;
using Tollipan.Bench.Rendering;

namespace Tollipan.Bench;

/// <summary>
/// Runs a window measurement in a process of its own, this same executable started in one of its modes: the
/// software renderer takes its thread count from the environment of the process that opens the window, so
/// the count is pinned there; the child writes its figures as JSON, read back here.
/// </summary>
public static class BenchChild
{
    public const string OUT_ARG = "--out";

    /// <summary>A child that dies of a signal is run again, up to this many times in all.</summary>
    const int MAX_CRASHES = 3;

    static readonly JsonSerializerOptions s_Json = new() { WriteIndented = true, Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() } };

    /// <summary>Runs <c>Tollipan.Bench &lt;mode&gt; --out FILE</c> with the renderer pinned to <paramref name="rasterThreads"/> threads.</summary>
    /// <param name="crashes">How many times the child died of a signal and was run again.</param>
    public static T Run<T>(string mode, int rasterThreads, TimeSpan timeout, out int crashes)
    {
        var config = Directory.CreateTempSubdirectory("tollipan-bench-child-").FullName;
        try
        {
            var output = Path.Combine(config, "figures.json");
            for (crashes = 0; ; crashes++)
            {
                var exit = RunOnce(mode, output, config, rasterThreads, timeout);
                if (exit == 0) break;
                // 128 + the signal number: the window or GL library died, which the measurement cannot help.
                if (exit > 128 && crashes + 1 < MAX_CRASHES)
                {
                    Console.Error.WriteLine($"// {mode}: the child died of signal {exit - 128}; running it again");
                    continue;
                }
                throw new InvalidOperationException($"Tollipan.Bench {mode} exited with {exit}");
            }
            return JsonSerializer.Deserialize<T>(File.ReadAllText(output), s_Json)
                ?? throw new InvalidDataException($"Tollipan.Bench {mode} wrote no figures");
        }
        finally { Directory.Delete(config, recursive: true); }
    }

    /// <summary>What a child calls to hand its figures back.</summary>
    public static void Write<T>(string path, T figures) => File.WriteAllText(path, JsonSerializer.Serialize(figures, s_Json));

    /// <summary>The path after <see cref="OUT_ARG"/> in a child's arguments.</summary>
    public static string OutputPath(string[] args)
    {
        var at = Array.IndexOf(args, OUT_ARG);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : throw new ArgumentException($"a child run needs {OUT_ARG} FILE");
    }

    static int RunOnce(string mode, string output, string configHome, int rasterThreads, TimeSpan timeout)
    {
        var start = Command(configHome, rasterThreads, Path.Combine(AppContext.BaseDirectory, "Tollipan.Bench.dll"), mode, OUT_ARG, output);
        using var process = Process.Start(start)!;
        if (process.WaitForExit(timeout)) return process.ExitCode;
        process.Kill(entireProcessTree: true);
        throw new TimeoutException($"Tollipan.Bench {mode} did not finish within {timeout.TotalMinutes:0} min");
    }

    /// <summary>
    /// How every window process of a run is started: with dotnet, never on the player's saved progress, and with
    /// the renderer's threads pinned.
    /// </summary>
    public static ProcessStartInfo Command(string configHome, int rasterThreads, params string[] args)
    {
        var dotnet = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? path : "dotnet";
        return Program(dotnet, configHome, rasterThreads, args);
    }

    /// <summary>As <see cref="Command"/>, for a program that runs by itself (a published, self-contained one).</summary>
    public static ProcessStartInfo Program(string executable, string configHome, int rasterThreads, params string[] args)
    {
        var start = new ProcessStartInfo(executable) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = configHome;
        start.Environment[SoftwareRenderer.THREADS_VARIABLE] = rasterThreads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return start;
    }
}
