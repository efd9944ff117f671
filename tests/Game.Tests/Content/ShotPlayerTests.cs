using System.Numerics;
using Tollipan;

namespace Game.Tests.Content;

/// <summary>The shot player that the solver and the replay test rely on tells a win from a miss.</summary>
public class ShotPlayerTests
{
    // Two triggers above one another, then a solid block to the side.
    static readonly LevelDefinition LEVEL = LevelFileReader.Parse("t.json", """
        {"levelId":1,"shapes":[
          {"kind":"consumable","outline":"circle","position":[0,0],"radius":0.4,"trigger":true},
          {"kind":"consumable","outline":"circle","position":[0,2],"radius":0.4,"trigger":true},
          {"kind":"nonConsumable","outline":"box","position":[2,-3],"size":[1,0.3]}]}
        """);

    [Theory]
    [InlineData(0f, -3f, 0f, -1.5f, ShotOutcome.Won, 2)]       // straight up through both
    [InlineData(0f, 1f, 0f, 2.5f, ShotOutcome.Lost, 1)]        // from between them: only the upper one
    [InlineData(0f, -3f, 0f, -4.5f, ShotOutcome.Lost, 0)]      // away from both
    public void A_shot_is_played_through_the_pointer_and_judged_by_the_level(float px, float py, float rx, float ry, ShotOutcome outcome, int consumed)
    {
        var result = ShotPlayer.PlayInOwnScene(LEVEL, new LevelShot(new Vector2(px, py), new Vector2(rx, ry)));
        Assert.Equal(new ShotResult(outcome, consumed), result);
    }

    [Fact]
    public void Only_the_direction_of_the_drag_counts()
    {
        var shortDrag = ShotPlayer.PlayInOwnScene(LEVEL, new LevelShot(new Vector2(0, -3), new Vector2(0, -1.9f)));
        var longDrag = ShotPlayer.PlayInOwnScene(LEVEL, new LevelShot(new Vector2(0, -3), new Vector2(0, 1f)));
        Assert.True(shortDrag.Won && longDrag.Won);
    }
}
