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
    bool m_LastSaveFailed;
    // The outcome of the latest write to finish: left by the writer's thread, taken on the main thread.
    WriteOutcome? m_Finished;
    DamagedStoreFile? m_Damaged;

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
    /// A file that cannot be read or parsed is moved aside under a timestamped name, with one warning, and the
    /// store starts empty, so every read gives its default.
    /// </summary>
    public void Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Close();
        var full = Path.GetFullPath(path);
        m_Values.Clear();
        m_Dirty = false;
        m_LastSaveFailed = false;
        m_Damaged = null;
        FilePath = full;
        Load(full);
    }

    /// <summary>
    /// The file that the last <see cref="Open"/> found damaged and set aside, handed out once: whoever tells the
    /// player about it takes it, so the same damage is never told twice. Null when the file read cleanly, was
    /// absent, or the damage was already taken.
    /// </summary>
    public DamagedStoreFile? TakeDamaged()
    {
        var damaged = m_Damaged;
        m_Damaged = null;
        return damaged;
    }

    /// <summary>
    /// Writes pending changes now and waits for the disk. False (after a warning) if the file could not be
    /// written; the changes stay pending.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        TakeWriteOutcome();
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
    }

    void QueueChanges()
    {
        if (!m_Dirty || FilePath is null) return;
        m_Dirty = false;
        m_Writer.Write(FilePath, Serialize(), m_OnWritten);
    }

    void TakeWriteOutcome()
    {
        var finished = Interlocked.Exchange(ref m_Finished, null);
        if (finished is null) return;
        if (finished.Error is null)
        {
            m_LastSaveFailed = false;
            return;
        }
        // What that write carried is not on the disk: it goes again with the next one.
        m_Dirty = true;
        // One warning per run of failures; a full or read-only disk would otherwise log every frame.
        if (!m_LastSaveFailed) Log.Warning($"Could not save preferences to '{FilePath}': {finished.Error.Message}");
        m_LastSaveFailed = true;
    }

    /// <summary>
    /// Where the store lives: <paramref name="explicitPath"/> when the player named a file (the desktop's
    /// <c>--prefs</c>), otherwise the user's configuration folder (XDG config home or ~/.config on Linux, the
    /// roaming application data folder on Windows, Application Support on macOS) / <paramref name="appFolder"/> /
    /// prefs.json. The program names its own folder.
    /// </summary>
    public static string ResolvePath(string? explicitPath, string appFolder, PlatformKind platform) =>
        ResolvePath(explicitPath, appFolder, platform, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string ResolvePath(string? explicitPath, string appFolder, PlatformKind platform, Func<string, string?> environment, string home, string windowsAppData)
    {
        if (string.IsNullOrWhiteSpace(appFolder) || appFolder.IndexOfAny(['/', '\\']) >= 0 || appFolder is "." or "..")
            throw new ArgumentException($"The application's folder name '{appFolder}' must be one plain folder name", nameof(appFolder));
        if (explicitPath is not null)
        {
            if (string.IsNullOrWhiteSpace(explicitPath)) throw new ArgumentException("The preferences file path is empty", nameof(explicitPath));
            return Path.GetFullPath(explicitPath);
        }
        string folder;
        switch (platform)
        {
            case PlatformKind.Windows:
                folder = windowsAppData;
                break;
            case PlatformKind.MacOS:
                folder = Path.Combine(home, "Library", "Application Support");
                break;
            default:
                // A relative XDG_CONFIG_HOME is invalid and must be ignored.
                var xdg = environment("XDG_CONFIG_HOME");
                folder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
                break;
        }
        if (string.IsNullOrEmpty(folder)) throw new InvalidOperationException("Cannot find the user's configuration folder for the preferences; pass --prefs PATH");
        return Path.Combine(folder, appFolder, FileName);
    }

    // ---- file ----

    void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(path, $"cannot be read: {e.Message}");
            return;
        }
        var problem = Parse(bytes, m_Values);
        if (problem is null) return;
        m_Values.Clear();
        MoveAside(path, problem);
    }

    /// <summary>Fills <paramref name="into"/>; the reason the content is not a valid store, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return $"the top level is {doc.RootElement.ValueKind}, not an object of key → integer";
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
                    return $"the value of \"{entry.Name}\" is not a 32-bit integer";
                into[entry.Name] = value;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"it is not valid JSON ({e.Message})";
        }
    }

    void MoveAside(string path, string problem)
    {
        var stamp = $"{path}.unreadable-{m_Clock.GetLocalNow():yyyyMMdd-HHmmss}";
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stamp}-{n}";
        var what = problem.StartsWith("cannot", StringComparison.Ordinal) ? problem : "is broken: " + problem;
        try
        {
            File.Move(path, aside);
            m_Damaged = new DamagedStoreFile(path, aside, problem);
            Log.Warning($"The preferences file '{path}' {what}; moved it to '{aside}' and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Damaged = new DamagedStoreFile(path, null, problem);
            Log.Warning($"The preferences file '{path}' {what}; could not move it aside ({e.Message}); started from defaults");
        }
    }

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
/// A store file that could not be read when it was opened: where it was, where it was kept (null when it could
/// not be moved aside) and what was wrong with it.
/// </summary>
public sealed record DamagedStoreFile(string Path, string? KeptAs, string Problem);
