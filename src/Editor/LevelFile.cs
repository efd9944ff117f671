using System.Globalization;
using System.Text;
using Engine.Storage;

namespace Tollipan.Editor;

/// <summary>
/// The level file the editor works on, and how it fits the pack it sits in. A pack (<see cref="LevelPack"/>)
/// plays its files in file-name order and wants their ids to run 1, 2, … without gaps: a new file named with its
/// number (<c>061.json</c>) takes that number as its id, any other new file the next free one of its folder.
/// </summary>
public static class LevelFile
{
    public const string EXTENSION = ".json";

    /// <summary>
    /// Why a typed path names no level file, as a sentence that names it, or null when it may: nothing typed, a
    /// folder (an existing one, or a path ending in a separator), a name that is only an extension.
    /// </summary>
    public static string? TypedPathProblem(string typed)
    {
        if (string.IsNullOrWhiteSpace(typed)) return "type the path of a level file (e.g. my-levels/001.json)";
        return PathReason(typed) is { } reason ? $"{typed}: {reason}" : null;
    }

    static string? PathReason(string typed)
    {
        if (typed.IndexOf('\0') >= 0) return "a path cannot hold a NUL character";
        if (typed.EndsWith(Path.DirectorySeparatorChar) || typed.EndsWith(Path.AltDirectorySeparatorChar))
            return $"names a folder: add the level file's name (e.g. {Path.Combine(typed, "001.json")})";
        if (Directory.Exists(typed)) return $"is a folder: name a level file in it (e.g. {Path.Combine(typed, "001.json")})";
        var path = WithExtension(typed);
        if (Directory.Exists(path)) return $"{path} is a folder: name a level file in it (e.g. {Path.Combine(path, "001.json")})";
        if (Path.GetFileNameWithoutExtension(path).Length == 0) return $"has no file name before {EXTENSION}";
        return null;
    }

    /// <summary>
    /// The paths the Open field offers for what is typed: the recent files that are still there, then the level
    /// files of the folder typed (the folder itself, or the one the typed file is in), in name order.
    /// </summary>
    public static IReadOnlyList<string> Offered(string typed, IReadOnlyList<string> recent, int most)
    {
        var offered = new List<string>(most);
        foreach (var file in recent)
            if (offered.Count < most && File.Exists(file)) offered.Add(file);
        try
        {
            var folder = typed.Length == 0 ? "." : Directory.Exists(typed) ? typed : Path.GetDirectoryName(typed);
            if (string.IsNullOrEmpty(folder)) folder = ".";
            if (!Directory.Exists(folder)) return offered;
            // A folder of thousands of files offers the first few hundred it lists, in name order.
            var files = Directory.EnumerateFiles(Path.GetFullPath(folder), LevelPack.FILE_PATTERN)
                .Where(f => !string.Equals(Path.GetFileName(f), PackManifest.FILE_NAME, StringComparison.OrdinalIgnoreCase)).Take(500).Order(StringComparer.Ordinal);
            foreach (var file in files)
                if (offered.Count < most && !offered.Contains(file)) offered.Add(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return offered;
    }

    /// <summary>
    /// Why the level cannot be saved at <paramref name="path"/>, or null when it can: both Save and Save as ask
    /// this, and both make a missing folder (the writer does, for the user alone), so they take the same paths.
    /// </summary>
    public static string? SavePathProblem(string path)
    {
        if (TypedPathProblem(path) is { } problem) return problem;
        var full = Path.GetFullPath(path);
        if (File.Exists(full) && new FileInfo(full).LinkTarget is not null) return $"{path}: is a link; save to the file it points to";
        for (var folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
            if (File.Exists(folder)) return $"{path}: {folder} is a file, so it cannot hold a folder";
        return null;
    }

    /// <summary>
    /// Reads the level at <paramref name="path"/>. A file that is not there yet, or is empty, is a new level with no
    /// shapes; anything else must read as the game reads it, or <see cref="LevelFormatException"/> says why.
    /// </summary>
    public static LevelDefinition Open(string path)
    {
        var name = Path.GetFileName(path);
        if (string.IsNullOrWhiteSpace(path)) throw new LevelFormatException(path, "", "no level file named");
        if (PathReason(path) is { } reason) throw new LevelFormatException(path, "", reason);
        string? text;
        try { text = OutsideFile.ReadTextIfPresent(path); }
        catch (UnreadableFileException e) { throw new LevelFormatException(name, "", e.Reason); }
        // A save of this file that a kill cut short left its temporary file behind.
        AtomicFileWriter.RemoveLeftovers(path);
        if (string.IsNullOrWhiteSpace(text)) return new LevelDefinition { FileName = name, LevelId = NewId(path), Shapes = [] };
        return LevelFileReader.Parse(name, text);
    }

    /// <summary>The id a new level at <paramref name="path"/> takes: the number its name is, else one past its folder's files.</summary>
    public static int NewId(string path)
    {
        if (IdInName(path) is { } id) return id;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // The pack's manifest is no level: it takes no number.
        var others = Directory.Exists(folder)
            ? LevelPack.LevelFilesOf(folder).Count(f => !SamePath(Path.Combine(folder, f), path))
            : 0;
        return Math.Clamp(others + 1, 1, 9999);
    }

    /// <summary>The id a file's name is (<c>007.json</c> is 7), or null for a name that is no number.</summary>
    public static int? IdInName(string path)
    {
        var stem = Path.GetFileNameWithoutExtension(path);
        return stem.Length > 0 && int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id is >= 1 and <= 9999 ? id : null;
    }

    /// <summary>The name the pack's own files use for a level of <paramref name="levelId"/>.</summary>
    public static string PackFileName(int levelId) => levelId.ToString("000", CultureInfo.InvariantCulture) + EXTENSION;

    /// <summary>A typed path as a level file: a name without an extension gets <c>.json</c>.</summary>
    public static string WithExtension(string path) =>
        Path.GetExtension(path).Equals(EXTENSION, StringComparison.OrdinalIgnoreCase) ? path : path + EXTENSION;

    /// <summary>
    /// Queues the level's file on <paramref name="writer"/> (temporary file and rename: a crash leaves the old file or
    /// the new one). Only a level the game's loader reads cleanly is written; <paramref name="done"/> is told the
    /// error of a write that failed, or null, on the writer's thread.
    /// </summary>
    public static void Save(AtomicFileWriter writer, string path, LevelDefinition level, Action<Exception?> done)
    {
        var text = LevelFileWriter.Write(level);
        // The same check the game makes when it loads the file; a problem here is the caller's to have shown first.
        LevelFileReader.Parse(Path.GetFileName(path), text);
        writer.Write(Path.GetFullPath(path), new UTF8Encoding(false).GetBytes(text), done);
    }

    /// <summary>
    /// What the game would say of the pack in <paramref name="path"/>'s folder with this level in it (played with
    /// <c>--levels</c> on that folder), or null when it loads.
    /// </summary>
    public static string? PackProblem(string path, LevelDefinition level)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var levels = new List<LevelDefinition>();
        try
        {
            foreach (var file in Directory.GetFiles(folder, LevelPack.FILE_PATTERN))
                if (!SamePath(file, path)) levels.Add(LevelFileReader.ReadFile(file));
            levels.Add(level with { FileName = Path.GetFileName(path) });
            LevelPack.FromLevels(levels);
            return null;
        }
        catch (LevelFormatException e) when (e.FieldPath == "levelId" && level.LevelId > levels.Count)
        {
            // The pack's check names the first file past a gap, which may be another one; an id past the
            // folder's count is this level's own gap, so it is named and given the id that would close it.
            var free = Enumerable.Range(1, levels.Count).First(id => levels.All(l => l.LevelId != id));
            return $"{Path.GetFileName(path)}: levelId: {level.LevelId} leaves out {free}: ids must run 1, 2, … without gaps";
        }
        catch (LevelFormatException e) { return e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    static bool SamePath(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);
}
