using System.Diagnostics;
using System.Numerics;
using Engine.Ads;
using Engine.Headless;

namespace Engine.Tests.Ads;

/// <summary>
/// Hosts with a quick network, and waits for its answers. The network waits on the host's stepped clock, so an
/// answer arrives, handed over by a worker thread, with the frame that makes its latency; the real-time host
/// is for the few tests that watch the threads at work on the system's clock.
/// </summary>
internal static class AdTestKit
{
    /// <summary>Quick answers and a short countdown: 0.5 s is 30 frames of the headless host.</summary>
    public static AdNetworkSettings Quick(double fill = 1, AdFailureMode failure = AdFailureMode.None,
        ConsentFailureMode consentFailure = ConsentFailureMode.None, bool consentRequired = true) => new()
    {
        FillRate = fill,
        LatencySeconds = 0.02,
        FailureMode = failure,
        CountdownSeconds = 0.5,
        ConsentFailure = consentFailure,
        ConsentRequired = consentRequired,
    };

    public static HeadlessHost Host(AdNetworkSettings settings) => Configured(new HeadlessHost(), settings);

    /// <summary>A host whose network waits on the system's clock: its answers come when the machine gets to them.</summary>
    public static HeadlessHost RealTimeHost(AdNetworkSettings settings) => Configured(new HeadlessHost(timeProvider: TimeProvider.System), settings);

    static HeadlessHost Configured(HeadlessHost host, AdNetworkSettings settings)
    {
        host.Runtime.Ads.Settings = settings;
        return host;
    }

    public static AdNetwork Ads(this HeadlessHost host) => host.Runtime.Ads;

    public static AdCardLayout Layout(this HeadlessHost host) => AdCardLayout.For(host.Runtime.Platform.ScreenWidth, host.Runtime.Platform.ScreenHeight);

    /// <summary>Runs frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of frames.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, string what, float seconds = 10f)
    {
        if (!host.RunUntil(condition, (int)(seconds / host.FrameTime)))
            throw new TimeoutException($"No {what} within {seconds} s of frames");
    }

    /// <summary>On a <see cref="RealTimeHost"/>: runs frames, giving the worker threads time between them, until <paramref name="condition"/> holds.</summary>
    public static void StepUntilInRealTime(this HeadlessHost host, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("Timed out waiting for " + what);
            host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Lets the answers on their way arrive: frames for several latencies.</summary>
    public static void Settle(this HeadlessHost host, float seconds = 0.15f) => host.RunSeconds(seconds);

    /// <summary>A click quicker than a frame at <paramref name="at"/>: its press in one frame, its release in the next.</summary>
    public static void Click(this HeadlessHost host, Vector2 at)
    {
        host.Pointer.Down(at);
        host.Pointer.Up();
        host.Step(2);
    }

    /// <summary>Loads one full-screen ad and waits for it.</summary>
    public static T Load<T>(this HeadlessHost host, Action<string, AdRequest, Action<T?, AdError?>> load, string unit = "test/unit") where T : class
    {
        var answer = new Answer<T>();
        load(unit, new AdRequest(), answer.Set);
        host.StepUntil(() => answer.Done, "a load");
        return answer.Ad ?? throw new InvalidOperationException("The load did not fill: " + answer.Error);
    }
}

/// <summary>One load's answer, written on a worker thread and read on the test's thread.</summary>
internal sealed class Answer<T> where T : class
{
    readonly object m_Gate = new();
    T? m_Ad;
    AdError? m_Error;
    int m_Calls;
    int m_ThreadId;

    public void Set(T? ad, AdError? error)
    {
        lock (m_Gate)
        {
            m_Ad = ad;
            m_Error = error;
            m_Calls++;
            m_ThreadId = Environment.CurrentManagedThreadId;
        }
    }

    public bool Done { get { lock (m_Gate) return m_Calls > 0; } }
    public int Calls { get { lock (m_Gate) return m_Calls; } }
    public T? Ad { get { lock (m_Gate) return m_Ad; } }
    public AdError? Error { get { lock (m_Gate) return m_Error; } }
    public int ThreadId { get { lock (m_Gate) return m_ThreadId; } }
}

/// <summary>Counts the presses the game gets to see: those the router hands on, none that an interface claimed.</summary>
internal sealed class PointerProbe : Component, IPressListener
{
    public int Presses;
    public int Releases;

    SceneObject IPressListener.PressOwner => SceneObject;
    bool IPressListener.TakesPresses => true;
    protected internal override void OnEnable() => Runtime.Current.Presses.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Presses.Remove(this);

    void IPressListener.OnPress(PressPhase phase, System.Numerics.Vector2 at)
    {
        if (phase == PressPhase.Began) Presses++;
        if (phase == PressPhase.Ended) Releases++;
    }
}
