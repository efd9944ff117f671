namespace Engine;

/// <summary>
/// A reusable recipe for a scene object and its children, authored once in a scene and copied at run time
/// (one level button per level, for example). Every <see cref="Create"/> runs the recipe again, so copies
/// share nothing but what the recipe hands each of them.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Func<Transform?, SceneObject> m_Build;

    /// <param name="build">Makes one copy under the given parent (null: a root of the current scene) and returns its root.</param>
    public ObjectTemplate(string name, Func<Transform?, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        m_Build = build;
    }

    public string Name { get; }

    /// <summary>A new copy under <paramref name="parent"/>, or at the root of the current scene.</summary>
    public SceneObject Create(Transform? parent = null) =>
        m_Build(parent) ?? throw new InvalidOperationException($"Object template '{Name}' made no object");

    public override string ToString() => $"{Name} (template)";
}
