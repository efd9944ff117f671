/*
 * Checks the event bus by raising events and comparing the order in which listeners were called.
 * Each Listener appends its name to the list the test class shares with it, so one list shows who
 * ran, how often and in what order. A test opens a HeadlessHost first, because Bus resolves to the
 * bus of the current runtime, then registers listeners, raises events and compares the list.
 */
using Engine.Headless;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Framework;

class ProbeEvent : GameEvent { }
sealed class DerivedProbeEvent : ProbeEvent { }

/// <summary>A receiver whose member operations note each call, so listeners can be made again for the same pair.</summary>
sealed class Listener(string name, List<string> calls)
{
    /// <summary>
    /// Runs inside OnProbe after the call is noted, so a test can change registrations or throw in
    /// the middle of a raise and still see this listener in the list.
    /// </summary>
    public Action? During;
    public GameEvent? Received;

    public void OnProbe(ProbeEvent e)
    {
        calls.Add(name);
        Received = e;
        During?.Invoke();
    }

    public void OnAny(GameEvent e) => calls.Add(name + ":any");

    public void OnStatus(PlayerStatusChangeEvent e)
    {
        calls.Add($"{name}:{e.currentPlayerStatus}");
        Received = e;
    }
}

// Every test runs its own host: the bus is one per runtime, so each starts empty.
public class EventsTests
{
    readonly List<string> m_Calls = new();

    /// <summary>
    /// Looked up again on each use rather than stored, so it follows whichever host is current.
    /// </summary>
    static Events Bus => Events.instance;

    [Fact]
    public void Delivery_is_by_exact_class_only()
    {
        using var host = new HeadlessHost();
        var a = new Listener("a", m_Calls);
        Bus.AddListener<GameEvent>(a.OnAny);
        Bus.AddListener<ProbeEvent>(a.OnProbe);

        // DerivedProbeEvent derives from both listened-to classes, yet neither listener runs:
        // delivery looks up the runtime class itself and does not climb to ProbeEvent or
        // GameEvent.
        Bus.Raise(new DerivedProbeEvent());
        Bus.Raise(new PlayerStatusChangeEvent(PlayerStatus.Fired));
        Assert.Empty(m_Calls);

        Bus.Raise(new ProbeEvent());
        Assert.Equal(["a"], m_Calls);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void Listeners_receive_the_raised_object_itself()
    {
        using var host = new HeadlessHost();
        var a = new Listener("a", m_Calls);
        Bus.AddListener<PlayerStatusChangeEvent>(a.OnStatus);
        var raised = new PlayerStatusChangeEvent(PlayerStatus.Fired);

        Bus.Raise(raised);

        Assert.Same(raised, a.Received);
        Assert.Equal(["a:Fired"], m_Calls);
    }

    [Fact]
    public void A_pair_registers_once_and_a_fresh_listener_for_it_removes_it()
    {
        using var host = new HeadlessHost();
        var a = new Listener("a", m_Calls);
        Bus.AddListener<ProbeEvent>(a.OnProbe);
        Bus.AddListener<ProbeEvent>(a.OnProbe);

        Bus.Raise(new ProbeEvent());
        Assert.Equal(["a"], m_Calls);

        // This delegate is a different object from the one registered. Removal works because
        // delegates with the same target and method compare equal, which is also why the second
        // AddListener above added nothing.
        Bus.RemoveListener(new Events.EventDelegate<ProbeEvent>(a.OnProbe));
        Bus.Raise(new ProbeEvent());
        Assert.Equal(["a"], m_Calls);

        // The class's chain is gone; a new registration starts a new one.
        Bus.RemoveListener<ProbeEvent>(a.OnProbe);
        Bus.AddListener<ProbeEvent>(a.OnProbe);
        Bus.Raise(new ProbeEvent());
        Assert.Equal(["a", "a"], m_Calls);
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_a_re_registered_one_runs_last()
    {
        using var host = new HeadlessHost();
        var a = new Listener("a", m_Calls);
        var b = new Listener("b", m_Calls);
        Bus.AddListener<ProbeEvent>(a.OnProbe);
        Bus.AddListener<ProbeEvent>(b.OnProbe);
        Bus.Raise(new ProbeEvent());

        Bus.RemoveListener<ProbeEvent>(a.OnProbe);
        Bus.AddListener<ProbeEvent>(a.OnProbe);
        Bus.Raise(new ProbeEvent());

        Assert.Equal(["a", "b", "b", "a"], m_Calls);
    }

    [Fact]
    public void A_raise_walks_the_chain_it_started_with()
    {
        using var host = new HeadlessHost();
        var a = new Listener("a", m_Calls);
        var b = new Listener("b", m_Calls);
        var c = new Listener("c", m_Calls);
        Bus.AddListener<ProbeEvent>(a.OnProbe);
        Bus.AddListener<ProbeEvent>(b.OnProbe);
        // Changes the chain while it is being walked: b is removed before its turn and c is added.
        // The running raise still gives a, b; only the next raise shows the change, as a, c.
        a.During = () =>
        {
            Bus.RemoveListener<ProbeEvent>(b.OnProbe);
            Bus.AddListener<ProbeEvent>(c.OnProbe);
        };

        Bus.Raise(new ProbeEvent());
        Assert.Equal(["a", "b"], m_Calls);

        a.During = null;
        m_Calls.Clear();
        Bus.Raise(new ProbeEvent());
        Assert.Equal(["a", "c"], m_Calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_raise_and_reaches_the_raiser()
    {
        using var host = new HeadlessHost();
        var a = new Listener("a", m_Calls) { During = () => throw new InvalidOperationException("listener broke") };
        var b = new Listener("b", m_Calls);
        Bus.AddListener<ProbeEvent>(a.OnProbe);
        Bus.AddListener<ProbeEvent>(b.OnProbe);

        // The exception passes through Raise unwrapped, and b, next in the chain, is not reached.
        // The list still holds "a" because OnProbe notes the call before it runs During.
        Assert.Throws<InvalidOperationException>(() => Bus.Raise(new ProbeEvent()));
        Assert.Equal(["a"], m_Calls);
    }

    [Fact]
    public void Each_runtime_on_a_thread_gets_its_own_bus()
    {
        var a = new Listener("a", m_Calls);
        // The using statement disposes the first host right after the registration, so the
        // listener belongs to a bus whose runtime has ended by the time the second host raises.
        using (new HeadlessHost()) Bus.AddListener<ProbeEvent>(a.OnProbe);

        using var host = new HeadlessHost();
        Bus.Raise(new ProbeEvent());

        Assert.Empty(m_Calls);
    }
}
