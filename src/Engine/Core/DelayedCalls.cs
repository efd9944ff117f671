using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Delayed and repeating calls of a component's parameterless operation by name, on game time.</summary>
internal sealed class DelayedCalls
{
    sealed class Entry
    {
        public Component Target = null!;
        public string Operation = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> s_Operations = new();

    readonly List<Entry> m_Entries = new();
    readonly List<Entry> m_Snapshot = new();
    readonly Stack<Entry> m_Free = new();
    readonly Runtime m_Runtime;

    public DelayedCalls(Runtime runtime) => m_Runtime = runtime;

    public void Schedule(Component target, string operation, float delay, float rate)
    {
        var call = Resolve(target.GetType(), operation);
        if (call is null)
        {
            Log.Error($"Trying to invoke {target.GetType().Name}.{operation} on '{target.SceneObject.Name}': there is no parameterless operation of that name");
            return;
        }
        var e = m_Free.Count > 0 ? m_Free.Pop() : new Entry();
        e.Target = target;
        e.Operation = operation;
        e.Call = call;
        e.Due = m_Runtime.Clock.Time + Math.Max(0f, delay);
        e.Rate = rate;
        e.Cancelled = false;
        m_Entries.Add(e);
    }

    public void Cancel(Component target, string? operation)
    {
        for (var i = m_Entries.Count - 1; i >= 0; i--)
        {
            var e = m_Entries[i];
            if (e.Target == target && (operation is null || e.Operation == operation))
            {
                e.Cancelled = true;
                m_Entries.RemoveAt(i);
            }
        }
    }

    public bool IsPending(Component target, string? operation)
    {
        foreach (var e in m_Entries)
            if (e.Target == target && (operation is null || e.Operation == operation)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, in the order they fall due.</summary>
    public void RunDue()
    {
        var now = m_Runtime.Clock.Time + 1e-6;
        m_Snapshot.Clear();
        foreach (var e in m_Entries)
            if (e.Due <= now) m_Snapshot.Add(e);
        if (m_Snapshot.Count > 1) m_Snapshot.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        foreach (var e in m_Snapshot)
        {
            if (e.Cancelled) continue;
            if (e.Target.IsDestroyed) { Remove(e); continue; }
            // Read before the call: a one-shot entry goes back to the pool and the call may schedule into it.
            var target = e.Target;
            var call = e.Call;
            var operation = e.Operation;
            if (e.Rate > 0f) e.Due += e.Rate;
            else Remove(e);
            try { call(target); }
            catch (Exception ex) { Log.Exception(ex, $"{target.GetType().Name}.{operation} (delayed call)"); }
        }
        m_Snapshot.Clear();
    }

    void Remove(Entry e)
    {
        e.Cancelled = true;
        m_Entries.Remove(e);
        // A pooled entry lets go of its component: the pool outlives scenes, and would keep a whole old scene alive.
        e.Target = null!;
        e.Call = null!;
        m_Free.Push(e);
    }

    static Action<Component>? Resolve(Type type, string operation) => s_Operations.GetOrAdd((type, operation), static key =>
    {
        for (var t = key.Item1; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null) continue;
            return (Action<Component>)s_Bind.MakeGenericMethod(t).Invoke(null, [m])!;
        }
        return null;
    });

    static readonly MethodInfo s_Bind = typeof(DelayedCalls).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// A call of <paramref name="operation"/> on any component of type <typeparamref name="T"/>. An open delegate is
    /// as quick as a direct call and costs next to nothing to make, where a compiled expression cost about a
    /// millisecond each (a scene binds dozens while it is built). An operation that returns a value is rare
    /// enough to be invoked by reflection.
    /// </summary>
    static Action<Component> Bind<T>(MethodInfo operation) where T : Component
    {
        if (operation.ReturnType != typeof(void))
            return c => operation.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
        var call = operation.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    /// <summary>Finds a parameterless operation by name; shared with animation events and UI bindings.</summary>
    internal static Action<Component>? ResolveOperation(Type type, string operation) => Resolve(type, operation);
}
