using Engine;
using Engine.Ads;
using Engine.UI;
using Game.Tests.Shell;
using Tollipan;

namespace Game.Tests.Hands;

/// <summary>The whole game played with the keyboard alone or the gamepad alone: the scripted pointer is never moved.</summary>
public class WithoutThePointerTests
{
    const string SETTINGS = "ShellCanvas/SettingPanel";
    const string CONTROLS = SETTINGS + "/ControlsPanel";
    const string LIVES = "ShellCanvas/LivesPanel";

    static AdNetworkSettings AskingAndFilling => ShellRig.FillingAds(7) with { ConsentRequired = true };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Levels_one_to_three_through_the_consent_card_settings_lives_panel_in_level_menu_and_level_grid(bool pad)
    {
        using var prefs = new TempFolder();
        using var rig = new ShellRig(Path.Combine(prefs.Path, "prefs.json"), ads: AskingAndFilling);
        if (pad) rig.Host.Pad.Connect();
        var player = new KeyPlayer(rig, pad);
        var host = rig.Host;

        // The consent card: its two answers are the only controls while it is up.
        Assert.True(rig.AdCardUp, "the consent card did not come up");
        var layout = AdCardLayout.For(host.Runtime.Platform.ScreenWidth, host.Runtime.Platform.ScreenHeight);
        player.PressCardControl(layout.ConsentButton);
        Assert.True(host.RunUntil(() => !rig.AdCardUp, 60), "the consent card stayed up");

        // Settings, the Controls screen, a faster cursor, and back out the ways back of both screens.
        player.Press("ShellCanvas/MM_Panel/SettingsButton");
        Assert.True(rig.Shown(SETTINGS));
        player.Press(SETTINGS + "/Card/ControlsButton");
        Assert.True(rig.Shown(CONTROLS));
        player.Press(CONTROLS + "/Card/CursorSpeedFaster");
        Assert.Equal(1.5f, host.Runtime.Hands.CursorSensitivity);
        player.Tap(HandAction.Back);
        Assert.False(rig.Shown(CONTROLS));
        Assert.True(rig.Shown(SETTINGS));
        player.Tap(HandAction.Back);
        host.Step(30);
        Assert.False(rig.Shown(SETTINGS));

        // Play: the how-to-play card first, then level 1 won with its recorded shot.
        player.Press("ShellCanvas/MM_Panel/PlayButton");
        Assert.True(rig.Shown("ShellCanvas/HowToPlayPanel"));
        player.Press("ShellCanvas/HowToPlayPanel/PlayBtnTutorial");
        Assert.True(host.RunUntil(() => rig.Handler.MissionContinue, 120), "play did not start");
        WinAndGoNext(rig, player, 1);

        // Level 2: five misses empty the hearts and bring the lives panel; its way back ends the attempt, and Try
        // again on the failed panel plays the level afresh.
        while (!rig.Shown(LIVES))
        {
            var before = rig.Handler.CurrentHealthNo;
            player.Miss();
            Assert.True(host.RunUntil(() => rig.Handler.CurrentHealthNo < before, 300), $"the missed shot cost no heart {rig.MenuFlags} {rig.TouchOpen} {host.Runtime.Hands.Cursor} {rig.Handler.CurrentHealthNo} {rig.Handler.MissionContinue} {host.Runtime.Hands.Kind} {host.Runtime.Hands.Targets.Count}");
            host.RunSeconds(1f);
        }
        player.Tap(HandAction.Back);
        Assert.True(host.RunUntil(() => rig.Shown("ShellCanvas/MF_Panel"), 600), "the failed panel never came");
        Assert.False(rig.Shown(LIVES));
        DismissInterstitial(rig, player);
        player.Press("ShellCanvas/MF_Panel/Card/RestartButton");
        host.RunSeconds(1f);
        Assert.Equal(2, rig.Handler.LM.CurrentLevel!.levelId);
        Assert.Equal(5, rig.Handler.CurrentHealthNo);
        Assert.True(host.RunUntil(() => rig.TouchOpen, 300), "play did not pick up after Try again");
        WinAndGoNext(rig, player, 2);

        // Level 3 from the in-level menu's level grid: Start (or Esc) opens the menu, the grid's tile 3 replays it.
        if (pad) { host.Pad.Press(PadButton.Start); host.Step(); host.Pad.Release(PadButton.Start); host.Step(); }
        else { host.PressKey(Key.Escape); host.Step(); }
        host.RunSeconds(1f);
        Assert.True(rig.MenuFlags.Visible, "the in-level menu did not open");
        player.Press(ShellRig.LEVELS_BUTTON);
        host.RunSeconds(1f);
        Assert.True(rig.MenuFlags.Additional, "the level grid did not open");
        var tile = rig.Obj(ShellRig.MENU).GetComponentsInChildren<LevelSelectionButton>().Single(b => b.textContainer!.Text == "003");
        player.Press(tile.GetComponent<Button>()!, "level 3's tile");
        host.RunSeconds(1.5f);
        Assert.Equal(3, rig.Handler.LM.CurrentLevel!.levelId);
        Assert.True(host.RunUntil(() => rig.TouchOpen, 300));
        player.ShootRecorded();
        Assert.True(host.RunUntil(() => rig.Shown("ShellCanvas/MC_Panel"), 600), "level 3's complete panel never came");
        Assert.Equal(pad ? HandKind.Pad : HandKind.Keys, host.Runtime.Hands.Kind);
        Assert.Equal(1, rig.Stored.GetInt("3", -1));
    }

    /// <summary>The interstitial an end panel brings, if any: its Close is the card's way back.</summary>
    static void DismissInterstitial(ShellRig rig, KeyPlayer player)
    {
        rig.Host.RunSeconds(1f);
        if (!rig.Host.RunUntil(() => rig.AdCardUp, 120)) return;
        player.Tap(HandAction.Back);
        Assert.True(rig.Host.RunUntil(() => !rig.AdCardUp, 30), "the ad card stayed up");
    }

    static void WinAndGoNext(ShellRig rig, KeyPlayer player, int level)
    {
        var host = rig.Host;
        Assert.Equal(level, rig.Handler.LM.CurrentLevel!.levelId);
        player.ShootRecorded();
        Assert.True(host.RunUntil(() => rig.Shown("ShellCanvas/MC_Panel"), 600), $"level {level}'s complete panel never came");
        DismissInterstitial(rig, player);
        player.Press("ShellCanvas/MC_Panel/Card/NextButton");
        host.RunSeconds(1f);
        Assert.Equal(level + 1, rig.Handler.LM.CurrentLevel!.levelId);
        Assert.True(host.RunUntil(() => rig.TouchOpen, 300));
    }
}
