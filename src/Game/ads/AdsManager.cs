using System.Collections;
using System.Globalization;
using Engine;
using Engine.Ads;
using Engine.OS;
using Tollipan.Ads;

/// <summary>
/// The one way the game uses advertising. It lives on an object kept across scene loads, beside the
/// <see cref="GoogleAdMobController"/> that does the talking to the network. At start it asks for the
/// player's consent and, once ads may be requested, has the controller start the network; afterwards it
/// schedules requests, shows the formats the game asks for, and hands a rewarded ad's outcome back to the
/// caller. It also carries the analytics hook and the internet probe.
/// </summary>
[Requires(typeof(GoogleAdMobController))]
public sealed class AdsManager : Component
{
    const float INTERSTITIAL_DELAY = 0f;
    const float REWARDED_DELAY = 0.5f;
    const float INTERSTITIAL_DELAY_LATE = 1.5f;
    const float REWARDED_DELAY_LATE = 2.5f;
    const string VIDEO_EVENT = "Video";
    const string VIDEO_COMPLETED = "Completed";
    const string LEVEL_EVENT_PREFIX = "Level_";
    const string STATUS_EVENT = "Status";
    /// <summary>The probe has no deadline of its own; this only keeps a request that never answers from hanging it for ever.</summary>
    const float PROBE_REQUEST_TIMEOUT_SECONDS = 30f;

    static readonly RuntimeLocal<AdsManager> s_Instance = new();

    readonly Runtime m_Runtime = Runtime.Current;
    readonly Action<bool> m_DummyRewardCallback = static value =>
    {
        if (value) Log.Info("");
    };
    Action<bool>? m_Temp;
    Action? m_ClosedWithoutReward;
    GoogleAdMobController m_GoogleAds = null!;
    bool m_ConsentSettled;
    readonly List<Action> m_HeldRequests = new();

    /// <summary>The manager of this run on the calling thread's runtime, or null before one is created.</summary>
    public static AdsManager? Instance => s_Instance.Current.AliveOrNull();

    /// <summary>
    /// Where the analytics events go. Nothing is attached in the game, so each event is formed and dropped;
    /// a diagnostic tool or a test may listen here.
    /// </summary>
    public Action<IReadOnlyDictionary<string, string>>? AnalyticsSink { get; set; }

    protected override void OnCreate()
    {
        if (s_Instance.Get(Runtime).AliveOrNull() is { } first && first != this)
        {
            // A copy, e.g. from a reloaded scene: the first manager keeps its state and its pending callback.
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAcrossLoads(SceneObject);
        s_Instance.Set(Runtime, this);
        m_GoogleAds = GetComponent<GoogleAdMobController>()!;
    }

    protected override void Start()
    {
        if (s_Instance.Get(Runtime) != this) return;
        StartConsent();
    }

    // ---- consent ----

    void StartConsent()
    {
        var parameters = new ConsentRequestParameters();
        m_Runtime.Ads.Consent.Update(parameters, consentError => OnMainThread(() => OnConsentInfoUpdated(consentError)));
    }

    void OnConsentInfoUpdated(ConsentError? consentError)
    {
        if (consentError is not null)
        {
            Log.Error(consentError.Message);
            SettleConsent();
            return;
        }
        m_Runtime.Ads.Consent.LoadAndShowFormIfRequired(formError => OnMainThread(() => OnConsentFormDismissed(formError)));
    }

    void OnConsentFormDismissed(ConsentError? formError)
    {
        if (formError is not null)
        {
            Log.Error(formError.Message);
            SettleConsent();
            return;
        }
        if (m_Runtime.Ads.Consent.CanRequestAds()) m_GoogleAds.StartInitialization();
        SettleConsent();
    }

    /// <summary>
    /// No request leaves for the network before the player has answered the consent question (or the question
    /// has failed and that has been logged): what the game asked for meanwhile waits here, and goes out now, in
    /// the order it was asked for.
    /// </summary>
    void SettleConsent()
    {
        if (m_ConsentSettled) return;
        m_ConsentSettled = true;
        // Index loop: a held request may itself ask for more, which now goes out at once.
        for (var i = 0; i < m_HeldRequests.Count; i++) m_HeldRequests[i]();
        m_HeldRequests.Clear();
    }

    /// <summary>Runs <paramref name="request"/> now once consent is settled, otherwise as soon as it is.</summary>
    void AfterConsent(Action request)
    {
        if (m_ConsentSettled) request();
        else m_HeldRequests.Add(request);
    }

    /// <summary>Whether the consent question has been answered or has failed; until then every request waits.</summary>
    public bool ConsentSettled => m_ConsentSettled;

    void OnMainThread(Action steps) => MainThreadHandOver.Run(m_Runtime, this, steps);

    public void ResetConsent() => m_Runtime.Ads.Consent.Reset();

    /// <summary>Starts the network without the consent step's own decision; it still waits for the question to be answered.</summary>
    public void InitialAdsNow() => AfterConsent(m_GoogleAds.StartInitialization);

    // ---- request scheduling ----

    public void ReloadAllAds() => AfterConsent(() =>
    {
        StartRoutine(RequestAdmobInterstital(INTERSTITIAL_DELAY));
        StartRoutine(RequestAdmobRewarded(REWARDED_DELAY));
    });

    public void ReloadAllAdsLate() => AfterConsent(() =>
    {
        StartRoutine(RequestAdmobInterstital(INTERSTITIAL_DELAY_LATE));
        StartRoutine(RequestAdmobRewarded(REWARDED_DELAY_LATE));
    });

    IEnumerator RequestAdmobInterstital(float delay)
    {
        yield return Delay(delay);
        if (!m_GoogleAds.HasInterstitial) m_GoogleAds.RequestAndLoadInterstitialAd();
    }

    IEnumerator RequestAdmobRewarded(float delay)
    {
        yield return Delay(delay);
        if (!m_GoogleAds.HasRewarded) m_GoogleAds.RequestAndLoadRewardedAd();
    }

    /// <summary>A wait of <paramref name="seconds"/>; one of 0 still lasts until the next frame.</summary>
    static Wait? Delay(float seconds) => seconds > 0f ? Wait.Seconds(seconds) : null;

    // ---- showing ----

    public bool HasInterstitial() => m_GoogleAds.HasInterstitial;

    /// <summary>Shows a ready interstitial, or asks for one; an ad that loads later waits for the next call.</summary>
    public void Intersitial()
    {
        if (m_GoogleAds.HasInterstitial) m_GoogleAds.ShowInterstitialAd();
        else AfterConsent(m_GoogleAds.RequestAndLoadInterstitialAd);
    }

    /// <summary>
    /// Shows a rewarded ad; <paramref name="result"/> hears true when the reward is earned and false when the
    /// ad cannot be shown (at once, before this returns, when none is ready). An ad closed before its end
    /// delivers no outcome: <paramref name="closedWithoutReward"/> hears of it instead, so the player can be
    /// told why nothing was paid. A later call takes over: outcomes go to the newest callbacks.
    /// </summary>
    public void Rewarded(Action<bool>? result, Action? closedWithoutReward = null)
    {
        m_Temp = result;
        m_ClosedWithoutReward = closedWithoutReward;
        if (m_GoogleAds.HasRewarded)
        {
            m_GoogleAds.ShowRewardedAd();
            return;
        }
        ActionCallBack(false);
        AfterConsent(m_GoogleAds.RequestAndLoadRewardedAd);
    }

    /// <summary>The rewarded ad shown last was closed before its reward was earned; nothing is paid.</summary>
    public void RewardedClosedEarly() => m_ClosedWithoutReward?.Invoke();

    public void ActionCallBack(bool value)
    {
        m_Temp?.Invoke(value);
        if (value) RewardedEvent(VIDEO_COMPLETED);
    }

    public void RewardedIntersitial()
    {
        if (m_GoogleAds.HasRewardedInterststial()) m_GoogleAds.ShowRewardedInterstitialAd();
        else AfterConsent(m_GoogleAds.RequestAndLoadRewardedInterstitialAd);
    }

    // A banner switched off while its request waits for consent is switched off after it, in the order asked.
    public void Banner(bool value) => AfterConsent(value ? m_GoogleAds.RequestBannerAd : m_GoogleAds.DestroyBannerAd);

    public void RectBanner(bool value) => AfterConsent(value ? m_GoogleAds.RequestRectBannerAd : m_GoogleAds.DestroyRectBannerAd);

    public void AppOpen() => m_GoogleAds.ShowAppOpenAd();

    public void DummyReward() => Rewarded(m_DummyRewardCallback);

    // ---- analytics ----

    public void RewardedEvent(string message) => SetAppmetrica(VIDEO_EVENT, message);

    public void CustomEvent(string status, int level) =>
        SetAppmetrica(LEVEL_EVENT_PREFIX + level.ToString(CultureInfo.InvariantCulture), status);

    public void DesignEvent(string message) => SetAppmetrica(STATUS_EVENT, message);

    void SetAppmetrica(string status, string message)
    {
        var analyticsEvent = new Dictionary<string, string>(1) { [status] = message };
        AnalyticsSink?.Invoke(analyticsEvent);
    }

    // ---- internet probe ----

    /// <summary>Probes the internet; <paramref name="action"/> hears whether it answered. Earlier probes go on.</summary>
    public void InternetConnection(Action<bool> action) => StartRoutine(CheckInternet(action));

    IEnumerator CheckInternet(Action<bool> action)
    {
        WebResult? result = null;
        m_Runtime.OS.WebRequest(m_Runtime.Ads.Config.ProbeAddress, PROBE_REQUEST_TIMEOUT_SECONDS, answer => result = answer);
        while (result is null) yield return null;
        var reachable = m_Runtime.OS.Reachability is NetworkReachability.ViaCarrier or NetworkReachability.ViaLocalArea;
        action(result.Success && reachable);
    }
}
