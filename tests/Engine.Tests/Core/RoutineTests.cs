/*
 * Pins down when routines run: the first step inside the start call, later ones between Update and
 * LateUpdate, or after rendering for an end-of-frame wait. Tests start routines on a small host
 * component, step the headless host frame by frame and compare the trace, whose entries begin with
 * the frame number. Make runs frame 1 beforehand, so a routine started by a test opens in frame 1
 * and an empty wait brings it back in frame 2. Other tests cover waiting on routines, stopping
 * them, inactive owners and copied iterators.
 */
using System.Collections;
using Engine.Headless;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>Hosts routines for a test; notes every step with the frame it ran in.</summary>
    sealed class Host : Component
    {
        /// <summary>
        /// Notes one step more than there are waits: two waits give step0, step1 and step2, and no
        /// waits end the routine in its first step. A single empty wait must be passed as
        /// (object?)null, since a bare null would become the array itself and fail at Length.
        /// </summary>
        public IEnumerator Steps(string name, params object?[] waits)
        {
            Trace.Add($"{name}.step0");
            for (var i = 0; i < waits.Length; i++)
            {
                yield return waits[i];
                Trace.Add($"{name}.step{i + 1}");
            }
        }
    }

    static (HeadlessHost, Host) Make(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var owner = new SceneObject("Owner").AddComponent<Host>();
        host.Step(); // frame 1 done: tests start their routines "in" frame 1 after its updates
        return (host, owner);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_an_empty_wait_resumes_once_per_frame()
    {
        using var trace = new Trace();
        var (host, owner) = Make();
        // Taking the tuple apart disposes nothing, so this using owns the host. Usings end in
        // reverse order, which closes the host before the trace.
        using var _ = host;

        var handle = owner.StartRoutine(owner.Steps("R", null, null));
        Assert.Equal(new[] { "1 R.step0" }, trace.Events);
        host.Step(3);
        Assert.Equal(new[] { "1 R.step0", "2 R.step1", "3 R.step2" }, trace.Events);
        Assert.True(handle.IsDone);
        Assert.Equal(0, host.Runtime.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_that_opens_with_an_empty_wait_takes_its_first_real_step_one_frame_later_after_the_updates()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost();
        var o = new SceneObject("Job");
        o.AddComponent<Recorder>();
        var owner = o.AddComponent<Host>();
        host.Step();
        // Drops what the recorder noted during the first frame, so the lists below hold nothing
        // but the routine's start and frame 2.
        trace.Clear();

        owner.StartRoutine(FirstStepNextFrame());
        // The start call did run the routine, but just up to its opening wait, which comes before
        // the Add.
        Assert.Empty(trace.Events);
        host.Step();
        Assert.Equal(new[] { "2 Job.FixedUpdate", "2 Job.Update", "2 work", "2 Job.LateUpdate" }, trace.Events);

        static IEnumerator FirstStepNextFrame()
        {
            yield return null;
            Trace.Add("work");
        }
    }

    [Theory]
    [InlineData(1f / 60f, 0.1f, 6)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 30f, 0.1f, 3)]
    [InlineData(0.02f, 0.05f, 3)]   // not a whole number of frames: the first frame at or past the target
    [InlineData(1f / 60f, 0f, 1)]
    public void A_game_time_wait_resumes_at_the_first_frame_whose_time_has_reached_the_target(float frameTime, float seconds, int framesLater)
    {
        using var trace = new Trace();
        var (host, owner) = Make(frameTime);
        using var _ = host;

        var handle = owner.StartRoutine(owner.Steps("W", Wait.Seconds(seconds)));
        // For the zero wait this is Step(0): no frame runs, and the check shows that the wait did
        // not finish inside the start call.
        host.Step(framesLater - 1);
        Assert.False(handle.IsDone);
        host.Step();
        // The start counts as frame 1, hence the added 1. With 0.02 s frames and a 0.05 s wait,
        // two frames reach 0.04 and the third 0.06, so step1 comes in frame 4.
        Assert.Equal($"{1 + framesLater} W.step1", trace.Events[^1]);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_rendering_in_the_same_frame()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost { DrawContext = new NullDrawContext() };
        var owner = new SceneObject("Owner").AddComponent<StartsInUpdate>();
        owner.AddComponent<RenderMarker>();
        host.Step(2);
        // The Update of frame 1 starts the routine, so step0 precedes that frame's Render and
        // step1 follows it. The second wait begins after rendering, too late for frame 1, and ends
        // after the Render of frame 2.
        Assert.Equal(new[] { "1 E.step0", "1 Owner.Render", "1 E.step1", "2 Owner.Render", "2 E.step2" }, trace.Events);
        Assert.False(owner.Routine!.IsDone);
        host.Step();
        Assert.True(owner.Routine.IsDone);
    }

    sealed class StartsInUpdate : Component
    {
        public RoutineHandle? Routine;
        protected internal override void Update()
        {
            // Update runs each frame; the null check keeps it to a single routine.
            if (Routine is null) Routine = StartRoutine(EndOfFrames());
        }
        static IEnumerator EndOfFrames()
        {
            Trace.Add("E.step0");
            yield return Wait.EndOfFrame;
            Trace.Add("E.step1");
            yield return Wait.EndOfFrame;
            Trace.Add("E.step2");
            // Keeps the routine open past E.step2, so the test can see it unfinished after frame 2
            // and done after frame 3.
            yield return null;
        }
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_in_the_frame_it_ends_right_after_it()
    {
        using var trace = new Trace();
        var (host, owner) = Make();
        using var _ = host;

        var inner = owner.StartRoutine(owner.Steps("Inner", null, null, null));
        owner.StartRoutine(owner.Steps("Outer", inner));
        // A nested iterator runs as a routine of its own that the outer one waits for.
        owner.StartRoutine(owner.Steps("Nesting", owner.Steps("Nested", (object?)null)));
        host.Step(4);

        // Nested has one wait and ends in frame 2, Inner has three and ends in frame 4. Both times
        // the waiter's step directly follows the last step of what it waited for, with no frame
        // lost.
        Assert.Equal(new[]
        {
            "1 Inner.step0", "1 Outer.step0", "1 Nesting.step0", "1 Nested.step0",
            "2 Inner.step1", "2 Nested.step1", "2 Nesting.step1",
            "3 Inner.step2",
            "4 Inner.step3", "4 Outer.step1",
        }, trace.Events);
    }

    [Fact]
    public void Stopping_a_routine_releases_a_routine_waiting_on_it()
    {
        using var trace = new Trace();
        var (host, owner) = Make();
        using var _ = host;

        var inner = owner.StartRoutine(owner.Steps("Inner", null, null, null));
        var outer = owner.StartRoutine(owner.Steps("Outer", inner));
        host.Step();
        owner.StopRoutine(inner);
        host.Step();
        // Inner.step2 is missing because the stop came before frame 3. Outer is let go in that
        // next frame, not inside StopRoutine, where the entry would still carry frame 2.
        Assert.Equal(new[] { "1 Inner.step0", "1 Outer.step0", "2 Inner.step1", "3 Outer.step1" }, trace.Events);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_and_cannot_start_on_an_inactive_one()
    {
        using var trace = new Trace();
        var (host, owner) = Make();
        using var _ = host;
        var other = new SceneObject("Other").AddComponent<Host>();

        var a = owner.StartRoutine(owner.Steps("A", null, null));
        var b = other.StartRoutine(other.Steps("B", null, null));
        owner.SceneObject.SetActive(false);
        // Destruction waits for the end of the frame, so B still gets its step in frame 2, whereas
        // deactivation ends A at once.
        SceneObject.Destroy(other.SceneObject);
        host.Step(3);
        Assert.Equal(new[] { "1 A.step0", "1 B.step0", "2 B.step1" }, trace.Events);
        Assert.True(a.IsDone && b.IsDone);

        owner.SceneObject.SetActive(true);
        owner.SceneObject.SetActive(false);
        // Starting on an inactive object does not throw: it gives back a handle that is already
        // done and logs a warning naming the object.
        var refused = owner.StartRoutine(owner.Steps("C"));
        Assert.True(refused.IsDone);
        Assert.Contains(host.Log.At(LogLevel.Warning), m => m.Contains("'Owner' is inactive"));
    }

    [Fact]
    public void A_member_wise_copy_of_a_routine_resumes_from_the_same_step_with_its_own_locals()
    {
        using var trace = new Trace();
        var (host, owner) = Make();
        using var _ = host;

        var original = Counting();
        original.MoveNext();
        original.MoveNext();
        // An iterator keeps its position and locals in fields of its own object, so a shallow copy
        // carries both. MemberwiseClone is protected, hence the reflection.
        var copy = (IEnumerator)typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(original, null)!;
        trace.Clear();

        var h = owner.StartRoutine(copy);
        host.Step(2);
        owner.StopRoutine(h);
        // Stopping a routine that has already been stopped must do no harm.
        owner.StopRoutine(h);
        host.Step();
        original.MoveNext();
        // Both stood at i = 1 when copied. The copy counts 2, 3 and 4 over frames 1 to 3, then is
        // stopped; the original, moved by hand after frame 4, still goes on with 2.
        Assert.Equal(new[] { "1 count 2", "2 count 3", "3 count 4", "4 count 2" }, trace.Events);

        static IEnumerator Counting()
        {
            for (var i = 0; ; i++)
            {
                Trace.Add($"count {i}");
                yield return null;
            }
        }
    }
}
