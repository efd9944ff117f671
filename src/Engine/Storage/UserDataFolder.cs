namespace Engine.Storage;

/// <summary>
/// The user's own folders for the game: the configuration folder (the stored files) and the data folder (what the
/// player adds to the game, such as shared level packs), found by the desktop's rules. A folder that cannot be
/// found is an error that says what is missing, never the folder the game was started from.
/// </summary>
public static class UserDataFolder
{
    /// <summary>
    /// The data folder's <paramref name="subFolder"/> for the game: <c>$XDG_DATA_HOME/APP/SUB</c> (or
    /// <c>~/.local/share/APP/SUB</c>) on Linux, <c>~/Library/Application Support/APP/SUB</c> on macOS,
    /// <c>%APPDATA%\APP\SUB</c> on Windows. Throws <see cref="NoDataFolderException"/> when there is none.
    /// </summary>
    public static string Resolve(string appFolder, string subFolder, PlatformKind platform) =>
        Resolve(appFolder, subFolder, platform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), Directory.Exists);

    internal static string Resolve(string appFolder, string subFolder, PlatformKind platform, Func<string, string?> environment, string home, string windowsAppData, Func<string, bool> folderExists)
    {
        CheckName(subFolder);
        return Path.Combine(GameFolder(appFolder, Kind.Data, platform, environment, home, windowsAppData, folderExists), subFolder);
    }

    internal enum Kind { Configuration, Data }

    /// <summary>The game's folder of the given kind; throws the kind's own exception naming what is missing.</summary>
    internal static string GameFolder(string appFolder, Kind kind, PlatformKind platform, Func<string, string?> environment, string home, string windowsAppData, Func<string, bool> folderExists)
    {
        CheckName(appFolder);
        Exception Missing(string what) => kind == Kind.Data ? new NoDataFolderException(what) : new NoConfigurationFolderException(what);
        if (platform == PlatformKind.Windows)
        {
            if (string.IsNullOrEmpty(windowsAppData) || !Path.IsPathRooted(windowsAppData) || !folderExists(windowsAppData))
                throw Missing("the application data folder (APPDATA) is not known");
            return Path.Combine(windowsAppData, appFolder);
        }
        // A relative XDG_CONFIG_HOME or XDG_DATA_HOME is invalid and must be ignored.
        var xdg = platform == PlatformKind.Linux ? environment(kind == Kind.Data ? "XDG_DATA_HOME" : "XDG_CONFIG_HOME") : null;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appFolder);
        // An empty or relative home would put the files wherever the game was started from.
        if (string.IsNullOrEmpty(home)) throw Missing("HOME is not set");
        if (!Path.IsPathRooted(home)) throw Missing($"HOME ({home}) is not an absolute path");
        if (!folderExists(home)) throw Missing($"the home folder {home} does not exist");
        var folder = platform == PlatformKind.MacOS ? Path.Combine(home, "Library", "Application Support")
            : kind == Kind.Data ? Path.Combine(home, ".local", "share") : Path.Combine(home, ".config");
        return Path.Combine(folder, appFolder);
    }

    /// <summary>The program names its folders; a name that would climb or nest is a mistake in the program.</summary>
    internal static void CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
            throw new ArgumentException($"The folder name '{name}' must be one plain folder name");
    }
}

public sealed class NoDataFolderException(string missing) : InvalidOperationException($"there is no data folder: {missing}");
