namespace Engine;

/// <summary>Builds a scene's objects. Yields progress figures from 0 to 1; a background load takes one step a frame.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    IEnumerable<float> Build(Scene scene);
}

/// <summary>A scene builder from a plain method, for scenes that build in one step.</summary>
public sealed class SceneBuilder(string name, Action<Scene> build) : ISceneBuilder
{
    public string Name { get; } = name;

    public IEnumerable<float> Build(Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}

/// <summary>A set of root objects. Its components run only while it is loaded.</summary>
public sealed class Scene
{
    readonly List<SceneObject> m_Roots = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The runtime that runs this scene: the one its objects and components belong to.</summary>
    public Runtime Runtime { get; }
    public string Name { get; }
    /// <summary>The index the scene was registered under; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => m_Roots;

    internal void AddRoot(SceneObject o) { if (!m_Roots.Contains(o)) m_Roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => m_Roots.Remove(o);
    internal int IndexOfRoot(SceneObject o) => m_Roots.IndexOf(o);

    /// <summary>Depth-first walk in hierarchy order; stops when <paramref name="visit"/> returns true.</summary>
    internal SceneObject? Find(Func<SceneObject, bool> visit)
    {
        for (var i = 0; i < m_Roots.Count; i++)
        {
            var hit = FindIn(m_Roots[i], visit);
            if (hit is not null) return hit;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> visit)
    {
        if (o.IsDestroyed) return null;
        if (visit(o)) return o;
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = FindIn(children[i].SceneObject, visit);
            if (hit is not null) return hit;
        }
        return null;
    }

    public int CountObjects()
    {
        var n = 0;
        Find(_ => { n++; return false; });
        return n;
    }
}
