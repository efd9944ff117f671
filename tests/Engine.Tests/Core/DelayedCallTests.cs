/*
 * Checks calls scheduled by method name on a component: when they run, how they are cancelled, and
 * that they do not outlive their target. Make steps one frame before a test schedules anything, so
 * frame numbers in the trace are one ahead of the frames counted from the call. Time moves only
 * when the host is stepped, which makes the due frame exact.
 */
using Engine.Headless;

namespace Engine.Tests.Core;

public class DelayedCallTests
{
    /// <summary>
    /// Its methods are private and are reached only by name, so renaming one means changing the
    /// strings in the tests.
    /// </summary>
    sealed class Notices : Component
    {
        public int Shown, Ticks;
        void ShowNotice() { Shown++; Trace.Add("ShowNotice"); }
        void Tick() { Ticks++; Trace.Add("Tick"); }
    }

    static (HeadlessHost, Notices) Make()
    {
        var host = new HeadlessHost();
        var n = new SceneObject("Shell").AddComponent<Notices>();
        host.Step();
        return (host, n);
    }

    [Fact]
    public void A_named_call_runs_once_when_its_game_time_comes_and_is_pending_until_then()
    {
        using var trace = new Trace();
        var (host, n) = Make();
        using var _ = host;

        n.Invoke("ShowNotice", 0.5f);
        Assert.True(n.IsInvoking("ShowNotice"));
        Assert.True(n.IsInvoking());
        Assert.False(n.IsInvoking("Tick"));
        // At 60 frames a second, 29 frames are 0.483 seconds, just short of 0.5. The thirtieth
        // reaches it, and with the frame spent in Make that is frame 31.
        host.Step(29);
        Assert.Equal(0, n.Shown);
        host.Step();
        Assert.Equal(new[] { "31 ShowNotice" }, trace.Events);
        Assert.False(n.IsInvoking("ShowNotice"));
        host.Step(60);
        Assert.Equal(1, n.Shown);
    }

    [Fact]
    public void A_repeating_call_runs_at_its_rate_until_cancelled_by_name()
    {
        var (host, n) = Make();
        using var _ = host;

        n.InvokeRepeating("Tick", 0.1f, 0.25f);
        n.Invoke("ShowNotice", 2f);
        host.RunSeconds(1f);       // 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, n.Ticks);
        n.CancelInvoke("Tick");
        Assert.False(n.IsInvoking("Tick"));
        Assert.True(n.IsInvoking("ShowNotice"));
        // Goes on to 2.5 seconds, past the 2 seconds of the one-off call, to show that cancelling
        // one name leaves the other in place.
        host.RunSeconds(1.5f);
        Assert.Equal(4, n.Ticks);
        Assert.Equal(1, n.Shown);
    }

    [Fact]
    public void Cancelling_everything_or_destroying_the_component_drops_its_calls()
    {
        var (host, n) = Make();
        using var _ = host;

        // A delay of zero still waits for a frame: the call is cancelled before the next step, and
        // Ticks stays at zero.
        n.InvokeRepeating("Tick", 0f, 0.1f);
        n.Invoke("ShowNotice", 0.1f);
        n.CancelInvoke();
        Assert.False(n.IsInvoking());
        host.Step(10);
        Assert.Equal((0, 0), (n.Ticks, n.Shown));

        n.InvokeRepeating("Tick", 0.1f, 0.1f);
        SceneObject.Destroy(n);
        // Twenty frames would have covered several ticks, the first being due after six.
        host.Step(20);
        Assert.Equal(0, n.Ticks);
        Assert.False(n.IsInvoking());
    }

    [Fact]
    public void An_unknown_name_is_logged_and_scheduled_as_nothing()
    {
        var (host, n) = Make();
        using var _ = host;

        n.Invoke("NoSuchOperation", 0f);
        Assert.False(n.IsInvoking());
        Assert.Contains("Trying to invoke Notices.NoSuchOperation on 'Shell': there is no parameterless operation of that name", host.Log.At(LogLevel.Error));
        // Unlike an unknown name, which is only logged, a repeat interval of zero throws; such a
        // call would never move on to a later due time.
        Assert.Throws<ArgumentOutOfRangeException>(() => n.InvokeRepeating("Tick", 0f, 0f));
    }

    [Fact]
    public void A_call_that_has_run_lets_go_of_its_component_once_the_object_is_destroyed()
    {
        // The pool of finished calls outlives scenes: an entry that kept its target held a whole old scene alive.
        using var host = new HeadlessHost();
        var gone = RunOnceThenDestroy(host);
        host.Step();
        // The second collection picks up objects that were only kept until their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "a finished delayed call still holds its component");
    }

    /// <summary>
    /// Kept out of line so that the only local reference to the component ends with this method's
    /// own stack frame. Inlined, it could stay alive in the caller through the collection and fail
    /// the test for the wrong reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<Notices> RunOnceThenDestroy(HeadlessHost host)
    {
        var n = new SceneObject("Shell").AddComponent<Notices>();
        n.Invoke("ShowNotice", 0f);
        host.Step(2);
        // Makes sure the call has finished, as it is the finished entry that must let go of its
        // target.
        Assert.Equal(1, n.Shown);
        SceneObject.Destroy(n.SceneObject);
        return new WeakReference<Notices>(n);
    }
}
