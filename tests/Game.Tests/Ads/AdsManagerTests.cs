/*
 * Drives the ads manager against a simulated ad network and checks what callers hear, which loads
 * start and when. AdsHost supplies the scene, a stepped clock and helpers that run frames until
 * something holds; loads are mostly counted through their log lines. Two starting points recur:
 * WaitForStartUp leaves three ads ready, while a failed consent update keeps the network from
 * starting by itself, so nothing is loaded until a test asks. Outcomes collects rewarded callbacks
 * and analytics events in one list, so that their order can be compared.
 */
using System.Net;
using Engine;
using Engine.Ads;
using Engine.OS;

namespace Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// Matched against the log as a whole line; its count stands for the number of rewarded loads
    /// started so far, including the one at start-up.
    /// </summary>
    const string LOADING_REWARDED = "Loading the rewarded ad.";

    /// <summary>What a caller of Rewarded hears, in order, mixed with the analytics events formed.</summary>
    sealed class Outcomes
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// The network answers on worker threads, so the thread of each callback is kept to show
        /// that the manager brought the answer back to the main one.
        /// </summary>
        public readonly List<int> Threads = new();

        public Action<bool> Callback(string who) => value =>
        {
            Heard.Add($"{who}:{value}");
            Threads.Add(Environment.CurrentManagedThreadId);
        };

        /// <summary>
        /// Takes over the manager's analytics sink and writes each event as key=value pairs joined
        /// by commas, such as Video=Completed.
        /// </summary>
        public void Listen(AdsManager manager) =>
            manager.AnalyticsSink = e => Heard.Add(string.Join(",", e.Select(kv => $"{kv.Key}={kv.Value}")));
    }

    [Fact]
    public void Rewarded_without_a_ready_ad_reports_false_before_it_returns_and_starts_a_load()
    {
        // The failed consent update means no start-up loads, so the manager has no rewarded ad
        // when it is asked.
        using var ads = new AdsHost(AdsHost.Settings(consentFailure: ConsentFailureMode.UpdateFails));
        ads.WaitForConsent();
        var outcomes = new Outcomes();

        ads.Manager!.Rewarded(outcomes.Callback("panel"));

        Assert.Equal(new[] { "panel:False" }, outcomes.Heard);
        Assert.Equal(1, ads.LogCount(LOADING_REWARDED));
        ads.StepUntil(() => ads.Controller.HasRewarded, "the rewarded load");
        // The load that Rewarded started has now succeeded, yet the caller is not called a second
        // time: its answer was the False.
        Assert.Equal(new[] { "panel:False" }, outcomes.Heard);
    }

    [Fact]
    public void An_earned_reward_calls_back_true_once_on_the_main_thread_then_forms_the_video_event_and_reloads()
    {
        using var ads = new AdsHost(AdsHost.Settings());
        ads.WaitForStartUp();
        var outcomes = new Outcomes();
        outcomes.Listen(ads.Manager!);

        ads.Manager!.Rewarded(outcomes.Callback("panel"));
        // ResumedAd is already set when Rewarded returns, before a frame has run.
        Assert.True(ads.Controller.ResumedAd);
        ads.StepUntil(() => outcomes.Heard.Count > 0, "the reward");

        Assert.Equal(new[] { "panel:True", "Video=Completed" }, outcomes.Heard);
        Assert.Equal(Environment.CurrentManagedThreadId, outcomes.Threads.Single());
        // One load belongs to the start-up and one to the reload after the reward.
        Assert.Equal(2, ads.LogCount(LOADING_REWARDED));

        // More frames give a repeated callback or event the chance to show up before the list is
        // compared again.
        ads.Settle();
        Assert.Equal(new[] { "panel:True", "Video=Completed" }, outcomes.Heard);
        Assert.True(ads.Controller.HasRewarded);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_delivers_nothing_and_the_next_request_finds_it_used()
    {
        using var ads = new AdsHost(AdsHost.Settings());
        ads.WaitForStartUp();
        var outcomes = new Outcomes();
        outcomes.Listen(ads.Manager!);

        ads.Manager!.Rewarded(outcomes.Callback("first"));
        // Five frames are about 0.08 s, well short of the 0.5 s countdown, so the card is up but
        // the reward is not yet earned.
        ads.Host.Step(5);
        Assert.True(ads.Network.IsShowingFullScreen);
        ads.CloseCard();
        ads.Settle();

        Assert.Empty(outcomes.Heard);
        // Closing early starts no reload; the count rises only with the next request, which finds
        // the ad spent and is told False.
        Assert.Equal(1, ads.LogCount(LOADING_REWARDED));

        ads.Manager.Rewarded(outcomes.Callback("second"));
        Assert.Equal(new[] { "second:False" }, outcomes.Heard);
        Assert.Equal(2, ads.LogCount(LOADING_REWARDED));
    }

    /// <summary>
    /// The manager keeps one callback at a time. The second call replaces the first callback and
    /// hears False at once for its own request; when the first show's failure arrives a frame
    /// later, it goes to the second callback as well, and the first caller hears nothing.
    /// </summary>
    [Fact]
    public void An_outcome_after_a_newer_Rewarded_call_goes_to_the_newer_callback()
    {
        // Every show fails, one frame after it was asked for: the failure is the outcome that arrives late.
        using var ads = new AdsHost(AdsHost.Settings(failure: AdFailureMode.ShowFails));
        ads.WaitForStartUp();
        var outcomes = new Outcomes();

        ads.Manager!.Rewarded(outcomes.Callback("first"));
        Assert.Empty(outcomes.Heard);
        ads.Manager.Rewarded(outcomes.Callback("second"));   // the first ad is spent: not ready
        Assert.Equal(new[] { "second:False" }, outcomes.Heard);
        ads.Host.Step();

        Assert.Equal(new[] { "second:False", "second:False" }, outcomes.Heard);
        Assert.Equal(3, ads.LogCount(LOADING_REWARDED));     // start-up, the second call, the failed show
        Assert.False(ads.Network.IsShowingFullScreen);
    }

    [Fact]
    public void Intersitial_with_nothing_loaded_asks_for_a_load_each_time_and_shows_nothing()
    {
        using var ads = new AdsHost(AdsHost.Settings(consentFailure: ConsentFailureMode.UpdateFails));

        // Both calls come before a frame has run, so no answer can have arrived between them and
        // each leads to a load of its own. They also precede the end of the consent step, which
        // holds them until it is settled.
        ads.Manager!.Intersitial();
        ads.Manager.Intersitial();
        ads.Settle();

        Assert.Equal(2, ads.LogCountStartingWith("Interstitial ad loaded with response : "));
        Assert.False(ads.Network.IsShowingFullScreen);
        Assert.False(ads.Controller.ResumedAd);
        Assert.True(ads.Manager.HasInterstitial());
    }

    [Fact]
    public void ReloadAllAds_checks_the_interstitial_next_frame_and_the_rewarded_ad_half_a_second_later_keeping_ready_ads()
    {
        // With a fill rate of 0 each load fails and is logged, so the requests can be counted
        // while no ad becomes ready.
        using var ads = new AdsHost(AdsHost.Settings(fill: 0, consentFailure: ConsentFailureMode.UpdateFails));
        ads.WaitForConsent();

        ads.Manager!.ReloadAllAds();
        Assert.Equal(0, ads.LogCount(LOADING_REWARDED));
        ads.Host.Step(29);                                   // 0.483 s
        Assert.Equal(0, ads.LogCount(LOADING_REWARDED));
        // That makes 31 frames, about 0.517 s, just past the half second; 29 frames were just
        // short of it.
        ads.Host.Step(2);
        Assert.Equal(1, ads.LogCount(LOADING_REWARDED));
        ads.Settle();
        Assert.Equal(1, ads.LogCountStartingWith("interstitial ad failed to load an ad with error : "));

        // From here on loads succeed. The counts are taken only after both ads are ready, so that
        // the loads which fetched them are part of the baseline.
        ads.Network.Settings = AdsHost.Settings();
        ads.Manager.Intersitial();
        ads.Controller.RequestAndLoadRewardedAd();
        ads.StepUntil(() => ads.Controller.HasInterstitial && ads.Controller.HasRewarded, "both loads");
        var rewardedLoads = ads.LogCount(LOADING_REWARDED);
        var interstitialLoads = ads.LogCountStartingWith("Interstitial ad loaded with response : ");

        ads.Manager.ReloadAllAdsLate();
        // Time enough for the late reload to run its checks; since both ads are ready, neither
        // count moves.
        ads.Host.RunSeconds(2.6f);
        ads.Settle();
        Assert.Equal(rewardedLoads, ads.LogCount(LOADING_REWARDED));
        Assert.Equal(interstitialLoads, ads.LogCountStartingWith("Interstitial ad loaded with response : "));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_pending_callback()
    {
        using var ads = new AdsHost(AdsHost.Settings());
        ads.WaitForStartUp();
        var outcomes = new Outcomes();
        // Leaves a show running with its callback pending, which is the state that a second
        // manager could disturb.
        ads.Manager!.Rewarded(outcomes.Callback("kept"));

        var copy = new SceneObject("Ads (reloaded scene)");
        copy.AddComponent<AdsManager>();
        // The copy is checked after a frame, once its removal has taken effect.
        ads.Host.Step();

        Assert.False(copy.IsAlive());
        Assert.Same(ads.Manager, AdsManager.Instance);
        ads.StepUntil(() => outcomes.Heard.Count > 0, "the reward");
        Assert.Equal(new[] { "kept:True" }, outcomes.Heard);
        ads.Settle();
        Assert.Equal(2, ads.LogCount(LOADING_REWARDED));     // start-up and after the reward: the copy started nothing
    }

    [Fact]
    public void On_first_run_the_consent_form_is_answered_before_the_network_starts_and_makes_its_first_loads()
    {
        // Consent is required here, so the form appears as a full-screen card and the network's
        // start waits for the answer.
        using var ads = new AdsHost(AdsHost.Settings(consentRequired: true));
        ads.StepUntil(() => ads.Network.IsShowingFullScreen, "the consent form");
        // Several latencies pass with the form still open, which shows that the network waits for
        // the answer and not just for time.
        ads.Settle();
        Assert.False(ads.Network.IsInitialized);

        ads.AgreeToConsent();
        ads.WaitForStartUp();

        Assert.True(ads.Network.IsInitialized);
        Assert.Equal(new[] { RequestConfiguration.SIMULATOR_DEVICE_ID, AdsConfig.Default.TestDeviceId }, ads.Network.RequestConfiguration.TestDeviceIds);
        Assert.Equal(ChildDirectedTreatment.Unspecified, ads.Network.RequestConfiguration.ChildDirectedTreatment);
        Assert.True(ads.Network.PauseAppWhileFullScreen);
        Assert.Equal(1, ads.LogCount(LOADING_REWARDED));
        Assert.Equal(1, ads.LogCount("Loading the app open ad."));
        Assert.Empty(ads.Log.At(LogLevel.Error));
    }

    [Fact]
    public void Requests_asked_for_while_the_consent_form_is_up_wait_for_its_answer_and_then_go_out_in_order()
    {
        using var ads = new AdsHost(AdsHost.Settings(consentRequired: true));
        var outcomes = new Outcomes();
        // These two requests are made before the form is up and the next two while it is showing,
        // so both moments are covered.
        ads.Manager!.ReloadAllAds();
        ads.Manager.Banner(true);
        ads.StepUntil(() => ads.Network.IsShowingFullScreen, "the consent form");
        // Unlike the loads, this call is not held back: its caller has an answer before the form
        // is closed, and gets no second one when the held requests go out.
        ads.Manager.Rewarded(outcomes.Callback("panel"));
        ads.Manager.Intersitial();
        ads.Settle();

        Assert.Equal(new[] { "panel:False" }, outcomes.Heard);    // a video is refused at once, as without an ad
        Assert.Equal(0, ads.LogCount(LOADING_REWARDED));
        Assert.Null(ads.Controller.CurrentBannerView);
        Assert.False(ads.Controller.HasInterstitial);

        ads.AgreeToConsent();
        // The condition needs all three results at once: both full-screen ads loaded and a banner
        // that is visible, not merely created.
        ads.StepUntil(() => ads.Controller.HasInterstitial && ads.Controller.HasRewarded
            && ads.Controller.CurrentBannerView is { IsVisible: true }, "the held requests");
        Assert.Equal(new[] { "panel:False" }, outcomes.Heard);
    }

    /// <summary>
    /// Both failures end the consent step with exactly one logged error and without starting the
    /// network. The step still counts as settled, so requests made afterwards are not held and load
    /// their ads.
    /// </summary>
    [Theory]
    [InlineData(ConsentFailureMode.UpdateFails, "Consent information could not be updated: the consent service could not be reached")]
    [InlineData(ConsentFailureMode.FormFails, "The consent form could not be loaded")]
    public void A_consent_error_is_logged_and_ends_the_step_but_the_shells_own_requests_still_go_out(ConsentFailureMode failure, string error)
    {
        using var ads = new AdsHost(AdsHost.Settings(consentRequired: true, consentFailure: failure));
        ads.StepUntil(() => ads.Log.At(LogLevel.Error).Any(), "the consent error");
        ads.Settle();   // long enough for anything further to show up

        Assert.Equal(new[] { error }, ads.Log.At(LogLevel.Error));
        Assert.False(ads.Network.IsInitialized);
        Assert.False(ads.Network.IsShowingFullScreen);
        Assert.Equal(0, ads.LogCount(LOADING_REWARDED));

        ads.Manager!.ReloadAllAds();
        ads.Manager.Banner(true);
        ads.StepUntil(() => ads.Controller.HasInterstitial && ads.Controller.HasRewarded
            && ads.Controller.CurrentBannerView is { IsVisible: true }, "the shell's requests");
    }

    [Fact]
    public void RewardedIntersitial_loads_when_none_is_ready_and_its_reward_only_reloads_it()
    {
        const string LOADING = "Loading the rewarded interstitial ad.";
        using var ads = new AdsHost(AdsHost.Settings(consentFailure: ConsentFailureMode.UpdateFails));
        ads.WaitForConsent();
        var outcomes = new Outcomes();
        outcomes.Listen(ads.Manager!);
        // Registers a rewarded callback, which hears False at once, and then clears the list.
        // Should the rewarded interstitial's reward reach that callback or the analytics later,
        // the list would no longer be empty at the end.
        ads.Manager!.Rewarded(outcomes.Callback("panel"));
        outcomes.Heard.Clear();

        ads.Manager.RewardedIntersitial();
        Assert.Equal(1, ads.LogCount(LOADING));
        ads.StepUntil(() => ads.Controller.HasRewardedInterststial(), "the rewarded interstitial");

        ads.Manager.RewardedIntersitial();
        // Closes the card before the countdown is over: the close is logged, but without a reward
        // no reload follows.
        ads.Host.Step(5);
        ads.CloseCard();
        Assert.Equal(1, ads.LogCount("Rewarded interstitial ad full screen content closed."));
        Assert.Equal(1, ads.LogCount(LOADING));

        ads.Manager.RewardedIntersitial();                    // the closed one is spent
        Assert.Equal(2, ads.LogCount(LOADING));
        ads.StepUntil(() => ads.Controller.HasRewardedInterststial(), "the second rewarded interstitial");
        // This time nobody closes the card, so the countdown runs out, the reward is earned and
        // the third load begins.
        ads.Manager.RewardedIntersitial();
        ads.StepUntil(() => ads.LogCount(LOADING) == 3, "the reload after the reward");

        Assert.Empty(outcomes.Heard);
        Assert.False(ads.Controller.ResumedAd);
    }

    /// <summary>
    /// Answers HTTP requests without a network. A status gives a response with that code, and null
    /// throws the exception a failed name lookup would give.
    /// </summary>
    sealed class FixedAnswer(HttpStatusCode? status) : HttpMessageHandler
    {
        public readonly List<Uri> Asked = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Two probes can be under way together on different threads, so the list is locked
            // here and again when the test reads it.
            lock (Asked) Asked.Add(request.RequestUri!);
            if (status is null) throw new HttpRequestException("Name or service not known");
            return Task.FromResult(new HttpResponseMessage(status.Value) { Content = new StringContent("page") });
        }
    }

    /// <summary>
    /// Both conditions must hold: a 200 counts for nothing when the system reports no reachability,
    /// and a reachable network counts for nothing after a 503 or a failed request.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.OK, NetworkReachability.ViaLocalArea, true)]
    [InlineData(HttpStatusCode.OK, NetworkReachability.ViaCarrier, true)]
    [InlineData(HttpStatusCode.OK, NetworkReachability.NotReachable, false)]
    [InlineData(HttpStatusCode.ServiceUnavailable, NetworkReachability.ViaLocalArea, false)]
    [InlineData(null, NetworkReachability.ViaLocalArea, false)]
    public void The_probe_answers_true_only_for_a_clean_answer_from_a_reachable_internet(HttpStatusCode? status, NetworkReachability reachability, bool expected)
    {
        var config = AdsConfig.Default with { ProbeAddress = "http://probe.invalid/ping" };
        // A web request runs in the machine's time, whatever clock the frames keep: wait for it in real time.
        using var ads = new AdsHost(AdsHost.Settings(consentFailure: ConsentFailureMode.UpdateFails), config: config, realTime: true);
        var handler = new FixedAnswer(status);
        // The client and the reachability query are replaced before the first probe, so that its
        // result depends only on the row's values.
        ads.Host.Runtime.OS.Http = new HttpClient(handler);
        ads.Host.Runtime.OS.ReachabilityQuery = () => reachability;
        var answers = new List<bool>();

        // Two probes are started back to back, and each caller must get its own answer.
        ads.Manager!.InternetConnection(answers.Add);
        ads.Manager.InternetConnection(answers.Add);
        ads.StepUntil(() => answers.Count == 2, "both probes");

        Assert.Equal(new[] { expected, expected }, answers);
        // Assert.All passes on an empty list, so this checks the address of requests that were
        // made without demanding one in the unreachable case.
        lock (handler.Asked) Assert.All(handler.Asked, uri => Assert.Equal("http://probe.invalid/ping", uri.AbsoluteUri));
    }
}
