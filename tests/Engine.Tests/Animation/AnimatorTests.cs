/*
 * Runs animators in a headless host, mostly at 0.1 s a frame so that clip times turn into whole
 * frame counts. `ShapeController` and `Shape` build the common object, and its `Journal` records
 * updates, late updates and animation events in one list. Tests set triggers, step the host and
 * then check the journal, the state, the pose or the log. The frame that enters a state samples
 * its clip at time zero, so a clip of n frames ends n frames after that.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Headless;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Writes the frame phases and animation events into one shared journal, in the order they happen.</summary>
    sealed class Journal : Component
    {
        /// <summary>
        /// One list for phases and events alike, since their relative order is what the tests look
        /// at.
        /// </summary>
        public readonly List<string> Entries = new();
        public string? TriggerInUpdateOfFrame;
        /// <summary>
        /// -1 matches no frame, so nothing is triggered unless a test sets both fields.
        /// </summary>
        public long TriggerFrame = -1;

        protected internal override void Update()
        {
            Entries.Add($"Update {Time.FrameCount}");
            // Sets the trigger from within `Update`, so the test can see whether the animation
            // phase of the same frame picks it up.
            if (Time.FrameCount == TriggerFrame) GetComponent<Animator>()!.SetTrigger(TriggerInUpdateOfFrame!);
        }

        protected internal override void LateUpdate() => Entries.Add($"LateUpdate {Time.FrameCount}");

        /// <summary>
        /// Clip events find these two by name, from the strings given to `AddEvent`. Renaming them,
        /// or giving them a parameter, would leave the events without a receiver.
        /// </summary>
        public void OnAnimationStart() => Entries.Add($"OnAnimationStart {Time.FrameCount}");
        public void OnAnimationFinished() => Entries.Add($"OnAnimationFinished {Time.FrameCount}");
    }

    /// <summary>Idle → (trigger "Hit") → Hit, a 0.5-s clip that grows the object and calls the start and end events.</summary>
    static AnimatorController ShapeController(out AnimationClip hit)
    {
        hit = new AnimationClip("Hit", 0.5f)
            .Animate(AnimatedProperty.Scale, AnimationCurve.FromTo(1f, 2f, 0.5f))
            .AddEvent(0f, "OnAnimationStart")
            .AddEvent(0.5f, "OnAnimationFinished");
        var controller = new AnimatorController("Shape");
        // The first state added is the one the animator starts in.
        var idle = controller.AddState("Idle");
        var hitState = controller.AddState("Hit", hit);
        controller.AddTransition(idle, hitState, "Hit");
        // Can be taken from any state except Idle itself. A "Show" set while in Idle is therefore
        // not used up.
        controller.AddAnyStateTransition(idle, "Show", canTransitionToSelf: false);
        return controller;
    }

    /// <summary>
    /// Puts journal and animator on the same object, which is where events are delivered and where
    /// `Journal` looks for its animator. Callers create their host first.
    /// </summary>
    static (SceneObject, Animator, Journal) Shape(AnimatorController controller)
    {
        var o = new SceneObject("Shape");
        var journal = o.AddComponent<Journal>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return (o, animator, journal);
    }

    [Fact]
    public void TriggerPlaysItsClipAndFiresStartAndEndEventsInTheAnimationPhase()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (o, animator, journal) = Shape(ShapeController(out _));
        journal.TriggerInUpdateOfFrame = "Hit";
        // Triggered in frame 3, the clip is at time 0 in that frame and reaches 0.5 s five frames
        // later, in frame 8.
        journal.TriggerFrame = 3;

        host.Step(10);

        var events = journal.Entries.Where(e => e.StartsWith("OnAnimation")).ToList();
        Assert.Equal(["OnAnimationStart 3", "OnAnimationFinished 8"], events);
        // Both events come after that frame's updates and before its late updates.
        foreach (var frame in new[] { 3, 8 })
        {
            // Cuts out what lies between the frame's `Update` and its `LateUpdate`; the event must
            // be in there.
            var slice = journal.Entries.SkipWhile(e => e != $"Update {frame}").TakeWhile(e => e != $"LateUpdate {frame}").ToList();
            Assert.Single(slice, e => e.StartsWith("OnAnimation"));
        }
        // Hit has no finish transition, so the animator stays in it and holds the last pose.
        Assert.True(animator.IsInState("Hit"));
        Assert.True(animator.IsFinished);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void PoseFollowsTheClipFromTimeZero()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (o, animator, _) = Shape(ShapeController(out _));
        host.Step();
        // Sets the trigger by its hash, where other tests use the name; both must lead to the same
        // transition.
        animator.SetTrigger(Animator.StringToHash("Hit"));
        host.Step();
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);
        // Two frames after entering, the clip is at 0.2 of 0.5 s: 1 + 0.4 · (2 - 1) = 1.4.
        host.Step(2);
        Assert.Equal(1.4f, o.Transform.LocalScale.X, 4);
        host.Step(10);
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
        Assert.Equal(1f, o.Transform.LocalScale.Z, 4); // z is never touched
    }

    [Fact]
    public void TransitionsLeaveOnlyTheirOwnStatesAndAnyStateTransitionsFromAnywhere()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (_, animator, journal) = Shape(ShapeController(out _));
        host.Step();
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("Show");             // from any state, but not into itself
        host.Step();
        Assert.True(animator.IsInState("Idle"));
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("Show")));

        // An unused trigger stays set until it is reset. Left alone, "Show" would take the
        // animator back out of Hit as soon as it got there.
        animator.ResetTrigger("Show");
        animator.SetTrigger("Hit");
        host.Step(2);
        Assert.True(animator.IsInState("Hit"));
        animator.SetTrigger("Hit");              // Hit has no transition of its own on "Hit"
        host.Step(10);
        // A single start event shows that the second "Hit" did not restart the clip.
        Assert.Single(journal.Entries, e => e.StartsWith("OnAnimationStart"));

        animator.SetTrigger("Show");
        host.Step();
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void AnimatorOnInactiveObjectDoesNotAdvanceAndStartsAgainWhenActivated()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var (o, animator, journal) = Shape(ShapeController(out _));
        host.Step();
        animator.SetTrigger("Hit");
        host.Step(2);                     // started, 0.1 s in
        o.SetActive(false);
        animator.SetTrigger("Hit");       // ignored while it is not running
        // Enough frames to finish the clip had it gone on; the scale stays at 1 + 0.1 / 0.5 = 1.2
        // instead.
        host.Step(20);
        Assert.Equal(1.2f, o.Transform.LocalScale.X, 4);
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("OnAnimationFinished"));

        o.SetActive(true);
        host.Step();
        // Activation begins again from the first state, neither resuming Hit nor acting on the
        // trigger set meanwhile.
        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Hit")));
    }

    [Fact]
    public void LoopingClipFiresItsEventsOnEveryPass()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var clip = new AnimationClip("Spin", 0.4f, loop: true)
            .Animate(AnimatedProperty.Rotation, AnimationCurve.FromTo(0f, 360f, 0.4f))
            .AddEvent(0f, "OnAnimationStart")
            .AddEvent(0.4f, "OnAnimationFinished");
        var controller = new AnimatorController("Spinner");
        controller.AddState("Spin", clip);
        // The looping clip belongs to the only state, so it plays without a trigger.
        var (o, _, journal) = Shape(controller);

        host.Step(9); // enters at frame 1; passes end at frames 5 and 9
        var events = journal.Entries.Where(e => e.StartsWith("OnAnimation")).ToList();
        // At 0.1 s a frame a pass takes four frames. The frame that ends one pass also begins the
        // next, so it delivers the end event first and then the start event.
        Assert.Equal(["OnAnimationStart 1", "OnAnimationFinished 5", "OnAnimationStart 5", "OnAnimationFinished 9", "OnAnimationStart 9"], events);
        // Frame 9 lies at the start of the third pass, so the rotation is back at 0, not at 360.
        Assert.Equal(0f, o.Transform.LocalRotation, 2);
    }

    [Fact]
    public void FinishTransitionMovesOnAfterTheClipEnds()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var bounce = new AnimationClip("Bounce", 0.2f).Animate(AnimatedProperty.PositionY, AnimationCurve.FromTo(0f, 1f, 0.2f, Ease.OutBack));
        var controller = new AnimatorController("Button");
        var idle = controller.AddState("Idle");
        var bouncing = controller.AddState("Bounce", bounce);
        controller.AddAnyStateTransition(bouncing, "Bounce");
        controller.AddFinishTransition(bouncing, idle);
        var (o, animator, _) = Shape(controller);
        host.Step();
        animator.SetTrigger("Bounce");
        host.Step(3); // enter, 0.1, 0.2 = end
        Assert.True(animator.IsInState("Bounce"));
        // The clip's last frame is still shown in Bounce; the finish transition is taken in the
        // frame after it.
        host.Step();
        Assert.True(animator.IsInState("Idle"));
        // Idle has no clip and so writes no pose: the object stays where Bounce left it.
        Assert.Equal(1f, o.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void ClipsAnimateNamedChildrenAndTheirAlpha()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var root = new SceneObject("Shape");
        var body = new SceneObject("Body", root.Transform);
        var sprite = new SceneObject("Sprite", body.Transform);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        var glow = sprite.AddComponent<MeshRenderer>();
        // Paths start below the animator's object, so "Shape" is not part of them. The last path
        // leads nowhere on purpose.
        var clip = new AnimationClip("Fade", 0.2f)
            .Animate("Body/Sprite", AnimatedProperty.Alpha, AnimationCurve.FromTo(1f, 0f, 0.2f))
            .Animate("Body", AnimatedProperty.PositionX, AnimationCurve.FromTo(0f, 3f, 0.2f))
            .Animate("Body/Missing", AnimatedProperty.Rotation, AnimationCurve.FromTo(0f, 3f, 0.2f));
        var controller = new AnimatorController("Fader");
        controller.AddState("Fade", clip);
        root.AddComponent<Animator>().Controller = controller;

        host.Step(2);
        // The second frame is 0.1 s into a 0.2-s fade, hence one half. Alpha reaches both kinds of
        // renderer on the object.
        Assert.Equal(0.5f, renderer.Color.A, 4);
        Assert.Equal(0.5f, glow.Alpha, 4);
        host.Step(5);
        Assert.Equal(0f, renderer.Color.A, 4);
        Assert.Equal(3f, body.Transform.LocalPosition.X, 4);
        Assert.Equal(new Vector3(3, 0, 0), sprite.Transform.Position);
        // Exactly one warning after seven frames: a missing child is reported once, and the other
        // curves play on.
        Assert.Equal(["Animation clip 'Fade' on 'Shape': there is no child at 'Body/Missing' to animate"], host.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void EventsReachEveryComponentWithTheOperationAndFailuresAreLogged()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var clip = new AnimationClip("Pop", 0.1f).AddEvent(0f, "OnAnimationStart").AddEvent(0.1f, "OnAnimationOver");
        var controller = new AnimatorController("Pop");
        controller.AddState("Pop", clip);
        var o = new SceneObject("Popper");
        // Added before the journal, so the test shows that an exception in one receiver does not
        // keep the event from the next.
        var thrower = o.AddComponent<Thrower>();
        var journal = o.AddComponent<Journal>();
        journal.Enabled = false; // receivers need not be enabled
        o.AddComponent<Animator>().Controller = controller;

        host.Step(3);

        Assert.Equal(1, thrower.Calls);
        Assert.Contains("OnAnimationStart 1", journal.Entries);
        Assert.Contains(host.Log.At(LogLevel.Error), e => e.StartsWith("Thrower.OnAnimationStart (animation event of 'Pop' on 'Popper'): InvalidOperationException: broken"));
        // An event that no component answers is logged as an error and does not throw.
        Assert.Contains("Animation event 'OnAnimationOver' at 0.1 s of clip 'Pop' on 'Popper' has no receiver: no component there has a parameterless operation of that name", host.Log.At(LogLevel.Error));
    }

    sealed class Thrower : Component
    {
        public int Calls;
        public void OnAnimationStart() { Calls++; throw new InvalidOperationException("broken"); }
    }

    [Fact]
    public void EventThatDeactivatesItsObjectStopsTheRestOfTheFrame()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        // Both events are due at time 0 and go out in the order added. The first switches the
        // object off, so the second must not be delivered.
        var clip = new AnimationClip("Vanish", 0.3f).AddEvent(0f, "Vanish").AddEvent(0f, "OnAnimationStart");
        var controller = new AnimatorController("Vanish");
        controller.AddState("Vanish", clip);
        var o = new SceneObject("Vanisher");
        o.AddComponent<Vanisher>();
        var journal = o.AddComponent<Journal>();
        o.AddComponent<Animator>().Controller = controller;
        host.Step();
        Assert.False(o.ActiveSelf);
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("OnAnimationStart"));
    }

    sealed class Vanisher : Component
    {
        public void Vanish() => SceneObject.SetActive(false);
    }

    [Fact]
    public void UnknownTriggersAndStatesAreReported()
    {
        using var host = new HeadlessHost();
        var (_, animator, _) = Shape(ShapeController(out _));
        // Unknown names and identifiers are reported straight away, without a frame being stepped,
        // and none of the three calls throws.
        animator.SetTrigger("Hti");
        animator.SetTrigger(12345);
        animator.Play("Gone");
        Assert.Equal([
            "Animator on 'Shape': the controller 'Shape' has no trigger 'Hti'",
            "Animator on 'Shape': the controller 'Shape' has no trigger with identifier 12345",
            "Animator on 'Shape': the controller 'Shape' has no state 'Gone'",
        ], host.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void AnimatorsHoldingAFinishedClipAllocateNothingInASteadyFrame()
    {
        using var host = new HeadlessHost();
        // All four animators share one controller, so it must hold no state that belongs to a
        // single animator.
        var controller = ShapeController(out _);
        for (var i = 0; i < 4; i++)
        {
            var animator = new SceneObject($"Shape {i}").AddComponent<Animator>();
            animator.Controller = controller;
            animator.SetTrigger("Hit");
        }
        // Lets the clips run out and one-time allocations happen before the measurement starts.
        host.Step(60);

        // Counts this thread's allocations only, which works because the host steps on the thread
        // that calls it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
