using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Integer values under case-sensitive text keys, kept across runs in a small JSON file (key → integer).
/// Changes are written at the end of the frame they were made in (at most one write per frame) and at
/// exit; every write replaces the file atomically, so a crash or kill at any moment leaves either the old
/// or the new store on disk. Until <see cref="Open"/> is called the store lives in memory only.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, int> m_Values = new(StringComparer.Ordinal);
    bool m_Dirty;
    bool m_LastSaveFailed;

    internal PreferencesStore() { }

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
        FilePath = full;
        Load(full);
    }

    /// <summary>Writes pending changes now. False (after a warning) if the file could not be written; the changes stay pending.</summary>
    public bool Save()
    {
        if (!m_Dirty || FilePath is null) return true;
        try
        {
            WriteAtomically(FilePath);
            m_Dirty = false;
            m_LastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per run of failures; a full or read-only disk would otherwise log every frame.
            if (!m_LastSaveFailed) Log.Warning($"Could not save preferences to '{FilePath}': {e.Message}");
            m_LastSaveFailed = true;
            return false;
        }
    }

    /// <summary>End of frame: writes if anything changed during it.</summary>
    internal void Flush() => Save();

    /// <summary>At exit: writes what is pending and detaches from the file (the values stay readable in memory).</summary>
    public void Close()
    {
        Save();
        FilePath = null;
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

    static void MoveAside(string path, string problem)
    {
        var aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
        var what = problem.StartsWith("cannot", StringComparison.Ordinal) ? problem : "is broken: " + problem;
        try
        {
            File.Move(path, aside);
            Log.Warning($"The preferences file '{path}' {what}; moved it to '{aside}' and started from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The preferences file '{path}' {what}; could not move it aside ({e.Message}); started from defaults");
        }
    }

    void WriteAtomically(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
            else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        // One fixed temporary name: a run that was killed mid-write leaves nothing that piles up, and the
        // exclusive open keeps a second copy of the game from writing into the same temporary file.
        var temp = Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                json.WriteStartObject();
                var keys = new List<string>(m_Values.Keys);
                keys.Sort(StringComparer.Ordinal);
                foreach (var key in keys) json.WriteNumber(key, m_Values[key]);
                json.WriteEndObject();
            }
            stream.WriteByte((byte)'\n');
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key), "A preferences key must not be null");
}
