using System.Numerics;
using Tollipan;
using Tollipan.Solving;

namespace Game.Tests.Content;

/// <summary>The solver's steadiness check, on which a recorded shot's moment rests.</summary>
public class ShotSearchTests
{
    // A small target crossing the ball's line, back and forth over four units: at speed 0.5 it is on the line
    // for about a quarter second each pass, at speed 2 for a few frames.
    static LevelDefinition Crossing(float speed) => LevelFileReader.Parse("t.json", $$"""
        {"levelId":1,"shapes":[
          {"kind":"consumable","outline":"circle","position":[-2,2],"radius":0.25,"trigger":true,
           "motion":[{"type":"MoveBetweenTwoPoints","pos1":[-2,2],"pos2":[2,2],"speed":{{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}]}]}
        """);

    static readonly LevelShot UP = new(new Vector2(0, -3), new Vector2(0, -1.5f));

    /// <summary>The middle of the first run of winning moments, a frame apart.</summary>
    static float MiddleOfFirstWindow(LevelDefinition level)
    {
        var wins = Enumerable.Range(0, 300).Select(f => f / 60f)
            .Where(moment => ShotPlayer.PlayInOwnScene(level, UP with { Moment = moment }).Won).ToList();
        Assert.NotEmpty(wins);
        var run = wins.TakeWhile((m, i) => i == 0 || m - wins[i - 1] < 1.5f / 60f).ToList();
        return MathF.Round(run[run.Count / 2] * 100f) / 100f;
    }

    [Theory]
    [InlineData(0.5f, true)]   // a quarter-second window: a human's 80 ms either way still wins
    [InlineData(2f, false)]    // a window of a few frames: only a machine wins it
    public void A_shot_at_its_moment_is_steady_only_if_it_also_wins_80_ms_early_and_late(float speed, bool holds)
    {
        var level = Crossing(speed);
        var shot = UP with { Moment = MiddleOfFirstWindow(level) };
        var steadiness = new ShotSearch(level, threads: 2).CheckSteadiness([shot])[0];

        Assert.True(steadiness.WinsAlone);
        Assert.False(steadiness.WinsAtEveryMoment);
        Assert.Equal(shot, steadiness.Shot);
        Assert.Equal(2, steadiness.TimingNudgesTried);
        Assert.Equal(holds, steadiness.Holds);

        // The same shot without its moment wins at one moment only: no shot to record as one for any moment.
        var anyMoment = new ShotSearch(level, threads: 2).CheckSteadiness([UP])[0];
        Assert.False(anyMoment.WinsAtEveryMoment || anyMoment.Holds);
    }

    [Fact]
    public void A_shot_that_wins_at_every_moment_is_answered_without_one()
    {
        // Still scenery: the moment a shot carries changes nothing, so none is recorded.
        var level = LevelFileReader.Parse("t.json", """
            {"levelId":1,"shapes":[{"kind":"consumable","outline":"circle","position":[0,2],"radius":0.4,"trigger":true}]}
            """);
        var steadiness = new ShotSearch(level, threads: 2).CheckSteadiness([UP with { Moment = 1.5f }])[0];
        Assert.True(steadiness.WinsAtEveryMoment && steadiness.Holds);
        Assert.Equal(UP, steadiness.Shot);
    }
}
