/*
 * Plays one drag in the running game scene and checks that the look of the aim line before the
 * release agrees with what the release then does. The pointer goes down, moves and goes up with a
 * step after each change, so that the touch is read. The look is compared between the move and the
 * release, and the shot is recognised by PlayerStatus.Fired among the raised events.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Tests.Shell;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Character;

/// <summary>The aim line of the game scene's own character tells, before the release, whether it will shoot.</summary>
public class AimLineLookTests
{
    [Theory]
    [InlineData(0.885f, false)]   // an 85-pixel drag in a 540×960 window
    [InlineData(1f, false)]       // exactly the firing distance does not shoot
    [InlineData(1.001f, true)]    // a hair longer does
    [InlineData(2.5f, true)]
    public void The_line_looks_ready_exactly_when_its_release_shoots(float shareOfFiringDistance, bool shoots)
    {
        using var rig = new ShellRig(ads: ShellRig.NoAds);
        rig.StartPlaying();
        var statuses = new List<PlayerStatus>();
        Events.instance.AddListener<PlayerStatusChangeEvent>(e => statuses.Add(e.currentPlayerStatus));
        var player = rig.Handler.Player;
        var control = player.GetComponent<CharacterTouchControl>()!;
        var view = player.GetComponent<CharacterLineView>()!;
        var line = player.GetComponent<LineRenderer>()!;
        var head = player.Transform.Find(CharacterLineView.HEAD_NAME)!.SceneObject.GetComponent<LineRenderer>()!;
        var reach = player.Transform.Find(CharacterLineView.REACH_NAME)!.SceneObject.GetComponent<MeshRenderer>()!;

        var from = new Vector2(0f, -2f);
        // Scaled from the control's own threshold, so the cases keep their meaning if
        // minTouchDistance changes.
        var to = from + new Vector2(control.minTouchDistance * shareOfFiringDistance, 0f);
        rig.Host.Pointer.Down(ShellRig.ToScreen(from));
        rig.Host.Step();
        rig.Host.Pointer.MoveTo(ShellRig.ToScreen(to));
        rig.Host.Step();

        var drawn = new Vector2(line.GetPosition(1).X - line.GetPosition(0).X, line.GetPosition(1).Y - line.GetPosition(0).Y);
        // The drag passes through screen coordinates and back. Unless its length returns exactly,
        // this case would land beside the threshold and not on it.
        if (shareOfFiringDistance == 1f) Assert.Equal(control.minTouchDistance * control.minTouchDistance, drawn.LengthSquared());
        Assert.True(line.IsVisible);
        Assert.Equal(shoots, view.IsArmed);
        Assert.Equal(shoots, head.IsVisible);
        // The reach marker and the arrow head exclude each other: one shows that the drag is too
        // short, the other that it will fire.
        Assert.Equal(!shoots, reach.IsVisible);
        Assert.Equal(shoots ? PlayerCharacter.AIM_ARMED_COLOUR : PlayerCharacter.AIM_UNARMED_COLOUR, line.Color);

        rig.Host.Pointer.Up(ShellRig.ToScreen(to));
        rig.Host.Step();
        Assert.Equal(shoots, statuses.Contains(PlayerStatus.Fired));
        Assert.False(line.Enabled || head.Enabled || reach.Enabled, "the release puts the whole line away");
    }
}
