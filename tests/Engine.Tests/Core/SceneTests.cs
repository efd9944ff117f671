/*
 * Checks how scenes replace one another, at once, at the end of a frame or in the background over
 * several frames. MakeGame registers two small scenes, one of them with a service that survives
 * loads, and each test loads, steps and looks at which objects live and which index is active.
 * Builders yield their progress as they go, and the background loader draws on that to spread the
 * building. Until the switch, the old scene stays active and the new objects stay out of sight.
 */
using Engine.Headless;

namespace Engine.Tests.Core;

public class SceneTests
{
    /// <summary>Keeps the first of itself across loads, as the shell's sound handler does.</summary>
    sealed class KeptService : Recorder
    {
        protected internal override void OnCreate()
        {
            base.OnCreate();
            // The search already counts this instance, so 1 means it is the first and is kept.
            // Coming back to the scene makes the count 2, and the newcomer removes its own object.
            if (SceneObject.FindAll<KeptService>().Count > 1) SceneObject.Destroy(SceneObject);
            else SceneObject.KeepAcrossLoads(SceneObject);
        }
    }

    /// <summary>
    /// Only registers the scenes; nothing exists until a test loads one. The caller owns the host
    /// and must dispose it.
    /// </summary>
    static HeadlessHost MakeGame()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, new SceneBuilder("Game", _ =>
        {
            new SceneObject("Sound").AddComponent<KeptService>();
            var level = new SceneObject("Level");
            new SceneObject("Shape", level.Transform).AddComponent<Recorder>();
        }));
        host.Runtime.Scenes.Register(1, new SceneBuilder("Other", _ => new SceneObject("Fresh").AddComponent<Recorder>()));
        return host;
    }

    [Fact]
    public void A_scene_switch_at_the_end_of_the_frame_destroys_the_old_objects_and_keeps_the_kept_one()
    {
        using var trace = new Trace();
        using var host = MakeGame();
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        var kept = SceneObject.FindFirst<KeptService>()!;
        var shape = SceneObject.Find("Shape")!;
        trace.Clear();

        Assert.Equal(-1, host.Runtime.Scenes.PreviousIndex);   // the first scene came after none
        // Unlike LoadNow, this only asks for the switch, so the index read next is still the old
        // one.
        host.Runtime.Scenes.Load(1);
        Assert.Equal(0, host.Runtime.Scenes.ActiveIndex); // nothing changes until the end of the frame
        host.Step();

        Assert.Equal((1, 0), (host.Runtime.Scenes.ActiveIndex, host.Runtime.Scenes.PreviousIndex));
        // The old scene is taken down completely before the first new object is created, all
        // within frame 2. The filter drops the three update calls, which also happen in that
        // frame.
        Assert.Equal(new[] { "2 Shape.OnDisable", "2 Shape.OnDestroy", "2 Fresh.OnCreate", "2 Fresh.OnEnable" },
            trace.Events.Where(e => !e.Contains("Update")));
        Assert.False(shape.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.DoesNotContain(trace.Of("Sound"), e => e.Contains("OnDisable") || e.Contains("OnDestroy"));
        Assert.Null(SceneObject.Find("Level"));
        Assert.NotNull(SceneObject.Find("Sound"));

        // Coming back makes a second service, which removes itself: the kept one stays the only one.
        host.Runtime.Scenes.Load(0);
        // The switch back falls at the end of the first step. The second gives the duplicate
        // service time to be destroyed.
        host.Step(2);
        Assert.Equal((0, 1), (host.Runtime.Scenes.ActiveIndex, host.Runtime.Scenes.PreviousIndex));
        Assert.Single(SceneObject.FindAll<KeptService>());
        Assert.Same(kept, SceneObject.FindFirst<KeptService>());
        Assert.Contains("3 Sound.Update", trace.Events);
        Assert.Contains("4 Sound.Update", trace.Events);
    }

    sealed class SlowBuilder(int steps) : ISceneBuilder
    {
        public string Name => "Slow";
        public IEnumerable<float> Build(Scene scene)
        {
            // An iterator, so each part is made only when the loader asks for the next step. Four
            // steps yield 0.25, 0.5, 0.75 and 1.
            for (var i = 1; i <= steps; i++)
            {
                new SceneObject($"Part{i}").AddComponent<Recorder>();
                yield return i / (float)steps;
            }
        }
    }

    [Fact]
    public void A_background_load_reports_rising_progress_over_several_frames_then_switches()
    {
        using var trace = new Trace();
        using var host = MakeGame();
        host.Runtime.Scenes.Register(2, new SlowBuilder(4));
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        trace.Clear();

        var op = host.Runtime.Scenes.LoadInBackground(2);
        var seen = new List<float> { op.Progress };
        // The cap of 20 readings turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        while (!op.IsDone && seen.Count < 20)
        {
            Assert.Equal(0, host.Runtime.Scenes.ActiveIndex);
            // Parts built so far are not found by a search while the old scene is still active.
            Assert.Null(SceneObject.Find("Part1"));
            host.Step();
            seen.Add(op.Progress);
        }

        Assert.True(op.IsDone);
        Assert.Equal(2, host.Runtime.Scenes.ActiveIndex);
        Assert.True(seen.Count >= 4, $"progress seen: {string.Join(", ", seen)}");
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"progress must rise every frame: {string.Join(", ", seen)}");
        // The builder yields 1 at its fourth step, yet the operation may show 1 only in the last
        // reading, when the switch is done. A caller can thus take full progress as finished.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.True(p < 1f));
        // Built parts come to life together when the scene switches in, in build order.
        Assert.Equal(new[] { "Part1.OnCreate", "Part1.OnEnable", "Part2.OnCreate", "Part2.OnEnable", "Part3.OnCreate", "Part3.OnEnable", "Part4.OnCreate", "Part4.OnEnable" },
            trace.Events.Where(e => e.Contains("Part")).Select(e => e.Split(' ')[1]));
        Assert.False(SceneObject.Find("Level").IsAlive());
        Assert.True(SceneObject.Find("Sound").IsAlive());
    }

    /// <summary>Quick steps, then one that waits (its progress stands still), then the rest.</summary>
    sealed class WaitingBuilder : ISceneBuilder
    {
        public string Name => "Waiting";
        public IEnumerable<float> Build(Scene scene)
        {
            // The repeated 0.3 is the step that waits: a yield that does not raise the progress.
            foreach (var progress in new[] { 0.1f, 0.2f, 0.3f, 0.3f, 0.5f })
            {
                new SceneObject($"Part at {progress}");
                yield return progress;
            }
        }
    }

    [Fact]
    public void Where_frames_need_not_repeat_a_background_load_takes_the_steps_that_move_it_on_within_a_frame_and_stops_at_one_that_waits()
    {
        using var host = MakeGame();
        host.Runtime.Background.OneStepAFrame = false;
        // A slice no busy machine runs out of: what ends the frame's steps here is the step that waits.
        host.Runtime.Scenes.BuildSliceMs = 60_000;
        host.Runtime.Scenes.Register(2, new WaitingBuilder());
        host.Runtime.Scenes.LoadNow(0);
        host.Step();

        var op = host.Runtime.Scenes.LoadInBackground(2);
        host.Step();
        // One frame ran through 0.1, 0.2 and 0.3 and stopped at the second 0.3. The next frame
        // takes 0.5, reaches the end and switches.
        Assert.Equal((0.3f, false), (op.Progress, op.IsDone));
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(2, host.Runtime.Scenes.ActiveIndex);
        // One root for each yield, the repeated one included. The kept Sound object is still alive
        // but does not count among the active scene's roots.
        Assert.Equal(5, host.Runtime.Scenes.Active.Roots.Count);
    }

    [Fact]
    public void Loading_an_unregistered_index_names_the_index_and_the_registered_ones()
    {
        using var host = MakeGame();
        // Thrown by the call itself and not at the end of the frame, so the error points to the
        // caller that passed the index.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Scenes.Load(5));
        Assert.Contains("No scene is registered under build index 5 (registered: 0, 1)", e.Message);
    }
}
