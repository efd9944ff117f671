using Tollipan.Bench.Scenes;

namespace Tollipan.Bench;

/// <summary>
/// Where a headless frame's allocation comes from, measured in the runner's own process: every screen runs a
/// stretch of steady frames with the physics world metering its library's steps, so the bytes split exactly
/// into the library's and ours (the bare world's row in the benchmark table only follows the same bodies).
/// </summary>
public static class AllocationSplit
{
    /// <param name="Bodies">Bodies in the screen's physics world, as the bare world holds them; <paramref name="AwakeMoving"/> of them move.</param>
    /// <param name="Colliders">Collider components in the scene, active or not; those of shapes not shown (every level but the one
    /// in play) are disabled and have no body in the world.</param>
    public sealed record Row(Screen Screen, int Frames, double FrameBytes, double LibraryBytes, int Bodies, int AwakeMoving, int Colliders, int CollidersInWorld)
    {
        public double OurBytes => FrameBytes - LibraryBytes;
    }

    public static IReadOnlyList<Row> Measure(int frames)
    {
        var rows = new List<Row>();
        foreach (var screen in HeadlessFrameBenchmarks.SCREENS)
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
            rows.Add(new Row(screen, frames, total / (double)frames, library / (double)frames, scenario.Bare.BodyCount, scenario.Bare.AwakeMovingCount,
                Engine.SceneObject.FindAll<Engine.Physics.Collider2D>(includeInactive: true).Count, physics.ColliderCount));
        }
        return rows;
    }
}
