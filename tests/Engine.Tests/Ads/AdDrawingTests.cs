/*
 * Draws the ad overlay into a recorder instead of onto a screen, then checks which texts appeared
 * and whether they lie on the buttons that AdCardLayout places. Frames are stepped to bring an ad,
 * a consent form or a banner into the wanted state, and Draw then takes a picture of that moment.
 * Texts and other drawing are kept apart, so a test can also show that nothing was drawn.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Headless;

namespace Engine.Tests.Ads;

public class AdDrawingTests
{
    /// <summary>Keeps the text drawn and where each line went.</summary>
    sealed class TextRecorder : NullDrawContext
    {
        public readonly List<(string Text, Vector2 At)> Texts = new();
        /// <summary>Everything drawn but the texts.</summary>
        public int Shapes => Calls;
        /// <summary>
        /// The base method is not called, so a text adds nothing to the count behind Shapes.
        /// </summary>
        public override void DrawText(string text, Vector2 topLeft, float size, Color color) => Texts.Add((text, topLeft));
        /// <summary>
        /// A made-up font in which a character is half as wide as the size: "Close" at size 20
        /// measures 50 by 20.
        /// </summary>
        public override Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

        /// <summary>
        /// Single throws when the text is missing or was drawn twice, so a found position is
        /// unambiguous.
        /// </summary>
        public Vector2 Where(string text) => Texts.Single(t => t.Text == text).At;
    }

    /// <summary>
    /// A new recorder for each call, so the result holds one drawing and nothing from earlier
    /// frames.
    /// </summary>
    static TextRecorder Draw(HeadlessHost host)
    {
        var ctx = new TextRecorder();
        host.Runtime.Ads.Draw(ctx);
        return ctx;
    }

    [Fact]
    public void The_rewarded_card_counts_down_whole_seconds_and_labels_its_close_button()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick() with { CountdownSeconds = 2 });
        var ad = host.Load<RewardedAd>(RewardedAd.Load);
        Assert.Empty(Draw(host).Texts);

        ad.Show(_ => { });
        Assert.Contains(Draw(host).Texts, t => t.Text == "Reward in 2 s");
        // At 60 frames a second, 61 frames leave about 0.98 s of the 2 s, which is labelled as 1:
        // the seconds are rounded up. Another 60 frames pass the end of the countdown.
        host.Step(61);
        Assert.Contains(Draw(host).Texts, t => t.Text == "Reward in 1 s");
        host.Step(60);
        var frame = Draw(host);
        Assert.Contains(frame.Texts, t => t.Text == "Reward earned");
        // The recorded point is the text's top left corner and y grows upwards, so (1, -1) steps
        // just inside the text and off the button's edge.
        Assert.True(host.Layout().CloseButton.Contains(frame.Where("Close") + new Vector2(1, -1)));
    }

    [Fact]
    public void The_consent_form_offers_both_answers_on_their_buttons()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var consent = host.Ads().Consent;
        var updated = false;
        // The answer is handed over by a worker thread, hence the volatile write and read of the
        // flag.
        consent.Update(new ConsentRequestParameters(), _ => Volatile.Write(ref updated, true));
        host.StepUntil(() => Volatile.Read(ref updated), "the update");
        consent.LoadAndShowFormIfRequired(_ => { });
        host.StepUntil(() => host.Ads().IsShowingFullScreen, "the form");

        var frame = Draw(host);
        var layout = host.Layout();
        Assert.True(layout.ConsentButton.Contains(frame.Where("Consent") + new Vector2(1, -1)));
        Assert.True(layout.DeclineButton.Contains(frame.Where("Do not consent") + new Vector2(1, -1)));
    }

    [Fact]
    public void Only_a_filled_visible_banner_is_drawn()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var view = new BannerView("test/banner", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FULL_WIDTH), AdPosition.Bottom);
        var loaded = false;
        view.OnBannerAdLoaded += () => Volatile.Write(ref loaded, true);
        Assert.Equal(0, Draw(host).Shapes);

        view.LoadAd(new AdRequest());
        host.StepUntil(() => Volatile.Read(ref loaded), "the banner");
        Assert.Contains(Draw(host).Texts, t => t.Text == "Thanks for playing!");
        view.Hide();
        // The banner is still loaded here; being hidden is enough to keep it from being drawn.
        Assert.Equal(0, Draw(host).Shapes);
    }
}
