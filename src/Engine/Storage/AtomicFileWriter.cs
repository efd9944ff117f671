using System.Security.Cryptography;

namespace Engine.Storage;

/// <summary>
/// Replaces small files whole, on a thread of its own, so that no frame waits for the disk. Each write goes to a
/// temporary file beside its target, is flushed to the disk and renamed over the target: a crash or a kill at any
/// moment leaves the old contents or the new ones, never a mix. The files are the user's alone (read and write
/// for the owner only, as is a folder the writer has to make). A change queued while an older one to the same
/// file still waits takes its place, so a file that changes every frame costs one write at a time.
/// </summary>
public sealed class AtomicFileWriter : IDisposable
{
    const UnixFileMode USER_ONLY_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode USER_ONLY_FOLDER = USER_ONLY_FILE | UnixFileMode.UserExecute;

    readonly object m_Gate = new();
    readonly List<Change> m_Queue = new();
    readonly string m_ThreadName;
    Thread? m_Thread;
    bool m_Busy;
    bool m_Disposed;

    public AtomicFileWriter(string threadName = "File writer") => m_ThreadName = threadName;

    /// <summary>
    /// Queues <paramref name="contents"/> to replace the file at <paramref name="path"/>; returns at once.
    /// <paramref name="done"/> runs on the writer's thread when the change is on the disk (with null) or has
    /// failed (with the error); a change that was replaced reports the outcome of the one that replaced it.
    /// </summary>
    public void Write(string path, byte[] contents, Action<Exception?>? done = null)
    {
        ArgumentNullException.ThrowIfNull(contents);
        Queue(path, contents, done);
    }

    /// <summary>Queues the removal of the file at <paramref name="path"/>, in order with the writes to it; a missing file is no error.</summary>
    public void Delete(string path, Action<Exception?>? done = null) => Queue(path, null, done);

    /// <summary>Waits until every change queued so far is on the disk or has failed. Not from a <c>done</c> callback.</summary>
    public void Flush()
    {
        lock (m_Gate)
            while (m_Queue.Count > 0 || m_Busy) Monitor.Wait(m_Gate);
    }

    /// <summary>Waits for what is queued, then stops the thread; later changes are refused.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (m_Gate)
        {
            if (m_Disposed) return;
            m_Disposed = true;
            thread = m_Thread;
            Monitor.PulseAll(m_Gate);
        }
        thread?.Join();
    }

    void Queue(string path, byte[]? contents, Action<Exception?>? done)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        lock (m_Gate)
        {
            ObjectDisposedException.ThrowIf(m_Disposed, this);
            var waiting = m_Queue.FindIndex(c => c.Path == full);
            if (waiting >= 0) m_Queue[waiting] = m_Queue[waiting].ReplacedBy(contents, done);
            else m_Queue.Add(new Change(full, contents, done));
            // Started on first use: most runtimes (a test host that stores nothing) never write a file.
            if (m_Thread is null)
            {
                m_Thread = new Thread(Run) { IsBackground = true, Name = m_ThreadName };
                m_Thread.Start();
            }
            Monitor.PulseAll(m_Gate);
        }
    }

    void Run()
    {
        while (true)
        {
            Change change;
            lock (m_Gate)
            {
                while (m_Queue.Count == 0 && !m_Disposed) Monitor.Wait(m_Gate);
                if (m_Queue.Count == 0) return;
                change = m_Queue[0];
                m_Queue.RemoveAt(0);
                m_Busy = true;
            }
            Exception? error = null;
            try
            {
                if (change.Contents is null) File.Delete(change.Path);
                else Replace(change.Path, change.Contents);
            }
            catch (Exception e) { error = e; }
            try { change.Done?.Invoke(error); }
            catch (Exception e) { Log.Exception(e, "File writer: what was to follow the change of '" + change.Path + "'"); }
            lock (m_Gate)
            {
                m_Busy = false;
                Monitor.PulseAll(m_Gate);
            }
        }
    }

    static void Replace(string path, byte[] contents)
    {
        CreateFolder(Path.GetDirectoryName(path)!);

        // A fresh name no one can guess, created exclusively: a link or a file planted beside the target is never
        // opened, let alone written through (an exclusive create refuses any name that exists, a link included).
        var temp = TemporaryName(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = USER_ONLY_FILE;
        var stream = new FileStream(temp, options);
        try
        {
            using (stream)
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Makes <paramref name="folder"/> if it is missing: it alone for the user only, the folders above it (when they
    /// are missing too) as the system makes any folder.
    /// </summary>
    public static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder)) is { } parent) Directory.CreateDirectory(parent);
        Directory.CreateDirectory(folder, USER_ONLY_FOLDER);
    }

    /// <summary>
    /// Removes what writes to <paramref name="path"/> left behind when their process was killed between creating
    /// the temporary file and renaming it. Only names of this writer's own pattern for that file are touched (a link
    /// of that name is removed, never followed). Call it while no other process writes the file.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return;
        var prefix = "." + Path.GetFileName(full) + ".";
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, prefix + "*" + TEMPORARY_SUFFIX))
            {
                var name = Path.GetFileName(entry);
                var middle = name.AsSpan(prefix.Length, name.Length - prefix.Length - TEMPORARY_SUFFIX.Length);
                // The pattern of older runs ('.prefs.json.tmp') and today's ('.prefs.json.<16 hex digits>.tmp').
                var ours = middle.Length == 0 || (middle.Length == RANDOM_DIGITS + 1 && middle[^1] == '.' && IsHex(middle[..^1]));
                if (!ours || Directory.Exists(entry) && !File.GetAttributes(entry).HasFlag(FileAttributes.ReparsePoint)) continue;
                File.Delete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary files left beside '{full}': {e.Message}");
        }
    }

    const string TEMPORARY_SUFFIX = "tmp";
    const int RANDOM_DIGITS = 16;

    static string TemporaryName(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, $".{Path.GetFileName(path)}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(RANDOM_DIGITS / 2))}.{TEMPORARY_SUFFIX}");

    static bool IsHex(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>One queued change: new contents, or null for a removal.</summary>
    readonly record struct Change(string Path, byte[]? Contents, Action<Exception?>? Done)
    {
        public Change ReplacedBy(byte[]? contents, Action<Exception?>? done) => this with { Contents = contents, Done = Done + done };
    }
}
