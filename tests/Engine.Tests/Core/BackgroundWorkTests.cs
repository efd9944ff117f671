/*
 * Checks that a sequence of steps started as a job behaves alike in both modes of BackgroundWork:
 * on a worker thread, or one step for each frame on the calling thread. The caller pulls
 * job.Frames() as a game loop would and reads progress from it, while Steps records which thread
 * ran and how far it came. In the worker test a semaphore holds the steps back, so that the two
 * threads meet at known points instead of racing.
 */
namespace Engine.Tests.Core;

public class BackgroundWorkTests
{
    /// <summary>Three steps that record the thread they ran on; each waits for the test's go-ahead when given a gate.</summary>
    sealed class Steps(SemaphoreSlim? gate = null, bool failAtLast = false)
    {
        /// <summary>
        /// Locked on itself while a step adds to it, since that may happen on a worker; the tests
        /// read it once the job is done.
        /// </summary>
        public readonly List<int> Threads = new();
        /// <summary>
        /// Set after the failure check and before the yield, so a break at step 3 leaves it at 2.
        /// </summary>
        public int Made;

        public IEnumerable<float> Run()
        {
            for (var i = 1; i <= 3; i++)
            {
                // The timeout's result is ignored: a test that fails before releasing the gate
                // delays the worker but can't hang it forever.
                gate?.Wait(TimeSpan.FromSeconds(10));
                lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
                if (failAtLast && i == 3) throw new InvalidDataException("step 3 broke");
                Made = i;
                yield return i / 3f;
            }
        }
    }

    static BackgroundWork Work(bool oneStepAFrame) => new() { OneStepAFrame = oneStepAFrame };

    [Fact]
    public void On_a_worker_the_steps_run_off_the_main_thread_while_the_caller_sees_their_progress_and_then_what_they_made()
    {
        // With no permits at the start, step 1 blocks until the first Release.
        using var gate = new SemaphoreSlim(0);
        var steps = new Steps(gate);
        var job = Work(oneStepAFrame: false).Start("test work", steps.Run());
        using var frames = job.Frames().GetEnumerator();

        // Held at its first step, the job has made nothing and the caller keeps getting frames.
        Assert.True(frames.MoveNext());
        Assert.Equal(0f, frames.Current);
        Assert.False(job.IsDone);

        var seen = new List<float>();
        gate.Release();
        // One permit lets step 1 through and step 2 blocks again. Waiting until the progress shows
        // makes the next frame report exactly 1/3.
        SpinWait.SpinUntil(() => job.Progress > 0f, TimeSpan.FromSeconds(10));
        Assert.True(frames.MoveNext());
        seen.Add(frames.Current);
        gate.Release(2);
        while (frames.MoveNext()) seen.Add(frames.Current);

        Assert.True(job.IsDone);
        Assert.Equal(1f, job.Progress);
        Assert.Equal(3, steps.Made);
        Assert.Equal(1f / 3f, seen[0], 1e-6f);
        // Frames run freely against the worker, so a value may repeat or be skipped; it just may
        // not fall.
        Assert.Equal(seen.Order(), seen);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, steps.Threads);
        Assert.Single(steps.Threads.Distinct());
    }

    [Fact]
    public void Stepped_a_frame_at_a_time_each_call_takes_one_step_on_the_calling_thread()
    {
        var steps = new Steps();
        var job = Work(oneStepAFrame: true).Start("test work", steps.Run());

        var made = new List<(float Progress, int Made)>();
        // Reading Made beside each progress value shows that a step ran within that pull, not
        // ahead of it.
        foreach (var progress in job.Frames()) made.Add((progress, steps.Made));

        Assert.Equal(new[] { (1f / 3f, 1), (2f / 3f, 2), (1f, 3) }, made);
        Assert.True(job.IsDone);
        Assert.All(steps.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_that_throws_throws_the_same_from_the_frames_on_the_main_thread(bool oneStepAFrame)
    {
        var steps = new Steps(failAtLast: true);
        var job = Work(oneStepAFrame).Start("test work", steps.Run());

        // The frames must be drained, as the step's exception surfaces while they are pulled and
        // not from Start.
        var e = Assert.Throws<InvalidDataException>(() => { foreach (var _ in job.Frames()) { } });

        Assert.Equal("step 3 broke", e.Message);
        Assert.True(job.IsDone);
        Assert.Equal(2, steps.Made);
    }
}
