namespace Desktop.Tests;

/// <summary>
/// Every file the game reads from outside beside its stored ones (level files of a pack or of the editor, the ad
/// network's settings and configuration) is read only when it is a regular file of a sane size: anything else is
/// refused at once in one line naming it, with exit code 2, and never hangs the game. The command line checks the
/// paths it is given first; the files of a level folder are checked as they are read.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class OutsideFileRefusalTests(XDisplay display) : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-outside-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>A file made in the test's folder, given to an option; the line must say <see cref="Says"/>.</summary>
    public sealed record Case(string Name, Func<string, string[]> Arguments, string Says)
    {
        public override string ToString() => Name;
    }

    static string[] LevelsWith(string dir, Action<string> make)
    {
        var levels = Directory.CreateDirectory(Path.Combine(dir, "levels")).FullName;
        make(Path.Combine(levels, "001.json"));
        return ["--levels", levels];
    }

    static string Made(string dir, string name, Action<string> make)
    {
        var path = Path.Combine(dir, name);
        make(path);
        return path;
    }

    const string FIFO = "is a FIFO (named pipe), not a regular file";
    const string DEVICE = "is a device, not a regular file";

    public static TheoryData<Case> Cases() =>
    [
        new("a level that is a FIFO", d => LevelsWith(d, StoredFileDamageTests.MakeFifo), "Tollipan: 001.json: " + FIFO),
        new("a level that links to /dev/urandom", d => LevelsWith(d, p => File.CreateSymbolicLink(p, "/dev/urandom")), "Tollipan: 001.json: " + DEVICE),
        new("a level larger than the limit", d => LevelsWith(d, p => File.WriteAllText(p, new string(' ', 5 * 1024 * 1024))), "Tollipan: 001.json: is larger than 4 MB"),
        // A file named by an option is refused by the command line's own check of it before it is read.
        new("an editor file that is a FIFO", d => ["--editor", Made(d, "level.json", StoredFileDamageTests.MakeFifo)], "level.json' is not a regular file"),
        new("ads settings that are a FIFO", d => ["--ads-settings", Made(d, "net.json", StoredFileDamageTests.MakeFifo)], "net.json' is not a regular file"),
        new("an ads configuration of /dev/zero", _ => ["--ads-config", "/dev/zero"], "'/dev/zero' is not a regular file"),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_not_a_regular_file_of_a_sane_size_is_refused_in_one_line(Case refused)
    {
        string[] args = [.. refused.Arguments(m_Dir), "--prefs", Path.Combine(m_Dir, "save", "prefs.json"), "--frames", "5"];

        var run = GameProcess.Run(display.GameEnvironment(), args);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Single(run.StderrLines, l => l.StartsWith("Tollipan: ") && l.Contains(refused.Says));
    }
}
