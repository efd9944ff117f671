namespace Engine.Ads;

/// <summary>
/// A loaded full-screen ad. It can be shown once; after its show (or a failed show, or Destroy) it cannot be
/// shown again and a new one must be loaded. Events are raised on the main thread.
/// </summary>
public abstract class FullScreenAd
{
    readonly AdNetwork m_Network;
    readonly ResponseInfo m_ResponseInfo;
    bool m_Used;
    bool m_Destroyed;

    private protected FullScreenAd(AdNetwork network, ResponseInfo responseInfo)
    {
        m_Network = network;
        m_ResponseInfo = responseInfo;
    }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !m_Used && !m_Destroyed;

    public ResponseInfo GetResponseInfo() => m_ResponseInfo;

    /// <summary>
    /// Releases the ad: it can never be shown (again). A card it is showing stays up until the player closes it,
    /// and then reports its close as usual: games reload (and so destroy) a rewarded ad the moment its reward
    /// is earned, while the player is still looking at it.
    /// </summary>
    public void Destroy() => m_Destroyed = true;

    internal bool IsDestroyed => m_Destroyed;
    internal bool WasUsed => m_Used;
    internal void MarkUsed() => m_Used = true;

    /// <summary>The card's heading, e.g. "Rewarded ad".</summary>
    internal abstract string Title { get; }

    /// <summary>Requests an ad of one format; <paramref name="onLoaded"/> gets the ad or the error on a worker thread.</summary>
    private protected static void Request<TAd>(string format, string adUnitId, AdRequest request, Action<TAd?, AdError?> onLoaded,
        Func<AdNetwork, ResponseInfo, TAd> make) where TAd : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var network = AdNetwork.Current;
        network.Request(format, adUnitId, request, (info, error) => onLoaded(info is null ? null : make(network, info), error));
    }

    private protected void ShowCard(string operation, Action<Reward>? onReward)
    {
        m_Network.RequireMainThread(operation);
        m_Network.Overlay.ShowAd(this, onReward);
    }

    internal void RaiseOpened() => AdEvents.Raise(OnAdFullScreenContentOpened, "full-screen opened");
    internal void RaiseImpression() => AdEvents.Raise(OnAdImpressionRecorded, "impression recorded");
    internal void RaisePaid(AdValue value) => AdEvents.Raise(OnAdPaid, value, "paid");
    internal void RaiseClicked() => AdEvents.Raise(OnAdClicked, "clicked");
    internal void RaiseClosed() => AdEvents.Raise(OnAdFullScreenContentClosed, "full-screen closed");
    internal void RaiseFailed(AdError error) => AdEvents.Raise(OnAdFullScreenContentFailed, error, "full-screen failed");
}

public sealed class InterstitialAd : FullScreenAd
{
    internal const string FORMAT = "interstitial";

    InterstitialAd(AdNetwork network, ResponseInfo info) : base(network, info) { }

    internal override string Title => "Advertisement";

    /// <summary>Requests an interstitial; <paramref name="onLoaded"/> gets the ad or the error on a worker thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded) =>
        Request(FORMAT, adUnitId, request, onLoaded, static (network, info) => new InterstitialAd(network, info));

    public void Show() => ShowCard("InterstitialAd.Show", null);
}

public sealed class RewardedAd : FullScreenAd
{
    RewardedAd(AdNetwork network, ResponseInfo info) : base(network, info) { }

    internal override string Title => "Rewarded ad";

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded) =>
        Request("rewarded", adUnitId, request, onLoaded, static (network, info) => new RewardedAd(network, info));

    /// <summary>Shows the ad; <paramref name="onRewardEarned"/> runs once if it is watched to the end.</summary>
    public void Show(Action<Reward> onRewardEarned) =>
        ShowCard("RewardedAd.Show", onRewardEarned ?? throw new ArgumentNullException(nameof(onRewardEarned)));
}

public sealed class RewardedInterstitialAd : FullScreenAd
{
    RewardedInterstitialAd(AdNetwork network, ResponseInfo info) : base(network, info) { }

    internal override string Title => "Rewarded ad";

    public static void Load(string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> onLoaded) =>
        Request("rewarded interstitial", adUnitId, request, onLoaded, static (network, info) => new RewardedInterstitialAd(network, info));

    public void Show(Action<Reward> onRewardEarned) =>
        ShowCard("RewardedInterstitialAd.Show", onRewardEarned ?? throw new ArgumentNullException(nameof(onRewardEarned)));
}

public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(AdNetwork network, ResponseInfo info) : base(network, info) { }

    internal override string Title => "Advertisement";

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, AdError?> onLoaded) =>
        Request("app open", adUnitId, request, onLoaded, static (network, info) => new AppOpenAd(network, info));

    public void Show() => ShowCard("AppOpenAd.Show", null);
}

/// <summary>Raises an ad event so that a faulty handler is logged instead of breaking the frame.</summary>
internal static class AdEvents
{
    internal static void Raise(Action? handler, string what)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Exception(e, "Ad event handler (" + what + ")"); }
    }

    internal static void Raise<T>(Action<T>? handler, T arg, string what)
    {
        if (handler is null) return;
        try { handler(arg); }
        catch (Exception e) { Log.Exception(e, "Ad event handler (" + what + ")"); }
    }
}
