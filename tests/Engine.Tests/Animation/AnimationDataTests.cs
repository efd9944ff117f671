/*
 * Checks the animation data on its own, with no host or frames: trigger hashing, easing functions,
 * curves, clips and controllers. Expected values come from reference hashes or simple arithmetic,
 * and bad input must throw with a message that names the culprit.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationDataTests
{
    // Reference values of 32-bit FNV-1a.
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void StringToHashIsFnv1a(string name, uint expected) =>
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(name));

    [Fact]
    public void StringToHashTellsTheGameTriggersApartAndHashesUtf8()
    {
        // Triggers are matched by hash, so two names with the same hash could not be told apart.
        string[] names = ["Show", "Hide", "Hit", "Bounce", "ShowAdditional", "HideAdditional"];
        Assert.Equal(names.Length, names.Select(Animator.StringToHash).Distinct().Count());
        // "é" is two UTF-8 bytes, C3 A9.
        var expected = unchecked((int)((((0x811C9DC5u ^ 0xC3u) * 16777619u) ^ 0xA9u) * 16777619u));
        Assert.Equal(expected, Animator.StringToHash("é"));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    public void EveryEaseRunsFromZeroToOneAndIsContinuousAtTheMiddle(Ease ease)
    {
        // `Ease.Step` is not among the cases, as it jumps instead of running smoothly. The middle
        // is checked because in-out eases may switch formula there: two samples 0.0002 apart may
        // differ by 0.01 at most.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.InRange(MathF.Abs(Easing.Evaluate(ease, 0.4999f) - Easing.Evaluate(ease, 0.5001f)), 0f, 0.01f);
    }

    /// <summary>
    /// For example, OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutQuad at 0.25 is 2 · 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.Step, 0.99f, 0f)]
    public void EasesHaveTheirShape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void BackEasesOvershoot()
    {
        // Back eases leave the range 0 to 1 on the way, so code using them must not clamp the
        // result.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
    }

    [Fact]
    public void CurvesHoldTheirEndsAndEaseEachSpan()
    {
        // The first key's ease shapes the span after it: 0.2 is halfway, InQuad gives 0.25, so 2 +
        // 0.25 · (4 - 2) = 2.5. Two keys at 0.3 make a jump from 4 to 10.
        var curve = new AnimationCurve(new Keyframe(0.1f, 2f, Ease.InQuad), new Keyframe(0.3f, 4f), new Keyframe(0.3f, 10f));
        Assert.Equal(2f, curve.Evaluate(-1f));
        Assert.Equal(2.5f, curve.Evaluate(0.2f), 4);
        Assert.Equal(10f, curve.Evaluate(0.3001f));
        Assert.Equal(10f, curve.Evaluate(5f));
    }

    [Fact]
    public void BadClipsAndCurvesAreRejectedWithTheirNames()
    {
        var clip = new AnimationClip("Hit", 0.5f);
        // Each call breaks one rule: an event past the clip's 0.5 s, a blank operation name, a
        // curve of 2 s in a shorter clip, no keyframes, and keyframes going back in time.
        Assert.Contains("'Hit'", Assert.Throws<ArgumentOutOfRangeException>(() => clip.AddEvent(0.6f, "OnAnimationFinished")).Message);
        Assert.Contains("'Hit'", Assert.Throws<ArgumentException>(() => clip.AddEvent(0.1f, " ")).Message);
        Assert.Contains("Body", Assert.Throws<ArgumentException>(() => clip.Animate("Body", AnimatedProperty.Scale, AnimationCurve.FromTo(0, 1, 2f))).Message);
        Assert.Throws<ArgumentException>(() => new AnimationCurve());
        Assert.Contains("keyframe 0", Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1, 0), new Keyframe(0, 1))).Message);

        var controller = new AnimatorController("Menu");
        controller.AddState("Shown");
        Assert.Contains("already has a state 'Shown'", Assert.Throws<ArgumentException>(() => controller.AddState("Shown")).Message);
        // A state belongs to the controller that made it and cannot be the target of another's
        // transition.
        var other = new AnimatorController("Other").AddState("Elsewhere");
        Assert.Contains("belongs to animator controller 'Other'", Assert.Throws<ArgumentException>(() => controller.AddAnyStateTransition(other, "Show")).Message);
    }

    [Fact]
    public void EventsAtTheSameTimeKeepTheirOrder()
    {
        // Events are sorted by time, and B stays ahead of C because it was added first.
        var clip = new AnimationClip("Order", 1f).AddEvent(0.5f, "B").AddEvent(0f, "A").AddEvent(0.5f, "C");
        Assert.Equal(["A", "B", "C"], clip.Events.Select(e => e.Operation));
    }
}
