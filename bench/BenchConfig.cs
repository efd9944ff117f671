using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Exporters.Csv;
using BenchmarkDotNet.Jobs;

namespace Tollipan.Bench;

/// <summary>
/// Short runs (one launch, a few warm-up and measured iterations) so the whole suite fits in minutes; the
/// memory diagnoser on; results as GitHub markdown and CSV under bench/results.
/// </summary>
public sealed class BenchConfig : ManualConfig
{
    public const string JOB_DESCRIPTION = "1 launch, 8 warm-up and 8 measured iterations of about 250 ms each";

    public BenchConfig()
    {
        AddJob(Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(8)
            .WithIterationCount(8)
            .WithIterationTime(Perfolizer.Horology.TimeInterval.FromMilliseconds(250))
            .WithId("Short"));
        AddLogger(BenchmarkDotNet.Loggers.ConsoleLogger.Default);
        AddColumnProvider(DefaultColumnProviders.Instance);
        AddDiagnoser(MemoryDiagnoser.Default);
        AddExporter(MarkdownExporter.GitHub, CsvExporter.Default);
        AddColumn(StatisticColumn.Median);
    }
}
