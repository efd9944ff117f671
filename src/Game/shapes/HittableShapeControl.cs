using Engine.Rendering;

namespace Tollipan;

/// <summary>
/// The hit handling both shape kinds share: one listener, told of a hit before the hit animation is asked for,
/// and the shape's burst of sparks, if it has one (a shape put away without a hit throws none).
/// <typeparamref name="TShape"/> is the concrete control, which is what the listener receives.
/// </summary>
public abstract class HittableShapeControl<TShape> : ShapeControl, IInteractable where TShape : HittableShapeControl<TShape>
{
    Action<TShape>? OnHitListener;
    ParticleEffect? m_HitBurst;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_HitBurst = GetComponent<ParticleEffect>();
    }

    /// <summary>Reports the hit to the listener first, then plays the hit animation; without a listener the animation still plays.</summary>
    public void Interact()
    {
        OnHitListener?.Invoke((TShape)this);
        OnHit();
        if (m_HitBurst is null) return;
        // Every hit throws a burst of its own, even while the last one's sparks still fly.
        m_HitBurst.Stop();
        m_HitBurst.Play();
    }

    public void OnAnimationStarted() => OnHitAnimationStarted();

    public void OnAnimationFinished() => OnHitAnimationFinished();

    /// <summary>Sets the one listener, replacing any earlier one.</summary>
    public void AddListener(Action<TShape> listener) => OnHitListener = listener;

    protected void ClearListener() => OnHitListener = null;
}
