using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tollipan.Bench;

/// <summary>
/// Runs the whole suite: the BenchmarkDotNet classes (their markdown and CSV reports copied to bench/results),
/// then the cold start, then a short summary of every figure with its ratio and the machine it ran on.
/// Arguments go to BenchmarkDotNet (e.g. <c>--filter *EventBus*</c>); <c>--no-cold-start</c> skips the cold start.
/// </summary>
static class Runner
{
    const string NO_COLD_START = "--no-cold-start";
    const int COLD_START_RUNS = 7;
    const int ALLOCATION_FRAMES = 3600;

    public static int Run(string[] args)
    {
#if DEBUG
        Console.Error.WriteLine("Tollipan.Bench: a debug build measures nothing useful; run it with -c Release");
        return 2;
#else
        var results = ResultsFolder();
        var runColdStart = !args.Contains(NO_COLD_START);
        var bdnArgs = args.Where(a => a != NO_COLD_START).ToList();
        if (!bdnArgs.Contains("--filter")) bdnArgs.AddRange(["--filter", "*"]);

        using var screen = VirtualScreen.Ensure(out var problem);
        if (screen is null)
        {
            Console.Error.WriteLine($"Tollipan.Bench: {problem}");
            return 1;
        }
        Console.WriteLine($"// X display {screen.Display}{(screen.IsOurs ? " (our own Xvfb)" : "")}");

        var artifacts = Path.GetFullPath(Path.Combine(results, "..", "obj", "BenchmarkDotNet.Artifacts"));
        // Reports of earlier runs must not be copied as this run's.
        if (Directory.Exists(Path.Combine(artifacts, "results"))) Directory.Delete(Path.Combine(artifacts, "results"), recursive: true);
        var config = new BenchConfig().WithArtifactsPath(artifacts);
        var summaries = BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(bdnArgs.ToArray(), config).ToList();
        CopyReports(summaries, results);

        var split = AllocationSplit.Measure(ALLOCATION_FRAMES);
        var coldStart = runColdStart ? ColdStart.Measure(COLD_START_RUNS) : null;
        var summaryPath = SummaryFile.Write(results, summaries, split, coldStart, screen);
        Console.WriteLine(File.ReadAllText(summaryPath));
        Console.WriteLine($"// Results in {results}");
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
#endif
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
