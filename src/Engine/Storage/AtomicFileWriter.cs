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
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, USER_ONLY_FOLDER);
        }

        // One fixed temporary name: a run that was killed mid-write leaves nothing that piles up, and the
        // exclusive open keeps a second copy of the game from writing into the same temporary file.
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = USER_ONLY_FILE;
        var stream = new FileStream(temp, options);
        try
        {
            using (stream)
            {
                // A temporary file left by an older run keeps its mode through the open: set it again.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, USER_ONLY_FILE);
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // Only the temporary file this write made is removed; one another copy holds open is not ours.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>One queued change: new contents, or null for a removal.</summary>
    readonly record struct Change(string Path, byte[]? Contents, Action<Exception?>? Done)
    {
        public Change ReplacedBy(byte[]? contents, Action<Exception?>? done) => this with { Contents = contents, Done = Done + done };
    }
}
