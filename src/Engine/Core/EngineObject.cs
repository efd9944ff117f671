using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything the runtime owns (scene objects and components). Objects compare by identity and
/// carry an instance identifier; once destroyed they count as absent to <see cref="IsAlive(object?)"/>,
/// which callers use instead of a plain null check.
/// </summary>
public abstract class EngineObject
{
    static int s_NextInstanceId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_NextInstanceId);
    }

    public int InstanceId { get; }

    public virtual string Name { get; set; }

    /// <summary>True once the object has really been destroyed (destroys take effect at the end of a frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a call to Destroy and the end of the frame in which it takes effect.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The live-object test: false for null and for anything the runtime has destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] object? o) => o switch
    {
        null => false,
        EngineObject e => !e.IsDestroyed,
        _ => true,
    };

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The live-object test as an extension: <c>if (m_View.IsAlive()) ...</c>.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>The object itself while it passes the live-object test, else null: <c>s_Instance.Current.AliveOrNull()</c>.</summary>
    public static T? AliveOrNull<T>(this T? o) where T : EngineObject => o.IsAlive() ? o : null;
}
