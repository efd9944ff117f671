using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Integer values under case-sensitive text keys, kept across runs in a small JSON file (key → integer).
/// The changes of a frame are handed to the runtime's file writer at its end (at most one write per frame) and
/// written off the main thread; every write replaces the file atomically, so a crash or kill at any moment
/// leaves either the old or a newer store on disk, and closing the store waits for its last write. Until
/// <see cref="Open"/> is called the store lives in memory only.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    static readonly WriteOutcome s_Written = new(null);

    readonly Dictionary<string, int> m_Values = new(StringComparer.Ordinal);
    readonly AtomicFileWriter m_Writer;
    // Names a damaged file set aside by the time of day: the runtime's clock, so a scripted run names it the same every time.
    readonly TimeProvider m_Clock;
    readonly Action<Exception?> m_OnWritten;
    bool m_Dirty;
    // Changes that a failed write did not get onto the disk: they go with the next change, or with Save.
    bool m_Unsaved;
    bool m_LastSaveFailed;
    // Why the store cannot save now (a failed write, no folder, the folder in use by another run); null while it can.
    string? m_SaveProblem;
    // Whether the player was told of m_SaveProblem, so the news is given once each way.
    bool m_ToldSaveProblem;
    // Held for the whole run: a second run on the same folder sees it taken. The system lets go of it however
    // the process ends, so a crash leaves nothing that blocks the next start.
    FileStream? m_FolderLock;
    // The outcome of the latest write to finish: left by the writer's thread, taken on the main thread.
    WriteOutcome? m_Finished;
    readonly List<DamagedStoreFile> m_Damaged = new();

    internal PreferencesStore(AtomicFileWriter writer, TimeProvider clock)
    {
        m_Writer = writer;
        m_Clock = clock;
        m_OnWritten = error => Volatile.Write(ref m_Finished, error is null ? s_Written : new WriteOutcome(error));
    }

    /// <summary>The file the store persists to; null while it is in memory only.</summary>
    public string? FilePath { get; private set; }

    public int Count => m_Values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        m_Values.TryGetValue(CheckKey(key), out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        if (m_Values.TryGetValue(CheckKey(key), out var old) && old == value) return;
        m_Values[key] = value;
        m_Dirty = true;
    }

    public bool HasKey(string key) => m_Values.ContainsKey(CheckKey(key));

    public void DeleteKey(string key)
    {
        if (m_Values.Remove(CheckKey(key))) m_Dirty = true;
    }

    public void DeleteAll()
    {
        if (m_Values.Count == 0) return;
        m_Values.Clear();
        m_Dirty = true;
    }

    /// <summary>
    /// Persists to <paramref name="path"/> from now on, starting from what the file holds (nothing if it does not
    /// exist yet). A previous file gets its pending changes first; values set before opening are replaced.
    /// A file that cannot be read or parsed is damage: one warning, the store starts empty (every read gives its
    /// default), and a regular file is moved aside under a timestamped name (anything else is left where it is).
    /// The folder is taken for this run: when another run holds it, the store reads the file but never writes it.
    /// </summary>
    public void Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        Restart(saveProblem: null);
        FilePath = full;
        HoldsFolder = TakeFolder(full);
        if (HoldsFolder) AtomicFileWriter.RemoveLeftovers(full);
        else
        {
            m_SaveProblem = $"another copy of the game is using {Path.GetDirectoryName(full)}";
            Log.Warning($"Progress will not be saved this run: {m_SaveProblem}");
        }
        Load(full);
    }

    /// <summary>
    /// Runs on values in memory that are never written, because there is nowhere to write them:
    /// <paramref name="reason"/> says why, and is the news <see cref="TakeSaveNews"/> gives (the caller, who found
    /// it, has said it already).
    /// </summary>
    public void OpenWithoutSaving(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        Restart(saveProblem: reason);
    }

    /// <summary>Lets go of the file in use (its pending changes written first) and forgets everything of it.</summary>
    void Restart(string? saveProblem)
    {
        Close();
        m_Values.Clear();
        m_Dirty = m_Unsaved = m_LastSaveFailed = m_ToldSaveProblem = false;
        m_SaveProblem = saveProblem;
        m_Damaged.Clear();
    }

    /// <summary>
    /// True while this run has the store's folder to itself, so that the files beside the store may be written
    /// too; false in memory, and when another run holds the folder.
    /// </summary>
    public bool HoldsFolder { get; private set; }

    /// <summary>
    /// The stored files that were found damaged when they were opened (this store's, and those that its neighbours
    /// report), handed out once: whoever tells the player about them takes them, so the same damage is never told
    /// twice. Empty when every file read cleanly, was absent, or the damage was already taken.
    /// </summary>
    public IReadOnlyList<DamagedStoreFile> TakeDamaged()
    {
        if (m_Damaged.Count == 0) return [];
        var damaged = m_Damaged.ToArray();
        m_Damaged.Clear();
        return damaged;
    }

    /// <summary>Adds damage found in a file kept beside the store (the window's, the consent answer) to what is told.</summary>
    public void ReportDamaged(DamagedStoreFile damaged) => m_Damaged.Add(damaged);

    /// <summary>
    /// What changed in whether progress is saved, handed out once per change: the first time saving fails (or
    /// cannot start), and again when it works after that. Null when there is nothing new, without allocating.
    /// </summary>
    public SaveNews? TakeSaveNews()
    {
        TakeWriteOutcome();
        if (m_SaveProblem is not null && !m_ToldSaveProblem)
        {
            m_ToldSaveProblem = true;
            return new SaveNews(m_SaveProblem);
        }
        if (m_SaveProblem is null && m_ToldSaveProblem)
        {
            m_ToldSaveProblem = false;
            return new SaveNews(null);
        }
        return null;
    }

    /// <summary>
    /// Writes pending changes now and waits for the disk. False (after a warning) if the file could not be
    /// written; the changes stay pending.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        TakeWriteOutcome();
        m_Dirty |= m_Unsaved;
        QueueChanges();
        m_Writer.Flush();
        TakeWriteOutcome();
        return !m_LastSaveFailed;
    }

    /// <summary>End of frame: hands what changed during it to the writer, and hears how the last write went.</summary>
    internal void EndFrame()
    {
        TakeWriteOutcome();
        QueueChanges();
    }

    /// <summary>At exit: writes what is pending, waits for it, and detaches from the file (the values stay readable in memory).</summary>
    public void Close()
    {
        Save();
        FilePath = null;
        HoldsFolder = false;
        m_FolderLock?.Dispose();
        m_FolderLock = null;
    }

    void QueueChanges()
    {
        if (!m_Dirty || FilePath is null || !HoldsFolder) return;
        m_Dirty = m_Unsaved = false;
        m_Writer.Write(FilePath, Serialize(), m_OnWritten);
    }

    void TakeWriteOutcome()
    {
        var finished = Interlocked.Exchange(ref m_Finished, null);
        if (finished is null) return;
        if (finished.Error is null)
        {
            if (m_LastSaveFailed) Log.Info($"Preferences saved to '{FilePath}' again");
            m_LastSaveFailed = false;
            m_SaveProblem = null;
            return;
        }
        // What that write carried is not on the disk: it goes again with the next change (a full or read-only disk
        // is not tried every frame).
        m_Unsaved = true;
        // One warning per run of failures; a full or read-only disk would otherwise log every frame.
        if (!m_LastSaveFailed) Log.Warning($"Could not save preferences to '{FilePath}': {finished.Error.Message}");
        m_LastSaveFailed = true;
        m_SaveProblem = WhyNotSaved(finished.Error, FilePath!);
    }

    /// <summary>The failure of a write in the player's words, naming the folder (the temporary file's name would only confuse).</summary>
    static string WhyNotSaved(Exception error, string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        return error switch
        {
            UnauthorizedAccessException => $"the folder {folder} does not let the game write",
            _ when Directory.Exists(path) => $"{path} is a folder",
            IOException { HResult: ENOSPC } => $"the disk of {folder} is full",
            IOException { HResult: EROFS } => $"{folder} is on a read-only disk",
            IOException { HResult: EDQUOT } => $"the disk quota of {folder} is used up",
            _ => $"the folder {folder} cannot be written",
        };
    }

    const int ENOSPC = 28, EROFS = 30, EDQUOT = 122;

    /// <summary>Makes the store's folder (only it, for the user alone) if it is missing, and takes it for this run.</summary>
    bool TakeFolder(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var lockPath = Path.Combine(folder, "." + Path.GetFileName(path) + ".lock");
        try
        {
            AtomicFileWriter.CreateFolder(folder);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            m_FolderLock = new FileStream(lockPath, options);
            return true;
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            // Held by another run (the lock is the system's, on the open file: a crashed run holds nothing).
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made or written: the writes will fail and say so; nothing to share it with.
            return true;
        }
    }

    /// <summary>
    /// Where the store lives: <paramref name="explicitPath"/> when the player named a file (the desktop's
    /// <c>--prefs</c>), otherwise the user's configuration folder (XDG config home or ~/.config on Linux, the
    /// roaming application data folder on Windows, Application Support on macOS) / <paramref name="appFolder"/> /
    /// prefs.json. The program names its own folder.
    /// </summary>
    public static string ResolvePath(string? explicitPath, string appFolder, PlatformKind platform) =>
        // DoNotVerify: a home that does not exist is told as such below, not turned into "" (a path relative to
        // wherever the game was started).
        ResolvePath(explicitPath, appFolder, platform, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), Directory.Exists);

    internal static string ResolvePath(string? explicitPath, string appFolder, PlatformKind platform, Func<string, string?> environment, string home, string windowsAppData, Func<string, bool> folderExists)
    {
        UserDataFolder.CheckName(appFolder);
        if (explicitPath is not null)
        {
            if (string.IsNullOrWhiteSpace(explicitPath)) throw new ArgumentException("The preferences file path is empty", nameof(explicitPath));
            return Path.GetFullPath(explicitPath);
        }
        return Path.Combine(UserDataFolder.GameFolder(appFolder, UserDataFolder.Kind.Configuration, platform, environment, home, windowsAppData, folderExists), FileName);
    }


    // ---- file ----

    void Load(string path)
    {
        var problem = StoredFile.Read(path, text => Parse(text, m_Values));
        if (problem is null) return;
        m_Values.Clear();
        m_Damaged.Add(StoredFile.SetAside(path, problem, m_Clock, "The preferences file", "started from defaults", DamagedStoreFile.PROGRESS));
    }

    /// <summary>What is wrong with the preferences file at <paramref name="path"/>; null when it reads cleanly or is absent.</summary>
    public static string? FindDamage(string path) => StoredFile.Read(path, text => Parse(text, new Dictionary<string, int>()));

    /// <summary>Fills <paramref name="into"/>; the reason the content is not a valid store, or null.</summary>
    internal static string? Parse(string text, Dictionary<string, int> into) => StoredFile.ParseJson(text, root =>
    {
        if (root.ValueKind != JsonValueKind.Object) return $"the top level is {root.ValueKind}, not an object of key → integer";
        foreach (var entry in root.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
                return $"the value of \"{entry.Name}\" is not a 32-bit integer";
            into[entry.Name] = value;
        }
        return null;
    });

    byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            var keys = new List<string>(m_Values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys) json.WriteNumber(key, m_Values[key]);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    sealed record WriteOutcome(Exception? Error);

    static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key), "A preferences key must not be null");
}

/// <summary>
/// A store file that could not be read when it was opened: where it was, where it was kept (null when it was not
/// moved aside), what was wrong with it, and what the player lost with it in their words ("saved progress").
/// </summary>
public sealed record DamagedStoreFile(string Path, string? KeptAs, string Problem, string What = DamagedStoreFile.PROGRESS)
{
    /// <summary>What the preferences file holds for the player.</summary>
    public const string PROGRESS = "saved progress";
}

/// <summary>News of the store's saving: the problem in the player's words, or null when saving works again.</summary>
public sealed record SaveNews(string? Problem);

/// <summary>The user has no configuration folder to keep the game's files in; the message names what is missing.</summary>
public sealed class NoConfigurationFolderException(string missing) : InvalidOperationException($"there is no configuration folder: {missing}");
