namespace Tollipan;

/// <summary>
/// Every level of the game, checked as a whole before anything is built from it: each file reads cleanly and the
/// ids run 1, 2, … without gaps or repeats. <see cref="Levels"/> is ordered by id, so level k sits at index k − 1.
/// </summary>
public sealed class LevelPack
{
    public const string FILE_PATTERN = "*.json";

    LevelPack(IReadOnlyList<LevelDefinition> levels) => Levels = levels;

    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>Where the game's own pack is copied beside the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static LevelPack LoadDefault() => Load(DefaultDirectory);

    /// <summary>Reads every level file of <paramref name="directory"/>, in file-name order; throws the first problem.</summary>
    public static LevelPack Load(string directory)
    {
        if (!Directory.Exists(directory)) throw new LevelFormatException(directory, "", "the level folder does not exist");
        var files = Directory.GetFiles(directory, FILE_PATTERN);
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) throw new LevelFormatException(directory, "", "the level folder holds no level files (*.json)");

        var levels = new List<LevelDefinition>(files.Length);
        foreach (var file in files)
        {
            levels.Add(LevelFileReader.ReadFile(file));
        }
        return FromLevels(levels);
    }

    /// <summary>Orders the levels by id and checks that the ids run 1, 2, … without gaps or repeats.</summary>
    public static LevelPack FromLevels(IEnumerable<LevelDefinition> levels)
    {
        // A stable sort keeps file order among equal ids, so a repeat is reported against the file read first.
        var ordered = levels.OrderBy(l => l.LevelId).ToList();
        for (var i = 0; i < ordered.Count; i++)
        {
            var level = ordered[i];
            if (i > 0 && ordered[i - 1].LevelId == level.LevelId)
                throw new LevelFormatException(level.FileName, "levelId", $"{level.LevelId} is also the id of {ordered[i - 1].FileName}");
            if (level.LevelId != i + 1)
                throw new LevelFormatException(level.FileName, "levelId", $"{level.LevelId} leaves out {i + 1}: ids must run 1, 2, … without gaps");
        }
        return new LevelPack(ordered);
    }
}
