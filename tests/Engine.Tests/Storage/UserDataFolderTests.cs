/*
 * Tests how the folder for the user's data is chosen on each platform. Resolve gets the platform,
 * the environment lookup, the home and application data folders and an existence check as
 * arguments, so every platform can be tested on any machine without touching the disk.
 */
using Engine;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class UserDataFolderTests
{
    /// <summary>
    /// XDG_DATA_HOME counts on Linux if it is absolute; a relative value falls back to .local/share
    /// in the home folder. The macOS case sets it too and must ignore it.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Linux, null, "/home/ann/.local/share/Tollipan/packs")]
    [InlineData(PlatformKind.Linux, "/xdg-data", "/xdg-data/Tollipan/packs")]
    [InlineData(PlatformKind.Linux, "relative/data", "/home/ann/.local/share/Tollipan/packs")]
    [InlineData(PlatformKind.MacOS, "/xdg-data", "/home/ann/Library/Application Support/Tollipan/packs")]
    [InlineData(PlatformKind.Windows, null, "/appdata/Tollipan/packs")]
    public void Packs_live_in_the_users_data_folder(PlatformKind platform, string? xdgData, string expected)
    {
        // The configuration folder's variable is not the data folder's.
        string? Environment(string name) => name == "XDG_DATA_HOME" ? xdgData : name == "XDG_CONFIG_HOME" ? "/xdg-config" : null;
        var path = UserDataFolder.Resolve("Tollipan", "packs", platform, Environment, "/home/ann", "/appdata", _ => true);
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path);
    }

    [Theory]
    [InlineData(PlatformKind.Linux, "", "/missing", "HOME is not set")]
    [InlineData(PlatformKind.Linux, "home/ann", "/missing", "HOME (home/ann) is not an absolute path")]
    [InlineData(PlatformKind.Linux, "/home/gone", "/missing", "the home folder /home/gone does not exist")]
    [InlineData(PlatformKind.Windows, "/home/ann", "", "the application data folder (APPDATA) is not known")]
    public void Without_a_usable_data_folder_no_path_is_made_up(PlatformKind platform, string home, string appData, string missing)
    {
        // The relative variable is ignored, so Linux depends on the home folder, and only
        // /home/ann exists. Windows fails in spite of that home because its application data
        // folder is empty.
        var e = Assert.Throws<NoDataFolderException>(() =>
            UserDataFolder.Resolve("Tollipan", "packs", platform, _ => "relative/xdg", home, appData, folder => folder == "/home/ann"));
        Assert.Equal("there is no data folder: " + missing, e.Message);
        // The home folder is usable here, so the refusal comes from the subfolder's name, which
        // would climb out of the program's folder.
        Assert.Throws<ArgumentException>(() => UserDataFolder.Resolve("Tollipan", "../packs", PlatformKind.Linux, _ => null, "/home/ann", "", _ => true));
    }
}
