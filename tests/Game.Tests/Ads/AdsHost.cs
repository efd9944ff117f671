using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;

namespace Game.Tests.Ads;

/// <summary>
/// A headless host with the ads object of the game scene and a quick house-ad network. The network answers on
/// worker threads after its latency on the host's stepped clock, so an answer is there with the frame that makes
/// its latency; a real-time host waits on the system's clock instead, for the tests that watch the threads at work.
/// </summary>
internal sealed class AdsHost : IDisposable
{
    public const double LATENCY = 0.02;
    static readonly AdCardLayout CARD = AdCardLayout.For(720, 1280);

    public AdsHost(AdNetworkSettings settings, bool withManager = true, AdsConfig? config = null, bool realTime = false)
    {
        Host = realTime ? new HeadlessHost(timeProvider: TimeProvider.System) : new HeadlessHost();
        RealTime = realTime;
        Network.Settings = settings;
        if (config is not null) Network.Config = config;
        Object = new SceneObject("Ads");
        if (withManager) Manager = Object.AddComponent<AdsManager>();
        Controller = Object.GetComponent<GoogleAdMobController>() ?? Object.AddComponent<GoogleAdMobController>();
    }

    /// <summary>Fills every load at once-ish; the consent step needs no form, so the network starts by itself.</summary>
    public static AdNetworkSettings Settings(double fill = 1, double latency = LATENCY, AdFailureMode failure = AdFailureMode.None,
        ConsentFailureMode consentFailure = ConsentFailureMode.None, bool consentRequired = false) => new()
    {
        FillRate = fill,
        LatencySeconds = latency,
        FailureMode = failure,
        CountdownSeconds = 0.5,
        ConsentFailure = consentFailure,
        ConsentRequired = consentRequired,
        // The controller's loads are the subject here, not the network's cap on interstitials.
        InterstitialCapSeconds = 0,
    };

    public HeadlessHost Host { get; }
    public AdNetwork Network => Host.Runtime.Ads;
    public SceneObject Object { get; }
    public AdsManager? Manager { get; }
    public GoogleAdMobController Controller { get; }
    public RecordingLogSink Log => Host.Log;

    public int LogCount(string line) => Log.Count(line);
    public int LogCountStartingWith(string prefix) => Log.Lines.Count(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));

    public bool RealTime { get; }

    /// <summary>Runs frames until <paramref name="condition"/> holds: at most 30 s of frames, or of the machine's time on a real-time host.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        if (!RealTime)
        {
            if (!Host.RunUntil(condition, (int)(30f / Host.FrameTime))) throw new TimeoutException($"No {what} within 30 s of frames");
            return;
        }
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("Timed out waiting for " + what);
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for several latencies, so that every answer on its way has arrived.</summary>
    public void Settle() => Host.RunSeconds(0.15f);

    /// <summary>Waits until the consent question is settled: until then the manager holds every request.</summary>
    public void WaitForConsent() => StepUntil(() => Manager!.ConsentSettled, "the consent step");

    /// <summary>Waits for the network to start by itself and for its first three loads to answer.</summary>
    public void WaitForStartUp()
    {
        StepUntil(() => Controller.HasInterstitial && Controller.HasRewarded && Controller.IsAppOpenAdAvailable, "the first loads");
    }

    public void CloseCard() => Click(CARD.CloseButton.Center);
    public void AgreeToConsent() => Click(CARD.ConsentButton.Center);

    /// <summary>A click quicker than a frame: its press in one frame, its release in the next.</summary>
    void Click(Vector2 at)
    {
        Host.Pointer.Down(at);
        Host.Pointer.Up();
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
