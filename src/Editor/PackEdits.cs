namespace Tollipan.Editor;

/// <summary>
/// The pack the open level's folder makes, changed as a whole: its manifest after the change. The open level's id
/// follows its place in the order (the pack plays level k as id k); the other files take their places' ids when
/// the level is saved. A level taken out of the pack stays on the disk, only unlisted.
/// </summary>
public sealed record ChangePack(string What, PackManifest After, string OpenFile) : EditCommand(What)
{
    public override LevelDefinition Apply(LevelDefinition level) =>
        After.PlaceOf(OpenFile) is var place and >= 0 ? level with { LevelId = place + 1 } : level;

    public override PackManifest? ApplyPack(PackManifest? pack) => After;
}

/// <summary>The pack operations as changes to a manifest: each answers the manifest after, or null when it changes nothing.</summary>
public static class PackEdits
{
    /// <summary>A manifest for a plain folder of levels: named after the folder, its levels in the order they play now.</summary>
    public static PackManifest Create(string folder, string openFile, LevelDefinition open)
    {
        var ids = new List<(int Id, string File)> { (open.LevelId, openFile) };
        foreach (var file in LevelPack.LevelFilesOf(folder))
        {
            if (file == openFile || PackManifest.WhyNotALevelFileName(file) is not null) continue;
            // A file the loader refuses still belongs to the pack; it sorts last and its problem is shown.
            try { ids.Add((LevelFileReader.ReadFile(Path.Combine(folder, file)).LevelId, file)); }
            catch (LevelFormatException) { ids.Add((int.MaxValue, file)); }
        }
        var order = ids.OrderBy(l => l.Id).ThenBy(l => l.File, StringComparer.Ordinal).Select(l => l.File).Take(PackManifest.MAX_LEVELS).ToList();
        var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
        return new PackManifest(Clip(name.Length == 0 ? "My levels" : name), "", "", order);
    }

    /// <summary>The pack with <paramref name="file"/> added at the end; null when it is listed already.</summary>
    public static PackManifest? Add(PackManifest pack, string file) =>
        pack.Levels.Contains(file) || pack.Levels.Count >= PackManifest.MAX_LEVELS ? null : pack with { Levels = [.. pack.Levels, file] };

    /// <summary>The next numbered file name (<c>004.json</c>) that neither the pack nor the folder has.</summary>
    public static string NewFileName(PackManifest pack, string folder)
    {
        for (var id = pack.Levels.Count + 1; ; id++)
        {
            var name = LevelFile.PackFileName(id);
            if (!pack.Levels.Contains(name) && !File.Exists(Path.Combine(folder, name))) return name;
        }
    }

    /// <summary>The pack with <paramref name="file"/> moved <paramref name="by"/> places (−1 earlier, +1 later); null at an end or when unlisted.</summary>
    public static PackManifest? Move(PackManifest pack, string file, int by)
    {
        var from = pack.PlaceOf(file);
        var to = from + by;
        if (from < 0 || to < 0 || to >= pack.Levels.Count) return null;
        var order = pack.Levels.ToList();
        order.RemoveAt(from);
        order.Insert(to, file);
        return pack with { Levels = order };
    }

    /// <summary>The pack without <paramref name="file"/>; null when it is unlisted or the last one (a pack holds at least one level).</summary>
    public static PackManifest? Remove(PackManifest pack, string file) =>
        !pack.Levels.Contains(file) || pack.Levels.Count == 1 ? null : pack with { Levels = pack.Levels.Where(l => l != file).ToList() };

    static string Clip(string text) => text.Length <= PackManifest.MAX_TEXT ? text : text[..PackManifest.MAX_TEXT];
}
