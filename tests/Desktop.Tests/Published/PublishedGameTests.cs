using System.Diagnostics;
using System.Text;

namespace Desktop.Tests.Published;

/// <summary>
/// The published game as a player gets it: one executable with raylib and the levels beside it, started from
/// elsewhere on a virtual screen, and the Linux installer that puts it in the player's desktop menu and takes
/// it out again.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class PublishedGameTests(XDisplay display, PublishedGame game) : IClassFixture<PublishedGame>, IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-published-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void The_published_game_is_one_self_contained_file_that_runs_and_draws_its_first_frames()
    {
        // Everything managed is inside the one file: no assemblies, no runtime settings and no debug symbols beside it.
        Assert.Equal(["Tollipan", "libraylib.so"], Directory.GetFiles(game.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(LevelFiles(Path.Combine(game.Repository, "src", "Game", "content", "levels")), LevelFiles(Path.Combine(game.Folder, "content", "levels")));

        var shot = Path.Combine(m_Dir, "last-frame.png");
        var trace = Path.Combine(m_Dir, "host-trace.txt");
        var environment = new Dictionary<string, string?>(display.GameEnvironment()) { ["COREHOST_TRACE"] = "1", ["COREHOST_TRACEFILE"] = trace };
        var run = GameProcess.Run(game.Executable, environment, "--frames", "60", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The runtime came out of the file itself, not from a .NET installed on the machine.
        Assert.Contains("Executing as a self-contained app", File.ReadAllText(trace));
        var image = Png.Read(shot);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        Assert.True(image.DistinctColours > 8, $"the screenshot has only {image.DistinctColours} colour(s)");
    }

    [Fact]
    public void A_killed_published_game_leaves_no_diagnostics_socket_or_pipes()
    {
        Assert.Empty(DiagnosticPortsCheck.LeftAfterKill(display, game.Executable, asked: false));
    }

    // The published file is trimmed: whatever it reaches only through reflection must have been kept, so every
    // screen is played through from it.
    [Fact]
    public void The_published_game_plays_through_every_screen()
    {
        var run = GameProcess.Run(game.Executable, display.GameEnvironment(), "--render-screens", m_Dir);
        Assert.True(run.ExitCode == 0, run.ToString());
        ScreenTourTests.AssertEveryScreenSaved(m_Dir);
    }

    static string[] LevelFiles(string folder) => Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Theory]
    [InlineData(null)]
    [InlineData("my data/with \"quotes\" $dollars `ticks` \\slashes 100%")]
    public void Install_puts_the_game_in_the_menu_with_its_icon_and_uninstall_takes_out_only_what_it_put_in(string? dataHomeUnderHome)
    {
        var home = Directory.CreateDirectory(Path.Combine(m_Dir, "home")).FullName;
        var data = dataHomeUnderHome is null ? Path.Combine(home, ".local", "share") : Path.Combine(home, dataHomeUnderHome);
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = dataHomeUnderHome is null ? null : data };
        var bystander = Path.Combine(data, "applications", "another-game.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(bystander)!);
        File.WriteAllText(bystander, "[Desktop Entry]\nType=Application\nName=Another\nExec=another\n");

        // Twice: a second install replaces the first. A configuration folder that a run of the game from the publish
        // folder left there is no part of the game, and is not installed.
        var stray = Path.Combine(game.Folder, ".config", "Tollipan", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(stray)!);
        File.WriteAllText(stray, "{}");
        try
        {
            for (var i = 0; i < 2; i++) Script("install.sh", environment, game.Folder);
        }
        finally { Directory.Delete(Path.Combine(game.Folder, ".config"), recursive: true); }

        var installed = Path.Combine(data, "Tollipan", "Tollipan");
        Assert.True(File.Exists(installed), $"no game at {installed}");
        var published = Directory.GetFiles(game.Folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(game.Folder, f)).Order(StringComparer.Ordinal);
        Assert.Equal(published.Append(".installed-by-tollipan").Order(StringComparer.Ordinal),
            Directory.GetFiles(Path.GetDirectoryName(installed)!, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Path.GetDirectoryName(installed)!, f)).Order(StringComparer.Ordinal));
        var entry = DesktopEntry(Path.Combine(data, "applications", "tollipan.desktop"));
        Assert.Equal("Application", entry["Type"]);
        Assert.StartsWith("Game;", entry["Categories"]);
        Assert.Equal("tollipan", entry["Icon"]);
        Assert.Equal([installed], ExecArguments(entry["Exec"]));
        Assert.Equal(installed, Unescape(entry["TryExec"]));
        var painted = Tollipan.Desktop.GameIcon.Pictures();
        foreach (var size in new[] { 48, 128, 256 })
        {
            var icon = Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "tollipan.png");
            Assert.True(File.Exists(icon), $"no icon at {icon}");
            Assert.Equal(size, Png.Read(icon).Width);
            Assert.Contains(painted, p => p.AsSpan().SequenceEqual(File.ReadAllBytes(icon)));
        }
        var command = Path.Combine(home, ".local", "bin", "tollipan");
        Assert.Equal(installed, File.ResolveLinkTarget(command, returnFinalTarget: false)?.FullName);

        // Started through the command, the installed game finds its levels beside its real file: the pack is read
        // and checked before anything else, so only then does it get as far as finding no display.
        var run = GameProcess.Run(command, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "3");
        Assert.True(run.ExitCode == 1 && run.Stderr.Contains("no display to open a window on"), run.ToString());

        for (var i = 0; i < 2; i++) Script("uninstall.sh", environment);

        // Nothing of ours is left, not even the command's link; the desktop's own menu cache may stay (its tool
        // writes it), and the other game's entry must.
        var left = Directory.GetFiles(home, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != "mimeinfo.cache");
        Assert.Equal([bystander], left);
    }

    [Fact]
    public void The_packs_a_player_installed_outlive_a_reinstall_and_an_uninstall()
    {
        var home = Directory.CreateDirectory(Path.Combine(m_Dir, "home")).FullName;
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var gameFolder = Path.Combine(home, ".local", "share", "Tollipan");
        // A pack imported before the game was ever installed: the folder holds it alone, and the install takes it in.
        var early = Path.Combine(gameFolder, "packs", "early", "pack.json");
        Directory.CreateDirectory(Path.GetDirectoryName(early)!);
        File.WriteAllText(early, "{}");
        Script("install.sh", environment, game.Folder);

        // The installed game shares its own pack and installs it again as a player's pack, beside the game.
        var command = Path.Combine(home, ".local", "bin", "tollipan");
        var zip = Path.Combine(m_Dir, "own.zip");
        var gameEnvironment = new Dictionary<string, string?>(environment) { ["DISPLAY"] = null };
        var exported = GameProcess.Run(command, gameEnvironment, "--export-pack", zip);
        Assert.True(exported.ExitCode == 0, exported.ToString());
        var imported = GameProcess.Run(command, gameEnvironment, "--import-pack", zip);
        Assert.True(imported.ExitCode == 0, imported.ToString());
        var own = Path.Combine(gameFolder, "packs", "tollipan");
        Assert.Equal(LevelFiles(Path.Combine(game.Folder, "content", "levels")), LevelFiles(own).Where(f => f != "pack.json"));

        Script("install.sh", environment, game.Folder);
        Assert.True(File.Exists(Path.Combine(gameFolder, "Tollipan")) && File.Exists(early) && Directory.Exists(own), "a reinstall lost a pack");
        for (var i = 0; i < 2; i++) Script("uninstall.sh", environment);
        Assert.Equal(["packs"], Directory.GetFileSystemEntries(gameFolder).Select(Path.GetFileName));
        Assert.True(File.Exists(early) && Directory.Exists(own), "the uninstall took a pack");
    }

    /// <summary>
    /// The Debian package, built by its script from this run's published game, installed as a player installs
    /// it (apt-get, which also fetches what it depends on), started through its command on the virtual screen,
    /// then removed with everything apt installed for it: the machine is left with the packages it had.
    /// </summary>
    [RootWithAptFact]
    public void The_Debian_package_installs_the_game_with_its_command_entry_and_icons_runs_and_goes_away_cleanly()
    {
        using var _ = MachineWideLock.Take();
        Assert.False(Apt.IsInstalled("tollipan"), "a tollipan package is installed on this machine; the test would replace it");
        var deb = Command.Succeed("bash", Command.NoChanges, Path.Combine(game.Repository, "install", "debian", "build-deb.sh"), game.Folder, m_Dir).Trim();
        Assert.EndsWith(".deb", deb);
        var before = Apt.InstalledPackages();
        try
        {
            Apt.Run("install", "-y", deb);
            Assert.True(Apt.IsInstalled("tollipan"), "apt-get did not install the package");

            Assert.Equal("/usr/lib/tollipan/Tollipan", Path.GetFullPath(File.ResolveLinkTarget("/usr/bin/tollipan", returnFinalTarget: true)!.FullName));
            Assert.Equal(LevelFiles(Path.Combine(game.Folder, "content", "levels")), LevelFiles("/usr/lib/tollipan/content/levels"));
            var entry = DesktopEntry("/usr/share/applications/tollipan.desktop");
            Assert.Equal(["tollipan"], ExecArguments(entry["Exec"]));
            Assert.Equal("tollipan", entry["Icon"]);
            foreach (var size in new[] { 48, 128, 256 })
                Assert.Equal(size, Png.Read($"/usr/share/icons/hicolor/{size}x{size}/apps/tollipan.png").Width);

            // Started by its name alone, as the desktop entry starts it: found on the PATH.
            var shot = Path.Combine(m_Dir, "installed.png");
            var run = Command.Run("tollipan", new Dictionary<string, string?>(display.GameEnvironment()) { ["XDG_CONFIG_HOME"] = Path.Combine(m_Dir, "config") },
                "--frames", "60", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.True(Png.Read(shot).DistinctColours > 8, "the installed game drew a blank frame");
        }
        finally
        {
            // Removed even when a check above failed: the package, then whatever apt brought in for it.
            if (Apt.IsInstalled("tollipan")) Apt.Run("purge", "-y", "tollipan");
            var brought = Apt.InstalledPackages().Except(before).ToArray();
            if (brought.Length > 0) Apt.Run(["purge", "-y", .. brought]);
        }
        Assert.Equal(before, Apt.InstalledPackages());
        foreach (var path in new[] { "/usr/lib/tollipan", "/usr/bin/tollipan", "/usr/share/applications/tollipan.desktop", "/usr/share/icons/hicolor/48x48/apps/tollipan.png" })
            Assert.False(File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null, $"{path} is left after the package was removed");
    }

    void Script(string name, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Command.Succeed("bash", environment, [Path.Combine(game.Repository, "install", "linux", name), .. args]);

    // ---- reading a desktop entry as a desktop does ----

    internal static Dictionary<string, string> DesktopEntry(string path)
    {
        Assert.True(File.Exists(path), $"no desktop entry at {path}");
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        Assert.Equal("[Desktop Entry]", lines[0]);
        return lines.Skip(1).Select(l => l.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
    }

    /// <summary>A string value's escapes: \s \n \t \r \\.</summary>
    static string Unescape(string value)
    {
        var text = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { text.Append(value[i]); continue; }
            text.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c });
        }
        return text.ToString();
    }

    /// <summary>
    /// The program and arguments an Exec value starts: split at spaces, double quotes around an argument with
    /// \" \` \$ \\ escaped inside them (and none of those standing bare), %% for a percent sign.
    /// </summary>
    internal static List<string> ExecArguments(string value)
    {
        var text = Unescape(value);
        var arguments = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, started = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '%' && i + 1 < text.Length && text[i + 1] == '%') { current.Append('%'); i++; started = true; }
            else if (quoted && c == '\\' && i + 1 < text.Length && "\"`$\\".Contains(text[i + 1])) current.Append(text[++i]);
            else if (quoted && c is '`' or '$' or '\\') Assert.Fail($"'{c}' stands unescaped in the quotes of Exec={value}");
            else if (c == '"') { quoted = !quoted; started = true; }
            else if (c == ' ' && !quoted)
            {
                if (started) arguments.Add(current.ToString());
                current.Clear();
                started = false;
            }
            else { current.Append(c); started = true; }
        }
        Assert.False(quoted, $"an unclosed quote in Exec={value}");
        if (started) arguments.Add(current.ToString());
        return arguments;
    }
}
