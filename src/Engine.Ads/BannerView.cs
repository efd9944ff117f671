namespace Engine.Ads;

/// <summary>
/// A banner strip at a fixed place on the screen. Each <see cref="LoadAd"/> answers once, on a worker thread
/// after the latency, with <see cref="OnBannerAdLoaded"/> or <see cref="OnBannerAdLoadFailed"/>; a destroyed
/// view answers nothing more. A loaded view is shown until hidden or destroyed and takes the presses that
/// land on it.
/// </summary>
public sealed class BannerView
{
    readonly AdNetwork m_Network;
    volatile bool m_Loaded;
    volatile bool m_Destroyed;
    bool m_Hidden;

    /// <summary>Makes a view on the current runtime's network; it shows nothing until a load fills it.</summary>
    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        m_Network = AdNetwork.Current;
        m_Network.RequireMainThread("new BannerView");
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        m_Network.Overlay.AddBanner(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdClicked;

    public bool IsLoaded => m_Loaded;
    public bool IsDestroyed => m_Destroyed;
    /// <summary>Loaded, not hidden, not destroyed: on the screen.</summary>
    public bool IsVisible => m_Loaded && !m_Hidden && !m_Destroyed;

    public void LoadAd(AdRequest request)
    {
        m_Network.RequireMainThread("BannerView.LoadAd");
        if (m_Destroyed) return;
        m_Network.Request("banner", AdUnitId, request, (info, error) =>
        {
            if (m_Destroyed) return;
            if (error is not null)
            {
                AdEvents.Raise(OnBannerAdLoadFailed, error, "banner load failed");
                return;
            }
            m_Loaded = true;
            AdEvents.Raise(OnBannerAdLoaded, "banner loaded");
        });
    }

    public void Show()
    {
        m_Network.RequireMainThread("BannerView.Show");
        m_Hidden = false;
    }

    public void Hide()
    {
        m_Network.RequireMainThread("BannerView.Hide");
        m_Hidden = true;
    }

    public void Destroy()
    {
        if (m_Destroyed) return;
        m_Network.RequireMainThread("BannerView.Destroy");
        m_Destroyed = true;
        m_Network.Overlay.RemoveBanner(this);
    }

    /// <summary>Where the strip lies on a screen of the given size (y up).</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        var (w, h) = Size.Resolve(screenWidth, screenHeight);
        float x = Position switch
        {
            AdPosition.TopLeft or AdPosition.BottomLeft => 0,
            AdPosition.TopRight or AdPosition.BottomRight => screenWidth - w,
            _ => (screenWidth - w) / 2f,
        };
        float y = Position switch
        {
            AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => screenHeight - h,
            AdPosition.Center => (screenHeight - h) / 2f,
            _ => 0,
        };
        return new Rect(x, y, w, h);
    }

    internal void RaiseClicked() => AdEvents.Raise(OnAdClicked, "banner clicked");
}
