using System.Collections;
using Engine.Physics;

namespace Engine;

/// <summary>Declares that a component needs another on the same object; AddComponent adds it first.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(Type required) : Attribute
{
    public Type Required { get; } = required;

    static readonly Dictionary<Type, Type[]> s_Cache = new();

    internal static Type[] For(Type t)
    {
        lock (s_Cache)
        {
            if (!s_Cache.TryGetValue(t, out var list))
            {
                list = t.GetCustomAttributes(typeof(RequiresAttribute), true).Cast<RequiresAttribute>().Select(a => a.Required).ToArray();
                s_Cache[t] = list;
            }
            return list;
        }
    }
}

/// <summary>
/// Behaviour attached to a scene object. The runtime calls, in this order over a component's life:
/// OnCreate (the first time its object is active in a loaded scene), OnEnable / OnDisable (on its own
/// flag and on the object's activity), Start (once, before its first update), then every frame Update
/// and LateUpdate and every fixed step FixedUpdate, the contact callbacks, and finally OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    bool m_Enabled = true;
    internal bool m_Created;
    internal bool m_EnabledState;   // OnEnable called and OnDisable not yet
    internal bool m_Started;
    internal int m_PhaseOrder;      // its type's PhaseOrderAttribute, read at creation
    internal Phases m_Phases;       // the per-frame calls its type overrides, read at creation

    protected Component() : base("") { }

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public override string Name { get => SceneObject?.Name ?? ""; set { if (SceneObject is not null) SceneObject.Name = value; } }
    public string Tag => SceneObject.Tag;
    /// <summary>The runtime this component's object belongs to, whichever runtime is current on the calling thread.</summary>
    public Runtime Runtime => SceneObject.Scene.Runtime;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (m_Created && SceneObject.IsLive)
            {
                if (value) Runtime.Lifecycle.Enable(this);
                else Runtime.Lifecycle.Disable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => m_EnabledState;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- lifecycle, overridden by behaviours ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnContactBegin(Contact2D contact) { }
    protected internal virtual void OnContactEnd(Contact2D contact) { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnFocusChanged(bool hasFocus) { }
    protected internal virtual void OnDestroy() { }

    // ---- routines ----

    /// <summary>
    /// Starts a step routine hosted by this component; its first step runs inside this call. The routine yields
    /// null (next frame), a <see cref="WaitSeconds"/>, <see cref="Wait.EndOfFrame"/>, or another routine's handle.
    /// It stops when this object is deactivated or destroyed.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) { if (handle is not null) Runtime.Routines.Stop(handle); }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // ---- delayed calls by name ----

    /// <summary>Calls the parameterless operation <paramref name="operation"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string operation, float delay) => Runtime.DelayedCalls.Schedule(this, operation, delay, 0f);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/>, then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float rate)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), rate, $"{GetType().Name}.InvokeRepeating('{operation}'): the rate must be positive");
        Runtime.DelayedCalls.Schedule(this, operation, delay, rate);
    }

    public void CancelInvoke(string operation) => Runtime.DelayedCalls.Cancel(this, operation);
    public void CancelInvoke() => Runtime.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string operation) => Runtime.DelayedCalls.IsPending(this, operation);
    public bool IsInvoking() => Runtime.DelayedCalls.IsPending(this, null);
}
