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
    public void The_pack_holds_its_60_levels_each_with_a_shot()
    {
        // The README's table of groups lays out these 60: a level added or taken out belongs in it too.
        Assert.Equal(60, ShellRig.PACK.Levels.Count);
        Assert.All(ShellRig.PACK.Levels, l => Assert.NotNull(l.Shot));
    }
}
