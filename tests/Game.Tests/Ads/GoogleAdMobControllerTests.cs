/*
 * Exercises GoogleAdMobController against the house-ad network: loading, showing, closing, failing
 * and replacing ads. The tests leave out the AdsManager, so requests go straight to the controller
 * and no consent step holds them. A test asks for ads, steps the host's frames until the answers
 * have arrived, and then judges by the controller's state, the loading cover and the exact log
 * lines. Those log texts are therefore part of what is checked, and rewording one breaks tests
 * here.
 */
using Engine;
using Engine.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// Except for the thread test, time is the host's stepped clock at 60 frames a second, so frame
/// counts stand for exact times: 11 frames are 0.18 s, 14 are 0.23 s.
/// </summary>
public class GoogleAdMobControllerTests
{
    /// <summary>
    /// Logged at the start of a load, so its count tells how many app-open loads were begun,
    /// whether or not they succeeded.
    /// </summary>
    const string LOADING_APP_OPEN = "Loading the app open ad.";
    /// <summary>
    /// Only a prefix, since the details of the response follow it; match it with StartsWith, not as
    /// a whole line.
    /// </summary>
    const string INTERSTITIAL_LOADED = "Interstitial ad loaded with response : ";

    /// <summary>
    /// The cover starts inactive, so finding it active later proves that the controller switched it
    /// on.
    /// </summary>
    static SceneObject Cover(GoogleAdMobController controller)
    {
        var cover = new SceneObject("Loading cover");
        cover.SetActive(false);
        controller.LoadingCanvasObj = cover;
        return cover;
    }

    [Fact]
    public void An_interstitial_shown_and_closed_sets_ResumedAd_reloads_at_once_and_spares_the_next_focus_loss()
    {
        using var ads = new AdsHost(AdsHost.Settings(), withManager: false);
        // Without Android the losses of focus further down would never raise the cover, and its
        // absence would prove nothing.
        ads.Host.Runtime.Platform.Kind = PlatformKind.Android;
        var cover = Cover(ads.Controller);
        ads.Controller.RequestAndLoadInterstitialAd();
        ads.Controller.RequestAndLoadAppOpenAd();
        ads.StepUntil(() => ads.Controller.HasInterstitial && ads.Controller.IsAppOpenAdAvailable, "the loads");

        ads.Controller.ShowInterstitialAd();
        // The flag must be up as soon as the ad is shown, before any frame has run.
        Assert.True(ads.Controller.ResumedAd);
        ads.Host.Step();
        // The load line starts with the same words and is filtered out; the remaining three must
        // come in this order.
        Assert.Equal(
            new[] { "Interstitial ad full screen content opened.", "Interstitial ad recorded an impression.", "Interstitial ad paid 0 USD." },
            ads.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Interstitial ad ", StringComparison.Ordinal) && !m.StartsWith(INTERSTITIAL_LOADED, StringComparison.Ordinal)));

        ads.CloseCard();
        Assert.False(ads.Controller.HasInterstitial);
        ads.StepUntil(() => ads.Controller.HasInterstitial, "the reload on close");
        // One load from the request and one from the close; the test itself never asks for the
        // second.
        Assert.Equal(2, ads.LogCountStartingWith(INTERSTITIAL_LOADED));

        // ResumedAd is still set from the interstitial, so this loss of focus only uses it up: no
        // cover, no app-open ad, and the flag is down afterwards.
        ads.Host.SetFocus(false);
        ads.Host.Step(30);
        Assert.False(cover.ActiveSelf);
        Assert.False(ads.Network.IsShowingFullScreen);
        Assert.False(ads.Controller.ResumedAd);

        ads.Host.SetFocus(true);
        ads.Host.Step();
        // With the flag used up, the next loss of focus is an ordinary one and raises the cover.
        ads.Host.SetFocus(false);
        ads.Host.Step();
        Assert.True(cover.ActiveSelf);
    }

    [Theory]
    [InlineData(13, 59, true)]
    [InlineData(14, 0, false)]
    public void An_app_open_ad_loaded_at_ten_is_offered_before_two_and_not_from_two_on(int hour, int minute, bool offered)
    {
        using var ads = new AdsHost(AdsHost.Settings(), withManager: false);
        var now = new DateTime(2026, 3, 14, 10, 0, 0, DateTimeKind.Local);
        // The lambda reads the variable, not a copy, so assigning to now later moves the
        // controller's clock.
        ads.Controller.LocalClock = () => now;
        ads.Controller.RequestAndLoadAppOpenAd();
        ads.StepUntil(() => ads.LogCountStartingWith("App open ad loaded with response : ") == 1, "the app-open load");

        // An ad loaded at 10:00 is good for less than four hours: at 13:59 it is still offered, at
        // 14:00 it no longer is.
        now = new DateTime(2026, 3, 14, hour, minute, 0, DateTimeKind.Local);
        Assert.Equal(offered, ads.Controller.IsAppOpenAdAvailable);
        ads.Controller.ShowAppOpenAd();
        // Longer than the 0.2 s between the cover and the ad, so an ad that was going to appear
        // has done so.
        ads.Host.RunSeconds(0.3f);
        Assert.Equal(offered, ads.Network.IsShowingFullScreen);
    }

    [Theory]
    [InlineData(PlatformKind.Android, true)]
    [InlineData(PlatformKind.Linux, false)]
    [InlineData(PlatformKind.IPhone, false)]
    public void Losing_focus_on_Android_shows_the_cover_then_the_app_open_ad_a_fifth_of_a_second_of_game_time_after_the_return(PlatformKind platform, bool shows)
    {
        using var ads = new AdsHost(AdsHost.Settings(), withManager: false);
        ads.Host.Runtime.Platform.Kind = platform;
        var cover = Cover(ads.Controller);
        ads.Controller.RequestAndLoadAppOpenAd();
        ads.StepUntil(() => ads.Controller.IsAppOpenAdAvailable, "the app-open load");

        ads.Host.SetFocus(false);
        ads.Host.Step();
        Assert.Equal(shows, cover.ActiveSelf);
        // 60 frames are a full second, five times the wait; an ad showing up here would mean the
        // wait ran on in the background.
        ads.Host.Step(60);                                   // in the background the game, and its wait, stand still
        Assert.False(ads.Network.IsShowingFullScreen);
        ads.Host.SetFocus(true);
        ads.Host.Step(11);                                   // 0.18 s of game time since the return
        Assert.False(ads.Network.IsShowingFullScreen);
        // 14 frames since the return make 0.23 s, just past the wait of 0.2 s.
        ads.Host.Step(3);
        Assert.Equal(shows, ads.Network.IsShowingFullScreen);
        Assert.Equal(shows ? 1 : 0, ads.LogCount("App open ad full screen content opened."));
        if (!shows) return;

        ads.CloseCard();
        Assert.False(cover.ActiveSelf);
        // The request at the top and the reload caused by closing the card.
        Assert.Equal(2, ads.LogCount(LOADING_APP_OPEN));
        ads.StepUntil(() => ads.Controller.IsAppOpenAdAvailable, "the next app-open ad");
    }

    [Fact]
    public void An_app_open_ad_that_fails_to_show_takes_the_cover_down_and_reloads()
    {
        // In this mode the load still succeeds and only the showing fails, so the test gets as far
        // as ShowAppOpenAd.
        using var ads = new AdsHost(AdsHost.Settings(failure: AdFailureMode.ShowFails), withManager: false);
        var cover = Cover(ads.Controller);
        ads.Controller.RequestAndLoadAppOpenAd();
        ads.StepUntil(() => ads.Controller.IsAppOpenAdAvailable, "the app-open load");

        ads.Controller.ShowAppOpenAd();
        // The cover goes up within the call itself; the failure comes only after the wait, and has
        // to take it down again or it would stay over the game.
        Assert.True(cover.ActiveSelf);
        ads.Host.RunSeconds(0.3f);

        Assert.False(cover.ActiveSelf);
        Assert.Equal(2, ads.LogCount(LOADING_APP_OPEN));
        Assert.Equal(0, ads.LogCount("App open ad full screen content opened."));
    }

    /// <summary>
    /// Notes which thread wrote each line. Writers and the reading test lock the same list, because
    /// a line could arrive from a worker thread.
    /// </summary>
    sealed class ThreadSink : ILogSink
    {
        public readonly List<(string Message, int Thread)> Lines = new();
        public void Write(LogLevel level, string message) { lock (Lines) Lines.Add((message, Environment.CurrentManagedThreadId)); }
    }

    [Fact]
    public void Answers_from_the_networks_worker_threads_run_their_steps_on_the_main_thread()
    {
        // Real time makes the network answer from threads that truly run beside the test, which is
        // what could put a step on the wrong thread.
        using var ads = new AdsHost(AdsHost.Settings(), withManager: false, realTime: true);
        var sink = new ThreadSink();
        ads.Host.Runtime.LogSinks.Add(sink);

        ads.Controller.StartInitialization();
        ads.Host.Step();
        // Start-up is not finished within the first frame: the loads begin only once the network
        // has answered.
        Assert.Equal(0, ads.LogCount("Loading the rewarded ad."));
        ads.WaitForStartUp();

        lock (sink.Lines)
        {
            Assert.Equal(5, sink.Lines.Count);               // three "loaded" lines, and "Loading" for the rewarded and app-open ads
            // The test's own thread steps the host, so it is the main thread that the lines are
            // compared with.
            Assert.All(sink.Lines, line => Assert.Equal(Environment.CurrentManagedThreadId, line.Thread));
        }
        Assert.Empty(ads.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Failed_loads_are_logged_with_their_messages_and_not_retried()
    {
        using var ads = new AdsHost(AdsHost.Settings(failure: AdFailureMode.NetworkError), withManager: false);

        ads.Controller.RequestAndLoadInterstitialAd();
        ads.Controller.RequestAndLoadRewardedAd();
        ads.Controller.RequestAndLoadRewardedInterstitialAd();
        ads.Controller.RequestAndLoadAppOpenAd();
        ads.StepUntil(() => ads.Log.At(LogLevel.Error).Count() >= 4, "the four failures");
        // 0.15 s is more than seven latencies of 0.02 s.
        ads.Settle();   // a retry would show up meanwhile

        const string ERROR = "Network error: the ad server could not be reached";
        // Both sides are sorted, so the failures may arrive in any order, but a missing, extra or
        // reworded line still fails the comparison.
        Assert.Equal(new[]
        {
            "Rewarded ad failed to load an ad with error : " + ERROR,
            "app open ad failed to load an ad with error : " + ERROR,
            "interstitial ad failed to load an ad with error : " + ERROR,
            "rewarded interstitial ad failed to load an ad with error : " + ERROR,
        }.Order(), ads.Log.At(LogLevel.Error).Order());
        Assert.Equal(1, ads.LogCount(LOADING_APP_OPEN));
        Assert.Equal(1, ads.LogCount("Loading the rewarded ad."));
        Assert.False(ads.Controller.HasInterstitial || ads.Controller.HasRewarded || ads.Controller.HasRewardedInterststial() || ads.Controller.IsAppOpenAdAvailable);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestAds_swaps_in_the_test_units_of_four_formats_and_leaves_the_rewarded_and_rectangle_units(bool testAds)
    {
        // The spaces around the banner id are deliberate: the view is expected to carry the
        // trimmed id.
        var config = AdsConfig.Default with
        {
            BannerId = " prod/banner ", RectBannerId = "prod/rect", InterstitialId = "prod/interstitial",
            RewardedId = "prod/rewarded", RewardedInterstitialId = "prod/rewarded-interstitial", AppOpenId = "prod/app-open",
        };
        using var ads = new AdsHost(AdsHost.Settings(), withManager: false, config: config);
        ads.Controller.TestAds = testAds;

        ads.Controller.RequestAndLoadInterstitialAd();
        ads.Controller.RequestAndLoadRewardedAd();
        ads.Controller.RequestAndLoadRewardedInterstitialAd();
        ads.Controller.RequestAndLoadAppOpenAd();
        ads.Controller.RequestBannerAd();
        ads.Controller.RequestRectBannerAd();
        ads.StepUntil(() => ads.Controller.HasInterstitial && ads.Controller.HasRewarded
            && ads.Controller.HasRewardedInterststial() && ads.Controller.IsAppOpenAdAvailable, "the loads");

        // Single also fails the test if a format was loaded twice.
        string Loaded(string prefix) => ads.Log.Lines.Single(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).Message;
        var keyword = "keywords: [" + config.Keyword + "]";
        Assert.Contains($"adUnit: {(testAds ? AdsConfig.TEST_INTERSTITIAL : "prod/interstitial")},", Loaded(INTERSTITIAL_LOADED));
        Assert.Contains(keyword, Loaded(INTERSTITIAL_LOADED));
        // The comma ends the id; without it "prod/rewarded-interstitial" would match as well.
        Assert.Contains("adUnit: prod/rewarded,", Loaded("Rewarded ad loaded with response : "));
        Assert.Contains(keyword, Loaded("Rewarded ad loaded with response : "));
        Assert.Contains($"adUnit: {(testAds ? AdsConfig.TEST_REWARDED_INTERSTITIAL : "prod/rewarded-interstitial")},", Loaded("Rewarded interstitial ad loaded with response : "));
        Assert.Contains(keyword, Loaded("Rewarded interstitial ad loaded with response : "));
        Assert.Contains($"adUnit: {(testAds ? AdsConfig.TEST_APP_OPEN : "prod/app-open")},", Loaded("App open ad loaded with response : "));
        // The app-open request is the one that carries no keywords.
        Assert.Contains("keywords: []", Loaded("App open ad loaded with response : "));

        var banner = ads.Controller.CurrentBannerView!;
        Assert.Equal(testAds ? AdsConfig.TEST_BANNER : "prod/banner", banner.AdUnitId);
        Assert.Equal((AdPosition.Bottom, true, AdSize.FULL_WIDTH), (banner.Position, banner.Size.IsAnchoredAdaptive, banner.Size.Width));
        var rect = ads.Controller.CurrentRectBannerView!;
        Assert.Equal(("prod/rect", AdPosition.BottomLeft, AdSize.MediumRectangle), (rect.AdUnitId, rect.Position, rect.Size));
    }

    [Fact]
    public void A_bottom_banner_that_never_fills_is_replaced_once_per_failure_never_twice_in_a_frame_until_switched_off()
    {
        // No fill and no latency make each load fail as fast as possible, which is the hardest
        // case for a replacement loop.
        using var ads = new AdsHost(AdsHost.Settings(fill: 0, latency: 0), withManager: false);
        ads.Controller.RequestBannerAd();
        // Starts with the first view and gains one whenever a poll finds a different current view.
        var views = new List<BannerView> { ads.Controller.CurrentBannerView! };
        var frames = 0;

        ads.StepUntil(() =>
        {
            frames++;
            var current = ads.Controller.CurrentBannerView!;
            if (current != views[^1]) views.Add(current);
            return views.Count >= 5;
        }, "five banner views");

        Assert.True(views.Count <= frames, $"{views.Count} banner views in {frames} frames");
        // The last view is still the current one, so only those before it must have been
        // destroyed, and none of them may have loaded.
        Assert.All(views.SkipLast(1), v => Assert.True(v.IsDestroyed && !v.IsLoaded));

        ads.Controller.DestroyBannerAd();
        // Switching off keeps the destroyed view as the current one; a failure still on its way
        // must not put a new view in its place.
        var last = ads.Controller.CurrentBannerView!;
        ads.Settle();
        Assert.Same(last, ads.Controller.CurrentBannerView);
        Assert.True(last.IsDestroyed);
    }

    [Fact]
    public void A_bottom_banner_stops_being_replaced_once_a_load_fills()
    {
        using var ads = new AdsHost(AdsHost.Settings(fill: 0), withManager: false);
        ads.Controller.RequestBannerAd();
        var first = ads.Controller.CurrentBannerView;
        ads.StepUntil(() => ads.Controller.CurrentBannerView != first, "a replacement after the failure");

        // A load begun under the old settings may still fail and be replaced, so the test waits
        // for a visible banner rather than counting on the next one.
        ads.Network.Settings = AdsHost.Settings();
        ads.StepUntil(() => ads.Controller.CurrentBannerView is { IsVisible: true }, "a banner that fills");
        var filled = ads.Controller.CurrentBannerView;
        // Nobody calls DestroyBannerAd here: replacement is driven by failures alone, so it ends
        // when a load succeeds.
        ads.Settle();
        Assert.Same(filled, ads.Controller.CurrentBannerView);
    }
}
