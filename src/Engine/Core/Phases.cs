using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The per-frame calls a component type takes part in: those it overrides.</summary>
[Flags]
internal enum Phases
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    FocusChanged = 8,
}

/// <summary>Which of the per-frame calls a component type overrides, read once per type.</summary>
internal static class PhaseOverrides
{
    static readonly ConcurrentDictionary<Type, Phases> s_Cache = new();

    public static Phases For(Type type) => s_Cache.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? Phases.FixedUpdate : Phases.None)
        | (Overrides(t, nameof(Component.Update)) ? Phases.Update : Phases.None)
        | (Overrides(t, nameof(Component.LateUpdate)) ? Phases.LateUpdate : Phases.None)
        | (Overrides(t, nameof(Component.OnFocusChanged), typeof(bool)) ? Phases.FocusChanged : Phases.None));

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
