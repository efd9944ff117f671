using System.Collections.Concurrent;
using Tollipan;
using Tollipan.Shell;
using Game.Tests.Shell;

namespace Game.Tests.Content;

public class PackReplayTests
{
    const string COMPLETE_PANEL = "ShellCanvas/MC_Panel";
    const string FINISHED_PANEL = "ShellCanvas/FinishedPanel";

    /// <summary>
    /// Plays one level's recorded shot in the real game scene: a player who has completed every level before it
    /// presses Play, the level comes in, the shot is made with the pointer. Null when the mission-complete
    /// panel comes up; otherwise what went wrong.
    /// </summary>
    static string? Replay(LevelDefinition level)
    {
        var name = $"{level.FileName} (level {level.LevelId})";
        if (level.Shot is not { } shot) return $"{name}: has no recorded shot";
        try
        {
            using var rig = new ShellRig(stored: s =>
            {
                s.SetInt("TutorialNo", 1);
                for (var id = 1; id < level.LevelId; id++) s.SetInt(StoredPreferences.LevelKey(id), 1);
            });
            rig.StartPlaying();
            // Completing level 1 alone still resumes at level 1; level 2 is then chosen as the level grid does.
            if (rig.Handler.LM.CurrentLevel!.levelId != level.LevelId) rig.Handler.LM.LoadLevel(level.LevelId - 1);
            var playing = rig.Handler.LM.CurrentLevel!;
            if (playing.levelId != level.LevelId) return $"{name}: play started at level {playing.levelId}";
            rig.DismissHint();
            var result = ShotPlayer.Play(rig.Host, playing, rig.Handler.Player, shot);
            if (!result.Won) return $"{name}: not won by its recorded shot ({result.Consumed} of {playing.ConsumableShapes.Count} shapes consumed)";
            // The last level ends the pack: its own screen celebrates it in place of the complete panel.
            var endPanel = level.LevelId == ShellRig.PACK.Levels.Count ? FINISHED_PANEL : COMPLETE_PANEL;
            if (!rig.Host.RunUntil(() => rig.Shown(endPanel), 600)) return $"{name}: won, but {endPanel} never came up";
            return null;
        }
        catch (Exception e) { return $"{name}: {e.GetType().Name}: {e.Message}"; }
    }

    [Fact]
    public void Every_levels_recorded_shot_wins_it_in_the_game_scene_up_to_the_mission_complete_panel()
    {
        var failures = new ConcurrentBag<(int Id, string Problem)>();
        // Half the cores: the other test classes run beside this one, some of them on real-time timers.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.ForEach(ShellRig.PACK.Levels, options, level =>
        {
            if (Replay(level) is { } problem) failures.Add((level.LevelId, problem));
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f.Id).Select(f => f.Problem)));
    }

    [Fact]
    public void Every_levels_recorded_shot_is_steady_at_every_moment_or_a_humans_reaction_either_side_of_its_own()
    {
        // The solver's own check: alone, at each moment it tries, nudged in press and aim, and a shot that carries
        // its moment 80 ms early and late. A shot that wins whenever it is taken but no longer when nudged a
        // little is luck, not a solution a player can find again.
        var problems = new ConcurrentBag<(int Id, string Problem)>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = 4 };
        Parallel.ForEach(ShellRig.PACK.Levels, options, level =>
        {
            var shot = level.Shot!.Value;
            var s = new Tollipan.Solving.ShotSearch(level, threads: 1).CheckSteadiness([shot])[0];
            if (!s.WinsAlone || !s.Holds || s.Nudges * 2 < s.NudgesTried)
                problems.Add((level.LevelId, $"{level.FileName}: wins alone {s.WinsAlone}, at {s.Moments} of {s.MomentsTried} moments, " +
                    $"{s.TimingNudges} of {s.TimingNudgesTried} 80 ms off its moment, nudged {s.Nudges} of {s.NudgesTried}"));
        });
        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p.Id).Select(p => p.Problem)));
    }

    [Fact]
    public void The_pack_holds_60_levels_or_more_each_with_a_shot()
    {
        // The README's table of groups lays out these: a level added or taken out belongs in it too.
        Assert.True(ShellRig.PACK.Levels.Count >= 60, $"{ShellRig.PACK.Levels.Count} levels");
        Assert.All(ShellRig.PACK.Levels, l => Assert.NotNull(l.Shot));
    }
}
