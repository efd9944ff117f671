namespace Engine.Tweens;

/// <summary>
/// A handle to one running tween. Handles are small values; a tween that has ended (completed or killed)
/// reports <see cref="IsActive"/> false, and calls through its old handle do nothing, even after the
/// runtime has reused the tween's storage for another one.
/// </summary>
public readonly struct Tween
{
    readonly TweenState? m_State;
    readonly int m_Version;

    internal Tween(TweenState state)
    {
        m_State = state;
        m_Version = state.Version;
    }

    public bool IsActive => m_State is not null && m_State.Version == m_Version && m_State.Active;

    /// <summary>Length in game seconds; 0 for an ended tween.</summary>
    public float Duration => IsActive ? m_State!.Duration : 0f;

    /// <summary>Calls <paramref name="callback"/> once, when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action callback)
    {
        if (IsActive) m_State!.Completed = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) m_State!.Owner.Kill(m_State, complete);
    }
}
