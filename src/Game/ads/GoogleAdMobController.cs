using System.Collections;
using Engine;
using Engine.Ads;
using Tollipan.Ads;

/// <summary>
/// Talks to the ad network for the ads manager on the same long-lived object: configures and starts the
/// network, and for each format holds the current ad, loads, shows, reloads and destroys it, logging each of
/// the network's ad events. On its own it offers an app-open ad when the app loses focus on Android, unless
/// the loss was caused by one of its own full-screen ads.
/// </summary>
/// <remarks>
/// The network answers loads (and its initialisation and banner failures) on worker threads. Every answer's
/// steps run on the main thread: an answer arriving elsewhere is handed over first (<see cref="OnMainThread"/>).
/// The unit identifiers, test units, test device and keyword come from the network's ads configuration.
/// </remarks>
public sealed class GoogleAdMobController : Component
{
    static readonly TimeSpan APP_OPEN_LIFETIME = TimeSpan.FromHours(4);
    const float APP_OPEN_SHOW_DELAY = 0.2f;

    readonly Runtime m_Runtime;
    readonly AdNetwork m_Network;
    readonly AdsConfig m_Config;

    string m_BannerID;
    readonly string m_RectBannerID;
    readonly string m_InterstitialID;
    readonly string m_RewardedID;
    readonly string m_RewardedInterstitialID;
    readonly string m_AppOpenID;

    AppOpenAd? m_AppOpenAd;
    BannerView? m_BannerView;
    BannerView? m_RectBannerView;
    InterstitialAd? m_InterstitialAd;
    RewardedAd? m_RewardedAd;
    /// <summary>Whether the rewarded ad shown last has earned its reward; its close says nothing was paid when not.</summary>
    bool m_RewardEarned;
    RewardedInterstitialAd? m_RewardedInterstitialAd;
    bool m_IsShowingAppOpenAd;
    DateTime m_ExpireTime;
    long m_LastBannerRequestFrame = -1;

    public GoogleAdMobController()
    {
        m_Runtime = Runtime.Current;
        var clock = m_Runtime.TimeProvider;
        LocalClock = () => clock.GetLocalNow().DateTime;
        m_Network = m_Runtime.Ads;
        m_Config = m_Network.Config;
        m_BannerID = m_Config.BannerId;
        m_RectBannerID = m_Config.RectBannerId;
        m_InterstitialID = m_Config.InterstitialId;
        m_RewardedID = m_Config.RewardedId;
        m_RewardedInterstitialID = m_Config.RewardedInterstitialId;
        m_AppOpenID = m_Config.AppOpenId;
    }

    /// <summary>Ask for the network's test units (interstitial, rewarded interstitial, app open, bottom banner).</summary>
    public bool TestAds { get; set; }

    /// <summary>The cover shown from just before an app-open ad until it is closed.</summary>
    public SceneObject? LoadingCanvasObj { get; set; }

    /// <summary>
    /// The local clock the app-open ad's four-hour lifetime is measured on: the runtime's real-time clock, read
    /// in local time; tests may set their own.
    /// </summary>
    public Func<DateTime> LocalClock { get; set; }

    /// <summary>Set when this controller shows an interstitial or a rewarded ad; the next loss of focus clears it.</summary>
    public bool ResumedAd { get; private set; }

    internal BannerView? CurrentBannerView => m_BannerView;
    internal BannerView? CurrentRectBannerView => m_RectBannerView;

    // ---- initialisation ----

    public void StartInitialization()
    {
        m_Network.PauseAppWhileFullScreen = true;
        var testDevices = new List<string> { RequestConfiguration.SIMULATOR_DEVICE_ID, m_Config.TestDeviceId };
        m_Network.SetRequestConfiguration(new RequestConfiguration
        {
            ChildDirectedTreatment = ChildDirectedTreatment.Unspecified,
            TestDeviceIds = testDevices,
        });
        m_Network.Initialize(HandleInitCompleteAction);
    }

    void HandleInitCompleteAction(InitializationStatus initstatus)
    {
        m_Network.RunOnMainThread(() =>
        {
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
            RequestAndLoadAppOpenAd();
        });
    }

    /// <summary>
    /// A load that came back without an ad. The network having none for now (no fill, or its cap on interstitials)
    /// is its normal answer and is logged as information; any other failure is an error.
    /// </summary>
    static void LogLoadFailure(string line, AdError? error)
    {
        if (error is { IsNoAdForNow: true }) Log.Info(line + error.Message);
        else Log.Error(line + error?.Message);
    }

    AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        request.Keywords.Add(m_Config.Keyword);
        return request;
    }

    // ---- interstitial ----

    public void RequestAndLoadInterstitialAd()
    {
        if (m_InterstitialAd is not null)
        {
            m_InterstitialAd.Destroy();
            m_InterstitialAd = null;
        }
        var unit = TestAds ? m_Config.TestInterstitialId : m_InterstitialID;
        InterstitialAd.Load(unit, CreateAdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                LogLoadFailure("interstitial ad failed to load an ad with error : ", error);
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            m_InterstitialAd = ad;
            RegisterEventHandlersInterstitial(ad);
        }));
    }

    /// <summary>Shows the held interstitial; callers check <see cref="HasInterstitial"/> first.</summary>
    public void ShowInterstitialAd()
    {
        m_InterstitialAd?.Show();
        ResumedAd = true;
    }

    /// <summary>Releases the held interstitial; the slot keeps it, no longer showable.</summary>
    public void DestroyInterstitialAd() => m_InterstitialAd?.Destroy();

    public bool HasInterstitial => m_InterstitialAd is not null && m_InterstitialAd.CanShowAd();

    void RegisterEventHandlersInterstitial(InterstitialAd interstitialAd)
    {
        interstitialAd.OnAdPaid += value => OnMainThread(() => Log.Info($"Interstitial ad paid {value.Value} {value.CurrencyCode}."));
        interstitialAd.OnAdImpressionRecorded += () => OnMainThread(static () => Log.Info("Interstitial ad recorded an impression."));
        interstitialAd.OnAdClicked += () => OnMainThread(static () => Log.Info("Interstitial ad was clicked."));
        interstitialAd.OnAdFullScreenContentOpened += () => OnMainThread(static () => Log.Info("Interstitial ad full screen content opened."));
        interstitialAd.OnAdFullScreenContentClosed += () => OnMainThread(RequestAndLoadInterstitialAd);
        // A failed show is left alone: the next request replaces the ad.
    }

    // ---- rewarded ----

    public void RequestAndLoadRewardedAd()
    {
        if (m_RewardedAd is not null)
        {
            m_RewardedAd.Destroy();
            m_RewardedAd = null;
        }
        Log.Info("Loading the rewarded ad.");
        RewardedAd.Load(m_RewardedID, CreateAdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                LogLoadFailure("Rewarded ad failed to load an ad with error : ", error);
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            m_RewardedAd = ad;
            RegisterEventHandlersVideoAd(ad);
        }));
    }

    public void ShowRewardedAd()
    {
        if (m_RewardedAd is not null && m_RewardedAd.CanShowAd())
        {
            m_RewardEarned = false;
            m_RewardedAd.Show(_ => OnMainThread(() =>
            {
                m_RewardEarned = true;
                DeliverRewardedOutcome(true);
                RequestAndLoadRewardedAd();
            }));
        }
        ResumedAd = true;
    }

    public bool HasRewarded => m_RewardedAd is not null && m_RewardedAd.CanShowAd();

    void RegisterEventHandlersVideoAd(RewardedAd ad)
    {
        ad.OnAdPaid += value => OnMainThread(() => Log.Info($"Rewarded ad paid {value.Value} {value.CurrencyCode}."));
        ad.OnAdImpressionRecorded += () => OnMainThread(static () => Log.Info("Rewarded ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(static () => Log.Info("Rewarded ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(static () => Log.Info("Rewarded ad full screen content opened."));
        ad.OnAdFullScreenContentFailed += _ => OnMainThread(() =>
        {
            DeliverRewardedOutcome(false);
            RequestAndLoadRewardedAd();
        });
        // Closing without the reward delivers no outcome (the reward callback alone pays), but the game is told,
        // so that the player hears why nothing was paid.
        ad.OnAdFullScreenContentClosed += () => OnMainThread(() =>
        {
            if (!m_RewardEarned) AdsManager.Instance?.RewardedClosedEarly();
        });
    }

    static void DeliverRewardedOutcome(bool value) => AdsManager.Instance?.ActionCallBack(value);

    // ---- rewarded interstitial ----

    public void RequestAndLoadRewardedInterstitialAd()
    {
        if (m_RewardedInterstitialAd is not null)
        {
            m_RewardedInterstitialAd.Destroy();
            m_RewardedInterstitialAd = null;
        }
        var unit = TestAds ? m_Config.TestRewardedInterstitialId : m_RewardedInterstitialID;
        Log.Info("Loading the rewarded interstitial ad.");
        RewardedInterstitialAd.Load(unit, CreateAdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                LogLoadFailure("rewarded interstitial ad failed to load an ad with error : ", error);
                return;
            }
            Log.Info("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
            m_RewardedInterstitialAd = ad;
            RegisterEventHandlers(ad);
        }));
    }

    /// <summary>Shows the held rewarded interstitial; its reward only reloads it and pays nothing.</summary>
    public void ShowRewardedInterstitialAd()
    {
        m_RewardedInterstitialAd?.Show(_ => OnMainThread(RequestAndLoadRewardedInterstitialAd));
    }

    public bool HasRewardedInterststial() => m_RewardedInterstitialAd is not null && m_RewardedInterstitialAd.CanShowAd();

    void RegisterEventHandlers(RewardedInterstitialAd ad)
    {
        ad.OnAdPaid += value => OnMainThread(() => Log.Info($"Rewarded interstitial ad paid {value.Value} {value.CurrencyCode}."));
        ad.OnAdImpressionRecorded += () => OnMainThread(static () => Log.Info("Rewarded interstitial ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(static () => Log.Info("Rewarded interstitial ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(static () => Log.Info("Rewarded interstitial ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnMainThread(static () => Log.Info("Rewarded interstitial ad full screen content closed."));
        ad.OnAdFullScreenContentFailed += error => OnMainThread(() =>
            Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error.Message));
    }

    // ---- bottom banner and medium rectangle ----

    public void RequestBannerAd()
    {
        m_BannerView?.Destroy();
        if (TestAds) m_BannerID = m_Config.TestBannerId;
        var size = AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FULL_WIDTH);
        m_BannerView = new BannerView(m_BannerID.Trim(), size, AdPosition.Bottom);
        // Listen before loading: the answer comes on a worker thread and may arrive before this call returns,
        // and a failure nobody heard would leave the game without a banner for good.
        ListenToAdEvents();
        m_BannerView.LoadAd(CreateAdRequest());
        m_LastBannerRequestFrame = m_Runtime.Clock.FrameCount;
    }

    /// <summary>
    /// A failed bottom banner is replaced by a new one, after every failure and without limit. The new
    /// request never runs in the frame of the request that failed, whatever the network's latency, so a
    /// network that fails at once costs one banner load per frame at most.
    /// </summary>
    void ListenToAdEvents()
    {
        var view = m_BannerView!;
        view.OnBannerAdLoadFailed += _ => OnMainThread(() => RetryBanner(view));
    }

    void RetryBanner(BannerView failed)
    {
        // A view that was replaced or switched off while its failure was on its way is not brought back.
        if (failed != m_BannerView || failed.IsDestroyed) return;
        if (m_Runtime.Clock.FrameCount == m_LastBannerRequestFrame)
        {
            m_Network.RunOnMainThread(() => RetryBanner(failed));
            return;
        }
        RequestBannerAd();
    }

    public void DestroyBannerAd() => m_BannerView?.Destroy();

    public void RequestRectBannerAd()
    {
        m_RectBannerView?.Destroy();
        m_RectBannerView = new BannerView(m_RectBannerID.Trim(), AdSize.MediumRectangle, AdPosition.BottomLeft);
        m_RectBannerView.LoadAd(CreateAdRequest());
    }

    public void DestroyRectBannerAd() => m_RectBannerView?.Destroy();

    // ---- app open ----

    public void RequestAndLoadAppOpenAd()
    {
        var unit = TestAds ? m_Config.TestAppOpenId : m_AppOpenID;
        Log.Info("Loading the app open ad.");
        AppOpenAd.Load(unit, new AdRequest(), (ad, error) => OnMainThread(() =>
        {
            if (ad is null || error is not null)
            {
                LogLoadFailure("app open ad failed to load an ad with error : ", error);
                return;
            }
            Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            m_ExpireTime = LocalClock() + APP_OPEN_LIFETIME;
            m_AppOpenAd = ad;
        }));
    }

    public bool IsAppOpenAdAvailable => m_AppOpenAd is not null && m_AppOpenAd.CanShowAd() && LocalClock() < m_ExpireTime;

    public void ShowAppOpenAd()
    {
        if (IsAppOpenAdAvailable && !m_IsShowingAppOpenAd) StartRoutine(AppOpenShowLate());
    }

    IEnumerator AppOpenShowLate()
    {
        LoadingCanvasObj?.SetActive(true);
        yield return Wait.Seconds(APP_OPEN_SHOW_DELAY);
        var ad = m_AppOpenAd;
        if (ad is null) yield break;
        RegisterEventHandlersAppOpen(ad);
        ad.Show();
    }

    void RegisterEventHandlersAppOpen(AppOpenAd ad)
    {
        ad.OnAdPaid += value => OnMainThread(() => Log.Info($"App open ad paid {value.Value} {value.CurrencyCode}."));
        ad.OnAdImpressionRecorded += () => OnMainThread(static () => Log.Info("App open ad recorded an impression."));
        ad.OnAdClicked += () => OnMainThread(static () => Log.Info("App open ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMainThread(() =>
        {
            m_IsShowingAppOpenAd = true;
            Log.Info("App open ad full screen content opened.");
        });
        ad.OnAdFullScreenContentClosed += () => OnMainThread(AppOpenAdGone);
        ad.OnAdFullScreenContentFailed += _ => OnMainThread(AppOpenAdGone);
    }

    void AppOpenAdGone()
    {
        m_IsShowingAppOpenAd = false;
        LoadingCanvasObj?.SetActive(false);
        RequestAndLoadAppOpenAd();
    }

    protected override void OnFocusChanged(bool focus)
    {
        if (m_Runtime.Platform.Kind != PlatformKind.Android || focus) return;
        if (!ResumedAd) ShowAppOpenAd();
        ResumedAd = false;
    }

    // ---- diagnostics ----

    public void OpenAdInspector() => m_Network.OpenAdInspector(static _ => { });

    void OnMainThread(Action steps) => MainThreadHandOver.Run(m_Runtime, this, steps);
}
