using Engine;

namespace Tollipan.EventManagement;

/// <summary>Base of the small read-only objects carried on the bus; each is made for one raise.</summary>
public abstract class GameEvent
{
}

/// <summary>
/// The game's publish/subscribe channel. A raise calls, at once and in registration order, every listener
/// registered for the event's exact class.
/// </summary>
/// <remarks>
/// Chains are immutable multicast delegates: registering or removing stores a new chain, so a raise walks
/// the chain it took when it began. A listener removed during a raise still hears that raise if it comes
/// later; one added during a raise first hears the next. A listener is a delegate, and delegates made
/// separately for the same receiver and method are equal, which is what lets callers unregister with a
/// freshly made one. Each runtime holds its own bus, so side-by-side hosts keep their listeners apart.
/// </remarks>
public sealed class Events
{
    public delegate void EventDelegate<T>(T e) where T : GameEvent;
    public delegate void EventDelegate(GameEvent e);

    static readonly RuntimeLocal<Events> _instance = new();

    readonly Dictionary<Type, EventDelegate> m_Delegates = new();
    readonly Dictionary<Delegate, EventDelegate> m_DelegateLookup = new();

    Events() { }

    /// <summary>The bus of the runtime current on this thread, made on first use; it lives as long as that runtime.</summary>
    public static Events instance => _instance.Current ?? MakeForCurrentRuntime();

    static Events MakeForCurrentRuntime()
    {
        var runtime = Runtime.Current;
        var bus = new Events();
        _instance.Set(runtime, bus);
        return bus;
    }

    /// <summary>Registers <paramref name="del"/> for events whose class is exactly <typeparamref name="T"/>; a second registration does nothing.</summary>
    public void AddListener<T>(EventDelegate<T> del) where T : GameEvent
    {
        if (m_DelegateLookup.ContainsKey(del)) return;

        EventDelegate forward = e => del((T)e);
        m_DelegateLookup[del] = forward;

        m_Delegates[typeof(T)] = m_Delegates.TryGetValue(typeof(T), out var chain)
            ? (EventDelegate)Delegate.Combine(chain, forward)
            : forward;
    }

    /// <summary>Unregisters the listener equal to <paramref name="del"/>; nothing happens if it is not registered.</summary>
    public void RemoveListener<T>(EventDelegate<T> del) where T : GameEvent
    {
        if (!m_DelegateLookup.TryGetValue(del, out var forward)) return;

        if (m_Delegates.TryGetValue(typeof(T), out var chain))
        {
            var shortened = (EventDelegate?)Delegate.Remove(chain, forward);
            if (shortened is null) m_Delegates.Remove(typeof(T));
            else m_Delegates[typeof(T)] = shortened;
        }
        m_DelegateLookup.Remove(del);
    }

    /// <summary>Calls the listeners of the concrete class of <paramref name="e"/>. A listener's failure reaches the raiser.</summary>
    public void Raise(GameEvent e)
    {
        if (m_Delegates.TryGetValue(e.GetType(), out var chain)) chain(e);
    }
}
