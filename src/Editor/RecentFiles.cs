using System.Text;
using Engine.Storage;

namespace Tollipan.Editor;

/// <summary>
/// The level files opened and saved lately, newest first, one full path a line in the user's data. A file that
/// cannot be read (missing, damaged, too large) is an empty list; the list is written whole through the atomic
/// writer each time it changes.
/// </summary>
public sealed class RecentFiles
{
    public const string FILE_NAME = "recent.txt";
    public const int MOST = 8;

    readonly string? m_Path;
    readonly List<string> m_Files;

    RecentFiles(string? path, List<string> files) => (m_Path, m_Files) = (path, files);

    /// <summary>No list at all: nothing is kept (an editor without a data folder).</summary>
    public static RecentFiles None => new(null, []);

    public IReadOnlyList<string> Files => m_Files;

    public static RecentFiles Load(string path)
    {
        var files = new List<string>();
        try
        {
            if (new FileInfo(path).LinkTarget is null && OutsideFile.ReadTextIfPresent(path) is { } text)
                foreach (var line in text.Split('\n'))
                    if (line.Length > 0 && Path.IsPathFullyQualified(line) && !files.Contains(line) && files.Count < MOST) files.Add(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { files.Clear(); }
        return new RecentFiles(path, files);
    }

    /// <summary>Puts <paramref name="levelPath"/> first, and writes the list if it changed.</summary>
    public void Add(string levelPath, AtomicFileWriter writer)
    {
        var full = Path.GetFullPath(levelPath);
        if (m_Files.Count > 0 && m_Files[0] == full) return;
        m_Files.Remove(full);
        m_Files.Insert(0, full);
        if (m_Files.Count > MOST) m_Files.RemoveRange(MOST, m_Files.Count - MOST);
        if (m_Path is not null) writer.Write(m_Path, Encoding.UTF8.GetBytes(string.Join('\n', m_Files) + "\n"));
    }
}
