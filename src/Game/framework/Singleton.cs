using Engine;

namespace Tollipan;

/// <summary>
/// Base of a component that exists at most once per scene and is reached by type: <c>DebugLog.instance</c>.
/// The first call finds the scene's component or makes an object named after the type to carry a new one.
/// </summary>
/// <remarks>
/// The held instance is the runtime's own, so hosts running side by side (tests) never hand each other's
/// components out, and a later runtime never sees one held by an earlier runtime.
/// </remarks>
public abstract class Singleton<T> : Component where T : Component, new()
{
    static readonly RuntimeLocal<T> _instance = new();

    protected Singleton() { }

    /// <summary>The one instance in the loaded scenes; found, or created on first use. Main thread only.</summary>
    public static T instance
    {
        get
        {
            var runtime = Runtime.Current;
            var held = _instance.Get(runtime);
            if (held.IsAlive()) return held;

            held = SceneObject.FindFirst<T>();
            if (held is null)
            {
                var carrier = new SceneObject(typeof(T).Name);
                held = carrier.AddComponent<T>();
            }
            _instance.Set(runtime, held);
            return held;
        }
    }

    /// <summary>True while a live instance has been handed out on this thread's runtime; never finds or creates one.</summary>
    public static bool HasInstance => _instance.Current.IsAlive();
}
