using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Storage;

namespace Tollipan.Editor;

/// <summary>
/// Keeps a copy of the open level in the user's data folder (never beside the level file, which may sit in a
/// shared folder or a repository) a moment after each change, so a crash or a closed window loses at most that
/// moment. Only a level the game's loader reads is kept, since only such a level can be opened again. The copy
/// is offered back at the next opening of that file while it differs from the file, and goes once the file holds
/// the changes or they are discarded.
/// </summary>
public sealed class Autosave : Component
{
    /// <summary>How long after a change the copy is written: a drag's frames make one write, not one each.</summary>
    public const float DELAY_SECONDS = 1f;

    public EditorSession Session = null!;

    (LevelDocument, int)? m_Written;
    float m_DueIn = -1f;

    /// <summary>Where the autosave of the level at <paramref name="levelPath"/> lives in <paramref name="folder"/>: named by its full path, so two levels never share one.</summary>
    public static string PathFor(string folder, string levelPath)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(System.IO.Path.GetFullPath(levelPath)));
        return System.IO.Path.Combine(folder, Convert.ToHexStringLower(hash.AsSpan(0, 12)) + LevelFile.EXTENSION);
    }

    /// <summary>The autosaved level of <paramref name="levelPath"/> when it holds something the file does not; null otherwise or when it does not read.</summary>
    public static LevelDefinition? Restorable(string folder, string levelPath, LevelDefinition inFile)
    {
        var path = PathFor(folder, levelPath);
        try
        {
            if (new FileInfo(path).LinkTarget is not null || OutsideFile.ReadTextIfPresent(path) is not { } text) return null;
            var level = LevelFileReader.Parse(System.IO.Path.GetFileName(levelPath), text);
            return LevelFileWriter.Write(level) == LevelFileWriter.Write(inFile) ? null : level;
        }
        // UnreadableFileException is an IOException: a FIFO, a device or a damaged file in its place is no autosave.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException) { return null; }
    }

    protected override void Update()
    {
        var document = Session.Document;
        if (Session.AutosaveFolder is null) return;
        var now = (document, document.Version);
        if (now == m_Written) return;
        if (document.IsSaved || document.Problems.Count > 0)
        {
            m_Written = now;
            m_DueIn = -1f;
            return;
        }
        if (m_DueIn < 0f) m_DueIn = DELAY_SECONDS;
        m_DueIn -= Time.UnscaledDelta;
        if (m_DueIn > 0f) return;
        m_DueIn = -1f;
        m_Written = now;
        Write(Runtime, Session.AutosaveFolder, document);
    }

    /// <summary>Writes the document's level now, through the runtime's atomic file writer.</summary>
    public static void Write(Runtime runtime, string folder, LevelDocument document) =>
        runtime.FileWriter.Write(PathFor(folder, document.Path), Encoding.UTF8.GetBytes(LevelFileWriter.Write(document.Level)));

    /// <summary>The file holds the level, or its changes were let go: the copy has nothing more to give.</summary>
    public static void Forget(Runtime runtime, string? folder, string levelPath)
    {
        if (folder is not null) runtime.FileWriter.Delete(PathFor(folder, levelPath));
    }
}
