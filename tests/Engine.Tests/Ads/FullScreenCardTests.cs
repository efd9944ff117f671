/*
 * Shows full-screen ads on a headless host and checks, frame by frame, which events come, whether
 * a reward is paid, and what still reaches the game behind the card. Each test makes its own host
 * with a 0.5 s countdown, which is 30 frames, loads an ad through AdTestKit, and usually hooks an
 * EventLog to it before showing it. Show puts the card up at once but raises its events in later
 * frames, so a test must step the host before it reads the log. PointerProbe and GameProbe are
 * components in the scene that count what gets past the card.
 */
using System.Numerics;
using Engine.Ads;
using Engine.Headless;

namespace Engine.Tests.Ads;

public class FullScreenCardTests
{
    /// <summary>Records the events of one ad in the order they come, with the thread they come on.</summary>
    sealed class EventLog
    {
        /// <summary>
        /// A list, so that a test can compare the whole sequence and catch an event raised twice.
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// A set: one entry means that every logged event came on the same thread.
        /// </summary>
        public readonly HashSet<int> Threads = new();

        /// <summary>
        /// Hears only what is raised after the call, so a test that shows an ad during its
        /// preparation calls this afterwards.
        /// </summary>
        public void Watch(FullScreenAd ad)
        {
            ad.OnAdFullScreenContentOpened += () => Add("opened");
            ad.OnAdImpressionRecorded += () => Add("impression");
            ad.OnAdPaid += v => Add($"paid {v.Value} {v.CurrencyCode}");
            ad.OnAdClicked += () => Add("clicked");
            ad.OnAdFullScreenContentClosed += () => Add("closed");
            ad.OnAdFullScreenContentFailed += e => Add("failed " + e.Code);
        }

        /// <summary>
        /// Public because a reward arrives through the callback given to Show, not through an
        /// event; tests add it here to place it in the same order.
        /// </summary>
        public void Add(string e)
        {
            Events.Add(e);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>
    /// Takes two frames, the press in one and the release in the next, which matters wherever
    /// frames are counted.
    /// </summary>
    static void ClickClose(HeadlessHost host) => host.Click(host.Layout().CloseButton.Center);

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_once_then_closes()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var ad = host.Load<RewardedAd>(RewardedAd.Load);
        var log = new EventLog();
        log.Watch(ad);

        ad.Show(r => log.Add($"reward {r.Amount}"));
        // Nothing is raised inside Show itself, yet the card already counts as up and the ad as
        // used.
        Assert.Empty(log.Events);
        Assert.True(host.Ads().IsShowingFullScreen);
        Assert.False(ad.CanShowAd());

        // One frame short of the 30-frame countdown; the two after it cross the end with one to
        // spare.
        host.Step(29);
        Assert.DoesNotContain("reward 1", log.Events);
        host.Step(2);
        Assert.Contains("reward 1", log.Events);
        // Two more seconds: a rewarded ad waits for the player to close it, and pays no second
        // time.
        host.Step(120);
        Assert.True(host.Ads().IsShowingFullScreen);
        ClickClose(host);

        Assert.Equal(new[] { "opened", "impression", "paid 0 USD", "reward 1", "closed" }, log.Events);
        // The load was answered from a worker thread, but the events come on the thread that steps
        // the host.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, log.Threads);
        Assert.False(host.Ads().IsShowingFullScreen);
    }

    [Fact]
    public void A_rewarded_ad_closed_before_the_end_pays_nothing()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var ad = host.Load<RewardedInterstitialAd>(RewardedInterstitialAd.Load);
        var log = new EventLog();
        log.Watch(ad);

        ad.Show(_ => log.Add("reward"));
        // A third of the countdown. Close already works, and the 60 frames after it would reveal a
        // reward paid late.
        host.Step(10);
        ClickClose(host);
        host.Step(60);

        Assert.Equal(new[] { "opened", "impression", "paid 0 USD", "closed" }, log.Events);
        Assert.False(host.Ads().IsShowingFullScreen);
    }

    public enum BadShow { AlreadyShown, Destroyed, NetworkFailsShows, AnotherAdUp }

    [Theory]
    [InlineData(BadShow.AlreadyShown, AdErrorCode.AlreadyShown)]
    [InlineData(BadShow.Destroyed, AdErrorCode.Destroyed)]
    [InlineData(BadShow.NetworkFailsShows, AdErrorCode.ShowFailed)]
    [InlineData(BadShow.AnotherAdUp, AdErrorCode.AnotherAdShowing)]
    public void A_show_that_cannot_happen_fails_in_the_next_frame_without_opening(BadShow bad, AdErrorCode expected)
    {
        // ShowFails leaves loading alone, so the ad arrives as usual and fails only when shown.
        using var host = AdTestKit.Host(AdTestKit.Quick(failure: bad == BadShow.NetworkFailsShows ? AdFailureMode.ShowFails : AdFailureMode.None));
        var ad = host.Load<InterstitialAd>(InterstitialAd.Load);
        if (bad == BadShow.AlreadyShown)
        {
            // The first showing is closed again, so that the second Show meets a used ad and not a
            // card still up.
            ad.Show();
            host.Step();
            ClickClose(host);
        }
        if (bad == BadShow.Destroyed) ad.Destroy();
        if (bad == BadShow.AnotherAdUp) host.Load<AppOpenAd>(AppOpenAd.Load).Show();
        var log = new EventLog();
        log.Watch(ad);

        ad.Show();
        // A refusal is reported like an opening, in the next frame and never inside the call.
        Assert.Empty(log.Events);
        host.Step();

        Assert.Equal(new[] { "failed " + expected }, log.Events);
        Assert.Equal(bad == BadShow.AnotherAdUp, host.Ads().IsShowingFullScreen);
        // An ad refused because another was up is not used up and can be shown later; in the other
        // three cases it is spent.
        Assert.Equal(bad == BadShow.AnotherAdUp, ad.CanShowAd());
    }

    [Fact]
    public void A_card_takes_the_pointer_from_the_game_and_gives_it_back_when_closed()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        // Made after the host, because the probe registers with Runtime.Current when it is
        // enabled.
        var probe = new SceneObject("probe").AddComponent<PointerProbe>();
        var ad = host.Load<InterstitialAd>(InterstitialAd.Load);
        var log = new EventLog();
        log.Watch(ad);
        ad.Show();
        host.Step();

        var layout = host.Layout();
        host.Click(layout.Card.Center);
        // A point outside the card: the card claims the whole screen, not just its own rectangle.
        host.Click(new Vector2(10, 10));
        Assert.Equal((0, 0), (probe.Presses, probe.Releases));
        Assert.Contains("clicked", log.Events);

        ClickClose(host);
        Assert.Equal((0, 0), (probe.Presses, probe.Releases));
        // The same point as before now reaches the probe, which shows that the zeros above were
        // the card's doing.
        host.Click(new Vector2(10, 10));
        Assert.Equal((1, 1), (probe.Presses, probe.Releases));
    }

    /// <summary>Counts what reaches the game: its phases, a routine, a repeating call, a tween, keys and the clock.</summary>
    sealed class GameProbe : Component
    {
        public int Updates, LateUpdates, FixedUpdates, RoutineSteps, DelayedCalls, Keys;
        public float TweenValue;

        protected internal override void Start()
        {
            StartRoutine(EveryFrame());
            InvokeRepeating(nameof(Delayed), 0.1f, 0.1f);
            // Ten seconds outlasts the test, so the tween is still moving whenever the game runs.
            Runtime.Current.Tweens.Value(0f, 1f, 10f, v => TweenValue = v);
        }

        protected internal override void Update()
        {
            Updates++;
            // Counted in Update, which does not run behind a card; a key handed over late, once
            // the game resumes, would still show up here.
            if (Runtime.Current.Input.AnyKeyPressed) Keys++;
        }

        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        void Delayed() => DelayedCalls++;

        System.Collections.IEnumerator EveryFrame()
        {
            while (true) { yield return null; RoutineSteps++; }
        }

        /// <summary>
        /// One tuple, so that a single comparison covers everything. The test below reads Item1 and
        /// Item8 by position, so a new counter must not shift them.
        /// </summary>
        public (int, int, int, int, int, int, float, double) Seen => (Updates, LateUpdates, FixedUpdates, RoutineSteps, DelayedCalls, Keys, TweenValue, Runtime.Current.Clock.Time);
    }

    [Fact]
    public void Behind_a_card_the_game_stands_still_while_the_card_counts_down_and_it_resumes_in_the_frame_the_card_closes()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var probe = new SceneObject("probe").AddComponent<GameProbe>();
        var ad = host.Load<RewardedAd>(RewardedAd.Load);
        var rewards = 0;
        ad.Show(_ => rewards++);
        host.Step();
        Assert.True(host.Ads().IsShowingFullScreen);
        // Taken one frame after Show; from here on nothing in it may change until the card closes.
        var seen = probe.Seen;

        // A key the card has no use for (Esc and Enter press its Close) reaches nothing behind it.
        host.PressKey(Key.Q);
        host.RunSeconds(1f);   // twice the countdown

        Assert.Equal(seen, probe.Seen);
        Assert.Equal(1, rewards);   // the card's own countdown ran and paid

        ClickClose(host);
        Assert.False(host.Ads().IsShowingFullScreen);
        // Of the click's two frames, the game sleeps through the press and gets its Update in the
        // release frame, where the card closes.
        Assert.Equal(seen.Item1 + 1, probe.Updates);
        Assert.Equal(seen.Item8, host.Runtime.Clock.Time);   // the closing frame's game time still stood
        host.Step();
        Assert.True(host.Runtime.Clock.Time > seen.Item8);
        Assert.Equal(0, probe.Keys);
    }

    [Fact]
    public void An_ad_without_a_reward_closes_itself_when_its_countdown_ends_and_a_press_then_reaches_nothing()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());   // a 0.5 s countdown: 30 frames
        var ad = host.Load<InterstitialAd>(InterstitialAd.Load);
        var log = new EventLog();
        log.Watch(ad);
        var probe = new SceneObject("probe").AddComponent<PointerProbe>();
        ad.Show();
        host.Step(29);
        Assert.True(host.Ads().IsShowingFullScreen);
        // Held down over the card as it goes: neither the press nor its release is the game's.
        host.Pointer.Down(host.Layout().Card.Center);
        // The countdown runs out while the pointer is held, so it is the countdown that closes the
        // card and not a click.
        host.Step(2);
        Assert.False(host.Ads().IsShowingFullScreen);
        Assert.Equal("closed", log.Events[^1]);
        // A press without its release on the card is no click on the ad.
        Assert.DoesNotContain("clicked", log.Events);
        host.Pointer.Up(host.Layout().Card.Center);
        host.Step();
        Assert.Equal((0, 0), (probe.Presses, probe.Releases));
        // The late release must not raise a second closing.
        Assert.Single(log.Events, "closed");
    }

    [Fact]
    public void A_drag_begun_before_the_card_came_up_cannot_close_it()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var ad = host.Load<InterstitialAd>(InterstitialAd.Load);
        var layout = host.Layout();
        // This press belongs to the game, as no card is up yet. Close wants a press of its own, so
        // the release over it below does nothing.
        host.Pointer.Down(new Vector2(10, 10));
        host.Step();
        ad.Show();
        host.Step();

        host.Pointer.Up(layout.CloseButton.Center);
        host.Step();
        Assert.True(host.Ads().IsShowingFullScreen);

        ClickClose(host);
        Assert.False(host.Ads().IsShowingFullScreen);
    }

    [Fact]
    public void Destroying_a_showing_ad_leaves_its_card_up_until_the_player_closes_it()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var ad = host.Load<AppOpenAd>(AppOpenAd.Load);
        var log = new EventLog();
        log.Watch(ad);
        ad.Show();
        // Destroyed before a single frame has run: the card stays up and the closing event still
        // comes.
        ad.Destroy();
        host.Step(5);

        Assert.True(host.Ads().IsShowingFullScreen);
        Assert.False(ad.CanShowAd());
        ClickClose(host);
        Assert.False(host.Ads().IsShowingFullScreen);
        Assert.Equal("closed", log.Events[^1]);
    }

    [Fact]
    public void Showing_from_a_worker_thread_is_refused_with_a_pointer_to_the_executor()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var ad = host.Load<InterstitialAd>(InterstitialAd.Load);
        Exception? error = null;
        // Record.Exception carries the exception out of the worker; unhandled there, it would end
        // the test process. Join makes the result ready to read.
        var worker = new Thread(() => error = Record.Exception(ad.Show));
        worker.Start();
        worker.Join();
        Assert.Contains("RunOnMainThread", Assert.IsType<InvalidOperationException>(error).Message);
    }

    [Fact]
    public void The_inspector_opens_as_a_card_and_reports_its_closing()
    {
        using var host = AdTestKit.Host(AdTestKit.Quick());
        var closed = new List<AdError?>();
        host.Ads().OpenAdInspector(closed.Add);
        Assert.True(host.Ads().IsShowingFullScreen);
        // The second request is answered inside the call, while the first callback still waits for
        // its card to close.
        host.Ads().OpenAdInspector(closed.Add);
        Assert.Equal(AdErrorCode.AnotherAdShowing, Assert.Single(closed)!.Code);

        ClickClose(host);
        Assert.Equal(2, closed.Count);
        // A null error means that the inspector was opened and closed normally.
        Assert.Null(closed[1]);
        Assert.False(host.Ads().IsShowingFullScreen);
    }
}
