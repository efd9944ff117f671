/*
 * Checks the two offers that pay cash for a watched video, and the notices shown when a video or a
 * link fails. The multiplier offer sits on the mission complete panel, cycles through 2x, 4x, 6x
 * and 8x while open, and pays 50 times the value shown when the reward arrives; the plain offer is
 * a panel of its own, pays 100 and closes itself. Tests open the panels directly on the handler,
 * without playing a mission, so any change in cash comes from the offer. NoVideo makes a watch
 * press fail at once, while short ad settings let a video run and pay or be closed early.
 */
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Audio;
using Engine.UI;
using Tollipan.Scenes;

namespace Game.Tests.Shell;

public class RewardPanelTests
{
    /// <summary>
    /// The multiplier offer is a child of the mission complete panel, so it shows and runs only
    /// while that panel is open; the plain offer hangs directly on the canvas.
    /// </summary>
    const string MULTIPLIER_OFFER = "ShellCanvas/MC_Panel/VideoOfferSlot/MultiplierVideoOffer";
    const string PLAIN_OFFER = "ShellCanvas/VideoAdPanel";

    /// <summary>
    /// One colour for each step of the multiplier: white at 2x, blue at 4x, red at 6x, black at 8x.
    /// </summary>
    static readonly Color WHITE = new(1f, 1f, 1f, 1f);
    static readonly Color BLUE = new(0f, 0f, 1f, 1f);
    static readonly Color RED = new(1f, 0f, 0f, 1f);
    static readonly Color BLACK = new(0f, 0f, 0f, 1f);

    /// <summary>No rewarded ad ever fills: every watch press hears false at once.</summary>
    static AdNetworkSettings NoVideo => ShellRig.NoAds;

    /// <summary>
    /// Activating the panel is what starts the multiplier, so each test's timing counts from this
    /// call. It skips MissionEnd, and with it the 50 for a win and the interstitial that would take
    /// the clicks.
    /// </summary>
    static VideoAdHandler OpenMissionComplete(ShellRig rig)
    {
        rig.Handler.MC_Panel.SetActive(true);
        return rig.Obj(MULTIPLIER_OFFER).GetComponent<VideoAdHandler>()!;
    }

    [Fact]
    public void The_multiplier_reads_2x_for_three_seconds_then_steps_once_a_second_with_its_colour_and_a_shake()
    {
        using var rig = new ShellRig(ads: NoVideo);
        var offer = OpenMissionComplete(rig);
        var text = offer.TimerTxt!;
        // No frame runs between opening the panel and this reading, so the times measured below
        // count from the opening.
        var opened = Time.Now;
        Assert.Equal("2x", text.Text);
        Assert.Equal(2f, offer.TimeT);

        var changes = new List<(float At, string Text, Color Colour)>();
        var shakenAfter = new List<string>();
        var last = text.Text;
        // The value changes at 3, 4, 5, 6 and 7 s, so 7.5 s takes in five changes: one full round
        // and the first step of the next.
        while (Time.Now - opened < 7.5f)
        {
            // Read before the step, because the step that changes the text may also start its
            // shake, and the offset would then belong to the new value.
            var settled = text.Rect.AnchoredPosition == Vector2.Zero;
            rig.Host.Step();
            if (text.Text != last)
            {
                // Each shake has settled back before the next change.
                Assert.True(settled, $"the text was still shaking when it changed to {text.Text}");
                last = text.Text;
                changes.Add((Time.Now - opened, text.Text, text.Color));
            }
            // Notes each value once, on the first frame its text is off its resting place. Since
            // the list has to begin with 4x, this also shows that the opening 2x does not shake.
            if (text.Rect.AnchoredPosition != Vector2.Zero && (shakenAfter.Count == 0 || shakenAfter[^1] != text.Text)) shakenAfter.Add(text.Text);
        }

        Assert.Equal([("4x", BLUE), ("6x", RED), ("8x", BLACK), ("2x", WHITE), ("4x", BLUE)], changes.Select(c => (c.Text, c.Colour)));
        // Change i is due at 3 + i seconds. It can be seen up to one frame late, and a millisecond
        // either side absorbs float rounding.
        for (var i = 0; i < changes.Count; i++)
            Assert.InRange(changes[i].At, 3f + i - 1e-3f, 3f + i + rig.Host.FrameTime + 1e-3f);
        Assert.Equal(["4x", "6x", "8x", "2x", "4x"], shakenAfter);
        rig.Host.RunSeconds(0.4f);
        Assert.Equal(Vector2.Zero, text.Rect.AnchoredPosition);
    }

    [Fact]
    public void Every_step_of_the_multiplier_reads_clearly_on_its_disc_and_the_offer_says_what_it_pays_from_the_frame_it_shows()
    {
        using var rig = new ShellRig(ads: NoVideo);
        var offer = OpenMissionComplete(rig);
        var text = offer.TimerTxt!;
        var disc = rig.Obj(MULTIPLIER_OFFER + "/Badge").GetComponent<Image>()!;
        var pays = rig.Obj(MULTIPLIER_OFFER + "/Reward").GetComponent<Label>()!;
        var seen = new List<Color>();
        var opened = Time.Now;
        while (Time.Now - opened < 7.5f)
        {
            rig.Host.Step();
            // Compared on every frame, so a colour that lags behind its text, even for one frame,
            // would be caught.
            var contrast = Color.Contrast(text.Color, disc.Color);
            Assert.True(contrast >= 4.5f, $"{text.Text} in {text.Color} over {disc.Color} has a contrast of {contrast:0.00}, under 4.5");
            // The payout line has to follow the multiplier in the same frame: "6x" loses its x, 6
            // times 50 is 300, and the label must read "+300 cash".
            Assert.Equal($"+{int.Parse(text.Text.TrimEnd('x')) * 50} cash", pays.Text);
            // Keeps colours in order of first appearance, so the white that returns at 6 s is not
            // added again and the list ends with four entries.
            if (!seen.Contains(text.Color)) seen.Add(text.Color);
        }
        Assert.Equal([WHITE, BLUE, RED, BLACK], seen);
    }

    [Fact]
    public void The_multiplier_stops_while_closed_and_starts_over_at_2x_keeping_the_last_colour_until_its_next_step()
    {
        using var rig = new ShellRig(ads: NoVideo);
        var offer = OpenMissionComplete(rig);
        var text = offer.TimerTxt!;
        // By 4.5 s the value has stepped at 3 s and at 4 s, so it stands at 6x in red.
        rig.Host.RunSeconds(4.5f);
        Assert.Equal(("6x", RED), (text.Text, text.Color));

        rig.Handler.MC_Panel.SetActive(false);
        // Long enough for three more steps, had the multiplier kept running behind the closed
        // panel.
        rig.Host.RunSeconds(3f);
        Assert.Equal("6x", text.Text);

        rig.Handler.MC_Panel.SetActive(true);
        rig.Host.Step();
        // Reopening resets the text and the value but not the colour, so 2x reads in red here. The
        // next step, to 4x, sets blue.
        Assert.Equal(("2x", RED), (text.Text, text.Color));
        Assert.Equal(2f, offer.TimeT);
        // Just short of the first step, counting the frame already run. The 0.2 s after it crosses
        // the 3 s mark, which shows that the wait starts over in full on reopening.
        rig.Host.RunSeconds(2.9f);
        Assert.Equal("2x", text.Text);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(("4x", BLUE), (text.Text, text.Color));
    }

    /// <summary>
    /// The rows follow the cycle: 2x until 3 s, then 4x, 6x and 8x for a second each, and 2x again
    /// from 6 s. Each time lies well away from a change.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "2x", 100)]
    [InlineData(3.5f, "4x", 200)]
    [InlineData(4.5f, "6x", 300)]
    [InlineData(5.5f, "8x", 400)]
    [InlineData(6.5f, "2x", 100)]
    public void A_reward_on_the_multiplier_panel_pays_50_times_the_multiplier_shown_when_it_arrives(float arrivesAt, string shown, int reward)
    {
        using var rig = new ShellRig(ads: NoVideo);
        var offer = OpenMissionComplete(rig);
        var before = rig.StoredCash;
        rig.Host.RunSeconds(0.5f);
        rig.Click(MULTIPLIER_OFFER + "/WatchButton"); // at 2x; the video plays on while the multiplier cycles
        // Takes off the half second already run and two frames for the click, so arrivesAt counts
        // from the opening of the panel. The video was asked for at 2x, and only the value at
        // arrival sets the pay.
        rig.Host.RunSeconds(arrivesAt - 0.5f - 2 * rig.Host.FrameTime);
        Assert.Equal(shown, offer.TimerTxt!.Text);

        // The earned reward, as the ads controller delivers it to the callback the watch press left.
        AdsManager.Instance!.ActionCallBack(true);
        // Enough for the cash label to finish counting up, even for the 400 of the 8x row.
        rig.Host.RunSeconds(0.5f);

        Assert.Equal(before + reward, rig.StoredCash);
        Assert.Equal((before + reward).ToString(), rig.CashLabel);
        Assert.True(rig.Shown(MULTIPLIER_OFFER));
        // The strip stays open after paying and its multiplier goes on cycling, unlike the plain
        // panel, which closes. The method is looked up by name, so renaming IncreaseX means
        // changing this string too.
        Assert.True(offer.IsInvoking("IncreaseX"));
    }

    [Fact]
    public void With_no_video_to_show_the_notice_comes_up_nothing_is_paid_and_both_panels_stay_open()
    {
        using var rig = new ShellRig(ads: NoVideo);
        var before = rig.StoredCash;
        OpenMissionComplete(rig);
        rig.Handler.VideoAdPanel.SetActive(true);

        rig.Click(PLAIN_OFFER + "/Card/WatchButton");
        // Gives the notice time to grow to its full scale; a shorter wait could catch it part of
        // the way.
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, rig.Scale(rig.Handler.AdNotObj));
        Assert.True(rig.Shown(PLAIN_OFFER));

        rig.Handler.VideoAdPanel.SetActive(false);
        rig.Click(MULTIPLIER_OFFER + "/WatchButton");
        rig.Host.RunSeconds(1f);
        Assert.True(rig.Shown(MULTIPLIER_OFFER));
        Assert.Equal(before, rig.StoredCash);
        Assert.Equal(before.ToString(), rig.CashLabel);
    }

    [Fact]
    public void The_plain_panel_pays_100_for_a_video_watched_to_the_end_and_closes_itself_with_a_click()
    {
        // The ad loads almost at once and its countdown lasts half a second, so the 1 s run after
        // the watch press goes past the moment of payment.
        var quick = new AdNetworkSettings { LatencySeconds = 0.02, CountdownSeconds = 0.5, ConsentRequired = false };
        using var rig = new ShellRig(ads: quick);
        var recorder = AudioRecorder.Attach(rig.Host);
        var before = rig.StoredCash;
        Assert.True(rig.Host.RunUntil(() => rig.Ads.HasRewarded, 600), "no rewarded ad was loaded");
        rig.Handler.VideoAdPanel.SetActive(true);

        rig.Click(PLAIN_OFFER + "/Card/WatchButton");
        Assert.True(rig.Host.Runtime.Ads.IsShowingFullScreen);
        Assert.True(rig.Shown(PLAIN_OFFER));
        Assert.Equal(1, Clicks(recorder));
        rig.Host.RunSeconds(1f); // the countdown pays at its end

        Assert.False(rig.Shown(PLAIN_OFFER));
        // The first click came from the watch button; the second comes from the panel closing
        // itself when the reward arrives, with nothing pressed.
        Assert.Equal(2, Clicks(recorder));
        // The cash is stored as soon as the countdown ends, while the card still covers the game;
        // only the label has to wait.
        Assert.Equal(before + 100, rig.StoredCash);
        // The game waits behind the card, its count-up with it, until the player closes the card.
        var label = rig.CashLabel;
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(label, rig.CashLabel);
        // The card's close button is found through the card's own layout for a 720 by 1280 screen,
        // not through a scene path as the panels' buttons are.
        var close = AdCardLayout.For(720, 1280).CloseButton.Center;
        rig.Host.Pointer.Down(close);
        rig.Host.Pointer.Up(close);
        rig.Host.Step(2);   // a click quicker than a frame: its press, then its release
        Assert.False(rig.Host.Runtime.Ads.IsShowingFullScreen);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal((before + 100).ToString(), rig.CashLabel);
    }

    [Theory]
    [InlineData(true, false)]    // the multiplier strip, no video ready
    [InlineData(true, true)]     // the multiplier strip, the video closed before its end
    [InlineData(false, false)]   // the plain offer, no video ready
    [InlineData(false, true)]    // the plain offer, the video closed before its end
    public void A_video_that_pays_nothing_says_why_on_a_notice_clear_of_the_offers_disc_and_buttons(bool multiplier, bool closedEarly)
    {
        // The 5 s countdown leaves room to close the card after 1 s, before anything is earned.
        // Without closedEarly no ad fills at all, which is the other reason a press pays nothing.
        var ads = closedEarly ? new AdNetworkSettings { LatencySeconds = 0.02, CountdownSeconds = 5, ConsentRequired = false } : NoVideo;
        using var rig = new ShellRig(ads: ads);
        if (closedEarly) Assert.True(rig.Host.RunUntil(() => rig.Ads.HasRewarded, 600), "no rewarded ad was loaded");
        var before = rig.StoredCash;
        string offer;
        if (multiplier)
        {
            OpenMissionComplete(rig);
            offer = MULTIPLIER_OFFER;
        }
        else
        {
            rig.Handler.VideoAdPanel.SetActive(true);
            // The plain offer keeps its buttons under Card, the multiplier strip directly under
            // itself; with this prefix the same button names work for both.
            offer = PLAIN_OFFER + "/Card";
        }

        rig.Click(offer + "/WatchButton");
        if (closedEarly)
        {
            rig.Host.RunSeconds(1f);   // well inside the countdown
            rig.CloseAdCard();
        }
        rig.Host.RunSeconds(0.6f);

        var notice = rig.Handler.AdNotObj;
        Assert.Equal(Vector3.One, rig.Scale(notice));
        var said = notice.GetComponentInChildren<Label>()!.Text;
        Assert.Equal(closedEarly ? "No reward: the video was closed before its end" : "No video right now, try again soon", said);
        // Clear of the offer's disc and buttons, and of what else is on that screen: the panel's buttons, the cash.
        var covers = notice.GetComponent<UIRect>()!.ScreenRect;
        var parts = multiplier
            ? new[] { offer + "/Badge", offer + "/WatchButton", offer + "/CloseButton", "ShellCanvas/MC_Panel/Card/NextButton", "ShellCanvas/MC_Panel/Card/HomeButton" }
            : [offer + "/WatchButton", offer + "/CloseButton"];
        // The cash bar is added for both offers, since it stays on screen with either of them.
        // Overlap is tested between screen rectangles, once the notice has reached full size.
        foreach (var part in parts.Append("ShellCanvas/CashBar"))
        {
            var at = rig.Obj(part).GetComponent<UIRect>()!.ScreenRect;
            Assert.False(covers.Overlaps(at), $"the notice {covers} covers {part} at {at}");
        }
        Assert.Equal(before, rig.StoredCash);
    }

    [Theory]
    [InlineData("ShellCanvas/MM_Panel/RateButton", 3, true)]                     // xdg-open found no browser
    [InlineData("ShellCanvas/MM_Panel/PromotionSlot/PromotionButton", 3, true)]
    [InlineData("ShellCanvas/MM_Panel/RateButton", 0, false)]                    // the browser took the link
    public void A_link_no_browser_opened_is_told_on_the_menu_clear_of_its_buttons(string button, int exitCode, bool told)
    {
        using var rig = new ShellRig(ads: NoVideo);
        // Replaced before the click, so no real browser is started and the exit code decides
        // whether the link counts as opened.
        rig.Host.Runtime.OS.Launcher = new RecordingLauncher { ExitCode = exitCode };

        rig.Click(button);
        rig.Host.RunSeconds(0.6f);

        var notice = rig.Handler.NoBrowserNot;
        // The notice is hidden by a scale of zero, so zero after the wait means it never came up.
        Assert.Equal(told ? Vector3.One : Vector3.Zero, rig.Scale(notice));
        // With a scale of zero there is no text to read and nothing it could cover.
        if (!told) return;
        Assert.Equal("No web browser could be opened", notice.GetComponentInChildren<Label>()!.Text);
        var covers = notice.GetComponent<UIRect>()!.ScreenRect;
        foreach (var other in new[] { "PlayButton", "SettingsButton", "RateButton", "PromotionSlot/PromotionButton", "Tagline" })
        {
            var at = rig.Obj("ShellCanvas/MM_Panel/" + other).GetComponent<UIRect>()!.ScreenRect;
            Assert.False(covers.Overlaps(at), $"the notice {covers} covers {other} at {at}");
        }
    }

    /// <summary>
    /// Counts every "Click 0" since the recorder was attached, so callers compare running totals,
    /// not the clicks of one step.
    /// </summary>
    static int Clicks(AudioRecorder recorder) => recorder.Played.Count(p => p.ClipName == "Click 0");

    [Fact]
    public void The_close_buttons_hide_their_own_panel_only()
    {
        using var rig = new ShellRig(ads: NoVideo);
        OpenMissionComplete(rig);
        rig.Handler.VideoAdPanel.SetActive(true);

        rig.Click(PLAIN_OFFER + "/Card/CloseButton");
        Assert.False(rig.Shown(PLAIN_OFFER));
        Assert.True(rig.Shown(MULTIPLIER_OFFER));

        // Closes the strip alone: the mission complete panel that holds it has to stay open, or
        // the player would lose its next and home buttons.
        rig.Click(MULTIPLIER_OFFER + "/CloseButton");
        Assert.False(rig.Shown(MULTIPLIER_OFFER));
        Assert.True(rig.Shown(rig.Handler.MC_Panel));
    }

    [Fact]
    public void The_promotion_button_opens_its_link()
    {
        using var rig = new ShellRig(ads: NoVideo);
        var recorder = AudioRecorder.Attach(rig.Host);
        var launcher = new RecordingLauncher();
        rig.Host.Runtime.OS.Launcher = launcher;

        rig.Click("ShellCanvas/MM_Panel/PromotionSlot/PromotionButton");

        Assert.Equal([Tollipan.Scenes.RewardPanels.PROMOTION_ADDRESS], launcher.Opened);
        Assert.Equal(1, Clicks(recorder));
    }

    /// <summary>
    /// Takes the place of the system's link opener: it notes the address and starts no process.
    /// </summary>
    sealed class RecordingLauncher : Engine.OS.IProcessLauncher
    {
        public readonly List<string> Opened = new();
        /// <summary>The exit code the opener ends with: 0 opened the address, anything else found no browser.</summary>
        public int ExitCode;

        /// <summary>
        /// The address is taken from the last argument, so the start info must carry at least one.
        /// The task is already complete when returned, so the exit code is there without waiting
        /// for a process.
        /// </summary>
        public Task<int?> Launch(System.Diagnostics.ProcessStartInfo start)
        {
            Opened.Add(start.ArgumentList[^1]);
            return Task.FromResult<int?>(ExitCode);
        }
    }
}
