using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Scenes;

/// <summary>The reward panels and the promotion button, built for the game scene's panels to hold.</summary>
public static class RewardPanels
{
    /// <summary>Where the promotion button leads unless a scene gives it another link.</summary>
    public const string PROMOTION_ADDRESS = "https://tollipan.example/more-games";

    static readonly Vector2 LEFT = new(0f, 0.5f);
    static readonly Vector2 RIGHT = new(1f, 0.5f);
    static readonly Vector2 TOP_RIGHT = new(1f, 1f);
    const float CLOSE_MARK = 56f;

    /// <summary>
    /// The plain video offer: a shade over the whole of <paramref name="parent"/> with a card offering 100 cash
    /// for a video. It starts hidden; its handler's <see cref="VideoAdHandler.PanelObj"/> is the object to show.
    /// </summary>
    public static VideoAdHandler CreatePlainVideoOffer(Transform parent)
    {
        var panel = ShellUi.FullPanel(parent, "VideoAdPanel", ShellUi.SHADE).SceneObject;
        // Watch and Close well apart, both well inside the card; the card as large as the lives card it opens
        // over, so that one does not peek out round it.
        var card = ShellUi.Card(panel.Transform, "Card", new Vector2(0f, 40f), new Vector2(620f, 720f), ShellUi.CARD);
        var handler = card.AddComponent<VideoAdHandler>();
        handler.IsXAd = false;
        handler.PanelObj = panel;
        var box = card.Transform;
        ShellUi.Text(box, "Heading", "Short on cash?", new Vector2(0f, 240f), new Vector2(540f, 90f), 60f, ShellUi.INK);
        ShellUi.Text(box, "Offer", "Watch a video for 100 cash", new Vector2(0f, 155f), new Vector2(540f, 60f), 38f, ShellUi.MUTED);
        ShellUi.Button(box, "WatchButton", "Watch", new Vector2(0f, 10f), new Vector2(340f, 120f), ShellUi.GOOD, handler, nameof(VideoAdHandler.WatchNow), 52f);
        ShellUi.Button(box, "CloseButton", "Close", new Vector2(0f, -185f), new Vector2(300f, 100f), ShellUi.MUTED, handler, nameof(VideoAdHandler.CloseMe), 40f).IsBack = true;
        return handler;
    }

    /// <summary>
    /// The multiplier video offer, filling <paramref name="slot"/> (about 560 × 160) as one offer read left to right:
    /// the cycling multiplier on its disc, what a video pays at that multiplier, the watch button, and a round close
    /// mark on the strip's corner that hides the offer alone.
    /// </summary>
    public static VideoAdHandler CreateMultiplierVideoOffer(Transform slot)
    {
        var offer = ShellUi.FullPanel(slot, "MultiplierVideoOffer", ShellUi.CARD, active: true);
        var image = offer.GetComponent<Image>()!;
        image.CornerRadius = 30f;
        var handler = offer.AddComponent<VideoAdHandler>();
        handler.IsXAd = true;
        handler.PanelObj = offer.SceneObject;
        var box = offer.Transform;
        // A gold rim keeps the disc a coin whichever of its two tones the multiplier's colour asks for.
        ShellUi.Icon(box, "BadgeRim", ImageShape.Ellipse, new Vector2(14f, 0f), 132f, ShellUi.GOLD, LEFT);
        var badge = ShellUi.Icon(box, "Badge", ImageShape.Ellipse, new Vector2(20f, 0f), 120f, Palette.BADGE_DARK, LEFT);
        var timer = ShellUi.Text(badge.Transform, "TimerTxt", "2x", Vector2.Zero, new Vector2(120f, 90f), 60f, Color.White);
        timer.WordWrap = false;
        // The multiplier's text changes colour at every step; its disc follows so each step reads.
        badge.AddComponent<TextBackdrop>().Text = timer;
        handler.TimerTxt = timer;
        var reward = ShellUi.Text(box, "Reward", "", new Vector2(162f, 20f), new Vector2(210f, 56f), 42f, ShellUi.INK, TextAlign.Left, LEFT);
        reward.WordWrap = false;
        var pays = offer.AddComponent<MultipliedRewardText>();
        pays.offer = handler;
        pays.text = reward;
        ShellUi.Text(box, "Offer", "for a video", new Vector2(162f, -26f), new Vector2(210f, 40f), 28f, ShellUi.MUTED, TextAlign.Left, LEFT);
        ShellUi.Button(box, "WatchButton", "Watch", new Vector2(-24f, 0f), new Vector2(160f, 96f), ShellUi.GOOD, handler, nameof(VideoAdHandler.WatchNow), 40f, RIGHT);
        // The close mark sits on the corner, half off the strip, as large as a fingertip.
        var close = ShellUi.Button(box, "CloseButton", "", new Vector2(14f, 14f), new Vector2(CLOSE_MARK, CLOSE_MARK), ShellUi.MUTED, handler, nameof(VideoAdHandler.CloseMe), anchor: TOP_RIGHT);
        close.GetComponent<Image>()!.CornerRadius = CLOSE_MARK / 2f;
        ShellUi.Icon(close.Transform, "Cross", ImageShape.Cross, Vector2.Zero, CLOSE_MARK * 0.5f, Color.White);
        return handler;
    }

    /// <summary>The promotion button, filling <paramref name="slot"/>; it opens <paramref name="link"/>.</summary>
    public static AdHandler CreatePromotionButton(Transform slot, string link = PROMOTION_ADDRESS)
    {
        var size = slot.SceneObject.GetComponent<UIRect>()?.Size ?? new Vector2(420f, 110f);
        var button = ShellUi.Button(slot, "PromotionButton", "More games", Vector2.Zero, size, ShellUi.MUTED, 36f);
        button.Rect.Stretch();
        var ad = button.AddComponent<AdHandler>();
        ad.GameLink = link;
        button.OnClick.AddListener(ad, nameof(AdHandler.OnClickAd));
        return ad;
    }
}
