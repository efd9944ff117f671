namespace Tollipan;

/// <summary>
/// The packs the menu offers: the game's own first, then every pack installed in the packs folder, in the order
/// of their folders' names. An installed pack that no longer reads cleanly is left out with a warning that names
/// it and the loader's reason; the game's own pack is checked as strictly as ever (it is the game).
/// </summary>
public sealed class InstalledPacks
{
    public InstalledPacks(IReadOnlyList<LevelPack> packs)
    {
        if (packs.Count == 0) throw new ArgumentException("There must be at least one pack to play", nameof(packs));
        Packs = packs;
    }

    public IReadOnlyList<LevelPack> Packs { get; }

    /// <summary>The pack that plays; the menu's pack button moves it on.</summary>
    public int Current { get; private set; }

    public LevelPack CurrentPack => Packs[Current];

    /// <summary>Makes the next pack (after the last, the first) the one that plays.</summary>
    public void Next() => Current = (Current + 1) % Packs.Count;

    /// <summary>The game's own pack and those installed in <paramref name="packsFolder"/> (null: none).</summary>
    public static InstalledPacks Find(LevelPack builtIn, string? packsFolder)
    {
        var packs = new List<LevelPack> { builtIn };
        if (packsFolder is not null && Directory.Exists(packsFolder))
        {
            var folders = Directory.GetDirectories(packsFolder).Where(f => !Path.GetFileName(f).StartsWith('.')).ToList();
            folders.Sort(StringComparer.Ordinal);
            foreach (var folder in folders)
            {
                try { packs.Add(LevelPack.Load(folder).InstalledAs(Path.GetFileName(folder))); }
                catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
                {
                    Engine.Log.Warning($"The pack in '{folder}' is left out: {e.Message}");
                }
            }
        }
        return new InstalledPacks(packs);
    }
}
