/*
 * Pins down the command line through DesktopOptions.Parse alone, with no host or window. A good
 * line gives an options object and a null error; a bad one gives null and a message that names the
 * option at fault.
 */
using Tollipan.Desktop;

namespace Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The seed's -7 must be read as a value despite its dash, and "my levels" keeps its space
        // because each array element is one whole argument.
        var o = DesktopOptions.Parse(["--frames", "120", "--screenshot=out/shot.png", "--seed", "-7", "--demo", "--prefs", "p.json", "--levels=my levels", "--automation-log", "run.jsonl", "--verbose"], out var error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions { Frames = 120, ScreenshotPath = "out/shot.png", Seed = -7, PreferencesPath = "p.json", LevelsPath = "my levels", AutomationLogPath = "run.jsonl", Demo = true, Verbose = true }, o);
        Assert.Equal(new DesktopOptions(), DesktopOptions.Parse([], out _));
        Assert.True(DesktopOptions.Parse(["--help"], out _)!.ShowHelp);
    }

    /// <summary>
    /// The file after --editor is optional: a following option is not taken for it, so "--editor
    /// --frames 3" gives the default file. Without --editor the path stays null.
    /// </summary>
    [Theory]
    [InlineData("--editor", DesktopOptions.DEFAULT_EDITOR_FILE)]
    [InlineData("--editor --frames 3", DesktopOptions.DEFAULT_EDITOR_FILE)]
    [InlineData("--editor levels/061.json --frames 3", "levels/061.json")]
    [InlineData("--editor=my.json", "my.json")]
    [InlineData("--frames 3", null)]
    public void The_editor_takes_a_file_or_opens_its_default_one(string args, string? expected)
    {
        var o = DesktopOptions.Parse(args.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(expected, o!.EditorPath);
    }

    /// <summary>
    /// 99999999999 is too large for a 32-bit integer, so it gets the same refusal as text that is
    /// no number. Switches that take no value are refused whole when given one, as in --demo=1.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames -3", "--frames needs a whole number of at least 1, not '-3'")]
    [InlineData("--frames= ", "--frames needs a number of frames")]
    [InlineData("--screenshot --frames 3", "--screenshot needs a file path")]
    [InlineData("--prefs", "--prefs needs a file path")]
    [InlineData("--levels --frames 3", "--levels needs a folder path")]
    [InlineData("--automation-log", "--automation-log needs a file path")]
    [InlineData("--seed 99999999999", "--seed needs an integer, not '99999999999'")]
    [InlineData("--help=yes", "unknown option '--help=yes'")]
    [InlineData("--demo=1", "unknown option '--demo=1'")]
    [InlineData("--verbose=yes", "unknown option '--verbose=yes'")]
    [InlineData("-x", "unknown option '-x'")]
    public void A_malformed_option_is_refused_naming_what_was_wrong(string args, string expected)
    {
        // Dropping empty entries turns "--frames= " into the single argument "--frames=", an
        // option with an empty value.
        Assert.Null(DesktopOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error));
        Assert.Equal(expected, error);
    }
}
