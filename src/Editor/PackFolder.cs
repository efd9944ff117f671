using System.Text;
using Engine.Storage;

namespace Tollipan.Editor;

/// <summary>
/// The open level's folder as the pack the game would play from it: its manifest read as the game reads it, what
/// the game would say of the pack with the open level in it (live, as the level changes), and the pack written
/// beside the level when it is saved.
/// </summary>
public static class PackFolder
{
    /// <summary>The folder's manifest, or null with the loader's reason when it is broken (null, null: there is none).</summary>
    public static (PackManifest? Manifest, string? Problem) Read(string folder)
    {
        try
        {
            var text = OutsideFile.ReadTextIfPresent(Path.Combine(folder, PackManifest.FILE_NAME));
            return (text is null ? null : PackManifest.Parse(text), null);
        }
        catch (UnreadableFileException e) { return (null, $"{PackManifest.FILE_NAME}: {e.Reason}"); }
        catch (LevelFormatException e) { return (null, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return (null, e.Message); }
    }

    /// <summary>
    /// What the game would say of the pack in the document's folder once the level is saved (its other files taking
    /// their places' ids), or null when it plays.
    /// </summary>
    public static string? Problem(LevelDocument document)
    {
        if (document.PackProblem is { } broken) return broken;
        if (document.Pack is not { } pack) return LevelFile.PackProblem(document.Path, document.Level);
        var open = document.Level.FileName;
        if (pack.PlaceOf(open) < 0) return $"{open} is not one of the pack's levels: add it to play it in the pack";
        foreach (var file in pack.Levels)
        {
            if (file == open) continue;
            var path = Path.Combine(document.Folder, file);
            if (!File.Exists(path)) return $"{file}: not made yet: open it and save it";
            try { LevelFileReader.ReadFile(path); }
            catch (LevelFormatException e) { return e.Message; }
        }
        return null;
    }

    /// <summary>
    /// Queues the pack's manifest and the other levels whose ids must follow their places on <paramref name="writer"/>,
    /// before the level itself, so the level's own write reports last; answers the files renumbered. A level the
    /// loader refuses is left as it is (the pack's problem says why).
    /// </summary>
    public static int Save(AtomicFileWriter writer, LevelDocument document, Action<Exception?> done)
    {
        if (document.Pack is not { } pack) return 0;
        writer.Write(Path.Combine(document.Folder, PackManifest.FILE_NAME), pack.ToJson(), done);
        var renumbered = 0;
        for (var place = 0; place < pack.Levels.Count; place++)
        {
            var file = pack.Levels[place];
            var path = Path.Combine(document.Folder, file);
            if (file == document.Level.FileName || !File.Exists(path)) continue;
            LevelDefinition level;
            try { level = LevelFileReader.ReadFile(path); }
            catch (LevelFormatException) { continue; }
            if (level.LevelId == place + 1) continue;
            writer.Write(path, new UTF8Encoding(false).GetBytes(LevelFileWriter.Write(level with { LevelId = place + 1 })), done);
            renumbered++;
        }
        return renumbered;
    }
}
