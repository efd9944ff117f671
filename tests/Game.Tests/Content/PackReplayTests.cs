using System.Collections.Concurrent;
using Tollipan;

namespace Game.Tests.Content;

public class PackReplayTests
{
    /// <summary>Plays one level's recorded shot in its own scene, from entering the level; null when it wins.</summary>
    static string? Replay(LevelDefinition level)
    {
        if (level.Shot is not { } shot) return $"{level.FileName} (level {level.LevelId}) has no recorded shot";
        var outcome = ShotPlayer.PlayInOwnScene(level, shot);
        return outcome.Won ? null : $"{level.FileName} (level {level.LevelId}) is not won by its recorded shot";
    }

    [Fact]
    public void Every_levels_recorded_shot_wins_it()
    {
        var pack = LevelPack.LoadDefault();
        var failures = new ConcurrentBag<(int, string)>();
        Parallel.ForEach(pack.Levels, level =>
        {
            if (Replay(level) is { } failure) failures.Add((level.LevelId, failure));
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f.Item1).Select(f => f.Item2)));
    }
}
