/*
 * Checks that a RuntimeLocal holds a separate value for each runtime. Set and Get name the runtime
 * outright, while Current reads from whichever runtime is current on the calling thread, so the
 * tests make or step hosts to change what Current sees. They also cover other threads, a host that
 * has been disposed and many slots on one runtime.
 */
using Engine.Headless;

namespace Engine.Tests.Core;

public class RuntimeLocalTests
{
    sealed class Held(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// Shared by the tests of this class; since values belong to runtimes, a new host finds it
    /// empty.
    /// </summary>
    static readonly RuntimeLocal<Held> s_Held = new();

    [Fact]
    public void A_value_is_its_runtimes_whichever_runtime_is_current_and_whichever_thread_asks()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        var ofA = new Held("a");
        var ofB = new Held("b");

        s_Held.Set(a.Runtime, ofA);
        Assert.Null(s_Held.Current);   // b is current and holds nothing yet
        s_Held.Set(b.Runtime, ofB);

        // Stepping a host makes its runtime the current one on this thread.
        a.Step();
        Assert.Same(ofA, s_Held.Current);
        b.Step();
        Assert.Same(ofB, s_Held.Current);
        Assert.Same(ofA, s_Held.Get(a.Runtime));

        // A thread with no runtime of its own reaches a runtime's value by naming it, and nothing through Current.
        (Held? named, Held? current) = (null, ofB);
        // The local current starts as ofB, so finding it null afterwards proves that the worker
        // really read nothing.
        var worker = new Thread(() => (named, current) = (s_Held.Get(a.Runtime), s_Held.Current));
        worker.Start();
        worker.Join();
        Assert.Same(ofA, named);
        Assert.Null(current);

        s_Held.Set(a.Runtime, null);
        Assert.Null(s_Held.Get(a.Runtime));
        Assert.Same(ofB, s_Held.Get(b.Runtime));
    }

    [Fact]
    public void A_later_runtime_on_the_thread_starts_with_nothing_of_the_earlier_ones()
    {
        using (var first = new HeadlessHost())
        {
            s_Held.Set(first.Runtime, new Held("first"));
            Assert.NotNull(s_Held.Current);
        }
        Assert.Null(s_Held.Current);   // no runtime is current once the host is gone

        using var host = new HeadlessHost();
        Assert.Null(s_Held.Current);
        Assert.Null(s_Held.Get(host.Runtime));
    }

    [Fact]
    public void Slots_made_after_a_runtime_started_are_held_apart_from_each_other()
    {
        using var host = new HeadlessHost();
        var locals = Enumerable.Range(0, 40).Select(_ => new RuntimeLocal<Held>()).ToArray();
        // All the slots are filled before any is read, so two that shared a place would show up as
        // a repeated name.
        for (var i = 0; i < locals.Length; i++) locals[i].Set(host.Runtime, new Held($"slot {i}"));

        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"slot {i}"), locals.Select(l => l.Current!.ToString()));
    }
}
