using System.Numerics;
using Engine.Rendering;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Shell;

/// <summary>
/// Presses at the edges of a gesture in the real game scene: clicks quicker than a frame, presses held across a
/// cover or a screen change, presses in the moment before touch returns. None of them may cost a heart, buy
/// nothing, or break the next gesture.
/// </summary>
public sealed class StrayPressTests : IDisposable
{
    static readonly Vector2 FIELD = new(360f, 700f);
    static readonly Vector2 SHOT_FROM = new(360f, 760f);
    static readonly Vector2 SHOT_TO = new(360f, 440f);
    const string BUY = "ShellCanvas/LivesPanel/Card/BuyButton";
    const string CONTINUE = "ShellCanvas/LivesPanel/Card/CloseButton";
    const string NEXT = "ShellCanvas/MC_Panel/Card/NextButton";

    readonly List<PlayerStatus> m_Statuses = new();
    readonly Events.EventDelegate<PlayerStatusChangeEvent> m_OnStatus;
    ShellRig? m_Rig;

    public StrayPressTests() => m_OnStatus = e => m_Statuses.Add(e.currentPlayerStatus);

    ShellRig Start(int cash = 10, Engine.Ads.AdNetworkSettings? ads = null)
    {
        m_Rig = new ShellRig(ads: ads, stored: s =>
        {
            s.SetInt("TutorialNo", 1);
            s.SetInt("VirtualCash", cash);
        });
        m_Rig.StartPlaying();
        Events.instance.AddListener(m_OnStatus);
        return m_Rig;
    }

    public void Dispose()
    {
        if (m_Rig is null) return;
        Events.instance.RemoveListener(m_OnStatus);
        m_Rig.Dispose();
    }

    void QuickClick(Vector2 at)
    {
        m_Rig!.Host.Pointer.Down(at);
        m_Rig.Host.Pointer.Up(at);
        m_Rig.Host.Step(2);
    }

    void Drag(Vector2 from, Vector2 to)
    {
        var host = m_Rig!.Host;
        host.Pointer.Down(from);
        host.Step();
        for (var i = 1; i <= 4; i++)
        {
            host.Pointer.MoveTo(Vector2.Lerp(from, to, i / 4f));
            host.Step();
        }
        host.Pointer.Up(to);
        host.Step();
    }

    bool BallShown => m_Rig!.Handler.Player.GetComponent<SpriteRenderer>()!.Enabled;

    [Fact]
    public void Clicks_quicker_than_a_frame_open_and_close_the_menu_and_the_drag_after_them_places_and_shoots()
    {
        var rig = Start();
        var hearts = rig.Handler.CurrentHealthNo;

        QuickClick(FIELD);
        Assert.Equal((true, false), rig.MenuFlags);
        Assert.Equal(hearts - 1, rig.Handler.CurrentHealthNo);
        rig.Host.RunSeconds(0.5f);
        QuickClick(FIELD);
        Assert.Equal((false, false), rig.MenuFlags);
        rig.Host.RunSeconds(0.5f);

        m_Statuses.Clear();
        Drag(SHOT_FROM, SHOT_TO);
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Statuses);
        Assert.Equal(hearts - 1, rig.Handler.CurrentHealthNo);
    }

    [Fact]
    public void A_cover_that_opens_under_a_held_press_ends_it_so_closing_the_cover_shoots_nothing_and_the_next_drag_places_anew()
    {
        var rig = Start(ads: ShellRig.FillingAds(3));
        rig.WaitForInterstitial();
        rig.Host.Pointer.Down(FIELD);
        rig.Host.Step();
        Assert.Equal([PlayerStatus.Placed], m_Statuses);

        // A card comes up while the finger is down; the release falls under it.
        rig.Handler.ShowInterstital();
        rig.Host.Step();
        Assert.True(rig.AdCardUp, "no interstitial came up");
        rig.Host.Pointer.Up(FIELD);
        rig.Host.Step();
        // The close button's release, in the frame the game resumes, is no end of the press made before the card.
        rig.CloseAdCard();
        rig.Host.RunSeconds(0.2f);
        Assert.Equal([PlayerStatus.Placed], m_Statuses);

        Drag(SHOT_FROM, SHOT_TO);
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Placed, PlayerStatus.Fired], m_Statuses);
    }

    /// <summary>Lives panel at no heart, a heart bought, Continue: the second before touch comes back is running.</summary>
    void BuyAndContinue(ShellRig rig)
    {
        rig.MissUntil(0);
        Assert.True(rig.Shown("ShellCanvas/LivesPanel"), "no lives panel");
        rig.Click(BUY);
        rig.Click(CONTINUE);
        Assert.Equal(1, rig.Handler.CurrentHealthNo);
        Assert.False(rig.TouchOpen);
    }

    [Fact]
    public void A_click_in_the_second_before_touch_returns_keeps_the_bought_heart_and_the_cue_shows_when_it_returns()
    {
        var rig = Start(cash: 100);
        BuyAndContinue(rig);
        var cue = rig.Handler.ReadyCue!;
        var cues = cue.Played;

        QuickClick(FIELD);
        rig.Host.Step(10);
        Assert.Equal((false, false), rig.MenuFlags);
        Assert.Equal(1, rig.Handler.CurrentHealthNo);
        Assert.Equal(cues, cue.Played);

        Assert.True(rig.Host.RunUntil(() => rig.TouchOpen, 90), "touch did not come back");
        Assert.Equal((cues + 1, true), (cue.Played, cue.Playing));
        Assert.True(cue.Rings!.SceneObject.ActiveInHierarchy, "the cue's rings are not out");
        rig.Host.RunSeconds(1f);
        Assert.False(cue.Rings.SceneObject.ActiveInHierarchy, "the cue's rings stayed out");
    }

    [Fact]
    public void A_press_held_while_touch_returns_draws_no_line_and_its_release_neither_shoots_nor_opens_the_menu()
    {
        var rig = Start(cash: 100);
        BuyAndContinue(rig);
        var line = rig.Handler.Player.GetComponent<LineRenderer>()!;
        m_Statuses.Clear();

        rig.Host.Pointer.Down(SHOT_FROM);
        rig.Host.Step();
        var heldFrames = 0;
        for (var y = SHOT_FROM.Y; !rig.TouchOpen || heldFrames < 30; y -= 2f)
        {
            rig.Host.Pointer.MoveTo(new Vector2(SHOT_FROM.X, y));
            rig.Host.Step();
            if (rig.TouchOpen) heldFrames++;
            Assert.False(line.Enabled, $"the aim line is drawn {heldFrames} frame(s) after touch returned");
        }
        rig.Host.Pointer.Up();
        rig.Host.Step(5);

        Assert.Empty(m_Statuses);
        Assert.False(BallShown);
        Assert.Equal((false, false), rig.MenuFlags);
        Assert.Equal(1, rig.Handler.CurrentHealthNo);
    }

    [Fact]
    public void A_second_click_on_next_held_into_the_new_level_is_nobodys_and_costs_no_heart()
    {
        // No interstitial over the complete panel: the clicks go straight to Next.
        var rig = Start(ads: ShellRig.NoAds);
        rig.ShootRecorded();
        Assert.True(rig.Host.RunUntil(() => rig.Shown(NEXT), 600), "no complete panel");
        var next = rig.Obj(NEXT).GetComponent<Engine.UI.UIRect>()!.ScreenRect.Center;
        m_Statuses.Clear();
        rig.Host.Pointer.Down(next);
        rig.Host.Step();
        rig.Host.Pointer.Up();
        rig.Host.Step();
        // A second press at once, under the loading cover; let go only once the next level is in play.
        rig.Host.Step(3);
        rig.Host.Pointer.Down(next);
        rig.Host.Step();
        Assert.True(rig.Host.RunUntil(() => rig.Handler.MissionContinue && rig.TouchOpen, 120), "the next level did not start");
        rig.Host.Step(6);
        rig.Host.Pointer.Up();
        rig.Host.Step(5);

        Assert.Equal((false, false), rig.MenuFlags);
        Assert.Equal(5, rig.Handler.CurrentHealthNo);
        Assert.DoesNotContain(PlayerStatus.Placed, m_Statuses);
    }

    [Fact]
    public void A_press_on_the_menus_bar_as_it_slides_out_opens_no_sub_screen_under_a_hidden_bar()
    {
        var rig = Start();
        rig.TapPlayField();
        rig.Host.RunSeconds(0.5f);
        rig.TapPlayField();
        Assert.Equal((false, false), rig.MenuFlags);
        // Three frames into the slide: the bar's INFO button is still in sight.
        var info = rig.Obj(ShellRig.MENU + "/" + MainMenuAnimations.BAR + "/" + MainMenuObject.INFO_BUTTON).GetComponent<Engine.UI.UIRect>()!;
        rig.Host.Step(3);
        Assert.True(info.ScreenRect.YMax > 0f, "the bar is out of sight already");
        rig.Host.Pointer.Down(info.ScreenRect.Center);
        rig.Host.Step();
        rig.Host.Pointer.Up();
        rig.Host.Step();

        // The press is a tap on the screen, which shows the menu again; no sub-screen opens behind its back.
        Assert.Equal((true, false), rig.MenuFlags);
        rig.Host.RunSeconds(0.5f);
        Assert.True(info.ScreenRect.Y >= 0f, "the menu says it is shown with its bar out of sight");
    }

    [Fact]
    public void The_menus_closed_sub_screen_takes_the_play_fields_presses_while_it_slides_away_and_none_once_gone()
    {
        var rig = Start();
        rig.TapPlayField();
        rig.Host.RunSeconds(0.5f);
        rig.Click(ShellRig.LEVELS_BUTTON);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal((true, true), rig.MenuFlags);
        var panel = rig.Obj(ShellRig.MENU + "/" + MainMenuAnimations.ADDITIONAL).GetComponent<Engine.UI.UIRect>()!;
        // Closed by a tap above it; a frame into its slide it still covers the field's middle.
        QuickClick(new Vector2(360f, 1100f));
        Assert.Equal((false, false), rig.MenuFlags);
        Assert.True(panel.ScreenRect.Contains(SHOT_FROM), "the panel is out of the way already");

        // Under the leaving panel the level's shapes have not come back: the ball is not put down, nor shot.
        m_Statuses.Clear();
        Drag(SHOT_FROM, SHOT_TO);
        Assert.Empty(m_Statuses);
        Assert.Equal((false, false), rig.MenuFlags);

        // Gone, the panel keeps nothing from the game.
        var view = rig.Obj(ShellRig.MENU).GetComponent<MainMenuView>()!;
        Assert.True(rig.Host.RunUntil(() => !view.IsAdditionalLeaving(), 60), "the panel never finished leaving");
        Drag(SHOT_FROM, SHOT_TO);
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Statuses);
    }
}
