/*
 * Loads ads through the simulated network and checks when the answer comes, on which thread and
 * with what content. Most hosts use a stepped clock, so latency is counted in frames and an answer
 * arrives during a Step. Two tests use the system's clock, where worker threads run beside the
 * test. Answers come back through a callback, into an Answer or into locals shared with volatile
 * access.
 */
using Engine.Ads;

namespace Engine.Tests.Ads;

public class AdLoadTests
{
    /// <summary>
    /// With a fill rate of 0 a load finds no ad even without a failure mode; with a fill rate of 1
    /// the failure mode still decides the error.
    /// </summary>
    [Theory]
    [InlineData(0.0, AdFailureMode.None, AdErrorCode.NoFill)]
    [InlineData(1.0, AdFailureMode.NoFill, AdErrorCode.NoFill)]
    [InlineData(1.0, AdFailureMode.NetworkError, AdErrorCode.NetworkError)]
    public void A_failing_load_answers_after_the_latency_on_a_worker_thread(double fill, AdFailureMode mode, AdErrorCode expected)
    {
        using var host = AdTestKit.Host(AdTestKit.Quick(fill, mode) with { LatencySeconds = 0.08 });
        var answer = new Answer<InterstitialAd>();

        InterstitialAd.Load("test/interstitial", new AdRequest(), answer.Set);
        Assert.False(answer.Done);
        // 0.08 s is 4.8 frames: the fifth is the first to begin after it.
        host.Step(4);
        Assert.False(answer.Done);
        host.Step();
        Assert.True(answer.Done);

        Assert.NotEqual(Environment.CurrentManagedThreadId, answer.ThreadId);
        Assert.Null(answer.Ad);
        Assert.Equal(expected, answer.Error!.Code);
        // Runs 0.15 s more, nearly twice the latency, so that a second answer would show up in the
        // count.
        host.Settle();
        Assert.Equal(1, answer.Calls);
    }

    /// <summary>
    /// Each name picks a loader in the switch and is also the Format text expected in the response.
    /// </summary>
    public static TheoryData<string> Formats => new() { "interstitial", "rewarded", "rewarded interstitial", "app open" };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_filled_load_hands_over_a_showable_ad_with_its_response(string format)
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var request = new AdRequest();
        request.Keywords.Add("casual-puzzle-game");
        var threadId = 0;
        FullScreenAd? ad = null;
        // The thread is stored before the volatile write of the ad, so once the test sees the ad
        // it also sees the thread. Taking the base class lets one handler serve the four loaders.
        void Got(FullScreenAd? a, AdError? e) { threadId = Environment.CurrentManagedThreadId; Volatile.Write(ref ad, a); }

        switch (format)
        {
            case "interstitial": InterstitialAd.Load("unit/1", request, Got); break;
            case "rewarded": RewardedAd.Load("unit/1", request, Got); break;
            case "rewarded interstitial": RewardedInterstitialAd.Load("unit/1", request, Got); break;
            default: AppOpenAd.Load("unit/1", request, Got); break;
        }
        host.StepUntil(() => Volatile.Read(ref ad) is not null, "the ad");

        Assert.NotEqual(Environment.CurrentManagedThreadId, threadId);
        Assert.True(ad!.CanShowAd());
        var info = ad.GetResponseInfo();
        Assert.Equal(("unit/1", format), (info.AdUnitId, info.Format));
        Assert.Contains("casual-puzzle-game", info.ToString());
    }

    /// <summary>
    /// A unit of spaces counts as missing. The refusal comes through the callback like other load
    /// failures, not as an exception from Load.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_load_without_a_unit_identifier_is_an_invalid_request(string unit)
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var answer = new Answer<RewardedAd>();
        RewardedAd.Load(unit, new AdRequest(), answer.Set);
        host.StepUntil(() => answer.Done, "the load answer");
        Assert.Equal(AdErrorCode.InvalidRequest, answer.Error!.Code);
    }

    [Fact]
    public void The_seed_makes_a_partial_fill_rate_repeatable()
    {
        // Opens a new host for each run, so the random sequence starts again from seed 7.
        string Run()
        {
            using var host = AdTestKit.Host(AdTestKit.Quick(fill: 0.5) with { Seed = 7 });
            var answers = Enumerable.Range(0, 16).Select(_ => new Answer<InterstitialAd>()).ToList();
            foreach (var a in answers) InterstitialAd.Load("u", new AdRequest(), a.Set);
            host.StepUntil(() => answers.All(a => a.Done), "all answers");
            // One sign per load in the order of the requests, whatever order the answers came in.
            return string.Concat(answers.Select(a => a.Ad is null ? '-' : '+'));
        }

        var first = Run();
        Assert.Equal(first, Run());
        // Both signs must occur, or a rate of 0.5 treated as all or nothing would pass as
        // repeatable.
        Assert.Contains('+', first);
        Assert.Contains('-', first);
    }

    [Fact]
    public void Initialising_completes_on_a_worker_and_the_executor_brings_work_back_to_the_main_thread()
    {
        // On the system's clock: a worker thread really runs beside the main one here.
        using var host = AdTestKit.RealTimeHost(AdTestKit.Quick());
        var ads = host.Ads();
        var mainThread = Environment.CurrentManagedThreadId;
        int completionThread = 0, executedThread = 0;

        // The completion runs on a worker and only queues the inner action, which a later frame
        // runs on the main thread. The wait below watches executedThread because it is written
        // last.
        ads.Initialize(_ => { completionThread = Environment.CurrentManagedThreadId; ads.RunOnMainThread(() => executedThread = Environment.CurrentManagedThreadId); });
        host.StepUntilInRealTime(() => Volatile.Read(ref executedThread) != 0, "the handed-over work");

        Assert.True(ads.IsInitialized);
        Assert.NotEqual(mainThread, completionThread);
        Assert.Equal(mainThread, executedThread);
    }

    [Fact]
    public void A_handler_that_throws_on_a_worker_is_reported_in_the_game_log()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        // An exception on a worker has no caller in the test to catch it, so the network must turn
        // it into an error line that names the callback.
        InterstitialAd.Load("u", new AdRequest(), (_, _) => throw new InvalidOperationException("handler broke"));
        host.StepUntil(() => host.Log.At(LogLevel.Error).Any(), "the error line");
        Assert.Contains(host.Log.At(LogLevel.Error), l => l.Contains("interstitial load completion") && l.Contains("handler broke"));
    }

    [Fact]
    public void Answers_still_in_flight_when_the_runtime_goes_away_are_dropped()
    {
        var answer = new Answer<InterstitialAd>();
        // On the system's clock, whose timers outlive the runtime: the network itself must drop the answer.
        using (var host = AdTestKit.RealTimeHost(AdTestKit.Quick() with { LatencySeconds = 0.05 }))
            InterstitialAd.Load("u", new AdRequest(), answer.Set);
        // The host is already disposed here. 200 ms is four times the latency of 50 ms, enough for
        // a timer still running to have delivered its answer.
        Thread.Sleep(200);
        Assert.False(answer.Done);
    }
}
