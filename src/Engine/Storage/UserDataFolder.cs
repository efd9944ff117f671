namespace Engine.Storage;

/// <summary>
/// Where the game keeps what the player adds to it (shared level packs): the user's data folder, by the same rules
/// as the configuration folder of <see cref="PreferencesStore.ResolvePath(string?, string, PlatformKind)"/>. A folder
/// that cannot be found is an error that says what is missing, never the folder the game was started from.
/// </summary>
public static class UserDataFolder
{
    /// <summary>
    /// <c>$XDG_DATA_HOME/APP/SUB</c> (or <c>~/.local/share/APP/SUB</c>) on Linux, <c>~/Library/Application
    /// Support/APP/SUB</c> on macOS, <c>%APPDATA%\APP\SUB</c> on Windows.
    /// </summary>
    public static string Resolve(string appFolder, string subFolder, PlatformKind platform) =>
        Resolve(appFolder, subFolder, platform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), Directory.Exists);

    internal static string Resolve(string appFolder, string subFolder, PlatformKind platform, Func<string, string?> environment, string home, string windowsAppData, Func<string, bool> folderExists)
    {
        foreach (var name in new[] { appFolder, subFolder })
            if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
                throw new ArgumentException($"The folder name '{name}' must be one plain folder name");
        if (platform == PlatformKind.Windows)
        {
            if (string.IsNullOrEmpty(windowsAppData) || !Path.IsPathRooted(windowsAppData) || !folderExists(windowsAppData))
                throw new NoDataFolderException("the application data folder (APPDATA) is not known");
            return Path.Combine(windowsAppData, appFolder, subFolder);
        }
        // A relative XDG_DATA_HOME is invalid and must be ignored, as its configuration twin is.
        var xdg = platform == PlatformKind.Linux ? environment("XDG_DATA_HOME") : null;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appFolder, subFolder);
        if (string.IsNullOrEmpty(home)) throw new NoDataFolderException("HOME is not set");
        if (!Path.IsPathRooted(home)) throw new NoDataFolderException($"HOME ({home}) is not an absolute path");
        if (!folderExists(home)) throw new NoDataFolderException($"the home folder {home} does not exist");
        var data = platform == PlatformKind.MacOS ? Path.Combine(home, "Library", "Application Support") : Path.Combine(home, ".local", "share");
        return Path.Combine(data, appFolder, subFolder);
    }
}

public sealed class NoDataFolderException(string missing) : InvalidOperationException($"there is no data folder: {missing}");
