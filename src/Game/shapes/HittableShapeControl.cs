namespace Tollipan;

/// <summary>
/// The hit handling both shape kinds share: one listener, told of a hit before the hit animation is asked for,
/// and the shape's hit effect, if it has one: sparks, and a pop on a shape to clear (a shape put away without a
/// hit shows neither).
/// <typeparamref name="TShape"/> is the concrete control, which is what the listener receives.
/// </summary>
public abstract class HittableShapeControl<TShape> : ShapeControl, IInteractable where TShape : HittableShapeControl<TShape>
{
    Action<TShape>? OnHitListener;
    HitEffect? m_HitEffect;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_HitEffect = GetComponent<HitEffect>();
    }

    /// <summary>Reports the hit to the listener first, then plays the hit animation; without a listener the animation still plays.</summary>
    public void Interact()
    {
        OnHitListener?.Invoke((TShape)this);
        OnHit();
        m_HitEffect?.Play();
    }

    public void OnAnimationStarted() => OnHitAnimationStarted();

    public void OnAnimationFinished() => OnHitAnimationFinished();

    /// <summary>Sets the one listener, replacing any earlier one.</summary>
    public void AddListener(Action<TShape> listener) => OnHitListener = listener;

    protected void ClearListener() => OnHitListener = null;
}
