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

    // A shape to clear behind a wall, another to its right in the open: straight up past the wall's end takes
    // the open one only; off the wall's underside the ball can be put on course for both.
    static readonly LevelDefinition WALLED = LevelFileReader.Parse("t.json", """
        {"levelId":1,"shapes":[
          {"kind":"consumable","outline":"circle","position":[-1,2],"radius":0.4,"trigger":true},
          {"kind":"consumable","outline":"circle","position":[1.5,2],"radius":0.4,"trigger":true},
          {"kind":"nonConsumable","outline":"box","position":[-1,0],"size":[1.6,0.3]}]}
        """);

    [Theory]
    [InlineData(0f, -3f, 0f, -1.5f, false)]        // straight up through both triggers: nothing else touched
    [InlineData(-1.6f, 2.5f, -1f, 2f, false)]      // from beside the first, down-right: the first, then on to miss
    public void A_shot_that_touches_only_shapes_to_clear_is_not_banked(float px, float py, float rx, float ry, bool banked)
    {
        var result = ShotPlayer.PlayInOwnScene(LEVEL, new LevelShot(new Vector2(px, py), new Vector2(rx, ry)));
        Assert.Equal(banked, result.Banked);
    }

    [Fact]
    public void Meeting_a_shape_that_stays_before_the_last_shape_to_clear_is_a_bank_shot_and_after_it_is_not()
    {
        // Up into the wall's underside with both shapes still to clear; and a win through both that runs into the
        // lower block only after the last of them.
        var intoWall = ShotPlayer.PlayInOwnScene(WALLED, new LevelShot(new Vector2(-1, -3), new Vector2(-1, -1.5f)));
        Assert.True(intoWall.Banked);
        var level = LevelFileReader.Parse("t.json", """
            {"levelId":1,"shapes":[
              {"kind":"consumable","outline":"circle","position":[0,0],"radius":0.4,"trigger":true},
              {"kind":"nonConsumable","outline":"box","position":[0,3],"size":[2,0.3]}]}
            """);
        var afterAll = ShotPlayer.PlayInOwnScene(level, new LevelShot(new Vector2(0, -3), new Vector2(0, -1.5f)));
        Assert.True(afterAll.WonWithoutBounce, afterAll.ToString());
    }

    [Fact]
    public void A_bounce_off_a_solid_shape_to_clear_is_a_bank_shot_unless_it_was_the_last_one()
    {
        // A pass-through shape below a solid one: up through both ends on the solid one, the last; down from
        // between them bounces off the solid one first.
        var level = LevelFileReader.Parse("t.json", """
            {"levelId":1,"shapes":[
              {"kind":"consumable","outline":"circle","position":[0,0],"radius":0.4},
              {"kind":"consumable","outline":"circle","position":[0,-2],"radius":0.4,"trigger":true}]}
            """);
        var up = ShotPlayer.PlayInOwnScene(level, new LevelShot(new Vector2(0, -3.5f), new Vector2(0, -2f)));
        Assert.True(up.WonWithoutBounce, up.ToString());
        var down = ShotPlayer.PlayInOwnScene(level, new LevelShot(new Vector2(0, 1.5f), new Vector2(0, 0.2f)));
        Assert.True(down.Banked, down.ToString());
    }

    [Fact]
    public void A_shot_with_a_moment_is_taken_then_and_the_moment_decides_it()
    {
        // A small target slides across the ball's line and back every four seconds: a straight shot up meets
        // it only in a short window, so some moments win and others miss.
        var level = LevelFileReader.Parse("t.json", """
            {"levelId":1,"shapes":[
              {"kind":"consumable","outline":"circle","position":[-2,2],"radius":0.25,"trigger":true,
               "motion":[{"type":"MoveBetweenTwoPoints","pos1":[-2,2],"pos2":[2,2],"speed":0.5}]}]}
            """);
        var up = new LevelShot(new Vector2(0, -3), new Vector2(0, -1.5f));
        var outcomes = Enumerable.Range(0, 16).Select(i => i * 0.25f)
            .Select(moment => (moment, ShotPlayer.PlayInOwnScene(level, up with { Moment = moment }).Won)).ToList();
        Assert.Contains(outcomes, o => o.Won);
        Assert.Contains(outcomes, o => !o.Won);
        // The moment rides with the shot: a wait asked for besides it does not move it.
        var (winning, _) = outcomes.First(o => o.Won);
        Assert.True(ShotPlayer.PlayInOwnScene(level, up with { Moment = winning }, waitSeconds: 1.3f).Won);
        Assert.Equal(outcomes.Any(o => o.moment == 0f && o.Won), ShotPlayer.PlayInOwnScene(level, up, waitSeconds: 0f).Won);
    }
}
