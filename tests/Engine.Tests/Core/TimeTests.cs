/*
 * Checks game time as components see it: fixed steps, the cap on long frames, a scale of zero, and
 * random numbers that repeat for a seed. Counter tallies the calls it receives, and the tests step
 * a headless host by known frame times and compare the tallies with Time.
 */
using System.Collections;
using Engine.Headless;

namespace Engine.Tests.Core;

public class TimeTests
{
    sealed class Counter : Component
    {
        public int Fixed, Updates, Delayed;
        public float LastDelta = -1f;
        protected internal override void FixedUpdate() => Fixed++;
        protected internal override void Update() { Updates++; LastDelta = Time.Delta; }
        /// <summary>
        /// Called by name through Invoke("Fire", ...), so renaming it breaks the test without a
        /// compile error.
        /// </summary>
        void Fire() => Delayed++;
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_a_stalled_frame_is_capped()
    {
        using var host = new HeadlessHost();
        var c = new SceneObject("C").AddComponent<Counter>();
        host.Step(60);
        // Sixty frames of 1/60 s make one second, and 50 steps in it mean 0.02 s a step.
        Assert.Equal(50, c.Fixed);
        Assert.Equal(1f, Time.Now, 4);

        host.FrameTime = 2f; // a two-second stall moves the game on by the cap only
        host.Step();
        Assert.Equal(1.1f, Time.Now, 4);
        // The capped frame adds 0.1 s of game time, thus five more fixed steps. Unscaled time
        // takes the full two seconds and reaches 3.
        Assert.Equal(55, c.Fixed);
        Assert.Equal(0.1f, c.LastDelta, 5);
        Assert.Equal(3f, Time.Unscaled, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_fixed_steps_waits_and_calls_but_not_frames()
    {
        using var trace = new Trace();
        using var host = new HeadlessHost();
        var c = new SceneObject("C").AddComponent<Counter>();
        host.Step(6);
        var frozenAt = Time.Now;
        var fixedBefore = c.Fixed;

        Time.Scale = 0f;
        c.Invoke("Fire", 0.05f);
        var timed = c.StartRoutine(Timed());
        var framed = c.StartRoutine(Framed());
        host.Step(120);

        Assert.Equal(frozenAt, Time.Now);
        Assert.Equal(fixedBefore, c.Fixed);
        Assert.Equal(0f, c.LastDelta);
        Assert.Equal(0, c.Delayed);
        Assert.False(timed.IsDone);
        Assert.True(framed.IsDone); // frame waits still pass
        // Six frames before the freeze and 120 during it: Update goes on being called, with a
        // delta of 0.
        Assert.Equal(126, c.Updates);
        Assert.Equal(126 / 60f, Time.Unscaled, 3);

        Time.Scale = 1f;
        // Three frames of 1/60 s make the 0.05 s that both the call and the timed wait were set
        // for.
        host.Step(3);
        Assert.Equal(1, c.Delayed);
        Assert.True(timed.IsDone);
        Assert.True(c.Fixed > fixedBefore);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Scale = -1f);
        // NaN compares false with everything, so a plain test for a negative scale would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.Scale = float.NaN);

        static IEnumerator Timed() { yield return Wait.Seconds(0.05f); }
        static IEnumerator Framed() { yield return null; yield return null; }
    }

    [Fact]
    public void Random_numbers_repeat_for_a_seed_and_keep_to_their_ranges()
    {
        int[] Draw(int seed)
        {
            // A new host for each draw starts the sequence again from the seed.
            using var host = new HeadlessHost(seed);
            return Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 3)).ToArray();
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        // The upper bound of a whole-number range is left out: Range(0, 3) gives 0, 1 or 2.
        Assert.All(Draw(3), v => Assert.InRange(v, 0, 2));

        using var h = new HeadlessHost(1);
        // An empty range gives back its lower bound rather than throwing.
        Assert.Equal(5, Rng.Range(5, 5));
        for (var i = 0; i < 100; i++) Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
    }
}
