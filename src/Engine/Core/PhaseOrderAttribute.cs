using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Where a component type runs within each phase of the frame (starts, fixed updates, updates, late updates,
/// focus changes): lower keys first, and between equal keys the component enabled earlier first. Components
/// without it have key 0; a subclass keeps its base's key unless it declares its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PhaseOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;

    static readonly ConcurrentDictionary<Type, int> s_Cache = new();

    internal static int For(Type t) =>
        s_Cache.GetOrAdd(t, static type => type.GetCustomAttribute<PhaseOrderAttribute>(inherit: true)?.Order ?? 0);
}
