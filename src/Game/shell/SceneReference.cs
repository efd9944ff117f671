using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Tollipan.Shell;

/// <summary>Checks of the references a shell component gets from its scene.</summary>
static class SceneReference
{
    /// <summary>
    /// True when <paramref name="value"/> is set and alive; otherwise logs which field of which component was
    /// left empty, so an authoring slip is named once instead of failing somewhere later.
    /// </summary>
    public static bool Check(Component owner, [NotNullWhen(true)] object? value, string field)
    {
        if (EngineObject.IsAlive(value)) return true;
        Log.Error($"{owner.GetType().Name} on '{owner.Name}': {field} is not set in the scene");
        return false;
    }
}
