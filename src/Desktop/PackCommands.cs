using Engine;
using Engine.Storage;

namespace Tollipan.Desktop;

/// <summary>
/// Sharing packs from the command line: <c>--export-pack ZIP</c> writes the pack of <c>--levels</c> (or the game's
/// own) as one file, <c>--import-pack ZIP</c> installs one in the user's data folder, where the menu finds it.
/// </summary>
public static class PackCommands
{
    public const string PACKS_FOLDER = "packs";

    /// <summary>The packs folder of the user's data; throws <see cref="NoDataFolderException"/> when there is none.</summary>
    public static string PacksFolder() => UserDataFolder.Resolve(GameName.NAME, PACKS_FOLDER, new PlatformInfo().Kind);

    /// <summary>The packs folder, or null (nothing installed to offer) when the user has no data folder.</summary>
    public static string? PacksFolderOrNull()
    {
        try { return PacksFolder(); }
        catch (NoDataFolderException) { return null; }
    }

    /// <summary>Runs the export or the import the options ask for; answers the exit code, with one line said either way.</summary>
    public static int Run(DesktopOptions options)
    {
        try
        {
            if (options.ExportPackPath is { } zip)
            {
                var manifest = PackArchive.Export(options.LevelsPath ?? LevelPack.DefaultDirectory, zip);
                Console.WriteLine($"Tollipan: wrote the pack '{manifest.Name}' ({manifest.Levels.Count} levels) to '{zip}'");
                return 0;
            }
            var packs = PacksFolder();
            // As for the configuration folder: a missing data folder, and the game's in it, are the user's alone.
            var gameFolder = Path.GetDirectoryName(packs)!;
            AtomicFileWriter.CreateFolder(Path.GetDirectoryName(gameFolder)!);
            AtomicFileWriter.CreateFolder(gameFolder);
            var (installed, folder) = PackArchive.Import(options.ImportPackPath!, packs);
            Console.WriteLine($"Tollipan: installed the pack '{installed.Name}' ({installed.Levels.Count} levels) in '{folder}'");
            return 0;
        }
        catch (Exception e) when (e is PackArchiveException or LevelFormatException or NoDataFolderException or IOException or UnauthorizedAccessException)
        {
            var option = options.ExportPackPath is not null ? "--export-pack" : "--import-pack";
            var outcome = options.ExportPackPath is not null ? "nothing was written" : "nothing was installed";
            Console.Error.WriteLine($"Tollipan: {option}: {e.Message}; {outcome}");
            return 2;
        }
    }
}
