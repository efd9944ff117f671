using Engine;
using Engine.Animation;

namespace Tollipan;

/// <summary>
/// The authored animations of the in-level main menu: the bar and the sub-screen panel slide in from below
/// the screen's bottom edge while they fade in, and slide back out while they fade out. The menu's
/// animator lives on the menu's own object and reaches the two by their child names.
/// </summary>
public static class MainMenuAnimations
{
    public const string BAR = "Bar";
    public const string ADDITIONAL = "Additional";
    public const string HIDDEN_STATE = "Hidden";
    public const string BOUNCE = "Bounce";

    /// <summary>
    /// How long every move between screens takes, the menu's slides in and out as much as the shell's screens
    /// fading in: the game changes screens at one pace everywhere.
    /// </summary>
    public const float TRANSITION_SECONDS = 0.2f;
    const float BOUNCE_SECONDS = 0.3f;
    /// <summary>The share of its way out the sub-screen panel keeps full strength.</summary>
    const float CURTAIN_HOLDS = 0.8f;
    const float BOUNCE_PEAK_SCALE = 1.18f;

    /// <summary>
    /// States "Hidden" (the start: both parts out of sight), "Show", "Hide", "ShowAdditional" and
    /// "HideAdditional", each entered from any state by the trigger of its name, also again while it plays.
    /// </summary>
    /// <param name="barHiddenOffset">How far below its place the bar waits while hidden (negative: down).</param>
    /// <param name="panelHiddenOffset">How far below its place the sub-screen panel waits while hidden.</param>
    public static AnimatorController CreateMenuController(float barHiddenOffset, float panelHiddenOffset)
    {
        var hidden = new AnimationClip(HIDDEN_STATE, 0f)
            .Animate(BAR, AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, barHiddenOffset)))
            .Animate(BAR, AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0f, 0f)))
            .Animate(ADDITIONAL, AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, panelHiddenOffset)))
            .Animate(ADDITIONAL, AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0f, 0f)));

        var show = new AnimationClip("Show", TRANSITION_SECONDS);
        SlideIn(show, BAR, barHiddenOffset, TRANSITION_SECONDS);

        var hide = new AnimationClip("Hide", TRANSITION_SECONDS);
        SlideOut(hide, BAR, barHiddenOffset, TRANSITION_SECONDS);

        var showAdditional = new AnimationClip("ShowAdditional", TRANSITION_SECONDS);
        SlideIn(showAdditional, ADDITIONAL, panelHiddenOffset, TRANSITION_SECONDS);

        // Closing a sub-screen closes the whole menu, bar included. The panel goes as a curtain: it keeps its
        // strength while it slides away and fades only at the very end, so a level picked on it is revealed
        // behind it as it leaves instead of showing through a half-faded grid.
        var hideAdditional = new AnimationClip("HideAdditional", TRANSITION_SECONDS);
        hideAdditional.Animate(ADDITIONAL, AnimatedProperty.PositionY, AnimationCurve.FromTo(0f, panelHiddenOffset, TRANSITION_SECONDS, Ease.InCubic));
        hideAdditional.Animate(ADDITIONAL, AnimatedProperty.Alpha, new AnimationCurve(
            new Keyframe(0f, 1f), new Keyframe(TRANSITION_SECONDS * CURTAIN_HOLDS, 1f, Ease.InQuad), new Keyframe(TRANSITION_SECONDS, 0f)));
        SlideOut(hideAdditional, BAR, barHiddenOffset, TRANSITION_SECONDS);

        var controller = new AnimatorController("MainMenu");
        controller.AddState(HIDDEN_STATE, hidden);
        foreach (var clip in new[] { show, hide, showAdditional, hideAdditional })
            controller.AddAnyStateTransition(controller.AddState(clip.Name, clip), clip.Name);
        return controller;
    }

    /// <summary>States "Idle" (the start) and "Bounce", a short swell of the button's scale, entered by the trigger "Bounce".</summary>
    public static AnimatorController CreateBounceController()
    {
        var bounce = new AnimationClip(BOUNCE, BOUNCE_SECONDS)
            .Animate(AnimatedProperty.Scale, new AnimationCurve(
                new Keyframe(0f, 1f, Ease.OutQuad),
                new Keyframe(BOUNCE_SECONDS * 0.4f, BOUNCE_PEAK_SCALE, Ease.OutBack),
                new Keyframe(BOUNCE_SECONDS, 1f)));
        var controller = new AnimatorController("MenuButton");
        var idle = controller.AddState("Idle");
        var bouncing = controller.AddState(BOUNCE, bounce);
        controller.AddAnyStateTransition(bouncing, BOUNCE);
        controller.AddFinishTransition(bouncing, idle);
        return controller;
    }

    static void SlideIn(AnimationClip clip, string path, float hiddenOffset, float seconds)
    {
        clip.Animate(path, AnimatedProperty.PositionY, AnimationCurve.FromTo(hiddenOffset, 0f, seconds, Ease.OutCubic));
        clip.Animate(path, AnimatedProperty.Alpha, AnimationCurve.FromTo(0f, 1f, seconds, Ease.OutQuad));
    }

    static void SlideOut(AnimationClip clip, string path, float hiddenOffset, float seconds)
    {
        clip.Animate(path, AnimatedProperty.PositionY, AnimationCurve.FromTo(0f, hiddenOffset, seconds, Ease.InCubic));
        clip.Animate(path, AnimatedProperty.Alpha, AnimationCurve.FromTo(1f, 0f, seconds, Ease.InQuad));
    }
}
