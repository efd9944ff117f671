using Tollipan.CommandLine;

namespace Tollipan.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed record DesktopOptions
{
    /// <summary>Every option of the game: its name, its value, its help line and its rule.</summary>
    public static readonly OptionTable<DesktopOptions> Table = new OptionTable<DesktopOptions>("Tollipan")
        .Integer("--frames", "quit after N frames (N >= 1)", (o, n) => o with { Frames = n }, atLeast: 1, needs: "a number of frames")
        .File("--screenshot", "save the last frame as a PNG file", (o, path) => o with { ScreenshotPath = path })
        .Integer("--seed", "seed for random numbers (an integer)", (o, n) => o with { Seed = n })
        .File("--prefs", "file that keeps the player's preferences", (o, path) => o with { PreferencesPath = path })
        .Folder("--levels", "folder of level files to play in place of the game's own", (o, path) => o with { LevelsPath = path })
        .Share("--ads-fill", "share of ad requests that get an ad, 0..1", (o, share) => o with { AdsFill = share })
        .File("--ads-settings", "ad network settings file (fill, latency, failure modes)", (o, path) => o with { AdsSettingsPath = path })
        .File("--ads-config", "ad units, test device and keyword file", (o, path) => o with { AdsConfigPath = path })
        .File("--automation-log", "write a JSON line to PATH each time the screen changes", (o, path) => o with { AutomationLogPath = path })
        .Folder("--motion-strip", "save frames of a ball in flight, drawn at its physics steps and between them, into DIR and exit", (o, path) => o with { MotionStripFolder = path })
        .Folder("--render-screens", "save every screen of the game at two window sizes, the frame strips and a contact sheet of them into DIR and exit", (o, path) => o with { RenderScreensFolder = path })
        .Flag("--demo", "open the engine showcase instead of the game", o => o with { Demo = true })
        .OptionalFile("--editor", $"edit a level file instead of playing (a new level if PATH is missing or empty; default {DEFAULT_EDITOR_FILE})",
            (o, path) => o with { EditorPath = path ?? DEFAULT_EDITOR_FILE })
        .File("--export-pack", "write the pack of --levels (or the game's own) as one zip file and exit", (o, path) => o with { ExportPackPath = path })
        .File("--import-pack", "install a pack's zip file in the user's data folder, for the menu to offer, and exit", (o, path) => o with { ImportPackPath = path })
        .Flag("--verbose", "let the sound libraries print their own messages too", o => o with { Verbose = true })
        .Flag("--help", "show this text and exit", o => o with { ShowHelp = true }, alias: "-h");

    /// <summary>The file the editor opens when none is named, in the working folder.</summary>
    public const string DEFAULT_EDITOR_FILE = "level.json";

    /// <summary>Frames to run before quitting; null runs until the window is closed.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Seed { get; init; }
    public string? PreferencesPath { get; init; }
    /// <summary>A folder of level files played in place of the pack beside the executable.</summary>
    public string? LevelsPath { get; init; }
    /// <summary>Overrides the fill rate of the ad network settings.</summary>
    public double? AdsFill { get; init; }
    public string? AdsSettingsPath { get; init; }
    public string? AdsConfigPath { get; init; }
    /// <summary>Where to write one JSON line per change of screen, level, hearts or cash; null writes none.</summary>
    public string? AutomationLogPath { get; init; }
    /// <summary>Where to save the two frame strips of a ball in flight, in place of playing; null plays.</summary>
    public string? MotionStripFolder { get; init; }
    /// <summary>Where to save the pictures of every screen, in place of playing; null plays.</summary>
    public string? RenderScreensFolder { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>Opens the engine showcase scene in place of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>The level file the editor opens in place of the game; null plays the game.</summary>
    public string? EditorPath { get; init; }
    /// <summary>Where to write the pack as one file, in place of playing; null plays.</summary>
    public string? ExportPackPath { get; init; }
    /// <summary>A pack's file to install, in place of playing; null plays.</summary>
    public string? ImportPackPath { get; init; }
    /// <summary>Lets the sound libraries print their own messages (a missing sound device is otherwise one line of ours).</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// The first path of the command line that the run could not use, as one line naming the option; null when
    /// every one will do. Checked before anything is read or a window opens. (The preferences path has rules
    /// of its own, kept with the store.)
    /// </summary>
    public string? PathProblem()
    {
        (string Option, string? Path, Func<string, string, string?> Check)[] paths =
        [
            ("--levels", LevelsPath, OptionPaths.FolderToRead),
            ("--editor", EditorPath, OptionPaths.FileToEdit),
            ("--ads-settings", AdsSettingsPath, OptionPaths.FileToRead),
            ("--ads-config", AdsConfigPath, OptionPaths.FileToRead),
            ("--automation-log", AutomationLogPath, OptionPaths.FileToWrite),
            ("--screenshot", ScreenshotPath, (option, path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                ? OptionPaths.FileToWrite(option, path)
                : $"{option}: '{path}' must be a file name ending in .png"),
            ("--export-pack", ExportPackPath, OptionPaths.FileToWrite),
            ("--import-pack", ImportPackPath, OptionPaths.FileToRead),
            ("--motion-strip", MotionStripFolder, OptionPaths.FolderToWrite),
            ("--render-screens", RenderScreensFolder, OptionPaths.FolderToWrite),
        ];
        foreach (var (option, path, check) in paths)
            if (path is not null && check(option, path) is { } problem) return problem;
        return null;
    }

    /// <summary>Reads the arguments (<c>--name value</c> or <c>--name=value</c>); on failure <paramref name="error"/> names the culprit.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error) => Table.Parse(args, out error);
}
