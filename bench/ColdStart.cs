using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tollipan.Bench;

/// <summary>
/// Cold start, timed at the process level: from starting the executable to its exit after its first drawn frame
/// (<c>--frames 1</c>), against a bare raylib program that opens the same window, draws one frame and exits.
/// Each program runs once unmeasured (so the files are in the page cache), then the runs alternate.
/// </summary>
public static class ColdStart
{
    public const string BARE_WINDOW_ARG = "--bare-window";

    /// <summary>A run that dies of a signal is run again, up to this many times in all.</summary>
    const int MAX_CRASHES = 5;

    public sealed record Measurement(string Name, string Command, double[] Milliseconds, int Crashes)
    {
        public double Median => Stats.Percentile(Milliseconds, 0.5);
    }

    /// <summary>The bare program: what any raylib game pays to show its first frame.</summary>
    public static int RunBareWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "Bare raylib");
        if (!RL.IsWindowReady()) return 1;
        RL.SetTargetFPS(60);
        RL.BeginDrawing();
        RL.ClearBackground(Color.DarkBlue);
        RL.DrawText("Bare raylib", 20, 20, 40, Color.White);
        RL.EndDrawing();
        RL.CloseWindow();
        return 0;
    }

    /// <param name="rasterThreads">The software renderer's thread count, pinned for every window process.</param>
    public static IReadOnlyList<Measurement> Measure(int runs, int rasterThreads)
    {
        var here = AppContext.BaseDirectory;
        var bench = Path.Combine(here, "Tollipan.Bench.dll");
        var game = Path.Combine(here, "game", "Tollipan.dll");   // compiled ahead of time (Tollipan.Bench.csproj)
        var config = Directory.CreateTempSubdirectory("tollipan-bench-config-").FullName;
        (string Name, string[] Args)[] programs =
        [
            ("bare raylib window", [bench, BARE_WINDOW_ARG]),
            ("Tollipan, engine showcase (--demo)", [game, "--demo", "--frames", "1"]),
            ("Tollipan, splash (what the window opens on)", [game, "--frames", "1"]),
        ];
        var times = programs.Select(_ => new List<double>()).ToArray();
        var crashes = new int[programs.Length];
        try
        {
            for (var round = -1; round < runs; round++)
                for (var i = 0; i < programs.Length; i++)
                {
                    double? ms;
                    while ((ms = Run(programs[i].Args, config, rasterThreads)) is null)
                        if (++crashes[i] >= MAX_CRASHES) throw new InvalidOperationException($"dotnet {string.Join(' ', programs[i].Args)} crashed {MAX_CRASHES} times");
                    if (round >= 0) times[i].Add(ms.Value);
                }
        }
        finally { Directory.Delete(config, recursive: true); }
        return programs.Select((p, i) => new Measurement(p.Name, "dotnet " + string.Join(' ', p.Args.Select(Path.GetFileName)), times[i].ToArray(), crashes[i])).ToList();
    }

    /// <summary>Milliseconds from start to exit; null when the process died of a signal (a native crash).</summary>
    static double? Run(string[] args, string configHome, int rasterThreads)
    {
        var start = BenchChild.Command(configHome, rasterThreads, args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"dotnet {string.Join(' ', args)} did not exit within 60 s");
        }
        process.WaitForExit();
        var elapsed = clock.Elapsed.TotalMilliseconds;
        // 128 + the signal number: the native window or GL library crashed, which says nothing about our start.
        if (process.ExitCode > 128)
        {
            Console.Error.WriteLine($"// cold start: dotnet {string.Join(' ', args.Select(Path.GetFileName))} died of signal {process.ExitCode - 128}; run again");
            return null;
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"dotnet {string.Join(' ', args)} exited with {process.ExitCode}: {stderr.Result}{stdout.Result}");
        return elapsed;
    }
}
