/*
 * Draws and runs the cards that lie over the game: a counting-down ad, a consent question and a
 * diagnostic listing. A card holds no rectangles of its own; HitTest, Draw and CollectFocusTargets
 * each take them from the AdCardLayout they are given, so what is drawn and what can be pressed
 * agree only if the same layout is passed. HitTest or a focus target names a CardControl, and
 * Activate acts on it, calling back into AdOverlay to close the card. Time enters through Advance,
 * which matters only to the ad. AdPainter holds the shared look, in coordinates whose y runs up,
 * so a YMax is a top edge.
 */
using System.Numerics;

namespace Engine.Ads;

/// <summary>
/// One set of names for all cards; a card reports only the controls it has. Focus targets carry the
/// value as an int, so it must survive the cast there and back.
/// </summary>
internal enum CardControl { None, Close, Body, Consent, Decline }

/// <summary>One card of the overlay: what its controls are, what they do, how it looks.</summary>
internal abstract class OverlayCard
{
    /// <summary>
    /// Does nothing unless overridden, so a card without a clock stays until one of its controls
    /// closes it.
    /// </summary>
    internal virtual void Advance(float seconds) { }
    internal abstract CardControl HitTest(Vector2 p, in AdCardLayout layout);
    internal abstract void Activate(CardControl control, AdOverlay overlay);
    internal abstract void Draw(IDrawContext ctx, in AdCardLayout layout);
    internal abstract void CollectFocusTargets(List<FocusTarget> targets, in AdCardLayout layout);
}

/// <summary>
/// A full-screen house ad counting down, which the player may close at any time: a rewarded one pays when the
/// countdown reaches zero and then waits to be closed; any other closes itself then, as its text says.
/// </summary>
internal sealed class AdCard : OverlayCard
{
    static readonly Reward s_Reward = new("reward", 1);

    /// <summary>
    /// Null marks an ad without a reward, which changes both the countdown text and whether the
    /// card closes itself.
    /// </summary>
    readonly Action<Reward>? m_OnReward;
    float m_Remaining;
    /// <summary>
    /// Set once and never cleared; it keeps the reward from being paid a second time.
    /// </summary>
    bool m_Finished;
    /// <summary>
    /// Starts at a value no countdown of zero or more can give, so the first refresh always builds
    /// the text.
    /// </summary>
    int m_ShownSeconds = -1;
    string m_CountdownText = "";

    internal AdCard(FullScreenAd ad, Action<Reward>? onReward, float countdownSeconds)
    {
        Ad = ad;
        m_OnReward = onReward;
        m_Remaining = countdownSeconds;
        RefreshCountdownText();
    }

    internal FullScreenAd Ad { get; }
    bool IsRewarded => m_OnReward is not null;

    /// <summary>True once the countdown of an ad without a reward is over: it is due to close itself.</summary>
    internal bool ClosesNow => m_Finished && !IsRewarded;

    /// <summary>
    /// With 0.3 s left, a step of 0.5 s gives -0.2, which is clamped to 0 and ends the countdown.
    /// The finished flag is set before the reward handler runs, so a handler that led back here
    /// would find nothing left to pay. A handler that throws is logged by AdEvents, and the text is
    /// still refreshed.
    /// </summary>
    internal override void Advance(float seconds)
    {
        if (m_Finished) return;
        m_Remaining -= seconds;
        if (m_Remaining <= 0f)
        {
            m_Remaining = 0f;
            m_Finished = true;
            if (m_OnReward is not null) AdEvents.Raise(m_OnReward, s_Reward, "reward earned");
        }
        RefreshCountdownText();
    }

    /// <summary>
    /// Rounds up, so 4.2 s left reads as 5 and the last second reads as 1 until time is up. The
    /// string is rebuilt only when the whole number changes, not at each step.
    /// </summary>
    void RefreshCountdownText()
    {
        var seconds = m_Finished ? 0 : (int)MathF.Ceiling(m_Remaining);
        if (seconds == m_ShownSeconds) return;
        m_ShownSeconds = seconds;
        m_CountdownText = IsRewarded
            ? (m_Finished ? "Reward earned" : $"Reward in {seconds} s")
            : $"Closes in {seconds} s";
    }

    /// <summary>
    /// The close button is tested before the card, so where the two overlap a press closes the ad
    /// instead of counting as a click on it.
    /// </summary>
    internal override CardControl HitTest(Vector2 p, in AdCardLayout layout) =>
        layout.CloseButton.Contains(p) ? CardControl.Close
        : layout.Card.Contains(p) ? CardControl.Body
        : CardControl.None;

    /// <summary>
    /// Closing goes through CloseAd, not the CloseCard the other cards use. A press on the body
    /// only reports a click; the card stays up and its countdown goes on.
    /// </summary>
    internal override void Activate(CardControl control, AdOverlay overlay)
    {
        if (control == CardControl.Close) overlay.CloseAd(this);
        else if (control == CardControl.Body) Ad.RaiseClicked();
    }

    /// <summary>
    /// The body is left out, so only Close can be reached by focus, and it also serves as the way
    /// back.
    /// </summary>
    internal override void CollectFocusTargets(List<FocusTarget> targets, in AdCardLayout layout) =>
        targets.Add(new FocusTarget(layout.CloseButton, this, (int)CardControl.Close, IsBack: true));

    internal override void Draw(IDrawContext ctx, in AdCardLayout layout)
    {
        AdPainter.DrawCardFrame(ctx, layout.Screen, layout.Card);
        AdPainter.DrawBadge(ctx, layout.Card);
        var card = layout.Card;
        AdPainter.DrawCentered(ctx, Ad.Title, card.Center.X, card.YMax - 140, 44, AdPainter.Ink);
        // Inset by 48 at each side and 200 at top and bottom: a card 1000 high leaves 600 for the
        // picture. The heading goes in the band above and the countdown in the band below.
        var creative = new Rect(card.X + 48, card.Y + 200, card.Width - 96, card.Height - 400);
        ctx.FillRoundedRect(creative, 20, AdPainter.Accent);
        AdPainter.DrawCentered(ctx, "Thanks for playing!", creative.Center.X, creative.Center.Y + 40, 48, Color.White);
        AdPainter.DrawCentered(ctx, "This is a house ad.", creative.Center.X, creative.Center.Y - 30, 32, Color.White);
        AdPainter.DrawCentered(ctx, m_CountdownText, card.Center.X, card.Y + 130, 36, AdPainter.Ink);
        AdPainter.DrawButton(ctx, layout.CloseButton, "Close");
    }
}

/// <summary>The consent form: a plain question and two equal buttons.</summary>
internal sealed class ConsentCard : OverlayCard
{
    static readonly string[] s_Lines =
    {
        "This game is free and shows ads.",
        "Ads are shown whether you consent or not.",
        "With your consent, the ad network may use",
        "data about you to choose the ads;",
        "without it, the ads are not personalised.",
    };

    readonly Action<ConsentChoice> m_OnChosen;

    internal ConsentCard(Action<ConsentChoice> onChosen) => m_OnChosen = onChosen;

    internal override CardControl HitTest(Vector2 p, in AdCardLayout layout) =>
        layout.ConsentButton.Contains(p) ? CardControl.Consent
        : layout.DeclineButton.Contains(p) ? CardControl.Decline
        : CardControl.None;

    internal override void Activate(CardControl control, AdOverlay overlay)
    {
        // Needed because the choice below takes anything other than Consent as a refusal; without
        // this check a None would be recorded as Declined.
        if (control is not (CardControl.Consent or CardControl.Decline)) return;
        // The card is closed before the choice is reported, so the callback runs after the overlay
        // has been told to let it go.
        overlay.CloseCard(this);
        m_OnChosen(control == CardControl.Consent ? ConsentChoice.Consented : ConsentChoice.Declined);
    }

    // No way back: the card waits for an answer.
    internal override void CollectFocusTargets(List<FocusTarget> targets, in AdCardLayout layout)
    {
        targets.Add(new FocusTarget(layout.ConsentButton, this, (int)CardControl.Consent));
        targets.Add(new FocusTarget(layout.DeclineButton, this, (int)CardControl.Decline));
    }

    internal override void Draw(IDrawContext ctx, in AdCardLayout layout)
    {
        var card = layout.ConsentCard;
        AdPainter.DrawCardFrame(ctx, layout.Screen, card);
        AdPainter.DrawCentered(ctx, "Your choice about ads", card.Center.X, card.YMax - 40, 40, AdPainter.Ink);
        // The top of the first line; with steps of 44 the five lines start 120, 164, 208, 252 and
        // 296 below the card's top.
        var y = card.YMax - 120;
        foreach (var line in s_Lines)
        {
            AdPainter.DrawCentered(ctx, line, card.Center.X, y, 28, AdPainter.Ink);
            y -= 44;
        }
        AdPainter.DrawButton(ctx, layout.ConsentButton, "Consent");
        AdPainter.DrawButton(ctx, layout.DeclineButton, "Do not consent");
    }
}

/// <summary>A diagnostic card with the network's state, as it was when it opened.</summary>
internal sealed class InspectorCard : OverlayCard
{
    readonly string[] m_Lines;
    readonly Action<AdError?> m_OnClosed;

    internal InspectorCard(string[] lines, Action<AdError?> onClosed)
    {
        m_Lines = lines;
        m_OnClosed = onClosed;
    }

    /// <summary>
    /// Turns the state into finished strings at once, so later changes to the network or its
    /// banners don't reach a card already open. Banners are counted in full, with those visible now
    /// in brackets. Numbers follow the current culture's decimal sign.
    /// </summary>
    internal static string[] DescribeNetwork(AdNetwork network, List<BannerView> banners)
    {
        var s = network.Settings;
        var c = network.RequestConfiguration;
        var showing = 0;
        foreach (var b in banners) if (b.IsVisible) showing++;
        return new[]
        {
            $"Initialised: {(network.IsInitialized ? "yes" : "no")}",
            $"Fill rate: {s.FillRate:0.##}, latency: {s.LatencySeconds:0.###} s",
            $"Failure mode: {s.FailureMode}",
            $"Countdown: {s.CountdownSeconds:0.#} s",
            $"Test devices: {c.TestDeviceIds.Count}",
            $"Child-directed treatment: {c.ChildDirectedTreatment}",
            $"Pause app while full screen: {(network.PauseAppWhileFullScreen ? "on" : "off")}",
            $"Banners: {banners.Count} ({showing} showing)",
            $"Consent: {network.Consent.Status}, choice: {network.Consent.Choice}",
        };
    }

    internal override CardControl HitTest(Vector2 p, in AdCardLayout layout) =>
        layout.CloseButton.Contains(p) ? CardControl.Close : CardControl.None;

    internal override void Activate(CardControl control, AdOverlay overlay)
    {
        if (control != CardControl.Close) return;
        overlay.CloseCard(this);
        // Null tells the callback that the inspector closed without an error.
        AdEvents.Raise(m_OnClosed, null, "ad inspector closed");
    }

    internal override void CollectFocusTargets(List<FocusTarget> targets, in AdCardLayout layout) =>
        targets.Add(new FocusTarget(layout.CloseButton, this, (int)CardControl.Close, IsBack: true));

    internal override void Draw(IDrawContext ctx, in AdCardLayout layout)
    {
        var card = layout.Card;
        AdPainter.DrawCardFrame(ctx, layout.Screen, card);
        AdPainter.DrawCentered(ctx, "Ad inspector", card.Center.X, card.YMax - 140, 44, AdPainter.Ink);
        // Lines run down from here in steps of 48 with no wrapping or clipping, so nine of them
        // put the last one's top 604 below the card's top. A further line needs room above the
        // close button.
        var y = card.YMax - 220;
        foreach (var line in m_Lines)
        {
            ctx.DrawText(line, new Vector2(card.X + 40, y), 28, AdPainter.Ink);
            y -= 48;
        }
        AdPainter.DrawButton(ctx, layout.CloseButton, "Close");
    }
}

/// <summary>The look shared by the cards and the banner strips.</summary>
internal static class AdPainter
{
    internal static readonly Color Ink = new(0.12f, 0.13f, 0.16f);
    // Deep enough for white on it and for itself on the paper, both at 4.5:1 or better.
    internal static readonly Color Accent = new(0.17f, 0.39f, 0.76f);
    static readonly Color s_Dim = new(0, 0, 0, 0.72f);
    static readonly Color s_Paper = new(0.97f, 0.97f, 0.95f);
    static readonly Color s_Edge = new(0.75f, 0.76f, 0.78f);
    static readonly Color s_Button = new(0.88f, 0.89f, 0.91f);
    static readonly Color s_Badge = new(0.98f, 0.76f, 0.18f);

    /// <summary>
    /// Must come first in a card's Draw: it dims the whole screen and then lays the paper, covering
    /// whatever was drawn before.
    /// </summary>
    internal static void DrawCardFrame(IDrawContext ctx, Rect screen, Rect card)
    {
        ctx.FillRoundedRect(screen, 0, s_Dim);
        ctx.FillRoundedRect(card, 24, s_Paper);
        ctx.StrokeRoundedRect(card, 24, 3, s_Edge);
    }

    /// <summary>The small "Ad" mark every house ad carries at its top-left corner.</summary>
    internal static void DrawBadge(IDrawContext ctx, Rect area)
    {
        // Y is the badge's bottom edge, hence the height taken off as well as the margin: in an
        // area whose top is at 100 the badge spans 52 to 88.
        var badge = new Rect(area.X + 12, area.YMax - 12 - 36, 56, 36);
        ctx.FillRoundedRect(badge, 8, s_Badge);
        DrawCentered(ctx, "Ad", badge.Center.X, badge.YMax - 4, 26, Ink);
    }

    internal static void DrawButton(IDrawContext ctx, Rect rect, string label)
    {
        ctx.FillRoundedRect(rect, 16, s_Button);
        ctx.StrokeRoundedRect(rect, 16, 2, s_Edge);
        // DrawCentered wants the top of the text, so half the text size of 32 is added to the
        // middle of the button.
        DrawCentered(ctx, label, rect.Center.X, rect.Center.Y + 16, 32, Ink);
    }

    internal static void DrawBanner(IDrawContext ctx, Rect strip)
    {
        ctx.FillRoundedRect(strip, 0, s_Paper);
        ctx.StrokeRoundedRect(strip, 0, 2, s_Edge);
        DrawBadge(ctx, strip);
        // Text takes 40% of the strip's height up to 36: a strip 50 high gets 20, and from 90
        // upwards the size stays at 36.
        var size = MathF.Min(36, strip.Height * 0.4f);
        DrawCentered(ctx, "Thanks for playing!", strip.Center.X, strip.Center.Y + size / 2, size, Accent);
    }

    /// <summary>One line centred on <paramref name="centerX"/> with its top at <paramref name="top"/>.</summary>
    internal static void DrawCentered(IDrawContext ctx, string text, float centerX, float top, float size, Color color)
    {
        // Measured at the size it will be drawn at, or the line would sit off centre: text 200
        // wide centred on 500 starts at 400. Nothing is shrunk to fit, so a long text can run past
        // its box.
        var width = ctx.MeasureText(text, size).X;
        ctx.DrawText(text, new Vector2(centerX - width / 2, top), size, color);
    }
}
