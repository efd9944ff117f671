/*
 * Forwards calls to the TweenSystem of the target's runtime and keeps no state of its own. A new
 * tween reads its start value at the call but first writes to the target in a later Step, even
 * with duration 0.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>Tweens started from their target, on the runtime the target belongs to: <c>transform.ScaleTo(Vector3.One, 0.5f, Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    public static Tween ScaleTo(this Transform transform, Vector3 target, float duration, Ease ease = Ease.OutQuad) =>
        transform.SceneObject.Runtime.Tweens.ScaleTo(transform, target, duration, ease);

    public static Tween ScaleTo(this Transform transform, float uniform, float duration, Ease ease = Ease.OutQuad) =>
        transform.SceneObject.Runtime.Tweens.ScaleTo(transform, new Vector3(uniform), duration, ease);

    public static Tween MoveTo(this UIRect rect, Vector2 anchoredPosition, float duration, Ease ease = Ease.OutQuad) =>
        rect.Runtime.Tweens.MoveTo(rect, anchoredPosition, duration, ease);

    /// <summary>
    /// Component supplies the Runtime and IAlphaTarget the Alpha, so T must be both, as Graphic and
    /// CanvasGroup are.
    /// </summary>
    public static Tween FadeTo<T>(this T target, float alpha, float duration, Ease ease = Ease.OutQuad) where T : Component, IAlphaTarget =>
        target.Runtime.Tweens.FadeTo(target, alpha, duration, ease);

    /// <summary>
    /// With the defaults, 0.5 s gives 5 points at distances 10, 7.5, 5, 2.5 and 0.
    /// </summary>
    public static Tween Shake(this UIRect rect, float duration, float strength = 10f, int vibrato = 10, float randomness = 90f, bool fadeOut = true, Ease ease = Ease.OutQuad) =>
        rect.Runtime.Tweens.Shake(rect, duration, strength, vibrato, randomness, fadeOut, ease);

    /// <summary>Ends every tween on this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => transform.SceneObject.Runtime.Tweens.Kill(transform, complete);

    /// <summary>
    /// Targets match by reference, so fades on the same object's graphic keep running.
    /// </summary>
    public static int KillTweens(this UIRect rect, bool complete = false) => rect.Runtime.Tweens.Kill(rect, complete);
}
