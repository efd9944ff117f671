/*
 * Runs scale, position and alpha tweens in a headless host and checks the values they write, when
 * they end and what they leave behind. A test creates the host before its scene objects, starts
 * tweens on their components, then calls host.Step, so at normal time scale the elapsed time is
 * frames × frameTime. Notice covers a tween started inside a component's update, while the other
 * tests start theirs between frames. The curve tests call Easing.Evaluate directly and need no
 * host.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>Starts a grow tween from its update on a chosen frame, the way game code does, and samples the scale every late update.</summary>
    sealed class Notice : Component
    {
        /// <summary>
        /// Must be set before the host reaches that frame: Update compares for equality, so a frame
        /// number already passed would never start the tween.
        /// </summary>
        public long StartFrame;
        /// <summary>
        /// -1 marks "not started yet"; LateUpdate records nothing until Update replaces it with a
        /// real time.
        /// </summary>
        public double StartedAt = -1;
        public readonly List<(double Time, float Scale)> Samples = new();
        public int Completions;

        protected internal override void Update()
        {
            if (Time.FrameCount != StartFrame) return;
            StartedAt = Time.NowPrecise;
            Transform.ScaleTo(Vector3.One, 0.5f, Ease.OutBack).OnComplete(() => Completions++);
        }

        /// <summary>
        /// Runs later in the same frame as Update, so the first sample is taken at elapsed time 0,
        /// in the very frame that started the tween.
        /// </summary>
        protected internal override void LateUpdate()
        {
            if (StartedAt >= 0) Samples.Add((Time.NowPrecise - StartedAt, Transform.LocalScale.X));
        }
    }

    [Fact]
    public void An_out_back_scale_overshoots_and_settles_on_its_target_in_its_duration()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var notice = new SceneObject("HealthfullNot").AddComponent<Notice>();
        notice.Transform.LocalScale = Vector3.Zero;
        // Starting a few frames in keeps the start time away from zero, so the samples must be
        // relative to StartedAt. The 0.5 s tween takes 25 frames of 0.02 s, and 60 steps leave
        // plenty of settled samples after it.
        notice.StartFrame = host.Frame + 3;
        host.Step(60);

        Assert.Equal(0f, notice.Samples[0].Scale);              // the frame it started in does not count
        Assert.True(notice.Samples.Max(s => s.Scale) > 1.05f);  // overshoot
        // The 1e-6 margin absorbs rounding in the summed frame times, so a sample meant to fall on
        // 0.5 s counts as the end and not as one before it.
        var beforeEnd = notice.Samples.Where(s => s.Time < 0.5 - 1e-6).ToList();
        // The curve crosses 1 on its way to the overshoot, so this checks that no sample sits
        // exactly on the target early; from 0.5 s on, the value must be exactly 1.
        Assert.All(beforeEnd, s => Assert.NotEqual(1f, s.Scale));
        Assert.All(notice.Samples.Where(s => s.Time >= 0.5 - 1e-6), s => Assert.Equal(1f, s.Scale));
        Assert.Equal(1, notice.Completions);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutSine)]
    public void Every_curve_starts_at_0_ends_at_1_and_holds_outside_0_to_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // NaN fails every ordered comparison, so a plain clamp can let it through; the curve has
        // to turn it into 0 instead of passing it on to a transform.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    [Fact]
    public void The_back_curves_leave_the_unit_range_where_they_should()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
        // Exact midpoints pin the formulas: InOutQuad is symmetric, giving 0.5, and OutCubic gives
        // 1 - (1 - 0.5)³ = 0.875.
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutQuad, 0.5f), 6);
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutCubic, 0.5f), 6);
    }

    /// <summary>
    /// Builds a bare UIRect under a new canvas on each call. It carries no graphic, so a test that
    /// wants to fade it has to add a Label itself.
    /// </summary>
    static UIRect Text(HeadlessHost host, Vector2 at)
    {
        var rect = Ui_Box();
        rect.AnchoredPosition = at;
        return rect;

        static UIRect Ui_Box() => new SceneObject("TimerTxt", new SceneObject("Canvas").AddComponent<Canvas>().Transform).AddComponent<UIRect>();
    }

    [Theory]
    [InlineData(0.5f, 7f, 10, 90f, true, Ease.OutCubic)]
    [InlineData(1f, 20f, 30, 0f, false, Ease.Linear)]
    [InlineData(0.3f, 5f, 1, 180f, true, Ease.OutBack)]
    public void A_shake_moves_the_anchored_position_within_its_strength_and_returns_it_to_its_start(float duration, float strength, int vibrato, float randomness, bool fadeOut, Ease ease)
    {
        // The fixed seed makes the random shake directions repeat from run to run, so the distance
        // bounds below give a stable result.
        using var host = new HeadlessHost(seed: 7, frameTime: 0.02f);
        var start = new Vector2(40, -25);
        var rect = Text(host, start);
        var tween = rect.Shake(duration, strength, vibrato, randomness, fadeOut, ease);

        var farthest = 0f;
        while (tween.IsActive)
        {
            host.Step();
            farthest = MathF.Max(farthest, Vector2.Distance(rect.AnchoredPosition, start));
            // Allows one 0.02 s frame past the duration plus 0.001 s for rounding. It also ends
            // the loop with a failure if the tween never becomes inactive.
            Assert.True(host.Runtime.Clock.Time <= duration + 0.021, "the shake outlived its duration");
        }

        // The lower bound proves that the rect really moved: with strength 7 the farthest sample
        // must lie between 1.4 and 7.001.
        Assert.InRange(farthest, strength * 0.2f, strength + 1e-3f);
        Assert.Equal(start, rect.AnchoredPosition);
    }

    [Fact]
    public void Overlapping_shakes_and_a_move_combine_and_the_shakes_give_back_what_they_took()
    {
        using var host = new HeadlessHost(seed: 3, frameTime: 0.02f);
        var rect = Text(host, new Vector2(10, 10));
        rect.Shake(0.5f, 7f);
        // Ten frames put the second shake's start at 0.2 s, so the two overlap until 0.5 s and the
        // second ends at 0.7 s. The move comes at 0.3 s, while both run, and the last 40 frames
        // reach 1.1 s.
        host.Step(10);
        rect.Shake(0.5f, 7f);
        host.Step(5);
        rect.AnchoredPosition += new Vector2(100, 0); // game code moves it meanwhile
        host.Step(40);

        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
        // 10 + 100 = 110 holds only if a shake removes its own offset and does not restore a
        // remembered position, which would wipe out the move. Three decimals allow for rounding
        // from adding and subtracting offsets.
        Assert.Equal(110f, rect.AnchoredPosition.X, 3);
        Assert.Equal(10f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_tween_and_it_resumes_where_it_stopped()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var o = new SceneObject("Panel");
        o.Transform.ScaleTo(2f, 1f, Ease.Linear);
        host.Step(3);
        // The scale goes from 1 to 2 in 1 s, so three frames of 0.1 s give 1.3. The 20 frozen
        // frames add nothing, and seven more complete the second.
        Assert.Equal(1.3f, o.Transform.LocalScale.X, 4);
        Time.Scale = 0f;
        host.Step(20);
        Assert.Equal(1.3f, o.Transform.LocalScale.X, 4);
        Time.Scale = 1f;
        host.Step(7);
        Assert.Equal(2f, o.Transform.LocalScale.X);
    }

    [Fact]
    public void Tweens_on_one_target_run_side_by_side_and_the_one_started_last_writes_last()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var notice = new SceneObject("AdNotObj");
        var rect = Text(host, Vector2.Zero);
        var fade = rect.SceneObject.AddComponent<Label>();
        // The shrink runs from 1 to 0 and is at 0.5 after five frames. The grow starts from that
        // 0.5 and lasts 0.5 s, so both finish on the tenth frame and only the write order decides
        // the final scale.
        var shrink = notice.Transform.ScaleTo(0f, 1f, Ease.Linear);
        host.Step(5);
        var grow = notice.Transform.ScaleTo(1f, 0.5f, Ease.Linear);   // the shrink is not stopped
        fade.FadeTo(0f, 1f, Ease.Linear);
        rect.MoveTo(new Vector2(0, 100), 1f, Ease.Linear);
        host.Step(5);

        Assert.False(grow.IsActive);
        Assert.False(shrink.IsActive);
        Assert.Equal(Vector3.One, notice.Transform.LocalScale);  // both ended this frame; the grow wrote after the shrink
        Assert.Equal(0.5f, fade.Alpha, 4);
        Assert.Equal(50f, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Kill_stops_a_tween_where_it_is_and_a_stale_handle_cannot_touch_the_tween_that_reuses_its_storage()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var completed = 0;
        var first = a.Transform.ScaleTo(2f, 1f, Ease.Linear).OnComplete(() => completed++);
        host.Step(5);
        first.Kill();
        host.Step(10);
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 4);
        Assert.Equal(0, completed);

        var second = b.Transform.ScaleTo(3f, 1f, Ease.Linear);  // reuses the pooled storage of the first
        first.Kill();
        // Adding 100 makes a leak obvious: if the stale handle attached its callback to the second
        // tween, completed would end at 100 or more, not 0.
        first.OnComplete(() => completed += 100);
        host.Step(10);
        Assert.True(second.IsActive || b.Transform.LocalScale.X == 3f);
        Assert.Equal(3f, b.Transform.LocalScale.X);
        Assert.Equal(0, completed);

        var third = a.Transform.ScaleTo(0f, 1f, Ease.Linear).OnComplete(() => completed++);
        // Killing by target with complete: true jumps to the end value and runs the callback at
        // once, with no step in between. The result is the number of tweens stopped, here just the
        // third.
        Assert.Equal(1, host.Runtime.Tweens.Kill(a.Transform, complete: true));
        Assert.Equal((0f, 1, false), (a.Transform.LocalScale.X, completed, third.IsActive));
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_without_completing_and_a_failing_callback_is_logged()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var gone = new SceneObject("Gone");
        var completed = false;
        gone.Transform.ScaleTo(2f, 0.5f).OnComplete(() => completed = true);
        new SceneObject("Kept").Transform.ScaleTo(2f, 0.2f).OnComplete(() => throw new InvalidOperationException("boom"));
        // Destroyed before the first step, so its tween must drop out without its callback, while
        // the tween on "Kept" reaches its end at 0.2 s and throws there.
        SceneObject.Destroy(gone);
        host.Step(10);

        Assert.False(completed);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
        Assert.Contains(host.Log.At(LogLevel.Error), m => m.StartsWith("Tween completion callback: InvalidOperationException: boom"));
        // A negative duration is refused at the call itself, even though the target has been
        // destroyed.
        Assert.Throws<ArgumentOutOfRangeException>(() => gone.Transform.ScaleTo(1f, -1f));
    }

    [Fact]
    public void Stepping_running_tweens_allocates_nothing()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        var rect = Text(host, Vector2.Zero);
        for (var i = 0; i < 20; i++)
        {
            new SceneObject($"Heart {i}").Transform.ScaleTo(2f, 10f, Ease.OutBack);
            rect.Shake(10f, 5f, 10);
        }
        // Steps before measuring, so that one-time allocations on the first frames stay out of the
        // count.
        host.Step(2);
        var tweens = host.Runtime.Tweens;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // Calls the clock and the tween runner directly, leaving the rest of a host frame out
            // of the measurement. The 100 frames cover 1 s of 10 s tweens, so none ends and no
            // completion work is included.
            host.Runtime.Clock.BeginFrame(0.01f);
            tweens.Step(0.01f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
