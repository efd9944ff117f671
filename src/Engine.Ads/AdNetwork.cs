namespace Engine.Ads;

/// <summary>
/// The advertising network the game talks to, with its consent component. Its ads are house ads drawn by
/// the engine over everything else: a full-screen card with a countdown and a close button, and banner strips.
/// Like a real network it answers requests after a latency on a worker thread: initialisation, loads and the
/// consent update call back off the main thread, so callers hand those answers over with
/// <see cref="RunOnMainThread"/>. Events of shown ads (opened, impression, paid, clicked, closed, failed to show,
/// the reward) are raised on the main thread in the frame's input phase, never inside the call that caused them.
/// The network is a screen layer of its runtime, put on top of the screen when it is first used: a card covers
/// the game (which pauses behind it) and takes the pointer before anything beneath it.
/// </summary>
public sealed class AdNetwork : IScreenLayer, IDisposable
{
    readonly Runtime m_Runtime;
    readonly CancellationTokenSource m_Shutdown = new();
    readonly DeliveryQueue m_Delivery;
    readonly object m_FillGate = new();
    AdNetworkSettings m_Settings = AdNetworkSettings.Default;
    AdsConfig m_Config = AdsConfig.Default;
    Random m_FillRandom;
    int m_ResponseCount;
    int m_RequestCount;
    volatile bool m_Initialized;
    /// <summary>The real-time clock's timestamp of the last interstitial shown; null before the first.</summary>
    long? m_LastInterstitialShown;

    AdNetwork(Runtime runtime)
    {
        m_Runtime = runtime;
        m_Delivery = new DeliveryQueue(runtime.TimeProvider);
        m_FillRandom = new Random(m_Settings.Seed);
        Overlay = new AdOverlay(this);
        Consent = new ConsentInformation(this);
        runtime.Layers.Add(this);
    }

    /// <summary>The network of the runtime running on the calling thread.</summary>
    public static AdNetwork Current => Of(Runtime.Current);

    /// <summary><paramref name="runtime"/>'s network; the first call makes it and lays it over the screen. Main thread only.</summary>
    public static AdNetwork Of(Runtime runtime) => runtime.Layers.Find<AdNetwork>() ?? new AdNetwork(runtime);

    /// <summary>Fill rate, latency, failure modes and countdown. Setting it re-seeds the fill decisions.</summary>
    public AdNetworkSettings Settings
    {
        get => m_Settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_Settings = value.Validated("ad network settings");
            lock (m_FillGate) m_FillRandom = new Random(value.Seed);
        }
    }

    /// <summary>The unit identifiers, test units, test device and keyword of this build.</summary>
    public AdsConfig Config
    {
        get => m_Config;
        set => m_Config = (value ?? throw new ArgumentNullException(nameof(value))).Validated("ads configuration");
    }

    /// <summary>The consent component: update, form, can-request-ads, reset.</summary>
    public ConsentInformation Consent { get; }

    public RequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>
    /// The option, honoured on phones of one maker, to pause the app while a full-screen ad shows. It is kept
    /// and reported by the inspector; the house card runs inside the frame loop, so there is nothing to pause.
    /// </summary>
    public bool PauseAppWhileFullScreen { get; set; }

    public bool IsInitialized => m_Initialized;

    /// <summary>Ad requests (loads of any format, banners included) made so far, filled or not.</summary>
    public int RequestCount => Volatile.Read(ref m_RequestCount);

    /// <summary>True while a full-screen card (an ad, the consent form or the inspector) covers the game and takes the pointer.</summary>
    public bool IsShowingFullScreen => Overlay.IsShowingFullScreen;

    internal AdOverlay Overlay { get; }
    internal Runtime Runtime => m_Runtime;

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread after the latency.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        DeliverLater(m_Settings.Latency, () =>
        {
            m_Initialized = true;
            onComplete(new InitializationStatus("House-ad network ready"));
        }, "initialisation completion");
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void RunOnMainThread(Action action) => m_Runtime.MainThread.Post(action);

    /// <summary>Opens a diagnostic card with the network's state; <paramref name="onClosed"/> runs when it is closed.</summary>
    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        RequireMainThread("AdNetwork.OpenAdInspector");
        Overlay.OpenInspector(onClosed);
    }

    bool IScreenLayer.CoversGame => IsShowingFullScreen;

    void IScreenLayer.ProcessInput(InputState input) => Overlay.ProcessInput(input, m_Runtime.Clock.UnscaledDelta);

    void IScreenLayer.Draw(IDrawContext ctx) => Draw(ctx);

    void IScreenLayer.CollectFocusTargets(List<FocusTarget> targets) => Overlay.CollectFocusTargets(targets);

    internal void Draw(IDrawContext ctx) => Overlay.Draw(ctx);

    /// <summary>With its runtime: drops every answer still on its way, so nothing calls back after the runtime is gone.</summary>
    public void Dispose()
    {
        m_Shutdown.Cancel();
        m_Delivery.Stop();
        Overlay.Clear();
    }

    /// <summary>
    /// Decides a request's outcome now, on the calling thread, and delivers it on a worker thread after the
    /// latency: either a response for a filled ad or the error of the failure.
    /// </summary>
    internal void Request(string format, string adUnitId, AdRequest request, Action<ResponseInfo?, AdError?> deliver)
    {
        ArgumentNullException.ThrowIfNull(request);
        Interlocked.Increment(ref m_RequestCount);
        var settings = m_Settings;
        AdError? error;
        ResponseInfo? info = null;
        if (string.IsNullOrWhiteSpace(adUnitId)) error = new AdError(AdErrorCode.InvalidRequest, "Invalid request: the ad unit identifier is empty");
        else if (settings.FailureMode == AdFailureMode.NetworkError) error = AdError.NetworkError();
        else if (settings.FailureMode == AdFailureMode.NoFill || !Fills(settings.FillRate)) error = AdError.NoFill();
        else if (format == InterstitialAd.FORMAT && CappedFor(settings) is { } since) error = AdError.FrequencyCapped(settings.InterstitialCapSeconds, since.TotalSeconds);
        else
        {
            error = null;
            var id = Interlocked.Increment(ref m_ResponseCount);
            info = new ResponseInfo($"house-{id:D6}", adUnitId, format, request.Keywords.ToArray());
        }
        DeliverLater(settings.Latency, () => deliver(info, error), format + " load completion");
    }

    /// <summary>The time since the last interstitial was shown while that is within the cap; null once it is not.</summary>
    TimeSpan? CappedFor(AdNetworkSettings settings)
    {
        if (m_LastInterstitialShown is not { } shown) return null;
        var since = m_Runtime.TimeProvider.GetElapsedTime(shown);
        return since < settings.InterstitialCap ? since : null;
    }

    /// <summary>Starts the cap: an interstitial's card has just come up.</summary>
    internal void InterstitialShown()
    {
        RequireMainThread("InterstitialAd.Show");
        m_LastInterstitialShown = m_Runtime.TimeProvider.GetTimestamp();
    }

    bool Fills(double fillRate)
    {
        lock (m_FillGate) return m_FillRandom.NextDouble() < fillRate;
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread after <paramref name="latency"/>, unless the network shuts down first.</summary>
    internal void DeliverLater(TimeSpan latency, Action work, string what)
    {
        var token = m_Shutdown.Token;
        m_Delivery.Post(latency, () =>
        {
            if (token.IsCancellationRequested) return;
            try { work(); }
            catch (Exception e)
            {
                // A worker thread has no log of its own: report the fault where the game's log is read.
                m_Runtime.MainThread.Post(() => Log.Exception(e, "Ad network " + what));
            }
        });
    }

    internal bool IsMainThread => Runtime.CurrentOrNull == m_Runtime;

    internal void RequireMainThread(string operation)
    {
        if (!IsMainThread)
            throw new InvalidOperationException($"{operation} must be called on the main thread; hand the call over with AdNetwork.RunOnMainThread");
    }
}
