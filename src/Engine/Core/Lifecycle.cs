using System.Buffers;

namespace Engine;

/// <summary>
/// Keeps the components whose objects are live and runs their lifecycle calls. Each per-frame phase keeps
/// its own list of the enabled components whose type overrides that phase's call, so a component with nothing
/// to do in a phase costs that phase nothing. A phase walks a snapshot of its list taken into a reused buffer,
/// so components added or removed during it are safe and a steady frame allocates nothing. Every list is kept in
/// phase order (the type's <see cref="PhaseOrderAttribute"/> key, then the enabling order) by putting each
/// component in its place when it is enabled, so no walk sorts.
/// </summary>
internal sealed class Lifecycle
{
    readonly List<Component> m_Enabled = new();
    readonly List<Component> m_FixedUpdating = new();
    readonly List<Component> m_Updating = new();
    readonly List<Component> m_LateUpdating = new();
    readonly List<Component> m_FocusListening = new();
    readonly List<Component> m_PendingStart = new();
    readonly List<Component> m_Snapshot = new();
    readonly List<EngineObject> m_DestroyQueue = new();
    readonly List<EngineObject> m_DestroyBatch = new();
    readonly Runtime m_Runtime;

    public Lifecycle(Runtime runtime) => m_Runtime = runtime;

    public int EnabledCount => m_Enabled.Count;

    /// <summary>How many enabled components take part in <paramref name="phase"/>, for tests and diagnostics.</summary>
    internal int CountIn(Phases phase)
    {
        foreach (var list in PhaseLists(phase)) return list.Count;
        return 0;
    }

    // ---- activation ----

    public void OnComponentAdded(Component c)
    {
        Create(c);
        if (c.Enabled && c.SceneObject.IsLive) Enable(c);
    }

    /// <summary>The object became active in a loaded scene: create and enable its components, then its active children's.</summary>
    public void Activate(SceneObject o)
    {
        // Index loops: a callback may add components (appended, and handled here too) but never removes any.
        for (var i = 0; i < o.m_Components.Count; i++)
        {
            if (!o.IsLive) return; // a component deactivated its own object at creation
            var c = o.m_Components[i];
            if (c.IsDestroyed) continue;
            Create(c);
            if (c.Enabled && o.IsLive && !c.m_EnabledState) Enable(c);
        }
        var children = RentChildren(o, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                if (!o.IsLive) return;
                if (child.Parent == o.Transform && child.SceneObject.ActiveSelf) Activate(child.SceneObject);
            }
        }
        finally { ReturnChildren(children, count); }
    }

    public void Deactivate(SceneObject o)
    {
        for (var i = 0; i < o.m_Components.Count; i++)
        {
            var c = o.m_Components[i];
            if (c.m_EnabledState) Disable(c);
            m_Runtime.Routines.StopAll(c);
        }
        var children = RentChildren(o, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                // A child moved away by a callback has had its activity settled by that move.
                if (child.Parent == o.Transform && child.SceneObject.ActiveSelf) Deactivate(child.SceneObject);
            }
        }
        finally { ReturnChildren(children, count); }
    }

    /// <summary>Children as they were when a walk began, since callbacks during the walk may re-parent them.</summary>
    static Transform[] RentChildren(SceneObject o, out int count)
    {
        var list = o.Transform.Children;
        count = list.Count;
        var copy = ArrayPool<Transform>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    static void ReturnChildren(Transform[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        ArrayPool<Transform>.Shared.Return(copy);
    }

    void Create(Component c)
    {
        if (c.m_Created) return;
        c.m_Created = true;
        c.m_PhaseOrder = PhaseOrderAttribute.For(c.GetType());
        c.m_Phases = PhaseOverrides.For(c.GetType());
        Guard(c, static x => x.OnCreate(), "OnCreate");
    }

    public void Enable(Component c)
    {
        if (c.m_EnabledState) return;
        c.m_EnabledState = true;
        InsertInPhaseOrder(m_Enabled, c);
        foreach (var list in PhaseLists(c.m_Phases)) InsertInPhaseOrder(list, c);
        if (!c.m_Started) InsertInPhaseOrder(m_PendingStart, c);
        Guard(c, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>After every component of a lower or equal key: the newly enabled one is the last of its key.</summary>
    static void InsertInPhaseOrder(List<Component> list, Component c)
    {
        // Most components share key 0 and land at the end without a step back.
        var i = list.Count;
        while (i > 0 && list[i - 1].m_PhaseOrder > c.m_PhaseOrder) i--;
        list.Insert(i, c);
    }

    public void Disable(Component c)
    {
        if (!c.m_EnabledState) return;
        c.m_EnabledState = false;
        m_Enabled.Remove(c);
        foreach (var list in PhaseLists(c.m_Phases)) list.Remove(c);
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    // ---- per-frame phases ----

    /// <summary>Runs Start on every enabled component that has not started yet.</summary>
    public void FlushStarts()
    {
        while (m_PendingStart.Count > 0)
        {
            m_Snapshot.Clear();
            m_Snapshot.AddRange(m_PendingStart);
            m_PendingStart.Clear();
            foreach (var c in m_Snapshot)
            {
                if (c.m_Started || c.IsDestroyed) continue;
                if (!c.m_EnabledState) continue; // started when it is next enabled
                c.m_Started = true;
                Guard(c, static x => x.Start(), "Start");
            }
        }
        m_Snapshot.Clear();
    }

    /// <summary>The phase lists a component with these overrides belongs to.</summary>
    PhaseListEnumerator PhaseLists(Phases phases) => new(this, phases);

    public void FixedUpdate() => Run(m_FixedUpdating, static c => c.FixedUpdate(), "FixedUpdate");

    public void Update() => Run(m_Updating, static c => c.Update(), "Update");

    public void LateUpdate() => Run(m_LateUpdating, static c => c.LateUpdate(), "LateUpdate");

    /// <summary>Tells every enabled component that listens, started or not, that the application gained or lost focus.</summary>
    public void FocusChanged(bool hasFocus)
    {
        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_FocusListening);
        foreach (var c in m_Snapshot)
        {
            if (!c.m_EnabledState || c.IsDestroyed) continue;
            try { c.OnFocusChanged(hasFocus); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnFocusChanged on '{c.SceneObject.Name}'"); }
        }
        m_Snapshot.Clear();
    }

    void Run(List<Component> members, Action<Component> call, string phase)
    {
        m_Snapshot.Clear();
        m_Snapshot.AddRange(members);
        foreach (var c in m_Snapshot)
            if (c.m_EnabledState && c.m_Started && !c.IsDestroyed) Guard(c, call, phase);
        m_Snapshot.Clear();
    }

    /// <summary>Walks the phase lists for a set of overrides without allocating.</summary>
    struct PhaseListEnumerator(Lifecycle owner, Phases phases)
    {
        Phases m_Left = phases;

        public readonly PhaseListEnumerator GetEnumerator() => this;
        public List<Component> Current { get; private set; } = null!;

        public bool MoveNext()
        {
            if (m_Left == Phases.None) return false;
            var phase = (Phases)((int)m_Left & -(int)m_Left);   // the lowest phase left
            m_Left &= ~phase;
            Current = phase switch
            {
                Phases.FixedUpdate => owner.m_FixedUpdating,
                Phases.Update => owner.m_Updating,
                Phases.LateUpdate => owner.m_LateUpdating,
                _ => owner.m_FocusListening,
            };
            return true;
        }
    }

    static void Guard(Component c, Action<Component> call, string phase)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{phase} on '{c.SceneObject.Name}'"); }
    }

    // ---- destruction ----

    public void QueueDestroy(EngineObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        m_DestroyQueue.Add(target);
    }

    /// <summary>Applies the destroys queued this frame (and any queued by OnDestroy calls while doing so).</summary>
    public void ProcessDestroys()
    {
        while (m_DestroyQueue.Count > 0)
        {
            m_DestroyBatch.Clear();
            m_DestroyBatch.AddRange(m_DestroyQueue);
            m_DestroyQueue.Clear();
            foreach (var target in m_DestroyBatch)
            {
                switch (target)
                {
                    case SceneObject o: DestroyObjectNow(o); break;
                    case Component c: DestroyComponentNow(c, detach: true); break;
                }
            }
        }
        m_DestroyBatch.Clear();
    }

    public void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        DisableSubtree(o);
        DestroySubtree(o);
        var parent = o.Transform.Parent;
        if (parent is null) o.Scene.RemoveRoot(o);
        else parent.DetachChildForDestroy(o.Transform);
    }

    void DisableSubtree(SceneObject o)
    {
        for (var i = 0; i < o.m_Components.Count; i++)
        {
            var c = o.m_Components[i];
            if (c.m_EnabledState) Disable(c);
        }
        var children = RentChildren(o, out var count);
        try
        {
            for (var i = 0; i < count; i++)
                if (children[i].Parent == o.Transform) DisableSubtree(children[i].SceneObject);
        }
        finally { ReturnChildren(children, count); }
    }

    void DestroySubtree(SceneObject o)
    {
        // Index loops so that components and children an OnDestroy adds go down with the rest.
        for (var i = 0; i < o.m_Components.Count; i++) DestroyComponentNow(o.m_Components[i], detach: false);
        o.m_Components.Clear();
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroySubtree(children[i].SceneObject);
        o.IsDestroyed = true;
        o.IsDestroyPending = false;
    }

    void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c.m_EnabledState) Disable(c);
        m_Runtime.Routines.StopAll(c);
        m_Runtime.DelayedCalls.Cancel(c, null);
        if (c.m_Created) Guard(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        m_PendingStart.Remove(c);
        if (detach) c.SceneObject.RemoveComponent(c);
    }
}
