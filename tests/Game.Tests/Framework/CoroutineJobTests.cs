/*
 * Fixes the life cycle of a CM_Job: starting, pausing, killing, repeating, running children,
 * cloning and delaying. Jobs run on a headless host, so they advance only when a test steps a
 * frame, and delayed calls fire when the host's clock moves. The test routines and the event
 * handlers write into one shared trace, and comparing that list checks the order of steps and
 * events together. One test uses the system clock instead, to see a real timer thread at work.
 */
using System.Collections;
using Engine;
using Engine.Headless;
using Tollipan.CoroutineManager;

namespace Game.Tests.Framework;

public class CoroutineJobTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host and trace start fresh every
    /// time.
    /// </summary>
    readonly HeadlessHost m_Host = new();
    readonly List<string> m_Trace = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary><paramref name="count"/> steps that each note themselves and wait one frame.</summary>
    static IEnumerator Steps(List<string> trace, string name, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            // The note comes before the wait, so a routine of three steps needs a fourth call to
            // report its end.
            trace.Add($"{name}{i}");
            yield return null;
        }
    }

    /// <summary>
    /// The `yield break` makes this an iterator that ends on its first call, for jobs where only
    /// the events or settings matter.
    /// </summary>
    static IEnumerator Nothing() { yield break; }

    /// <summary>
    /// Hooks a trace entry to each event and returns the same job, so that calls can be chained.
    /// Entries read name:event, for example `j:started`.
    /// </summary>
    CM_Job Observed(CM_Job job, string name)
    {
        // The lock is there because a delayed operation raises its event on a timer thread.
        void Note(string what) { lock (m_Trace) m_Trace.Add($"{name}:{what}"); }
        return job
            .NotifyOnJobStarted((_, _) => Note("started"))
            .NotifyOnJobPaused((_, _) => Note("paused"))
            .NotifyOnJobResumed((_, _) => Note("resumed"))
            .NotifyOnJobComplete((_, _) => Note("complete"))
            .NotifyOnChildJobStarted((_, _) => Note("childrenStarted"))
            .NotifyOnChildJobComplete((_, _) => Note("childrenComplete"))
            .NotifyOnJobFinishedRunning((_, _) => Note("finished"));
    }

    /// <summary>
    /// The steps are noted as s1, s2 and so on whatever the job's name; the name marks only the
    /// events.
    /// </summary>
    CM_Job Job(int steps, string name = "j") => Observed(CM_Job.Make(Steps(m_Trace, "s", steps)), name);

    int Count(string entry) => m_Trace.Count(t => t == entry);

    [Fact]
    public void A_started_job_is_running_at_once_and_takes_its_first_step_one_frame_later()
    {
        var job = Job(3);
        CM_JobEventArgs? startedArgs = null;
        job.NotifyOnJobStarted((_, e) => startedArgs = e);

        job.Start();
        Assert.True(job.running);
        // Start sets `running` at once, but the started event waits for the next frame, together
        // with the first step.
        Assert.Empty(m_Trace);

        m_Host.Step();
        Assert.Equal(["j:started", "s1"], m_Trace);
        Assert.Same(job, startedArgs!.job);
        Assert.Empty(startedArgs.childJobs);
        Assert.False(startedArgs.hasChildJobs);

        m_Host.Step(2);
        Assert.True(job.running);
        // All three steps have run by now, yet the routine is still waiting after the third, so
        // the run does not count as done.
        Assert.Equal(0, job.numOfTimesExecuted);

        // The run ends in the frame after the third step, when the routine reports its end.
        m_Host.Step();
        Assert.Equal(["j:started", "s1", "s2", "s3", "j:complete", "j:finished"], m_Trace);
        Assert.False(job.running);
        Assert.Equal(1, job.numOfTimesExecuted);
    }

    /// <summary>
    /// The limit is the total number of runs, not the extra ones: 3 gives three runs. A limit of 0
    /// still gives one, because the count is compared only after a run has ended.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void Repeat_with_a_limit_runs_until_the_lifetime_count_reaches_it(int limit, int runs)
    {
        var job = Job(2).Repeat(limit).Start();

        m_Host.Step(40);

        Assert.Equal(runs, Count("j:complete"));
        Assert.Equal(runs, Count("s1"));
        // Complete is raised for each run, finished only once, when the job stops repeating.
        Assert.Equal(1, Count("j:finished"));
        Assert.False(job.repeating);
        Assert.Equal(runs, job.numOfTimesExecuted);
    }

    [Fact]
    public void Repeat_limit_counts_runs_over_the_whole_life_of_the_job()
    {
        var job = Job(2).Repeat(3).Start();
        m_Host.Step(40);

        // The count already stands at 3, so this start makes one more run, reaches 4, finds the
        // limit of 3 met and stops.
        job.Repeat(3).Start();
        m_Host.Step(40);

        Assert.Equal(4, job.numOfTimesExecuted);
        Assert.Equal(4, Count("j:complete"));
        Assert.False(job.repeating);
    }

    [Fact]
    public void StopRepeat_keeps_the_limit_but_a_delayed_StopRepeat_removes_it()
    {
        // Repeat without an argument switches repeating back on and leaves the earlier limit of 5
        // in force.
        var kept = Job(1, "kept").Repeat(5).StopRepeat().Repeat().Start();
        m_Host.Step(60);
        Assert.Equal(5, kept.numOfTimesExecuted);
        Assert.False(kept.repeating);

        // Even a delay of 0 goes through the timer, so the job still counts as repeating until the
        // clock moves.
        var removed = Job(1, "removed").Repeat(5).StopRepeat(0f);
        Assert.True(removed.repeating);
        m_Host.Step();   // the timer fires as the host's clock moves on with the frame
        Assert.False(removed.repeating);
        removed.Repeat().Start();
        m_Host.Step(60);
        Assert.True(removed.repeating);
        // Going past 5 shows that the limit itself is gone, not just the repeating flag.
        Assert.True(removed.numOfTimesExecuted > 5);
    }

    [Fact]
    public void Kill_ends_the_current_run_of_a_repeating_job_which_then_runs_again()
    {
        var job = Job(10).Repeat().Start();
        m_Host.Step(2);

        // Kill only clears `running`; the loop notices in the next frame, ends the run, counts it
        // and, as the job repeats, sets `running` again.
        job.Kill();
        Assert.False(job.running);
        m_Host.Step();

        Assert.Equal(1, job.numOfTimesExecuted);
        Assert.True(job.running);
        // The flag from the killed run stays set while the next run is under way, so it does not
        // mean that the job is stopped now.
        Assert.True(job.jobKilled);
        m_Host.Step();
        // The second run begins at s1 again, and there is no finished entry between the runs.
        Assert.Equal(["j:started", "s1", "s2", "j:complete", "j:started", "s1"], m_Trace);
    }

    /// <summary>
    /// Both loops draw from one enumerator and take turns: the first takes s1, the second s2, the
    /// first s3, the second s4. Each loop then raises its own complete and finished events, so a
    /// single pass through the routine counts as two runs.
    /// </summary>
    [Fact]
    public void A_second_start_runs_a_second_loop_over_the_same_routine()
    {
        var job = Job(4);

        job.Start();
        job.Start();
        m_Host.Step(4);

        Assert.Equal(["j:started", "s1", "j:started", "s2", "s3", "s4", "j:complete", "j:finished", "j:complete", "j:finished"], m_Trace);
        Assert.Equal(2, job.numOfTimesExecuted);
    }

    [Fact]
    public void Kill_then_start_before_the_loop_resumes_carries_the_old_loop_on()
    {
        var job = Job(4).Start();
        m_Host.Step();

        job.Kill();
        // Start sets `running` again before the old loop has looked at it, so that loop never sees
        // the kill. It takes s2, then the new loop announces itself and takes s3 from the same
        // routine.
        job.Start();
        m_Host.Step();

        Assert.Equal(["j:started", "s1", "s2", "j:started", "s3"], m_Trace);
    }

    [Fact]
    public void A_repeatable_job_started_again_runs_its_routine_from_the_beginning()
    {
        var job = Job(5).Repeatable().Start();
        m_Host.Step(2);
        job.Kill();
        // This frame lets the killed loop end. Without it the old loop would carry on beside the
        // new one.
        m_Host.Step();
        m_Trace.Clear();

        job.Start();
        m_Host.Step(2);

        // The routine starts over at s1 because the job is repeatable; a plain job would go on
        // from where its enumerator stood.
        Assert.Equal(["j:started", "s1", "s2"], m_Trace);
    }

    [Fact]
    public void A_job_paused_before_its_start_holds_after_starting_until_resumed()
    {
        var job = Job(2).Pause().Start();
        m_Host.Step(4);
        // Pausing takes effect and is reported even before the start. The started event still
        // comes, but four frames pass without a step.
        Assert.Equal(["j:paused", "j:started"], m_Trace);
        Assert.True(job.paused);

        job.Resume();
        m_Host.Step();

        Assert.Equal(["j:paused", "j:started", "j:resumed", "s1"], m_Trace);
    }

    [Fact]
    public void Children_run_one_after_another_between_the_parents_routine_and_its_completion()
    {
        // The parent's own routine ends at once, so whatever lies between its started and complete
        // entries comes from the children.
        var parent = Observed(CM_Job.Make(Nothing(), "parent"), "p");
        var first = Observed(CM_Job.Make(Steps(m_Trace, "a", 1)), "c1");
        var second = Observed(CM_Job.Make(Steps(m_Trace, "b", 1)), "c2");
        CM_JobEventArgs? childArgs = null;
        parent.AddChild(first).AddChild(second).NotifyOnChildJobStarted((_, e) => childArgs = e);

        parent.Start();
        // The 30 frames are an upper bound: the assertion fails if the parent is still running by
        // then.
        Assert.True(m_Host.RunUntil(() => !parent.running, 30));
        m_Host.Step();

        Assert.Equal([
            "p:started", "p:childrenStarted",
            "c1:started", "a1", "c1:complete", "c1:finished",
            "c2:started", "b1", "c2:complete", "c2:finished",
            "p:childrenComplete", "p:complete", "p:finished"], m_Trace);
        // The event arguments list the children in the order they were added, which is also the
        // order they run in.
        Assert.Equal([first, second], childArgs!.childJobs);
        Assert.True(childArgs.hasChildJobs);
    }

    [Fact]
    public void Children_are_added_once_and_removing_a_stranger_changes_nothing()
    {
        var parent = CM_Job.Make(Nothing());
        var child = Observed(CM_Job.Make(Steps(m_Trace, "a", 1)), "c");
        parent.AddChild(child);

        var e = Assert.Throws<ArgumentException>(() => parent.AddChild(child));
        Assert.Equal("childJob", e.ParamName);
        parent.RemoveChildJob(CM_Job.Make(Nothing()));
        // A bare routine can be added as well. It has no handlers here, so it leaves only r1 in
        // the trace.
        parent.AddChild(Steps(m_Trace, "r", 1));
        parent.Start();
        m_Host.Step(20);

        // The child's entries appear once, so the refused second AddChild left no duplicate
        // behind.
        Assert.Equal(["c:started", "a1", "c:complete", "c:finished", "r1"], m_Trace);
    }

    [Fact]
    public void A_clone_made_mid_run_starts_from_the_beginning_with_the_handlers_and_not_repeatable()
    {
        var job = Job(5).Repeatable().Repeat(2).Start();
        m_Host.Step(2);

        var copy = job.Clone();
        // StopRepeat is needed because a killed job that repeats would run again and mix its
        // entries with those of the copy. The next frame lets the original end before the trace is
        // cleared.
        job.StopRepeat().Kill();
        m_Host.Step();
        m_Trace.Clear();

        Assert.False(copy.repeatable);
        Assert.False(copy.running);
        Assert.True(copy.repeating);
        Assert.Equal(0, copy.numOfTimesExecuted);
        copy.Start();
        m_Host.Step();
        // The `j:started` entry shows that the handlers came along, and s1 that the copy has a
        // routine of its own, though the original had already taken two steps.
        Assert.Equal(["j:started", "s1"], m_Trace);
    }

    [Fact]
    public void Clone_count_makes_that_many_separate_jobs_and_refuses_a_negative_count()
    {
        var job = CM_Job.Make(Nothing(), "bounce");

        Assert.Empty(job.Clone(0));
        var copies = job.Clone(2);
        Assert.Equal(2, copies.Length);
        Assert.NotSame(copies[0], copies[1]);
        Assert.All(copies, c => Assert.Equal("bounce", c.id));
        Assert.Throws<ArgumentOutOfRangeException>(() => job.Clone(-1));
    }

    [Fact]
    public void A_failing_step_ends_the_run_without_further_events_and_leaves_it_running()
    {
        static IEnumerator Failing()
        {
            // Waiting one frame first puts the exception in the second step, after the started
            // event.
            yield return null;
            throw new InvalidOperationException("step broke");
        }
        var job = Observed(CM_Job.Make(Failing()), "j").Start();

        m_Host.Step(5);

        Assert.Equal(["j:started"], m_Trace);
        // A failed run never clears `running`, so that flag alone cannot tell a live job from one
        // whose step threw.
        Assert.True(job.running);
        Assert.Contains(m_Host.Log.At(LogLevel.Error), m => m.Contains("step broke"));
    }

    [Fact]
    public void Runs_stop_with_their_dispatcher_and_the_next_start_makes_a_new_one()
    {
        var job = Job(10).Start();
        m_Host.Step();
        var dispatcher = CM_Dispatcher.instance;

        SceneObject.Destroy(dispatcher.SceneObject);   // takes effect at the end of the next frame
        m_Host.Step(3);
        // The object lives to the end of the first of these three frames, so s2 still runs, and
        // after that nothing does.
        Assert.Equal(["j:started", "s1", "s2"], m_Trace);
        Assert.True(job.running);

        job.Start();
        m_Host.Step();
        Assert.NotSame(dispatcher, CM_Dispatcher.instance);
        // The new run goes on at s3: the job is not repeatable, so its routine keeps its place
        // across dispatchers.
        Assert.Equal(["j:started", "s1", "s2", "j:started", "s3"], m_Trace);
    }

    /// <summary>
    /// The fraction is cut off towards zero, so 1.9 becomes 1 second and -0.9 becomes 0. NaN and
    /// infinity count as no delay.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.0)]
    [InlineData(1.9f, 1000.0)]
    [InlineData(2f, 2000.0)]
    [InlineData(-0.9f, 0.0)]
    [InlineData(-1f, -1000.0)]
    [InlineData(float.NaN, 0.0)]
    [InlineData(float.PositiveInfinity, 0.0)]
    public void Delays_count_whole_seconds_only(float seconds, double milliseconds) =>
        Assert.Equal(milliseconds, CM_Job.DelayToMilliseconds(seconds));

    /// <summary>
    /// The check applies after the fraction is cut: -0.99 would pass as 0, while -1 is the first
    /// value refused.
    /// </summary>
    [Theory]
    [InlineData("Start", -1f)]
    [InlineData("StopRepeat", -1f)]
    [InlineData("Pause", -2.5f)]
    [InlineData("Resume", -1f)]
    [InlineData("Kill", -7f)]
    public void A_delay_of_minus_one_second_or_less_is_an_invalid_argument(string operation, float delay)
    {
        var job = CM_Job.Make(Nothing());
        Action schedule = operation switch
        {
            "Start" => () => job.Start(delay),
            "StopRepeat" => () => job.StopRepeat(delay),
            "Pause" => () => job.Pause(delay),
            "Resume" => () => job.Resume(delay),
            _ => () => job.Kill(delay),
        };

        var e = Assert.Throws<ArgumentOutOfRangeException>(schedule);
        Assert.Equal("delayInSeconds", e.ParamName);
    }

    [Fact]
    public void A_delay_under_one_second_either_way_fires_at_once_on_a_timer_thread()
    {
        // On the system's clock: the timer thread really runs beside this one.
        using var real = new HeadlessHost(timeProvider: TimeProvider.System);
        var job = CM_Job.Make(Nothing());
        var pausedOn = -1;
        // Set by the pause handler on the timer's thread, so the test can wait for it without
        // stepping frames.
        using var fired = new ManualResetEventSlim();
        job.NotifyOnJobPaused((_, _) => { pausedOn = Environment.CurrentManagedThreadId; fired.Set(); });

        job.Pause(-0.99f);
        job.Kill(0.99f);

        Assert.True(fired.Wait(5000));
        Assert.NotEqual(Environment.CurrentManagedThreadId, pausedOn);
        // No handler reports the kill here, so its flag is polled for up to five seconds.
        Assert.True(SpinWait.SpinUntil(() => job.jobKilled, 5000));
    }

    [Fact]
    public void A_delayed_start_begins_at_the_dispatchers_next_frame_step_after_the_timer()
    {
        var job = Job(2);

        // Half a second is cut to 0, but the start still waits for the timer, so the job is not
        // running yet.
        job.Start(0.5f);
        Assert.False(job.running);
        // The timer sets `running` and then hands the run over; the frame must come after the hand-over.
        m_Host.SteppedClock!.Advance(TimeSpan.Zero);
        Assert.True(job.running);
        // The timer does not run the job itself; it leaves the run in the dispatcher's queue for
        // the next frame.
        Assert.Equal(1, CM_Dispatcher.instance.QueuedCount);
        m_Host.Step();   // the dispatcher starts the handed-over run; its first wait is one frame
        Assert.Empty(m_Trace);
        m_Host.Step();

        Assert.Equal(["j:started", "s1"], m_Trace);
    }

    [Fact]
    public void A_delay_of_one_point_nine_seconds_fires_after_one_whole_second()
    {
        var job = Job(1);
        var clock = m_Host.SteppedClock!;

        job.Start(1.9f);
        clock.Advance(TimeSpan.FromMilliseconds(999));
        Assert.False(job.running);
        // 999 + 1 milliseconds make exactly the one whole second that 1.9 is cut to.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(1, CM_Dispatcher.instance.QueuedCount);

        Assert.True(job.running);
        // Two frames are needed: one to take the run off the queue, one for its first step.
        m_Host.Step(2);
        Assert.Equal(["j:started", "s1"], m_Trace);
    }

    [Fact]
    public void A_routine_copy_resumes_at_the_same_step_with_the_same_locals_and_shared_objects()
    {
        static IEnumerator Counter(List<int> sink, int from)
        {
            var next = from;
            while (true)
            {
                sink.Add(next++);
                yield return null;
            }
        }
        var sink = new List<int>();
        var pristine = Counter(sink, 10);
        // Cloned before any step, so the pristine routine stays at its beginning while the clone
        // advances.
        var routine = pristine.Clone();
        routine.MoveNext();
        routine.MoveNext();

        var copy = routine.Clone();
        copy.MoveNext();
        routine.MoveNext();
        pristine.MoveNext();

        Assert.NotSame(routine, copy);
        // The routine adds 10 and 11. Its copy then adds 12, the routine adds its own 12, and the
        // untouched original starts at 10. The counter is separate in each copy, while the list is
        // the same object in all of them.
        Assert.Equal([10, 11, 12, 12, 10], sink);
    }

    /// <summary>
    /// Only absent or zero-length text counts as empty; a single space does not. It is an extension
    /// method, so calling it on null is allowed.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" ", false)]
    public void IsNullOrEmpty_is_true_for_absent_and_empty_text(string? text, bool expected) =>
        Assert.Equal(expected, text.IsNullOrEmpty());
}
