namespace Tollipan;

/// <summary>
/// Every level of a pack, checked as a whole before anything is built from it: each file reads cleanly and the
/// ids run 1, 2, … without gaps or repeats. <see cref="Levels"/> is ordered by id, so level k sits at index k − 1.
/// A folder with a <see cref="PackManifest"/> plays its files in the manifest's order; one without plays every
/// level file it holds in name order.
/// </summary>
public sealed class LevelPack
{
    public const string FILE_PATTERN = "*.json";
    /// <summary>What the menu calls the game's own pack.</summary>
    public const string BUILT_IN_NAME = "Tollipan";

    LevelPack(IReadOnlyList<LevelDefinition> levels) => Levels = levels;

    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>The manifest the pack was read with; null for a plain folder of levels.</summary>
    public PackManifest? Manifest { get; private init; }

    /// <summary>The pack's name as the menu shows it: the manifest's, or for a plain folder installed as a pack its folder's.</summary>
    public string Name { get; private init; } = BUILT_IN_NAME;

    /// <summary>
    /// What goes before a level's id in the key of its completion record: nothing for the game's own pack (its
    /// records keep the keys they always had), a prefix of its own for an installed one.
    /// </summary>
    public string ProgressPrefix { get; private init; } = "";

    /// <summary>Where the game's own pack is copied beside the executable.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static LevelPack LoadDefault() => Load(DefaultDirectory);

    /// <summary>Reads every level file of <paramref name="directory"/>, in the manifest's or file-name order; throws the first problem.</summary>
    public static LevelPack Load(string directory)
    {
        if (!Directory.Exists(directory)) throw new LevelFormatException(directory, "", "the level folder does not exist");
        var manifestText = ReadIfPresent(Path.Combine(directory, PackManifest.FILE_NAME));
        if (manifestText is not null)
            return FromManifest(PackManifest.Parse(manifestText), file => LevelFileReader.ReadText(Path.Combine(directory, file)));

        var files = LevelFilesOf(directory);
        if (files.Count == 0) throw new LevelFormatException(directory, "", "the level folder holds no level files (*.json)");
        var levels = new List<LevelDefinition>(files.Count);
        foreach (var file in files) levels.Add(LevelFileReader.ReadFile(Path.Combine(directory, file)));
        return FromLevels(levels);
    }

    /// <summary>The names of the level files in <paramref name="directory"/> (the manifest is none), in name order.</summary>
    public static List<string> LevelFilesOf(string directory)
    {
        var files = Directory.GetFiles(directory, FILE_PATTERN).Select(f => Path.GetFileName(f)!)
            .Where(f => !string.Equals(f, PackManifest.FILE_NAME, StringComparison.OrdinalIgnoreCase)).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// The pack <paramref name="manifest"/> describes, each of its levels read by the game's loader from the text
    /// <paramref name="textOf"/> gives for its file name. The level at place k must carry id k.
    /// </summary>
    public static LevelPack FromManifest(PackManifest manifest, Func<string, string> textOf)
    {
        var levels = new List<LevelDefinition>(manifest.Levels.Count);
        foreach (var file in manifest.Levels)
        {
            var level = LevelFileReader.Parse(file, textOf(file));
            var place = levels.Count + 1;
            if (level.LevelId != place)
                throw new LevelFormatException(file, "levelId", $"{level.LevelId} is not its place in {PackManifest.FILE_NAME}'s levels ({place}): ids must run 1, 2, … in the order of play");
            levels.Add(level);
        }
        return new LevelPack(levels) { Manifest = manifest, Name = manifest.Name };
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

    /// <summary>This pack as installed in the packs folder under <paramref name="folderName"/>: its progress is its own.</summary>
    public LevelPack InstalledAs(string folderName) => new(Levels) { Manifest = Manifest, Name = Manifest?.Name ?? folderName, ProgressPrefix = $"{INSTALLED_PREFIX}{folderName}:" };

    /// <summary>Installed packs' record keys start so: no shell key does, and no level id is written so.</summary>
    public const string INSTALLED_PREFIX = "pack:";

    static string? ReadIfPresent(string path)
    {
        try { return Engine.Storage.OutsideFile.ReadTextIfPresent(path); }
        catch (Engine.Storage.UnreadableFileException e) { throw new LevelFormatException(PackManifest.FILE_NAME, "", e.Reason); }
    }
}
