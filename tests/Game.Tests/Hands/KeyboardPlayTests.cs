/*
 * Wins level 1 with the keyboard or the pad alone: the player presses Play, waits until the shapes
 * are shown, then fires along the level's recorded shot, and the win must leave all 5 hearts.
 */
using System.Numerics;
using Engine;
using Game.Tests.Shell;
using Tollipan;

namespace Game.Tests.Hands;

public class KeyboardPlayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_one_is_won_without_the_pointer(bool pad)
    {
        using var rig = new ShellRig(stored: s => s.SetInt("TutorialNo", 1), ads: ShellRig.NoAds);
        if (pad) rig.Host.Pad.Connect();
        var player = new KeyPlayer(rig, pad);
        player.Press("ShellCanvas/MM_Panel/PlayButton");
        Assert.True(rig.Host.RunUntil(() => rig.Handler.MissionContinue, 120), "play did not start");
        Assert.True(rig.ShapesReach(shown: true, seconds: 2f));
        var shot = ShellRig.PACK.Levels[0].Shot!.Value;
        var from = ShellRig.ToScreen(shot.Press);
        // Only the direction of the recorded drag is used: the target lies one world unit from the
        // press point. Press and release must differ, or normalising gives NaN.
        player.Shoot(from, ShellRig.ToScreen(shot.Press + Vector2.Normalize(shot.Release - shot.Press)));
        Assert.True(rig.Host.RunUntil(() => !rig.Handler.MissionContinue, 600), "the level never completed");
        Assert.Equal(5, rig.Handler.CurrentHealthNo);
    }
}
