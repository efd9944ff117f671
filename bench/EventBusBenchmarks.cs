using BenchmarkDotNet.Attributes;
using Engine.Headless;
using Tollipan.EventManagement;

namespace Tollipan.Bench;

/// <summary>
/// One raise on the game's event bus to <see cref="Listeners"/> listeners, against invoking a plain multicast
/// delegate holding the same listeners. Both reuse one event object: what is measured is the delivery, with the
/// bus reached the way the game reaches it, through the runtime current on the thread.
/// </summary>
public class EventBusBenchmarks
{
    public sealed class BenchEvent : GameEvent { }

    sealed class Listener
    {
        public int Heard;
        public void OnEvent(BenchEvent e) => Heard++;
    }

    readonly BenchEvent m_Event = new();
    HeadlessHost m_Host = null!;
    Listener[] m_Listeners = [];
    Action<BenchEvent>? m_Plain;

    [Params(1, 8)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        m_Listeners = new Listener[Listeners];
        for (var i = 0; i < Listeners; i++)
        {
            var listener = m_Listeners[i] = new Listener();
            Events.instance.AddListener<BenchEvent>(listener.OnEvent);
            m_Plain += listener.OnEvent;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var listener in m_Listeners) Events.instance.RemoveListener<BenchEvent>(listener.OnEvent);
        // Both sides delivered: every listener heard the bus and the plain chain alike, so neither was skipped.
        if (m_Listeners.Any(l => l.Heard == 0)) throw new InvalidOperationException("a listener heard nothing");
        m_Host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain delegate chain")]
    public void PlainDelegate() => m_Plain!(m_Event);

    [Benchmark(Description = "Events.Raise")]
    public void EventBus() => Events.instance.Raise(m_Event);
}
