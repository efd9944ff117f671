using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Tollipan.Bench.Rendering;
using Tollipan.Bench.Session;

namespace Tollipan.Bench;

/// <summary>
/// Runs the whole suite: the BenchmarkDotNet classes (their markdown and CSV reports copied to bench/results),
/// the allocation split of the headless frames, the interleaved rendered frames and the scripted session in a
/// window process of their own, then the cold start; last, a summary of every figure beside its goal.
/// </summary>
/// <remarks>
/// Arguments go to BenchmarkDotNet (e.g. <c>--filter *EventBus*</c>); the filter's patterns pick our own
/// measurements too, by the names below. <c>--no-cold-start</c> skips the cold
/// start; <c>--raster-threads N</c> sets the software renderer's thread count for every window process.
/// </remarks>
static class Runner
{
    const string NO_COLD_START = "--no-cold-start";
    const string RASTER_THREADS = "--raster-threads";
    const string FILTER = "--filter";
    /// <summary>A third of this machine's cores: the rasteriser keeps its pace while others build and test beside it.</summary>
    const int DEFAULT_RASTER_THREADS = 4;
    const int COLD_START_RUNS = 7;
    const int ALLOCATION_FRAMES = 3600;

    public const string ALLOCATION_SPLIT = "Tollipan.Bench.HeadlessFrameAllocation";
    public const string RENDERED_FRAMES = "Tollipan.Bench.RenderedFrames";
    public const string SESSION = "Tollipan.Bench.ScriptedSession";
    public const string COLD_START = "Tollipan.Bench.ColdStart";

    /// <summary>Everything one run measured; a part not picked by the filter is null.</summary>
    /// <param name="WindowCrashes">Times a window process of the rendered frames or the session died of a signal and was run again.</param>
    public sealed record Results(
        IReadOnlyList<Summary> Benchmarks, IReadOnlyList<AllocationSplit.Row>? Allocation, RenderedFrames.Figures? Rendered,
        ScriptedSession.Figures? Session, IdleBareWindow.Figures? BareIdle, IReadOnlyList<ColdStart.Measurement>? ColdStart, int WindowCrashes,
        int RasterThreads, string LoadAtStart, string LoadAtEnd, VirtualScreen Screen);

    public static int Run(string[] args)
    {
#if DEBUG
        Console.Error.WriteLine("Tollipan.Bench: a debug build measures nothing useful; run it with -c Release");
        return 2;
#else
        if (!TryReadArguments(args, out var bdnArgs, out var patterns, out var rasterThreads, out var runColdStart, out var error))
        {
            Console.Error.WriteLine($"Tollipan.Bench: {error}");
            return 2;
        }
        var loadAtStart = LoadAverage();
        var results = ResultsFolder();
        using var screen = VirtualScreen.Ensure(out var problem);
        if (screen is null)
        {
            Console.Error.WriteLine($"Tollipan.Bench: {problem}");
            return 1;
        }
        Console.WriteLine($"// X display {screen.Display}{(screen.IsOurs ? " (our own Xvfb)" : "")}; load average {loadAtStart}");
        bool Picked(string name) => patterns.Any(p => p.IsMatch(name));

        IReadOnlyList<Summary> summaries = [];
        if (BenchmarkNames().Any(Picked))
        {
            var artifacts = Path.GetFullPath(Path.Combine(results, "..", "obj", "BenchmarkDotNet.Artifacts"));
            // Reports of earlier runs must not be copied as this run's.
            if (Directory.Exists(Path.Combine(artifacts, "results"))) Directory.Delete(Path.Combine(artifacts, "results"), recursive: true);
            var config = new BenchConfig().WithArtifactsPath(artifacts);
            summaries = BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(bdnArgs, config).ToList();
            CopyReports(summaries, results);
        }

        // The split also counts each headless screen's bodies, which say how the headless figures read.
        var headlessRan = summaries.Any(s => s.BenchmarksCases.Any(c => c.Descriptor.Type == typeof(HeadlessFrameBenchmarks)));
        var split = headlessRan || Picked(ALLOCATION_SPLIT) ? AllocationSplit.Measure(ALLOCATION_FRAMES) : null;
        int renderedCrashes = 0, sessionCrashes = 0, bareCrashes = 0;
        var rendered = Picked(RENDERED_FRAMES) ? RenderedFrames.Measure(rasterThreads, out renderedCrashes) : null;
        var session = Picked(SESSION) ? ScriptedSession.Measure(rasterThreads, out sessionCrashes) : null;
        // The session's idle figures are read against a bare window's, measured right after them.
        var bareIdle = Picked(SESSION) ? IdleBareWindow.Measure(rasterThreads, out bareCrashes) : null;
        var coldStart = runColdStart && Picked(COLD_START) ? ColdStart.Measure(COLD_START_RUNS, rasterThreads) : null;

        var run = new Results(summaries, split, rendered, session, bareIdle, coldStart, renderedCrashes + sessionCrashes + bareCrashes, rasterThreads, loadAtStart, LoadAverage(), screen);
        var summaryPath = SummaryFile.Write(results, run);
        Console.WriteLine(File.ReadAllText(summaryPath));
        Console.WriteLine($"// Results in {results}");
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
#endif
    }

    /// <summary>
    /// Takes our own arguments out of <paramref name="args"/> and reads the filter's patterns (BenchmarkDotNet's
    /// globs, case-insensitive); without a filter every measurement runs.
    /// </summary>
    static bool TryReadArguments(string[] args, out string[] bdnArgs, out Regex[] patterns, out int rasterThreads, out bool runColdStart, out string? error)
    {
        var rest = new List<string>();
        var globs = new List<string>();
        rasterThreads = DEFAULT_RASTER_THREADS;
        runColdStart = true;
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case NO_COLD_START:
                    runColdStart = false;
                    continue;
                case RASTER_THREADS:
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out rasterThreads) || rasterThreads < 1)
                    {
                        error = $"{RASTER_THREADS} needs a whole number of at least 1{(i + 1 < args.Length ? $", not '{args[i + 1]}'" : "")}";
                        bdnArgs = [];
                        patterns = [];
                        return false;
                    }
                    i++;
                    continue;
                case FILTER:
                    rest.Add(args[i]);
                    for (; i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal); i++)
                    {
                        globs.Add(args[i + 1]);
                        rest.Add(args[i + 1]);
                    }
                    continue;
            }
            rest.Add(args[i]);
        }
        if (globs.Count == 0)
        {
            globs.Add("*");
            rest.AddRange([FILTER, "*"]);
        }
        bdnArgs = rest.ToArray();
        patterns = globs.Select(g => new Regex("^" + Regex.Escape(g).Replace("\\*", ".*").Replace("\\?", ".") + "$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)).ToArray();
        return true;
    }

    /// <summary>The full names the BenchmarkDotNet filter matches: namespace, class and method.</summary>
    static IEnumerable<string> BenchmarkNames() =>
        from type in Assembly.GetExecutingAssembly().GetTypes()
        from method in type.GetMethods()
        where method.GetCustomAttribute<BenchmarkAttribute>() is not null
        select $"{type.FullName}.{method.Name}";

    /// <summary>The 1, 5 and 15 minute load averages, as /proc/loadavg has them.</summary>
    static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>bench/results beside the project, found from the build output (bench/bin/Release/net10.0).</summary>
    static string ResultsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tollipan.Bench.csproj")))
                return Directory.CreateDirectory(Path.Combine(dir.FullName, "results")).FullName;
        throw new DirectoryNotFoundException($"Tollipan.Bench: cannot find the bench folder above {AppContext.BaseDirectory}");
    }

    static void CopyReports(IEnumerable<Summary> summaries, string results)
    {
        foreach (var exported in summaries.Select(s => s.ResultsDirectoryPath).Distinct())
        {
            if (!Directory.Exists(exported)) continue;
            foreach (var file in Directory.GetFiles(exported))
            {
                // The class name is enough to tell the reports apart.
                var name = Path.GetFileName(file).Replace("Tollipan.Bench.", "");
                File.Copy(file, Path.Combine(results, name), overwrite: true);
            }
        }
    }
}
