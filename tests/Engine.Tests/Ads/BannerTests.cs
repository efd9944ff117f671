/*
 * Follows a banner view through loading, failing, hiding and destruction, and checks the rectangle
 * it takes on the screen. A BannerWatch counts the load events while frames are stepped, and a
 * PointerProbe in the scene counts the presses that get past the banner. The view is not handed a
 * host, so each test opens one before it makes a view.
 */
using Engine.Ads;

namespace Engine.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// Counts with Interlocked and Volatile because load answers are handed over by worker threads
    /// while the test's thread reads the totals. It has to be attached before LoadAd to see the
    /// answer.
    /// </summary>
    sealed class BannerWatch
    {
        int m_Loaded, m_Failed;
        public BannerWatch(BannerView view)
        {
            view.OnBannerAdLoaded += () => Interlocked.Increment(ref m_Loaded);
            view.OnBannerAdLoadFailed += _ => Interlocked.Increment(ref m_Failed);
        }
        public int Loaded => Volatile.Read(ref m_Loaded);
        public int Failed => Volatile.Read(ref m_Failed);
    }

    static BannerView BottomBanner() =>
        new("test/banner", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FULL_WIDTH), AdPosition.Bottom);

    [Fact]
    public void A_banner_that_never_fills_fails_once_per_load_attempt()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick(fill: 0));
        var view = BottomBanner();
        var watch = new BannerWatch(view);

        for (var attempt = 1; attempt <= 3; attempt++)
        {
            view.LoadAd(new AdRequest());
            // Waits for one failure before the next load, so that attempts do not overlap. The
            // exact count is checked after Settle, when a surplus event would have arrived.
            host.StepUntil(() => watch.Failed >= attempt, "the failure of attempt " + attempt);
        }
        host.Settle();

        Assert.Equal((0, 3), (watch.Loaded, watch.Failed));
        Assert.False(view.IsVisible);
    }

    [Fact]
    public void A_destroyed_banner_answers_none_of_its_loads_in_flight()
    {
        // 0.5 s is 30 frames, so the first load is surely still in flight when the view is
        // destroyed.
        using var host = AdTestKit.Host(AdTestKit.Quick(fill: 0) with { LatencySeconds = 0.5 });
        var view = BottomBanner();
        var watch = new BannerWatch(view);
        view.LoadAd(new AdRequest());
        view.Destroy();
        // A load started after Destroy must stay unanswered too. The 0.8 s below outlast the
        // latency of both loads.
        view.LoadAd(new AdRequest());
        host.Settle(0.8f);

        Assert.Equal((0, 0), (watch.Loaded, watch.Failed));
    }

    [Fact]
    public void A_filled_banner_shows_until_hidden_and_takes_the_presses_that_land_on_it()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var probe = new SceneObject("probe").AddComponent<PointerProbe>();
        var view = BottomBanner();
        var watch = new BannerWatch(view);
        var clicks = 0;
        view.OnAdClicked += () => clicks++;
        Assert.False(view.IsVisible);

        view.LoadAd(new AdRequest());
        host.StepUntil(() => watch.Loaded == 1, "the banner");
        Assert.True(view.IsVisible);

        // On a screen of 720 by 1280 the banner covers y from 0 to 108, so y 20 hits it and y 600
        // misses. The first click goes to the banner and only the second reaches the probe.
        host.Click(new System.Numerics.Vector2(360, 20));
        host.Click(new System.Numerics.Vector2(360, 600));
        Assert.Equal((1, 1, 1), (clicks, probe.Presses, probe.Releases));

        view.Hide();
        Assert.False(view.IsVisible);
        // The same point as the first click: with the banner hidden the press goes to the game,
        // and the banner's click count stays at 1.
        host.Click(new System.Numerics.Vector2(360, 20));
        Assert.Equal((1, 2), (clicks, probe.Presses));
        view.Show();
        Assert.True(view.IsVisible);
    }

    /// <summary>
    /// The rectangle is measured from the bottom left corner, so a bottom banner has y 0. Its width
    /// follows the screen's, and its height differs between the two orientations.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 108)]
    [InlineData(1280, 720, 0, 0, 1280, 144)]
    public void The_adaptive_bottom_banner_spans_the_screen_width(int w, int h, float x, float y, float bw, float bh)
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        Assert.Equal(new Rect(x, y, bw, bh), BottomBanner().ScreenRect(w, h));
    }

    [Fact]
    public void The_medium_rectangle_sits_in_the_bottom_left_corner()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var view = new BannerView("test/medium-rectangle", AdSize.MediumRectangle, AdPosition.BottomLeft);
        // The fixed size of 300 by 250 does not stretch with the screen.
        Assert.Equal(new Rect(0, 0, 300, 250), view.ScreenRect(720, 1280));
    }
}
