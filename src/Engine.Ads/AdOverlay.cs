using System.Numerics;

namespace Engine.Ads;

/// <summary>
/// What the network puts on the screen: banner strips, and at most one card (a full-screen ad, the consent
/// form or the inspector) that covers the game and takes the pointer while it is up.
/// </summary>
internal sealed class AdOverlay
{
    static readonly AdValue s_HouseAdValue = new(0, "USD");

    readonly AdNetwork m_Network;
    readonly List<BannerView> m_Banners = new();
    readonly List<PendingShow> m_Pending = new();
    OverlayCard? m_Card;
    Action<ConsentChoice>? m_WaitingConsentForm;
    CardControl m_PressedControl;
    BannerView? m_PressedBanner;

    internal AdOverlay(AdNetwork network) => m_Network = network;

    internal bool IsShowingFullScreen => m_Card is not null;

    AdCardLayout Layout => AdCardLayout.For(m_Network.Runtime.Platform.ScreenWidth, m_Network.Runtime.Platform.ScreenHeight);

    // ---- full-screen ads ----

    internal void ShowAd(FullScreenAd ad, Action<Reward>? onReward)
    {
        var failure = ad.IsDestroyed ? new AdError(AdErrorCode.Destroyed, "The ad was destroyed and cannot be shown")
            : ad.WasUsed ? new AdError(AdErrorCode.AlreadyShown, "The ad has already been shown; load a new one")
            : m_Card is not null ? new AdError(AdErrorCode.AnotherAdShowing, "Another full-screen ad is showing")
            : m_Network.Settings.FailureMode == AdFailureMode.ShowFails ? new AdError(AdErrorCode.ShowFailed, "The ad could not be shown")
            : null;
        if (failure is null || failure.Code == AdErrorCode.ShowFailed) ad.MarkUsed();
        if (failure is not null)
        {
            m_Pending.Add(new PendingShow(ad, failure));
            return;
        }
        Open(new AdCard(ad, onReward, (float)m_Network.Settings.CountdownSeconds));
        if (ad is InterstitialAd) m_Network.InterstitialShown();
        m_Pending.Add(new PendingShow(ad, null));
    }

    /// <summary>True while <paramref name="ad"/>'s card is on the screen.</summary>
    internal bool IsShowing(FullScreenAd ad) => m_Card is AdCard card && card.Ad == ad;

    internal void CloseAd(AdCard card)
    {
        if (m_Card != card) return;
        m_Card = null;
        card.Ad.RaiseClosed();
    }

    // ---- consent form and inspector ----

    /// <summary>Shows the consent form as soon as no other card is up.</summary>
    internal void QueueConsentForm(Action<ConsentChoice> onChosen)
    {
        m_WaitingConsentForm = onChosen;
        OpenWaitingConsentForm();
    }

    void OpenWaitingConsentForm()
    {
        if (m_Card is not null || m_WaitingConsentForm is null) return;
        Open(new ConsentCard(m_WaitingConsentForm));
        m_WaitingConsentForm = null;
    }

    internal void OpenInspector(Action<AdError?> onClosed)
    {
        if (m_Card is not null)
        {
            onClosed(new AdError(AdErrorCode.AnotherAdShowing, "The ad inspector cannot open while another card is showing"));
            return;
        }
        Open(new InspectorCard(InspectorCard.DescribeNetwork(m_Network, m_Banners), onClosed));
    }

    internal void CloseCard(OverlayCard card)
    {
        if (m_Card == card) m_Card = null;
    }

    void Open(OverlayCard card)
    {
        m_Card = card;
        m_PressedControl = CardControl.None;
        m_PressedBanner = null;
    }

    // ---- banners ----

    internal void AddBanner(BannerView banner) => m_Banners.Add(banner);

    internal void RemoveBanner(BannerView banner)
    {
        m_Banners.Remove(banner);
        if (m_PressedBanner == banner) m_PressedBanner = null;
    }

    internal void Clear()
    {
        m_Card = null;
        m_WaitingConsentForm = null;
        m_Banners.Clear();
        m_Pending.Clear();
    }

    // ---- frame ----

    internal void ProcessInput(InputState input, float unscaledDelta)
    {
        RaisePendingShows();
        OpenWaitingConsentForm();
        var layout = Layout;
        var card = m_Card;
        if (card is not null)
        {
            card.Advance(unscaledDelta);
            // Every press while a card is up is the card's, wherever it lands. The game is paused behind the
            // card; the claim keeps the release that closes it from the game resuming in that same frame.
            input.ClaimPress(PressClaim.Card);
            if (card is AdCard { ClosesNow: true } ending)
            {
                m_PressedControl = CardControl.None;
                CloseAd(ending);
                return;
            }
            HandleCardPointer(card, input, layout);
            return;
        }
        HandleBannerPointer(input, layout);
    }

    void RaisePendingShows()
    {
        // A handler may show another ad; what that queues waits for the next frame.
        var count = m_Pending.Count;
        for (var i = 0; i < count; i++)
        {
            var (ad, error) = m_Pending[i];
            if (error is not null)
            {
                ad.RaiseFailed(error);
                continue;
            }
            if (ad.IsDestroyed && !IsShowing(ad)) continue;
            ad.RaiseOpened();
            ad.RaiseImpression();
            ad.RaisePaid(s_HouseAdValue);
        }
        m_Pending.RemoveRange(0, count);
    }

    void HandleCardPointer(OverlayCard card, InputState input, in AdCardLayout layout)
    {
        var p = input.PointerPosition;
        // A control fires when the press and the release both land on it: a drag begun in the game before
        // the card came up cannot close it by ending on the close button.
        if (input.PointerPressed)
        {
            m_PressedControl = card.HitTest(p, layout);
            return;
        }
        if (!input.PointerReleased) return;
        var pressed = m_PressedControl;
        m_PressedControl = CardControl.None;
        if (pressed != CardControl.None && card.HitTest(p, layout) == pressed) card.Activate(pressed, this);
    }

    void HandleBannerPointer(InputState input, in AdCardLayout layout)
    {
        var p = input.PointerPosition;
        var screen = layout.Screen;
        if (input.PointerPressed)
        {
            // A press on a banner is the banner's until it is released; the keys still belong to the game.
            m_PressedBanner = BannerAt(p, screen);
            if (m_PressedBanner is not null) input.ClaimPress(PressClaim.Banner);
            return;
        }
        var pressed = m_PressedBanner;
        if (pressed is null || !input.PointerReleased) return;
        m_PressedBanner = null;
        if (BannerAt(p, screen) == pressed) pressed.RaiseClicked();
    }

    BannerView? BannerAt(Vector2 p, Rect screen)
    {
        for (var i = m_Banners.Count - 1; i >= 0; i--)
        {
            var b = m_Banners[i];
            if (b.IsVisible && b.ScreenRect((int)screen.Width, (int)screen.Height).Contains(p)) return b;
        }
        return null;
    }

    /// <summary>The card's buttons, for the keys and the pad: while a card is up they are the only controls.</summary>
    internal void CollectFocusTargets(List<FocusTarget> targets)
    {
        if (m_Card is { } card) card.CollectFocusTargets(targets, Layout);
    }

    internal void Draw(IDrawContext ctx)
    {
        var layout = Layout;
        var screen = layout.Screen;
        foreach (var banner in m_Banners)
            if (banner.IsVisible) AdPainter.DrawBanner(ctx, banner.ScreenRect((int)screen.Width, (int)screen.Height));
        m_Card?.Draw(ctx, layout);
    }

    readonly record struct PendingShow(FullScreenAd Ad, AdError? Error);
}
