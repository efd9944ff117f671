using Tollipan.Bench.Scenes;

namespace Tollipan.Bench;

/// <summary>
/// Where a headless frame's allocation comes from, measured in the runner's own process: every screen runs a
/// stretch of steady frames with the physics world metering its library's steps, so the bytes split exactly
/// into the library's and ours (the bare world's row in the benchmark table only follows the same bodies).
/// </summary>
public static class AllocationSplit
{
    public sealed record Row(Screen Screen, int Frames, double FrameBytes, double LibraryBytes)
    {
        public double OurBytes => FrameBytes - LibraryBytes;
    }

    public static IReadOnlyList<Row> Measure(int frames)
    {
        var rows = new List<Row>();
        foreach (var screen in Enum.GetValues<Screen>())
        {
            using var scenario = new HeadlessScenario(screen);
            var physics = scenario.Host.Runtime.Physics;
            physics.MeterLibraryAllocations = true;
            var libraryBefore = physics.LibraryAllocatedBytes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) scenario.OurFrame();
            var total = GC.GetAllocatedBytesForCurrentThread() - before;
            var library = physics.LibraryAllocatedBytes - libraryBefore;
            scenario.CheckStillInPlay();
            rows.Add(new Row(screen, frames, total / (double)frames, library / (double)frames));
        }
        return rows;
    }
}
