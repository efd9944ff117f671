using Engine;
using Engine.Ads;
using Engine.Raylib;
using Engine.Storage;

namespace Tollipan.Desktop;

/// <summary>
/// Where the three stored files (preferences, consent answer, window) live for this run, checked before anything
/// reads or writes them. A file the player names with <c>--prefs</c> is theirs: the game uses it only when it is
/// nothing yet or a file of the kind the game writes, and the same holds for the two files beside it.
/// </summary>
public sealed record StoreLocation(string? PreferencesPath, string? WhyNotSaved)
{
    /// <summary>
    /// The location for <paramref name="named"/> (the <c>--prefs</c> value, or null for the user's configuration
    /// folder); null with <paramref name="refusal"/> set when the named file may not be used. With no configuration
    /// folder at all the location has no path, and <see cref="WhyNotSaved"/> says what is missing.
    /// </summary>
    public static StoreLocation? Find(string? named, out string? refusal)
    {
        refusal = null;
        if (named is not null)
        {
            refusal = RefusalOf(named);
            return refusal is null ? new StoreLocation(Path.GetFullPath(named), null) : null;
        }
        string path;
        try { path = PreferencesStore.ResolvePath(null, GameName.NAME, new PlatformInfo().Kind); }
        catch (NoConfigurationFolderException e) { return new StoreLocation(null, e.Message); }
        // The configuration folder itself, when missing, is the user's alone (as the desktop's rules want); the
        // game's folder in it is made when the store opens.
        var configurationHome = Path.GetDirectoryName(Path.GetDirectoryName(path))!;
        try { AtomicFileWriter.CreateFolder(configurationHome); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Cannot make the configuration folder '{configurationHome}': {e.Message}"); }
        return new StoreLocation(path, null);
    }

    /// <summary>The window file beside the preferences.</summary>
    public string? WindowPath => PreferencesPath is null ? null : WindowSettings.PathBeside(PreferencesPath);

    /// <summary>The consent file beside the preferences.</summary>
    public string? ConsentPath => PreferencesPath is null ? null : Path.Combine(Path.GetDirectoryName(PreferencesPath)!, ConsentInformation.FileName);

    /// <summary>Why the file the player named (and the two beside it) may not be used, or null.</summary>
    static string? RefusalOf(string named)
    {
        if (string.IsNullOrWhiteSpace(named)) return "the path is empty";
        var full = Path.GetFullPath(named);
        if (Path.EndsInDirectorySeparator(named) || Directory.Exists(full) || Path.GetDirectoryName(full) is null)
            return $"'{named}' is a folder; name a file in it (e.g. {Path.Combine(named, PreferencesStore.FileName)})";
        var folder = Path.GetDirectoryName(full)!;
        for (var above = folder; above is not null; above = Path.GetDirectoryName(above))
            if (File.Exists(above)) return $"'{above}' is a file, so '{named}' cannot be made in it";
        var location = new StoreLocation(full, null);
        foreach (var (path, damage, kind) in new (string, Func<string, string?>, string)[]
                 {
                     (full, PreferencesStore.FindDamage, "preferences"),
                     (location.WindowPath!, WindowSettings.FindDamage, "window settings"),
                     (location.ConsentPath!, ConsentInformation.FindDamage, "consent"),
                 })
        {
            if (damage(path) is { } problem) return $"'{path}' {problem}; it is not a {kind} file of this game, so it was left as it is";
        }
        return null;
    }
}
