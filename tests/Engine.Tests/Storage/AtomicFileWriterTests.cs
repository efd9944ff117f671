/*
 * Tests the background writer that replaces whole files, using real files in a temporary folder.
 * Write and Delete queue changes; Flush waits until the queue has been carried out, so checks of
 * the disk come after a Flush, or after Dispose, which waits as well. An optional callback
 * receives null on success or the exception on failure. New contents go to a hidden temporary file
 * beside the target, which is then renamed over it, and several tests look at those temporary
 * names and at what remains of them.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class AtomicFileWriterTests : IDisposable
{
    /// <summary>
    /// No bits for group or others. Folders are compared with this plus UserExecute, without which
    /// the owner could not enter them.
    /// </summary>
    const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Named here but not created, so a test that skips CreateDirectory also proves that the writer
    /// makes missing parent folders. xUnit builds a new instance for every test, and the GUID keeps
    /// their folders apart.
    /// </summary>
    readonly string m_Folder = Path.Combine(Path.GetTempPath(), "tollipan-writer-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, recursive: true);
    }

    static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Changes_land_in_order_off_the_callers_thread_in_user_only_files_and_folders()
    {
        var path = Path.Combine(m_Folder, "deep", "a.json");
        var threads = new List<int>();
        using var writer = new AtomicFileWriter();

        // The callback runs on the writer's thread, hence the lock; the list is read after Flush,
        // when the callback has run.
        writer.Write(path, Text("one"), _ => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); });
        writer.Flush();
        Assert.Equal("one", File.ReadAllText(path));
        // The target alone in its folder means that no temporary file stayed behind.
        Assert.Equal(new[] { Path.GetFileName(path) }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(USER_ONLY, File.GetUnixFileMode(path));
            Assert.Equal(USER_ONLY | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }

        // A delete queued after a write, and a write after the delete, keep their order.
        writer.Write(path, Text("two"));
        writer.Delete(path);
        writer.Flush();
        Assert.False(File.Exists(path));
        // The file is already gone here, so deleting a missing file must not hold up the write
        // queued behind it.
        writer.Delete(path);
        writer.Write(path, Text("three"));
        writer.Flush();
        Assert.Equal("three", File.ReadAllText(path));
    }

    [Fact]
    public void Writes_queued_faster_than_the_disk_leave_the_last_and_each_reports_once()
    {
        var path = Path.Combine(m_Folder, "busy.json");
        var written = 0;
        using var writer = new AtomicFileWriter();
        // Callbacks run off this thread, so the count goes up by Interlocked. i runs from 0 to
        // 199, so the last contents are "write 199", and 200 successes are due even for contents
        // that a later write replaced at once.
        for (var i = 0; i < 200; i++) writer.Write(path, Text($"write {i}"), error => { if (error is null) Interlocked.Increment(ref written); });
        writer.Flush();
        Assert.Equal("write 199", File.ReadAllText(path));
        Assert.Equal(200, written);
    }

    [Fact]
    public void A_change_that_fails_reports_its_error_leaves_the_old_file_and_the_writer_goes_on()
    {
        Directory.CreateDirectory(m_Folder);
        var blocker = Path.Combine(m_Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var good = Path.Combine(m_Folder, "good.json");
        File.WriteAllText(good, "old");
        // A folder in place of the file: the rename over it fails once the new contents are written aside.
        var folderInTheWay = Path.Combine(m_Folder, "taken.json");
        Directory.CreateDirectory(folderInTheWay);
        Exception? unreachable = null, renamed = null;
        using var writer = new AtomicFileWriter();

        // The parent of this path is a plain file, so the folder it needs cannot be made.
        writer.Write(Path.Combine(blocker, "prefs.json"), Text("x"), e => unreachable = e);
        writer.Write(folderInTheWay, Text("x"), e => renamed = e);
        writer.Write(good, Text("new"));
        writer.Flush();

        Assert.IsAssignableFrom<IOException>(unreachable);
        Assert.NotNull(renamed);
        Assert.True(Directory.Exists(folderInTheWay));
        Assert.Equal("new", File.ReadAllText(good));
        Assert.DoesNotContain(Directory.GetFiles(m_Folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_planted_beside_the_target_is_never_written_through_and_each_write_takes_a_fresh_temporary_name()
    {
        Directory.CreateDirectory(m_Folder);
        var victim = Path.Combine(m_Folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var path = Path.Combine(m_Folder, "prefs.json");
        // The names a writer with a fixed temporary name would have opened, and one of today's pattern.
        File.CreateSymbolicLink(Path.Combine(m_Folder, ".prefs.json.tmp"), victim);
        File.CreateSymbolicLink(Path.Combine(m_Folder, ".prefs.json.0000000000000000.tmp"), victim);
        var names = new HashSet<string>();
        // Created after the links are planted, so their creation is not counted among the names.
        using var watcher = new FileSystemWatcher(m_Folder, ".prefs.json.*.tmp") { EnableRaisingEvents = true };
        watcher.Created += (_, e) => { lock (names) names.Add(e.Name!); };
        using var writer = new AtomicFileWriter();

        for (var i = 0; i < 3; i++)
        {
            writer.Write(path, Text($"write {i}"));
            // Waiting in every round finishes one write before the next is queued, so three
            // temporary files are due.
            writer.Flush();
        }

        Assert.Equal("write 2", File.ReadAllText(path));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Opening the link could also have changed the victim's permissions to those of a new
        // file.
        if (!OperatingSystem.IsWindows()) Assert.NotEqual(USER_ONLY, File.GetUnixFileMode(victim));
        // Watcher events arrive on another thread some time after a file is made, so they get a
        // moment to come in.
        Thread.Sleep(200);
        // The set drops repeats, so a count of 3 means three different names, each 12 + 16 + 4 =
        // 32 characters long.
        lock (names) Assert.True(names.Count == 3 && names.All(n => n.Length == ".prefs.json.".Length + 16 + ".tmp".Length), string.Join(", ", names));
    }

    [Fact]
    public void Leftovers_of_killed_writes_are_removed_and_nothing_else()
    {
        Directory.CreateDirectory(m_Folder);
        var path = Path.Combine(m_Folder, "prefs.json");
        // Two forms count as leftovers: the fixed name, and the target's name followed by 16
        // lowercase hexadecimal digits.
        string[] ours = [".prefs.json.tmp", ".prefs.json.0123456789abcdef.tmp"];
        // Near misses that must stay: a middle part that is not hexadecimal, uppercase digits,
        // another file's name, no leading dot, another ending.
        string[] others = ["prefs.json", ".prefs.json.notes.tmp", ".prefs.json.0123456789ABCDEF.tmp", ".window.json.0123456789abcdef.tmp", "prefs.json.tmp", ".prefs.json.lock"];
        foreach (var name in ours.Concat(others)) File.WriteAllText(Path.Combine(m_Folder, name), name);
        // A folder of that pattern is not a leftover of ours; a link of it is, and goes without its target.
        Directory.CreateDirectory(Path.Combine(m_Folder, ".prefs.json.aaaaaaaaaaaaaaaa.tmp"));
        var target = Path.Combine(m_Folder, "target");
        File.WriteAllText(target, "target");
        File.CreateSymbolicLink(Path.Combine(m_Folder, ".prefs.json.bbbbbbbbbbbbbbbb.tmp"), target);

        AtomicFileWriter.RemoveLeftovers(path);

        var left = Directory.GetFileSystemEntries(m_Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(others.Append(".prefs.json.aaaaaaaaaaaaaaaa.tmp").Append("target").Order(StringComparer.Ordinal), left);
        Assert.Equal("target", File.ReadAllText(target));
    }

    [Fact]
    public void Disposing_waits_for_what_is_queued_and_refuses_what_comes_after()
    {
        var path = Path.Combine(m_Folder, "last.json");
        var writer = new AtomicFileWriter();
        // No Flush here: Dispose itself has to carry out these 20 writes and the one after them,
        // which gives the 21 files counted below, with no temporary file among them.
        for (var i = 0; i < 20; i++) writer.Write(Path.Combine(m_Folder, $"file-{i}.json"), Text("x"));
        writer.Write(path, Text("at exit"));
        writer.Dispose();

        Assert.Equal("at exit", File.ReadAllText(path));
        Assert.Equal(21, Directory.GetFiles(m_Folder).Length);
        Assert.Throws<ObjectDisposedException>(() => writer.Write(path, Text("too late")));
        // A second Dispose must not throw.
        writer.Dispose();
    }
}
