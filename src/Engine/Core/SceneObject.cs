namespace Engine;

/// <summary>
/// A node of a scene: a name, a tag, a transform, components, and children in hierarchy order.
/// Components run their lifecycle only while the object is active in the hierarchy of a loaded scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> m_Components = new();
    bool m_ActiveSelf = true;

    /// <summary>Makes an object in the scene under construction, or the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null) : base(name)
    {
        Transform = new Transform(this);
        if (parent is not null)
        {
            Scene = parent.SceneObject.Scene;
            Transform.SetParent(parent);
        }
        else
        {
            // A root has nothing to belong to yet but the runtime building it: the one current on this thread.
            Scene = Runtime.Current.Scenes.ConstructionScene;
            Scene.AddRoot(this);
        }
    }

    public Transform Transform { get; }
    public Scene Scene { get; private set; } = null!;
    /// <summary>The runtime this object belongs to, whichever runtime is current on the calling thread.</summary>
    public Runtime Runtime => Scene.Runtime;
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    public bool ActiveSelf => m_ActiveSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.m_ActiveSelf) return false;
            return true;
        }
    }

    /// <summary>True while components of this object receive their lifecycle calls.</summary>
    internal bool IsLive => Scene.IsLoaded && !IsDestroyed && ActiveInHierarchy;

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value) return;
        var was = ActiveInHierarchy;
        m_ActiveSelf = value;
        Transform.Parent?.ChildrenChanged();
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActiveInHierarchy)
    {
        if (!Scene.IsLoaded || IsDestroyed) return;
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        if (now) Runtime.Lifecycle.Activate(this);
        else Runtime.Lifecycle.Deactivate(this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(scene);
    }

    // ---- components ----

    public IReadOnlyList<Component> Components => m_Components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type", nameof(type));
        foreach (var req in RequiresAttribute.For(type))
            if (GetComponent(req) is null) AddComponent(req);

        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        m_Components.Add(c);
        if (IsLive) Runtime.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_Components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>First match on this object or its descendants, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.m_ActiveSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.m_ActiveSelf) continue;
            child.SceneObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => m_Components.Remove(c);

    // ---- finding across the loaded scenes ----

    public static SceneObject? Find(string name) => Runtime.Current.Scenes.FindObject(o => o.ActiveInHierarchy && o.Name == name);

    public static SceneObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindObject(o => o.ActiveInHierarchy && o.Tag == tag);

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Runtime.Current.Scenes.ForEachObject(o => { if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o); });
        return list;
    }

    /// <summary>First component of type <typeparamref name="T"/> in the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        T? result = null;
        Runtime.Current.Scenes.FindObject(o =>
        {
            if (!includeInactive && !o.ActiveInHierarchy) return false;
            result = o.GetComponent<T>();
            return result is not null;
        });
        return result;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.Current.Scenes.ForEachObject(o =>
        {
            if (includeInactive || o.ActiveInHierarchy) o.GetComponents(list);
        });
        return list;
    }

    /// <summary>Destroys the object, its components and its children at the end of the frame of the runtime they belong to.</summary>
    public static void Destroy(EngineObject? target)
    {
        switch (target)
        {
            case SceneObject o: o.Runtime.Lifecycle.QueueDestroy(o); break;
            case Component c: c.Runtime.Lifecycle.QueueDestroy(c); break;
            // Anything else (a clip) belongs to no scene: it is only marked, by whoever asks.
            case not null: Runtime.Current.Lifecycle.QueueDestroy(target); break;
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject target) => target.Runtime.Scenes.Keep(target);
}
