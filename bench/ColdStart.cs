using System.Diagnostics;
using Engine.Raylib;

namespace Tollipan.Bench;

/// <summary>
/// Cold start, timed at the process level: from starting the executable to its exit after its first drawn frame
/// (<c>--frames 1</c>), against a bare raylib program that opens the same window, loads the font the game finds,
/// draws one frame and exits. Both are published alike, as players get the game: one self-contained file each,
/// compiled ahead of time and trimmed (Tollipan.Bench.csproj publishes them beside the benchmarks). Each program
/// runs once unmeasured (so the files are in the page cache), then the runs alternate.
/// </summary>
public static class ColdStart
{
    /// <summary>A run that dies of a signal is run again, up to this many times in all.</summary>
    const int MAX_CRASHES = 5;

    public sealed record Measurement(string Name, string Command, double[] Milliseconds, int Crashes)
    {
        public double Median => Stats.Percentile(Milliseconds, 0.5);
    }

    /// <param name="rasterThreads">The software renderer's thread count, pinned for every window process.</param>
    public static IReadOnlyList<Measurement> Measure(int runs, int rasterThreads)
    {
        var here = AppContext.BaseDirectory;
        var bare = Path.Combine(here, "bare", "Tollipan.BareWindow");
        var game = Path.Combine(here, "game", "Tollipan");
        foreach (var program in new[] { bare, game })
            if (!File.Exists(program)) throw new FileNotFoundException($"{program} was not published: build the benchmarks with -c Release", program);
        var font = RaylibDrawContext.FindFont();
        var config = Directory.CreateTempSubdirectory("tollipan-bench-config-").FullName;
        (string Name, string Program, string[] Args)[] programs =
        [
            (font is null ? "bare raylib window, published as the game is" : "bare raylib window loading the game's font, published as the game is", bare, font is null ? [] : [font]),
            ("Tollipan, engine showcase (--demo)", game, ["--demo", "--frames", "1"]),
            ("Tollipan, splash (what the window opens on)", game, ["--frames", "1"]),
        ];
        var times = programs.Select(_ => new List<double>()).ToArray();
        var crashes = new int[programs.Length];
        try
        {
            for (var round = -1; round < runs; round++)
                for (var i = 0; i < programs.Length; i++)
                {
                    double? ms;
                    while ((ms = Run(programs[i].Program, programs[i].Args, config, rasterThreads)) is null)
                        if (++crashes[i] >= MAX_CRASHES) throw new InvalidOperationException($"{programs[i].Program} {string.Join(' ', programs[i].Args)} crashed {MAX_CRASHES} times");
                    if (round >= 0) times[i].Add(ms.Value);
                }
        }
        finally { Directory.Delete(config, recursive: true); }
        return programs.Select((p, i) => new Measurement(p.Name, string.Join(' ', [Path.GetFileName(p.Program), .. p.Args.Select(a => a == font ? "FONT" : a)]), times[i].ToArray(), crashes[i])).ToList();
    }

    /// <summary>Milliseconds from start to exit; null when the process died of a signal (a native crash).</summary>
    static double? Run(string program, string[] args, string configHome, int rasterThreads)
    {
        var start = BenchChild.Program(program, configHome, rasterThreads, args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not exit within 60 s");
        }
        process.WaitForExit();
        var elapsed = clock.Elapsed.TotalMilliseconds;
        // 128 + the signal number: the native window or GL library crashed, which says nothing about our start.
        if (process.ExitCode > 128)
        {
            Console.Error.WriteLine($"// cold start: {Path.GetFileName(program)} died of signal {process.ExitCode - 128}; run again");
            return null;
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited with {process.ExitCode}: {stderr.Result}{stdout.Result}");
        return elapsed;
    }
}
