using System.Numerics;
using Desktop.Tests.EndToEnd;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>
/// The stored files as the executable meets them: a <c>--prefs</c> file that is not one of ours is refused before
/// anything is touched, a folder that cannot be written is told to the player in the window, and with no
/// configuration folder at all the game runs without writing anywhere.
/// </summary>
[Collection(WindowCollection.NAME)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoredFilesInTheWindowTests(XDisplay display) : IDisposable
{
    static readonly Dictionary<string, string?> NO_DISPLAY = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    const string GOOD_PREFS = """{ "VirtualCash": 60 }""";

    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-stored-").FullName;

    public void Dispose()
    {
        foreach (var folder in Directory.GetDirectories(m_Dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(m_Dir, recursive: true);
    }

    /// <summary>What <c>--prefs</c> is given (relative to the test's folder), and how that is made.</summary>
    public sealed record Named(string Name, string Prefs, Action<string> Make, string Says)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Named> Refused() =>
    [
        new("a text file", "notes.txt", d => File.WriteAllText(Path.Combine(d, "notes.txt"), "my notes\n"), "is broken: it is not valid JSON"),
        new("a FIFO", "pipe.json", d => StoredFileDamageTests.MakeFifo(Path.Combine(d, "pipe.json")), "is a FIFO (named pipe), not a regular file"),
        new("a link to /dev/zero", "zero.json", d => File.CreateSymbolicLink(Path.Combine(d, "zero.json"), "/dev/zero"), "is a device, not a regular file"),
        new("the root folder", "/", _ => { }, "'/' is a folder; name a file in it"),
        new("a folder", "sub/", d => Directory.CreateDirectory(Path.Combine(d, "sub")), "is a folder; name a file in it"),
        new("a file in a file", "notes.txt/prefs.json", d => File.WriteAllText(Path.Combine(d, "notes.txt"), "my notes\n"), "is a file, so"),
        new("a good file beside a window file that is not ours", "prefs.json", d =>
        {
            File.WriteAllText(Path.Combine(d, "prefs.json"), GOOD_PREFS);
            File.WriteAllText(Path.Combine(d, WindowSettings.FILE_NAME), "{ \"width\": 65536, \"height\": 800 }");
        }, "window.json' is broken: width must be a whole number of pixels from 1 to 16384"),
        new("a good file beside a consent FIFO", "prefs.json", d =>
        {
            File.WriteAllText(Path.Combine(d, "prefs.json"), GOOD_PREFS);
            StoredFileDamageTests.MakeFifo(Path.Combine(d, "consent.json"));
        }, "consent.json' is a FIFO (named pipe), not a regular file"),
    ];

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_prefs_file_that_is_not_ours_is_refused_in_one_line_with_exit_code_2_and_nothing_is_touched(Named named)
    {
        named.Make(m_Dir);
        var before = Listing();
        var prefs = named.Prefs.StartsWith('/') ? named.Prefs : Path.Combine(m_Dir, named.Prefs);

        var run = GameProcess.Run(NO_DISPLAY, "--prefs", prefs, "--frames", "5");

        Assert.True(run.ExitCode == 2, run.ToString());
        var line = Assert.Single(run.StderrLines);
        Assert.StartsWith("Tollipan: --prefs: ", line);
        Assert.Contains(named.Says, line);
        Assert.Equal(before, Listing());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_told_in_the_window_and_nothing_is_written()
    {
        // The player's folder, read-only to them; answered consent keeps the card off the menu.
        var folder = Directory.CreateDirectory(Path.Combine(m_Dir, "read-only")).FullName;
        File.WriteAllText(Path.Combine(folder, "consent.json"), """{ "choice": "consented", "decidedAtUtc": "2026-01-01T00:00:00Z" }""");
        var logs = Directory.CreateDirectory(Path.Combine(m_Dir, "logs")).FullName;
        if (GameProcess.IsRoot)
        {
            // The game runs as nobody: it may pass through the test's folder and write its log, not the player's folder.
            File.SetUnixFileMode(m_Dir, (UnixFileMode)0b111_101_101);
            File.SetUnixFileMode(logs, (UnixFileMode)0b111_111_111);
        }
        File.SetUnixFileMode(folder, (UnixFileMode)0b101_101_101);
        var environment = display.GameEnvironment();

        using var window = GameWindow.Unprivileged(environment["DISPLAY"]!, Path.Combine(logs, "automation.jsonl"), environment,
            "--prefs", Path.Combine(folder, "prefs.json"), "--ads-fill", "0", "--seed", "3");
        window.FindWindow();
        window.WaitForScreen("Menu");

        // The notice comes up over the menu, and goes after a few seconds: the card's ink fills its place only then.
        WaitForShot(() => NoticeInk(window) > 0.6, 10, "the notice showing");
        WaitForShot(() => NoticeInk(window) < 0.1, 15, "the notice gone");
        var run = window.Close();

        Assert.True(run.ExitCode == 0, $"{run}\n{window.History}");
        Assert.Equal(["consent.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Contains(run.StderrLines, l => l.Contains($"Could not save preferences to '{Path.Combine(folder, "prefs.json")}'"));
    }

    [Fact]
    public void Without_a_configuration_folder_the_game_says_what_is_missing_and_writes_nowhere()
    {
        var home = Path.Combine(m_Dir, "no-such-home");
        var workingFolder = Environment.CurrentDirectory;
        var before = Directory.GetFileSystemEntries(workingFolder).Order().ToList();
        var environment = new Dictionary<string, string?>(display.GameEnvironment()) { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null };

        var run = GameProcess.Run(environment, "--demo", "--frames", "5");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Tollipan: there is no configuration folder: the home folder {home} does not exist; the game runs without saving", run.StderrLines);
        // The sound and graphics libraries may make a home of their own there; the game keeps nothing in it.
        Assert.Empty(Path.Exists(home) ? Directory.GetFileSystemEntries(home, "Tollipan*", SearchOption.AllDirectories) : []);
        Assert.Equal(before, Directory.GetFileSystemEntries(workingFolder).Order().ToList());
    }

    [Fact]
    public void Only_the_games_own_folder_and_a_missing_configuration_folder_are_made_for_the_user_alone()
    {
        const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var home = Directory.CreateDirectory(Path.Combine(m_Dir, "home")).FullName;
        var environment = new Dictionary<string, string?>(display.GameEnvironment()) { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null };
        var named = Path.Combine(m_Dir, "deep", "er", "prefs.json");

        var atHome = GameProcess.Run(environment, "--demo", "--frames", "5");
        var elsewhere = GameProcess.Run(environment, "--demo", "--frames", "5", "--prefs", named);

        Assert.True(atHome.ExitCode == 0 && elsewhere.ExitCode == 0, $"{atHome}\n{elsewhere}");
        Assert.Equal(USER_ONLY, File.GetUnixFileMode(Path.Combine(home, ".config")));
        Assert.Equal(USER_ONLY, File.GetUnixFileMode(Path.Combine(home, ".config", "Tollipan")));
        Assert.Equal(USER_ONLY, File.GetUnixFileMode(Path.GetDirectoryName(named)!));
        // The folders above it are the player's own kind of folder, made as the system makes any (its umask decides).
        var reference = Directory.CreateDirectory(Path.Combine(m_Dir, "made-as-any")).FullName;
        Assert.Equal(File.GetUnixFileMode(reference), File.GetUnixFileMode(Path.Combine(m_Dir, "deep")));
    }

    // ---- helpers ----

    /// <summary>Every entry under the test's folder with what it is and holds: a refused run must leave it the same.</summary>
    string Listing() => string.Join("\n", Directory.GetFileSystemEntries(m_Dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(path =>
    {
        var info = new FileInfo(path);
        var what = info.LinkTarget is { } target ? "link " + target
            : Directory.Exists(path) ? "folder"
            : Engine.Storage.OutsideFile.IsRegularFile(path) ? "file " + File.ReadAllText(path) + " " + info.LastWriteTimeUtc.Ticks
            : "special";
        return $"{path}: {what}";
    }));

    string m_LastShot = "";

    void WaitForShot(Func<bool> condition, double seconds, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return;
            Thread.Sleep(200);
        }
        Assert.Fail($"no shot showed {what} within {seconds} s; the last is {m_LastShot}");
    }

    // The notice's card (660 × 190 virtual pixels, its lower edge 300 above the bottom) in the game's ink.
    static readonly Vector2 NOTICE_CENTRE = new(360f, 300f + 95f);
    const uint INK = 0x1D2433FF;

    /// <summary>The share of the notice card's inner part that is the card's ink, in a fresh shot of the window.</summary>
    double NoticeInk(GameWindow window)
    {
        m_LastShot = Path.Combine(m_Dir, "shot.png");
        var image = window.Screenshot(m_LastShot);
        var (left, top) = window.ToWindow(NOTICE_CENTRE + new Vector2(-300f, 80f));
        var (right, bottom) = window.ToWindow(NOTICE_CENTRE + new Vector2(300f, -80f));
        int ink = 0, all = 0;
        for (var y = top; y < bottom; y += 3)
            for (var x = left; x < right; x += 3, all++)
                if (image.At(x, y) == INK) ink++;
        return (double)ink / all;
    }
}
