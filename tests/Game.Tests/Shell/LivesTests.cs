/*
 * Checks what losing, buying and running out of hearts does to the panels, cash, sounds, vibration
 * and touch. Each test starts in play with five hearts and a chosen stored balance, then takes
 * hearts away and presses the lives panel's buttons or calls the handler directly. The fifth loss
 * opens the lives panel, where a heart costs 50. Closing it with a heart left resumes play after
 * one second, and closing it with none loses the mission, whose panel follows after two. Sounds
 * are recorded only from ListenToSounds on, so where a test calls it decides which ones it sees.
 */
using System.Numerics;
using Engine.Haptics;

namespace Game.Tests.Shell;

public class LivesTests
{
    const string LIVES = "ShellCanvas/LivesPanel";

    /// <summary>
    /// The values are stored before the game starts, so it reads them as a returning player's. The
    /// default balance of 10 is below the price of a heart, and the caller disposes the rig.
    /// </summary>
    static ShellRig Playing(int cash = 10, int vib = 1)
    {
        var rig = new ShellRig(stored: s =>
        {
            s.SetInt("VirtualCash", cash);
            s.SetInt("TutorialNo", 1);
            s.SetInt("Vib", vib);
        });
        rig.StartPlaying();
        return rig;
    }

    [Fact]
    public void Five_failed_attempts_take_the_hearts_down_to_one_and_the_fifth_opens_the_lives_panel()
    {
        using var rig = Playing();
        var h = rig.Handler;
        Assert.Equal(5, rig.HeartsShown(h.AllHearts));
        rig.ListenToSounds();

        var shown = new List<int>();
        for (var attempt = 1; attempt <= 4; attempt++)
        {
            h.DamageHealth();
            shown.Add(rig.HeartsShown(h.AllHearts));
            Assert.False(rig.Shown(LIVES));
        }
        Assert.Equal([4, 3, 2, 1], shown);
        Assert.Empty(rig.Host.Runtime.Haptics.Played);
        // Each heart but the last goes with a sound of its own; the last one's is the lives panel's.
        Assert.Equal(["Heart lost", "Heart lost", "Heart lost", "Heart lost"], rig.OneShots);
        Assert.True(rig.TouchOpen);

        // The fifth loss differs from the four before it: it opens the panel, vibrates, shuts
        // touch and hides the shapes, all checked below.
        h.DamageHealth();

        Assert.Equal(0, h.CurrentHealthNo);
        Assert.True(rig.Shown(LIVES));
        Assert.Equal(0, rig.HeartsShown(h.AllHearts));
        Assert.Equal(0, rig.HeartsShown(h.HeartOnBuyPanel));
        Assert.Equal([HapticPreset.Warning], rig.Host.Runtime.Haptics.Played);
        Assert.Equal(["Heart lost", "Heart lost", "Heart lost", "Heart lost", "More lives"], rig.OneShots);
        Assert.False(rig.TouchOpen);
        Assert.True(rig.ShapesReach(shown: false));
    }

    [Fact]
    public void Damage_at_no_heart_opens_the_lives_panel_again_with_its_sound_and_a_vibration_setting_of_2_stays_still()
    {
        using var rig = Playing(vib: 2);
        for (var i = 0; i < 5; i++) rig.Handler.DamageHealth();
        rig.Click(LIVES + "/Card/BuyButton");   // balance 10: the video offer opens instead
        // Hidden directly rather than with its close button, which at no hearts would lose the
        // mission. The next damage then has to show the panel again by itself.
        rig.Obj(LIVES).SetActive(false);
        rig.ListenToSounds();

        rig.Handler.DamageHealth();

        Assert.True(rig.Shown(LIVES));
        Assert.Equal(["More lives"], rig.OneShots);
        Assert.Equal(0, rig.Handler.CurrentHealthNo);
        // Nothing clears this list during the test, so it also covers the first opening of the
        // panel by the fifth loss.
        Assert.Empty(rig.Host.Runtime.Haptics.Played);
    }

    [Fact]
    public void Buying_hearts_charges_50_each_until_the_cash_runs_short_then_offers_a_video()
    {
        using var rig = Playing(cash: 120);
        for (var i = 0; i < 5; i++) rig.Handler.DamageHealth();
        rig.ListenToSounds();
        // The sound count is cumulative. From 120 the balance goes to 70 and 20, and the third
        // press finds 20 < 50, so hearts, cash and sounds stay put and the offer opens.
        var steps = new List<(int Hearts, int Cash, bool Offer, int Sounds)>();

        for (var i = 0; i < 3; i++)
        {
            rig.Click(LIVES + "/Card/BuyButton");
            steps.Add((rig.Handler.CurrentHealthNo, rig.StoredCash, rig.Shown("ShellCanvas/VideoAdPanel"), rig.OneShots.Count(s => s == "Heart gained")));
        }

        // A heart bought is heard; a press that buys nothing is not.
        Assert.Equal([(1, 70, false, 1), (2, 20, false, 2), (2, 20, true, 2)], steps);
        Assert.Equal("20", rig.CashLabel);
        Assert.Equal(2, rig.HeartsShown(rig.Handler.AllHearts));
        Assert.Equal(2, rig.HeartsShown(rig.Handler.HeartOnBuyPanel));
    }

    [Theory]
    [InlineData(80, false)]   // all hearts full: the notice, nothing charged
    [InlineData(40, true)]    // the cash test comes first: the video offer even with full hearts
    [InlineData(-40, true)]   // a balance below 0 (only a hand-edited file holds one) buys nothing, as any balance below 50
    [InlineData(int.MinValue, true)]
    public void Buying_with_full_hearts(int cash, bool offer)
    {
        using var rig = Playing(cash: cash);

        rig.Handler.GetHeart();
        // Gives the notice time to grow: it is judged by its scale, which must be exactly one when
        // shown and zero when not.
        rig.Host.RunSeconds(0.6f);

        Assert.Equal(offer, rig.Shown("ShellCanvas/VideoAdPanel"));
        Assert.Equal(offer ? Vector3.Zero : Vector3.One, rig.Scale(rig.Handler.HealthfullNot));
        // The lowest int guards against a wrapped subtraction: int.MinValue - 50 comes out as
        // 2147483598, which would look like plenty of cash.
        Assert.Equal(cash, rig.StoredCash);
        Assert.Equal(5, rig.Handler.CurrentHealthNo);
    }

    [Fact]
    public void Buying_a_sixth_heart_on_the_lives_panel_says_the_hearts_are_full_inside_the_card()
    {
        // Five hearts cost 250 and leave 150, still enough for another, so the sixth press is
        // stopped by the full hearts and not by the price.
        using var rig = Playing(cash: 400);
        rig.MissUntil(0);
        for (var i = 0; i < 5; i++) rig.Click(LIVES + "/Card/BuyButton");
        Assert.Equal(5, rig.Handler.CurrentHealthNo);

        rig.Click(LIVES + "/Card/BuyButton");
        rig.Host.RunSeconds(0.6f);

        Assert.Equal(Vector3.One, rig.Scale(rig.Handler.HealthfullNot));
        Assert.Equal(150, rig.StoredCash);
        var toast = rig.Handler.HealthfullNot.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        var card = rig.Obj(LIVES + "/Card").GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        Assert.True(toast.X >= card.X && toast.XMax <= card.XMax && toast.Y >= card.Y && toast.YMax <= card.YMax, $"the toast {toast} is not inside the card {card}");
        foreach (var button in new[] { "BuyButton", "CloseButton" })
            Assert.False(toast.Overlaps(rig.Obj(LIVES + "/Card/" + button).GetComponent<Engine.UI.UIRect>()!.ScreenRect), $"the toast covers {button}");
    }

    [Fact]
    public void Closing_the_lives_panel_with_hearts_gives_touch_back_exactly_one_second_later()
    {
        using var rig = Playing(cash: 120);
        for (var i = 0; i < 5; i++) rig.Handler.DamageHealth();
        rig.Click(LIVES + "/Card/BuyButton");
        rig.Click(LIVES + "/Card/BuyButton");

        rig.Click(LIVES + "/Card/CloseButton");

        Assert.False(rig.Shown(LIVES));
        Assert.False(rig.TouchOpen);
        Assert.True(rig.ShapesReach(shown: true));
        // The click ran in the last frame's input phase; touch comes back in the frame 1 s of game time after it.
        var waited = rig.SecondsUntil(() => rig.TouchOpen);
        // Two hearts were bought, so the mission goes on; the tolerance only absorbs rounding in
        // the summed frame times.
        Assert.Equal(1.0, waited, 1e-6);
        Assert.True(rig.Handler.MissionContinue);
        Assert.False(rig.Shown("ShellCanvas/MF_Panel"));
    }

    [Fact]
    public void The_last_heart_lost_before_touch_comes_back_keeps_touch_shut_while_the_lives_panel_is_up()
    {
        using var rig = Playing(cash: 60);
        for (var i = 0; i < 5; i++) rig.Handler.DamageHealth();
        rig.Click(LIVES + "/Card/BuyButton");
        rig.Click(LIVES + "/Card/CloseButton");
        rig.Host.RunSeconds(0.5f);

        // The one heart goes before the second is out (the in-level menu hides the character, say).
        rig.Handler.DamageHealth();
        // This ends 1.5 s after the close, past the moment touch was due back. That pending return
        // must not open touch under the panel that the new loss has just shown.
        rig.Host.RunSeconds(1f);

        Assert.True(rig.Shown(LIVES));
        Assert.False(rig.TouchOpen);
    }

    [Fact]
    public void Closing_the_lives_panel_without_hearts_loses_the_mission_two_seconds_later()
    {
        using var rig = Playing();
        for (var i = 0; i < 5; i++) rig.Handler.DamageHealth();
        rig.ListenToSounds();

        rig.Click(LIVES + "/Card/CloseButton");

        Assert.False(rig.Handler.MissionContinue);
        Assert.False(rig.Shown("ShellCanvas/GP_Panel"));
        Assert.Equal(["Click 0", "Lose"], rig.OneShots);
        Assert.False(rig.MusicPlays);
        var waited = rig.SecondsUntil(() => rig.Shown("ShellCanvas/MF_Panel"));
        // Zero seconds, so the shapes must already be hidden in the frame the failed panel
        // appears.
        Assert.True(rig.ShapesReach(shown: false, seconds: 0f));
        // The wait may miss two seconds by a few frames: at 1/60 s a frame, anything from about
        // 1.967 to 2.017 passes.
        Assert.InRange(waited, 2.0 - 2 * rig.Host.FrameTime, 2.0 + rig.Host.FrameTime);
        // One warning came from the fifth loss opening the lives panel, the other from losing the
        // mission.
        Assert.Equal([HapticPreset.Warning, HapticPreset.Warning], rig.Host.Runtime.Haptics.Played);
        Assert.Equal(1, rig.Stored.GetInt("TutorialNo", 0));   // a lost mission leaves the marker as it was
        Assert.False(rig.TouchOpen);
    }
}
