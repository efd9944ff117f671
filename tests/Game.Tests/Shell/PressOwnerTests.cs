using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Shell;

/// <summary>One owner of each press in the game scene: the interface it lands on, or else the play.</summary>
public sealed class PressOwnerTests
{
    public enum Target { PlayField, CashBar, LivesPanelBuyButton }

    [Theory]
    [InlineData(Target.PlayField, true)]
    [InlineData(Target.CashBar, false)]
    [InlineData(Target.LivesPanelBuyButton, false)]
    public void A_press_on_interface_neither_places_the_ball_nor_opens_the_menu_and_one_on_the_play_field_does_both(Target target, bool reachesPlay)
    {
        using var rig = new ShellRig(stored: s =>
        {
            s.SetInt("TutorialNo", 1);
            s.SetInt("VirtualCash", 100);
        });
        rig.StartPlaying();
        var at = new Vector2(360f, 700f);
        if (target == Target.CashBar) at = Centre(rig, "ShellCanvas/CashBar");
        if (target == Target.LivesPanelBuyButton)
        {
            rig.MissUntil(0);
            Assert.True(rig.Shown("ShellCanvas/LivesPanel"));
            // The shell shuts the character's touch while the panel is up; opened here, the claim alone must keep the press away.
            rig.Handler.Player.GetComponent<CharacterTouchControl>()!.CanTouch(true);
            at = Centre(rig, "ShellCanvas/LivesPanel/Card/BuyButton");
        }
        var hearts = rig.Handler.CurrentHealthNo;
        var statuses = new List<PlayerStatus>();
        var menuShown = 0;
        Events.EventDelegate<PlayerStatusChangeEvent> onStatus = e => statuses.Add(e.currentPlayerStatus);
        // Seen as it happens: at no heart left, the shell closes a menu that opens in the same frame.
        Events.EventDelegate<MenuStatusChangedEvent> onMenu = e => menuShown += e.isVisible ? 1 : 0;
        Events.instance.AddListener(onStatus);
        Events.instance.AddListener(onMenu);

        rig.Host.Pointer.Down(at);
        rig.Host.Step();
        Assert.Equal(reachesPlay ? [PlayerStatus.Placed] : [], statuses);
        Assert.Equal(reachesPlay, rig.Handler.Player.GetComponent<SpriteRenderer>()!.Enabled);
        rig.Host.Pointer.Up();
        rig.Host.Step();
        Events.instance.RemoveListener(onStatus);
        Events.instance.RemoveListener(onMenu);

        Assert.Equal(reachesPlay ? 1 : 0, menuShown);
        Assert.Equal((reachesPlay, false), rig.MenuFlags);
        // The tap that opens the menu costs a heart while shapes remain; the Buy button's click buys one.
        var expectedHearts = target switch { Target.PlayField => hearts - 1, Target.LivesPanelBuyButton => hearts + 1, _ => hearts };
        Assert.Equal(expectedHearts, rig.Handler.CurrentHealthNo);
    }

    static Vector2 Centre(ShellRig rig, string path) => rig.Obj(path).GetComponent<UIRect>()!.ScreenRect.Center;
}
