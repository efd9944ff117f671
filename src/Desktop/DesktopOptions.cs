using System.Globalization;

namespace Tollipan.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed record DesktopOptions
{
    public const string USAGE = """
        Usage: Tollipan [options]

          --frames N         quit after N frames (N >= 1)
          --screenshot PATH  save the last frame as a PNG file
          --seed N           seed for random numbers (an integer)
          --prefs PATH       file that keeps the player's preferences
          --levels DIR       folder of level files to play in place of the game's own
          --ads-fill F       share of ad requests that get an ad, 0..1
          --ads-settings PATH  ad network settings file (fill, latency, failure modes)
          --ads-config PATH  ad units, test device and keyword file
          --automation-log PATH  write a JSON line to PATH each time the screen changes
          --demo             open the engine showcase instead of the game
          --verbose          let the sound libraries print their own messages too
          --help             show this text and exit
        """;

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
    public bool ShowHelp { get; init; }
    /// <summary>Opens the engine showcase scene in place of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>Lets the sound libraries print their own messages (a missing sound device is otherwise one line of ours).</summary>
    public bool Verbose { get; init; }

    /// <summary>Reads the arguments (<c>--name value</c> or <c>--name=value</c>); on failure <paramref name="error"/> names the culprit.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, value = "";
            var hasInlineValue = false;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--") && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                hasInlineValue = true;
            }

            bool TakeValue(out string v)
            {
                if (hasInlineValue) { v = value; return v.Length > 0; }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--")) { v = args[++i]; return true; }
                v = "";
                return false;
            }

            switch (name)
            {
                case "--help" or "-h" when !hasInlineValue:
                    options = options with { ShowHelp = true };
                    break;
                case "--demo" when !hasInlineValue:
                    options = options with { Demo = true };
                    break;
                case "--verbose" when !hasInlineValue:
                    options = options with { Verbose = true };
                    break;
                case "--frames":
                    if (!TakeValue(out var frames)) { error = "--frames needs a number of frames"; return null; }
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    { error = $"--frames needs a whole number of at least 1, not '{frames}'"; return null; }
                    options = options with { Frames = n };
                    break;
                case "--seed":
                    if (!TakeValue(out var seed))
                    { error = "--seed needs an integer"; return null; }
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    { error = $"--seed needs an integer, not '{seed}'"; return null; }
                    options = options with { Seed = s };
                    break;
                case "--screenshot":
                    if (!TakeValue(out var shot)) { error = "--screenshot needs a file path"; return null; }
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--prefs":
                    if (!TakeValue(out var prefs)) { error = "--prefs needs a file path"; return null; }
                    options = options with { PreferencesPath = prefs };
                    break;
                case "--levels":
                    if (!TakeValue(out var levels)) { error = "--levels needs a folder path"; return null; }
                    options = options with { LevelsPath = levels };
                    break;
                case "--ads-fill":
                    if (!TakeValue(out var fill)) { error = "--ads-fill needs a share between 0 and 1"; return null; }
                    if (!double.TryParse(fill, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f) || !(f >= 0 && f <= 1))
                    { error = $"--ads-fill needs a share between 0 and 1, not '{fill}'"; return null; }
                    options = options with { AdsFill = f };
                    break;
                case "--ads-settings":
                    if (!TakeValue(out var settings)) { error = "--ads-settings needs a file path"; return null; }
                    options = options with { AdsSettingsPath = settings };
                    break;
                case "--ads-config":
                    if (!TakeValue(out var config)) { error = "--ads-config needs a file path"; return null; }
                    options = options with { AdsConfigPath = config };
                    break;
                case "--automation-log":
                    if (!TakeValue(out var automation)) { error = "--automation-log needs a file path"; return null; }
                    options = options with { AutomationLogPath = automation };
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return null;
            }
        }
        return options;
    }
}
