/*
 * Tests the store of integer preferences, mostly through a headless host whose runtime owns both
 * the store and the background file writer. A changed value reaches the disk at the end of a
 * frame, on Save or when the host is disposed, so tests step the host, then flush or reopen before
 * they look at the file. One store at a time holds a folder, and a test that reopens a path for
 * writing must dispose the earlier host first. Other tests cover broken files, failing saves,
 * writers killed in mid-write, and the choice of the default path, which is computed from
 * passed-in values without a host.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Headless;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "tollipan-prefs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Two levels below the temporary folder, neither of them created here: a test that does not
    /// create them relies on the store to do so.
    /// </summary>
    string PrefsPath => Path.Combine(m_Folder, "Tollipan", "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, recursive: true);
    }

    /// <summary>
    /// Every call gives a new runtime on the same path, so whatever a second host sees has come
    /// through the file. The caller disposes the host, which also lets go of the folder.
    /// </summary>
    HeadlessHost OpenHost()
    {
        var host = new HeadlessHost();
        host.Runtime.Preferences.Open(PrefsPath);
        return host;
    }

    [Fact]
    public void Values_survive_a_reopen_with_case_sensitive_keys_in_a_readable_private_file()
    {
        // The block ends the first host before the second opens, so the values are saved and the
        // folder is free again.
        using (var host = OpenHost())
        {
            var prefs = host.Runtime.Preferences;
            prefs.SetInt("VirtualCash", 60);
            prefs.SetInt("Vib", 0);
            prefs.SetInt("vib", 7);
            // A key that looks like a number must stay an ordinary string key.
            prefs.SetInt("17", 1);
            prefs.SetInt("Gone", 3);
            prefs.DeleteKey("Gone");
            host.Step();
        }

        using (var host = OpenHost())
        {
            var prefs = host.Runtime.Preferences;
            Assert.Equal(60, prefs.GetInt("VirtualCash", 10));
            // The default differs from the stored value, so a lost zero would show up as 1.
            Assert.Equal(0, prefs.GetInt("Vib", 1));
            Assert.Equal(7, prefs.GetInt("vib", 1));
            Assert.Equal(1, prefs.GetInt("17", -1));
            Assert.False(prefs.HasKey("Gone"));
            Assert.Equal(-1, prefs.GetInt("VIRTUALCASH", -1));
            Assert.Empty(host.Log.At(LogLevel.Warning));
        }

        var text = File.ReadAllText(PrefsPath);
        // Trim removes a newline at the end, so the one found lies between entries and the file is
        // spread over several lines.
        Assert.Contains("\n", text.Trim());
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(60, doc.RootElement.GetProperty("VirtualCash").GetInt32());
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(PrefsPath)!));
        }
    }

    [Fact]
    public void Writes_happen_at_the_end_of_a_frame_only_when_something_changed_and_at_exit()
    {
        var host = OpenHost();
        var prefs = host.Runtime.Preferences;
        for (var i = 0; i < 100; i++) prefs.SetInt("Counter", i);
        // Flushing before the first frame proves that the 100 changes queued no write at all, and
        // not just that a write was still on its way.
        host.Runtime.FileWriter.Flush();
        Assert.False(File.Exists(PrefsPath));
        host.Step();
        host.Runtime.FileWriter.Flush();
        Assert.True(File.Exists(PrefsPath));

        // With the file gone, any further write would show, because it would bring the file back.
        File.Delete(PrefsPath);
        prefs.SetInt("Counter", 99); // unchanged value
        host.Step(3);
        host.Runtime.FileWriter.Flush();
        Assert.False(File.Exists(PrefsPath));

        // No frame runs between this change and Dispose, so the value can reach the file only
        // through the save at exit.
        prefs.SetInt("Counter", 100);
        host.Dispose();
        using var reopened = OpenHost();
        Assert.Equal(100, reopened.Runtime.Preferences.GetInt("Counter"));
    }

    /// <summary>
    /// The cases cover text that is not JSON, JSON of the wrong shape, and values that do not fit
    /// an int. 4294967296 is 2 to the power 32, a whole number but far above the largest int,
    /// 2147483647, so it is refused and not wrapped round to 0.
    /// </summary>
    [Theory]
    [InlineData("{\"VirtualCash\": 60", "is broken: it is not valid JSON")]
    [InlineData("", "is broken: it is not valid JSON")]
    [InlineData("[1, 2]", "is broken: the top level is Array, not an object of key → integer")]
    [InlineData("{\"VirtualCash\": \"60\"}", "is broken: the value of \"VirtualCash\" is not a 32-bit integer")]
    [InlineData("{\"VirtualCash\": 1.5}", "is broken: the value of \"VirtualCash\" is not a 32-bit integer")]
    [InlineData("{\"VirtualCash\": 4294967296}", "is broken: the value of \"VirtualCash\" is not a 32-bit integer")]
    [InlineData("\u0000\u0001garbage", "is broken: it is not valid JSON")]
    public void A_broken_file_is_moved_aside_with_one_warning_and_defaults_are_used(string content, string reason)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);

        using (var host = OpenHost())
        {
            var prefs = host.Runtime.Preferences;
            Assert.Equal(10, prefs.GetInt("VirtualCash", 10));
            // One bad entry discards the whole file; nothing is kept from it.
            Assert.Equal(0, prefs.Count);
            var warning = Assert.Single(host.Log.At(LogLevel.Warning));
            Assert.StartsWith($"The preferences file '{PrefsPath}' {reason}", warning);
            Assert.EndsWith("and started from defaults", warning);

            // The name carries a time stamp, so it is found by pattern. Single also rules out a
            // second copy.
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.unreadable-*"));
            Assert.Contains($"moved it to '{aside}'", warning);
            // The player's file is kept as it was, under a new name, and the old name becomes free
            // for the next save.
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.False(File.Exists(PrefsPath));

            // Equal to the default used above, yet it must be stored: the next host asks with a
            // default of -1 and still expects 10.
            prefs.SetInt("VirtualCash", 10);
            host.Step();
        }

        using var again = OpenHost();
        Assert.Equal(10, again.Runtime.Preferences.GetInt("VirtualCash", -1));
        Assert.Empty(again.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_file_set_aside_is_named_by_the_runtimes_clock_and_a_second_one_in_the_same_second_gets_a_number()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        var start = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);
        // The clock gives UTC while the file name uses local time, so the expected stamp is
        // converted and the test holds in any time zone.
        var stamp = start.ToLocalTime().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        // Both rounds start at the same instant, so the second finds its plain name taken by the
        // first and must add "-2".
        foreach (var expected in new[] { $"prefs.json.unreadable-{stamp}", $"prefs.json.unreadable-{stamp}-2" })
        {
            File.WriteAllText(PrefsPath, "{");
            // Disposed at the end of each round, which frees the folder for the next host.
            using var host = new HeadlessHost(timeProvider: new SteppedTimeProvider(start));
            host.Runtime.Preferences.Open(PrefsPath);
            Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(PrefsPath)!, expected)), $"no {expected}");
        }
    }

    [Fact]
    public void A_write_that_cannot_reach_disk_warns_once_and_keeps_the_values()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(m_Folder);
        var blocker = Path.Combine(m_Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var prefs = host.Runtime.Preferences;
        // The parent of the preferences file is itself a plain file, so no write can succeed.
        prefs.Open(Path.Combine(blocker, "prefs.json"));
        prefs.SetInt("VirtualCash", 70);
        // Several frames pass after the failure, and together with the explicit Save they must
        // still produce a single warning.
        host.Step(5);
        Assert.False(prefs.Save());
        var warning = Assert.Single(host.Log.At(LogLevel.Warning));
        Assert.StartsWith("Could not save preferences to", warning);
        Assert.Equal(70, prefs.GetInt("VirtualCash"));
    }

    [Fact]
    public void Saving_that_stops_working_is_news_once_is_tried_again_at_the_next_change_and_its_return_is_news_too()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(m_Folder);
        // A file where the store's folder should be: no write can succeed, whoever the tests run as.
        var folder = Path.Combine(m_Folder, "save");
        File.WriteAllText(folder, "");
        var prefs = host.Runtime.Preferences;
        prefs.Open(Path.Combine(folder, "prefs.json"));
        // Opening on an unusable folder is not news by itself; news starts with a save that fails.
        Assert.Null(prefs.TakeSaveNews());

        prefs.SetInt("VirtualCash", 60);
        host.Step();
        // The frame hands its write to a background thread. The news is read after Save, whose
        // result tells whether the values were stored.
        prefs.Save();
        var news = prefs.TakeSaveNews();
        Assert.Equal($"the folder {folder} cannot be written", news?.Problem);
        // Taking the news clears it, so the same problem is not handed out twice.
        Assert.Null(prefs.TakeSaveNews());
        prefs.SetInt("VirtualCash", 110);
        host.Step();
        prefs.Save();
        // The second failure leaves saving in the same state as before, and only a change of that
        // state is news.
        Assert.Null(prefs.TakeSaveNews());

        // Removes the obstacle, so the store can now create its folder under this name.
        File.Delete(folder);
        host.Step(3);
        Assert.False(File.Exists(Path.Combine(folder, "prefs.json")));   // not tried every frame, only at a change
        prefs.SetInt("Level", 1);
        host.Step();
        prefs.Save();
        // A null Problem means that saving works again.
        Assert.Equal(new SaveNews(null), prefs.TakeSaveNews());
        Assert.Null(prefs.TakeSaveNews());
        var stored = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(folder, "prefs.json")))!;
        // 110 was set while saving was failing and was not set again, so the later save must write
        // all the values and not just the newest change.
        Assert.Equal((110, 1), (stored["VirtualCash"], stored["Level"]));
    }

    [Fact]
    public void A_second_store_on_the_same_folder_reads_it_but_never_writes_and_says_so_until_the_first_lets_go()
    {
        // The second host is declared inside the block, so it is disposed first, while the first
        // still holds the folder. Its save at exit is therefore put to the test as well.
        using (var first = OpenHost())
        {
            first.Runtime.Preferences.SetInt("VirtualCash", 60);
            first.Runtime.Preferences.Save();
            using var second = OpenHost();
            var prefs = second.Runtime.Preferences;

            Assert.False(prefs.HoldsFolder);
            Assert.Equal(60, prefs.GetInt("VirtualCash"));
            // Here the news is waiting right after Open, before any save was tried, so the player
            // can be told early that changes will not be kept.
            Assert.Equal($"another copy of the game is using {Path.GetDirectoryName(PrefsPath)}", prefs.TakeSaveNews()?.Problem);
            prefs.SetInt("VirtualCash", 999);
            second.Step();
            prefs.Save();
            Assert.Equal(60, first.Runtime.Preferences.GetInt("VirtualCash"));
        }
        // Read after both hosts are gone: neither the frame, the Save nor the exit of the second
        // has put 999 in the file.
        Assert.Contains("\"VirtualCash\": 60", File.ReadAllText(PrefsPath));

        using var after = OpenHost();
        Assert.True(after.Runtime.Preferences.HoldsFolder);
        Assert.Null(after.Runtime.Preferences.TakeSaveNews());
    }

    /// <summary>
    /// Shared among the lanes: 200 / 8 = 25 rounds each. It should stay a multiple of KILL_LANES,
    /// since the integer division drops a remainder.
    /// </summary>
    const int KILLS = 200;
    // Each kill costs a child's start; lanes on files of their own run side by side.
    const int KILL_LANES = 8;

    [Fact]
    public void Killing_a_writer_at_random_moments_never_leaves_an_unreadable_store()
    {
        // The child program must lie beside the test assembly. It is started through the dotnet
        // host, preferably the one that runs these tests.
        var writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // Lanes run on several threads, so they collect their problems here and the test asserts
        // once at the end.
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, KILL_LANES, new ParallelOptions { MaxDegreeOfParallelism = KILL_LANES }, lane =>
        {
            var path = Path.Combine(m_Folder, $"lane-{lane}", "prefs.json");
            // A fixed seed for each lane repeats the same delays in every run, though the point at
            // which a kill lands still depends on the machine.
            var random = new Random(5 + lane);
            var lastCounter = 0;
            for (var round = 0; round < KILLS / KILL_LANES; round++)
            {
                var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                start.ArgumentList.Add(writer);
                start.ArgumentList.Add(path);
                using (var child = Process.Start(start)!)
                {
                    // Waiting for this line puts the kill after the child's start-up, among its
                    // writes. The return ends this lane alone; the others go on.
                    if (child.StandardOutput.ReadLine() != "writing") { problems.Add($"lane {lane} round {round}: the writer did not start"); return; }
                    Thread.Sleep(random.Next(0, 40));
                    child.Kill(entireProcessTree: true);
                    // The child must be gone before the store is opened, or it could still be
                    // writing or holding the folder.
                    child.WaitForExit();
                }

                using var host = new HeadlessHost();
                var prefs = host.Runtime.Preferences;
                prefs.Open(path);
                // A missing counter reads as -1 and fails the check, since lastCounter starts at
                // 0. A counter of 12, for example, needs Check to be -12 and Filler 39 to be 12 *
                // 31 + 39 = 411; a mix of two frames would break one of these.
                var counter = prefs.GetInt("Counter", -1);
                // The old values or newer ones, whole: the counter moved on, and every key of its frame agrees.
                if (host.Log.At(LogLevel.Warning).Any() || counter <= lastCounter
                    || prefs.GetInt("Check", 0) != -counter || prefs.GetInt("Filler 39", 0) != counter * 31 + 39)
                {
                    problems.Add($"lane {lane} round {round}: counter {lastCounter} → {counter}, check {prefs.GetInt("Check", 0)}, warnings: {string.Join("; ", host.Log.At(LogLevel.Warning))}");
                    return;
                }
                lastCounter = counter;
                // Lets go of the folder before the next round starts a writer on the same path.
                prefs.Close();
            }
            if (Directory.GetFiles(Path.GetDirectoryName(path)!, "prefs.json.unreadable-*").Length > 0) problems.Add($"lane {lane}: a store was moved aside as unreadable");
            // Each kill may leave the temporary file of the write it cut short; the next start takes it away.
            if (Directory.GetFiles(Path.GetDirectoryName(path)!, ".prefs.json.*.tmp").Length > 0) problems.Add($"lane {lane}: temporary files of killed writes were left");
        });
        Assert.True(problems.IsEmpty, string.Join("\n", problems));
    }

    /// <summary>
    /// On Linux, XDG_CONFIG_HOME counts if it is an absolute path; unset or relative, it gives way
    /// to .config in the home folder. The last argument answers whether a folder exists, here
    /// always yes, so no real folder is needed.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Linux, null, "/home/ann/.config/Tollipan/prefs.json")]
    [InlineData(PlatformKind.Linux, "/xdg", "/xdg/Tollipan/prefs.json")]
    [InlineData(PlatformKind.Linux, "relative/xdg", "/home/ann/.config/Tollipan/prefs.json")]
    [InlineData(PlatformKind.MacOS, null, "/home/ann/Library/Application Support/Tollipan/prefs.json")]
    [InlineData(PlatformKind.Windows, null, "/appdata/Tollipan/prefs.json")]
    public void The_default_location_is_the_users_configuration_folder(PlatformKind platform, string? xdg, string expected)
    {
        var path = PreferencesStore.ResolvePath(null, "Tollipan", platform, name => name == "XDG_CONFIG_HOME" ? xdg : null, "/home/ann", "/appdata", _ => true);
        // Expected paths are written with slashes and converted to the separator of the system
        // that runs the test.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path);
    }

    /// <summary>
    /// The variable lookup always answers with a relative path, which Linux ignores, so the outcome
    /// rests on the home folder. Only /home/ann exists here. The Windows case has a good home and
    /// still fails, because Windows looks at the application data folder alone.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Linux, "", "/missing", "HOME is not set")]
    [InlineData(PlatformKind.Linux, "home/ann", "/missing", "HOME (home/ann) is not an absolute path")]
    [InlineData(PlatformKind.Linux, "/home/gone", "/missing", "the home folder /home/gone does not exist")]
    [InlineData(PlatformKind.MacOS, "", "/missing", "HOME is not set")]
    [InlineData(PlatformKind.Windows, "/home/ann", "", "the application data folder (APPDATA) is not known")]
    public void Without_a_usable_configuration_folder_no_path_is_made_up(PlatformKind platform, string home, string appData, string missing)
    {
        var e = Assert.Throws<NoConfigurationFolderException>(() =>
            PreferencesStore.ResolvePath(null, "Tollipan", platform, _ => "relative/xdg", home, appData, folder => folder == "/home/ann"));
        Assert.Equal("there is no configuration folder: " + missing, e.Message);
    }

    [Fact]
    public void A_file_the_player_names_wins_over_the_default()
    {
        // Both a named file and a usable XDG folder are given, and the named one wins. A relative
        // name is resolved against the current directory.
        var path = PreferencesStore.ResolvePath("my/prefs.json", "Tollipan", PlatformKind.Linux, _ => "/xdg", "/home/ann", "", _ => true);
        Assert.Equal(Path.GetFullPath("my/prefs.json"), path);
        // A blank name is an error, unlike null, which asks for the default location.
        Assert.Throws<ArgumentException>(() => PreferencesStore.ResolvePath(" ", "Tollipan", PlatformKind.Linux, _ => null, "/home/ann", "", _ => true));
        // The program names its folder; a name that would climb or nest is a mistake in the program.
        Assert.Contains("'../x'", Assert.Throws<ArgumentException>(() => PreferencesStore.ResolvePath(null, "../x", PlatformKind.Linux, _ => null, "/home/ann", "", _ => true)).Message);
    }

    [Fact]
    public void Without_a_file_the_store_lives_in_memory()
    {
        // Open is never called, so there is no path, and stepping a frame with a changed value
        // must simply keep it in memory.
        using var host = new HeadlessHost();
        var prefs = host.Runtime.Preferences;
        prefs.SetInt("VirtualCash", 5);
        host.Step();
        Assert.Null(prefs.FilePath);
        Assert.Equal(5, prefs.GetInt("VirtualCash", 10));
        prefs.DeleteAll();
        Assert.False(prefs.HasKey("VirtualCash"));
    }
}
