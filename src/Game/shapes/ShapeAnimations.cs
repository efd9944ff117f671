using Engine;
using Engine.Animation;

namespace Tollipan;

/// <summary>
/// The shapes' animation assets. "Show" pops the shape in and calls no event (an event there would switch the
/// collider off after a reset). For a shape to clear, "Hit" calls <c>OnAnimationStart</c> at its start, which
/// switches the collider off, and <c>OnAnimationFinished</c> at its end, which switches the sprite off. A shape
/// that stays answers "Hit" with a short knock and no events, so it is still there for the next bounce. Both
/// clips are reached from any state by the trigger of the same name; before either the animator idles without a clip.
/// </summary>
public static class ShapeAnimations
{
    public const string SHOW = "Show";
    public const string HIT = "Hit";
    public const string IDLE = "Idle";
    public const float SHOW_LENGTH = 0.3f;
    public const float HIT_LENGTH = 0.25f;
    public const float KNOCK_LENGTH = 0.18f;

    public static AnimationClip CreateShowClip() =>
        new AnimationClip(SHOW, SHOW_LENGTH)
            .Animate(AnimatedProperty.Scale, new AnimationCurve(
                new Keyframe(0f, 0f, Ease.OutBack),
                new Keyframe(SHOW_LENGTH, 1f)))
            .Animate(AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0f, 1f)));

    public static AnimationClip CreateHitClip() =>
        new AnimationClip(HIT, HIT_LENGTH)
            .Animate(AnimatedProperty.Scale, new AnimationCurve(
                new Keyframe(0f, 1f, Ease.OutQuad),
                new Keyframe(HIT_LENGTH * 0.35f, 1.25f, Ease.InQuad),
                new Keyframe(HIT_LENGTH, 0f)))
            .Animate(AnimatedProperty.Alpha, AnimationCurve.FromTo(1f, 0f, HIT_LENGTH, Ease.InQuad))
            .AddEvent(0f, nameof(InteractableAnimationListener.OnAnimationStart))
            .AddEvent(HIT_LENGTH, nameof(InteractableAnimationListener.OnAnimationFinished));

    /// <summary>A swell and settle: the shape takes the blow and stays.</summary>
    public static AnimationClip CreateKnockClip() =>
        new AnimationClip(HIT, KNOCK_LENGTH)
            .Animate(AnimatedProperty.Scale, new AnimationCurve(
                new Keyframe(0f, 1f, Ease.OutQuad),
                new Keyframe(KNOCK_LENGTH * 0.3f, 1.1f, Ease.InOutQuad),
                new Keyframe(KNOCK_LENGTH, 1f)))
            .Animate(AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0f, 1f)));

    /// <summary>One controller for each kind of shape, to be shared by every shape of a scene.</summary>
    public sealed record ControllerSet(AnimatorController Consumable, AnimatorController NonConsumable)
    {
        public AnimatorController For(ShapeKind kind) => kind == ShapeKind.Consumable ? Consumable : NonConsumable;
    }

    public static ControllerSet CreateControllers() =>
        new(CreateController(ShapeKind.Consumable), CreateController(ShapeKind.NonConsumable));

    /// <summary>
    /// The controller for shapes of <paramref name="kind"/>. A controller keeps no playback state, so one can
    /// serve every shape of its kind in a scene.
    /// </summary>
    public static AnimatorController CreateController(ShapeKind kind = ShapeKind.Consumable)
    {
        var controller = new AnimatorController(kind == ShapeKind.Consumable ? "Shape" : "Bumper");
        controller.AddState(IDLE);
        var show = controller.AddState(SHOW, CreateShowClip());
        var hit = controller.AddState(HIT, kind == ShapeKind.Consumable ? CreateHitClip() : CreateKnockClip());
        controller.AddAnyStateTransition(show, SHOW);
        controller.AddAnyStateTransition(hit, HIT);
        return controller;
    }
}
