using System.Globalization;
using System.Text;
using BenchmarkDotNet.Reports;

namespace Tollipan.Bench;

/// <summary>
/// bench/results/summary.md: the machine, then every benchmark's mean time, its ratio to the baseline of the
/// same run, and its allocation per operation; for headless frames, how much of a frame's allocation is ours
/// and how much the physics library's; then the cold start.
/// </summary>
static class SummaryFile
{
    public static string Write(string folder, IReadOnlyList<Summary> summaries, IReadOnlyList<AllocationSplit.Row> split, IReadOnlyList<ColdStart.Measurement>? coldStart, VirtualScreen screen)
    {
        var md = new StringBuilder();
        md.AppendLine("# Tollipan benchmarks").AppendLine();
        md.AppendLine($"Run {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC. Ratio = mean time / the baseline's mean time in the same run (below 1: faster than the baseline).").AppendLine();
        md.AppendLine("## Machine").AppendLine().AppendLine("```");
        if (summaries.Count > 0)
            foreach (var line in summaries[0].HostEnvironmentInfo.ToFormattedString()) md.AppendLine(line);
        md.AppendLine($"Runtime: {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}");
        md.AppendLine($"Job: {BenchConfig.JOB_DESCRIPTION}");
        md.AppendLine($"X display: {screen.Display}{(screen.IsOurs ? " (Xvfb started by the runner)" : "")}");
        md.AppendLine("```").AppendLine();

        foreach (var summary in summaries)
        {
            if (summary.Reports.Length == 0) continue;
            var type = summary.BenchmarksCases[0].Descriptor.Type;
            md.AppendLine($"## {type.Name}").AppendLine();
            md.AppendLine("| Case | Benchmark | Mean | Ratio | Allocated/op |").AppendLine("|---|---|---:|---:|---:|");
            foreach (var group in summary.Reports.GroupBy(r => r.BenchmarkCase.Parameters.DisplayInfo))
            {
                var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
                foreach (var report in group)
                {
                    var mean = report.ResultStatistics?.Mean;
                    var ratio = mean is { } m && baseline?.ResultStatistics?.Mean is { } b && b > 0 ? (m / b).ToString("0.00", CultureInfo.InvariantCulture) : "—";
                    md.AppendLine($"| {Case(group.Key)} | {report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo} | {Time(mean)} | {ratio} | {Bytes(Allocated(report))} |");
                }
            }
            md.AppendLine();
            if (type == typeof(EventBusBenchmarks)) AppendPerListener(md, summary);
        }
        AppendAllocationSplit(md, split);

        if (coldStart is { Count: > 0 })
        {
            var bare = coldStart[0].Median;
            md.AppendLine("## Cold start (process start to exit after the first drawn frame)").AppendLine();
            md.AppendLine("| Program | Command | Median | Runs (ms) | Ratio | Native crashes, run again |").AppendLine("|---|---|---:|---:|---:|---:|");
            foreach (var m in coldStart)
                md.AppendLine($"| {m.Name} | `{m.Command}` | {m.Median:0} ms | {string.Join(", ", m.Milliseconds.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))} | {(m.Median / bare).ToString("0.00", CultureInfo.InvariantCulture)} | {m.Crashes} |");
            md.AppendLine();
        }

        var path = Path.Combine(folder, "summary.md");
        File.WriteAllText(path, md.ToString());
        return path;
    }

    static void AppendAllocationSplit(StringBuilder md, IReadOnlyList<AllocationSplit.Row> split)
    {
        if (split.Count == 0) return;
        md.AppendLine($"## Allocation per headless frame: the physics library's and ours ({split[0].Frames} frames each, in the runner's process)").AppendLine();
        md.AppendLine("| Screen | Frame | Physics library | Ours |").AppendLine("|---|---:|---:|---:|");
        foreach (var row in split)
            md.AppendLine($"| {row.Screen} | {row.FrameBytes:0.0} B | {row.LibraryBytes:0.0} B | {row.OurBytes:0.0} B |");
        md.AppendLine();
    }

    static void AppendPerListener(StringBuilder md, Summary summary)
    {
        md.Append("Per listener:");
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics is null || report.BenchmarkCase.Parameters["Listeners"] is not int listeners) continue;
            md.Append($" {report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo} with {listeners}: {Time(report.ResultStatistics.Mean / listeners)};");
        }
        md.AppendLine().AppendLine();
    }

    static long? Allocated(BenchmarkReport report) => report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);

    static string Case(string parameters) => parameters.Length == 0 ? "—" : parameters;

    static string Time(double? ns) => ns switch
    {
        null => "failed",
        < 1_000 => $"{ns:0.0} ns",
        < 1_000_000 => $"{ns / 1_000:0.00} µs",
        _ => $"{ns / 1_000_000:0.00} ms",
    };

    static string Bytes(long? bytes) => bytes is null ? "—" : $"{bytes} B";
}
