namespace Engine.Animation;

/// <summary>The animation phase: advances every running animator and fires its clip events.</summary>
public sealed class AnimationSystem
{
    readonly Runtime m_Runtime;
    readonly List<Animator> m_Animators = new();
    readonly List<Animator> m_Snapshot = new();

    internal AnimationSystem(Runtime runtime) => m_Runtime = runtime;

    /// <summary>Animators enabled on active objects.</summary>
    public int AnimatorCount => m_Animators.Count;

    internal void Add(Animator a) => m_Animators.Add(a);

    internal void Remove(Animator a) => m_Animators.Remove(a);

    internal void Step(float dt)
    {
        // Events may switch animators on and off; this frame steps the ones running when it began.
        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_Animators);
        foreach (var a in m_Snapshot)
        {
            if (!a.IsActiveAndEnabled || a.IsDestroyed) continue;
            try { a.Step(dt); }
            catch (Exception e) { Log.Exception(e, $"Animator on '{a.SceneObject.Name}'"); }
        }
        m_Snapshot.Clear();
    }
}
