using Engine;

namespace Tollipan;

/// <summary>
/// Base of a component that exists at most once per scene and is reached by type: <c>DebugLog.instance</c>.
/// The first call finds the scene's component or makes an object named after the type to carry a new one.
/// </summary>
/// <remarks>
/// The held instance is per thread and per runtime, so hosts running side by side (tests) never hand each
/// other's components out; one held for a runtime that is no longer current counts as absent, like a destroyed one.
/// </remarks>
public abstract class Singleton<T> : Component where T : Component, new()
{
    [ThreadStatic] static T? _instance;
    [ThreadStatic] static Runtime? s_InstanceRuntime;

    protected Singleton() { }

    /// <summary>The one instance in the loaded scenes; found, or created on first use. Main thread only.</summary>
    public static T instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (HeldFor(runtime)) return _instance!;

            _instance = SceneObject.FindFirst<T>();
            if (_instance is null)
            {
                var carrier = new SceneObject(typeof(T).Name);
                _instance = carrier.AddComponent<T>();
            }
            s_InstanceRuntime = runtime;
            return _instance;
        }
    }

    /// <summary>True while a live instance has been handed out on this thread's runtime; never finds or creates one.</summary>
    public static bool HasInstance => HeldFor(Runtime.CurrentOrNull);

    static bool HeldFor(Runtime? runtime) => runtime is not null && s_InstanceRuntime == runtime && _instance.IsAlive();
}
