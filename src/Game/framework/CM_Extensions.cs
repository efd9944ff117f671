using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tollipan.CoroutineManager;

public static class CM_Extensions
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_FieldsByType = new();

    public static bool IsNullOrEmpty(this string? s) => string.IsNullOrEmpty(s);

    /// <summary>
    /// A new routine of the source's runtime type with every field of the source copied: a compiler-written
    /// iterator keeps its position, parameters, locals and owner in fields, so the copy resumes from the same
    /// step with the same values and shares the objects they refer to.
    /// </summary>
    public static IEnumerator Clone(this IEnumerator source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var type = source.GetType();
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        foreach (var field in s_FieldsByType.GetOrAdd(type, FieldsOf))
            field.SetValue(copy, field.GetValue(source));
        return (IEnumerator)copy;
    }

    /// <summary>Every instance field of the type and its bases: the non-public ones first, then the public ones.</summary>
    static FieldInfo[] FieldsOf(Type type)
    {
        var nonPublic = new List<FieldInfo>();
        var @public = new List<FieldInfo>();
        for (var t = type; t is not null; t = t.BaseType)
        {
            const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.DeclaredOnly;
            nonPublic.AddRange(t.GetFields(DECLARED | BindingFlags.NonPublic));
            @public.AddRange(t.GetFields(DECLARED | BindingFlags.Public));
        }
        nonPublic.AddRange(@public);
        return nonPublic.ToArray();
    }
}
