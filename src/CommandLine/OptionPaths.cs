using Engine.Storage;

namespace Tollipan.CommandLine;

/// <summary>
/// The checks a path from the command line gets before the program starts on it, so that a typo, a folder, a
/// device or a missing parent is one line naming the option, not a failure halfway through a run. Each answers
/// the problem ("--automation-log: '/dev/full' is not a regular file") or null. Nothing is changed on disk: a
/// folder to be written in is tried with a file of our own that is gone again at once.
/// </summary>
public static class OptionPaths
{
    /// <summary>A file to read: there, a regular file, and readable.</summary>
    public static string? FileToRead(string option, string path) => OutsideFile.KindOf(path) switch
    {
        FileKind.Missing => $"{option}: '{path}' does not exist",
        var kind when NotAFile(option, path, kind) is { } problem => problem,
        _ => Try(option, $"'{path}' cannot be read", () => File.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite).Dispose()),
    };

    /// <summary>A file to write: in a folder that is there and takes new files; if already there, a regular file that can be written.</summary>
    public static string? FileToWrite(string option, string path)
    {
        var kind = OutsideFile.KindOf(path);
        if (NotAFile(option, path, kind) is { } problem) return problem;
        if (FolderOf(option, path, out var folder) is { } missing) return missing;
        if (kind == FileKind.RegularFile)
            return Try(option, $"'{path}' cannot be written", () => File.Open(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose());
        return CanWriteIn(option, folder);
    }

    /// <summary>A file that is read if there and written later: a readable regular file, or none yet, in a folder that is there.</summary>
    public static string? FileToEdit(string option, string path)
    {
        var kind = OutsideFile.KindOf(path);
        if (kind == FileKind.Missing) return FolderOf(option, path, out _);
        return FileToRead(option, path);
    }

    /// <summary>A folder to read from: there, and a folder.</summary>
    public static string? FolderToRead(string option, string path) => OutsideFile.KindOf(path) switch
    {
        FileKind.Missing => $"{option}: the folder '{path}' does not exist",
        FileKind.Folder => null,
        _ => $"{option}: '{path}' is not a folder",
    };

    /// <summary>A folder to write into: there, a folder, and one that takes new files.</summary>
    public static string? FolderToWrite(string option, string path) => FolderToRead(option, path) ?? CanWriteIn(option, path);

    static string? NotAFile(string option, string path, FileKind kind) => kind switch
    {
        FileKind.Folder => $"{option}: '{path}' is a folder, not a file",
        FileKind.Special => $"{option}: '{path}' is not a regular file",
        _ => null,
    };

    static string? FolderOf(string option, string path, out string folder)
    {
        folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Path.GetFullPath(path);
        return OutsideFile.KindOf(folder) switch
        {
            FileKind.Folder => null,
            FileKind.Missing => $"{option}: the folder '{folder}' does not exist",
            _ => $"{option}: '{folder}' is not a folder",
        };
    }

    static string? CanWriteIn(string option, string folder)
    {
        var probe = Path.Combine(folder, $".{Path.GetRandomFileName()}.probe");
        var problem = Try(option, $"cannot write in the folder '{folder}'",
            () => new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose());
        // The system's words name our probe; the player named the folder.
        return problem?.Replace($"Could not find file '{probe}'.", "it takes no files").Replace(probe, folder);
    }

    static string? Try(string option, string what, Action attempt)
    {
        try
        {
            attempt();
            return null;
        }
        // The system's own words for a refused permission name our probe, not the player's path.
        catch (UnauthorizedAccessException) { return $"{option}: {what} (permission denied)"; }
        catch (IOException e) { return $"{option}: {what} ({e.Message})"; }
    }
}
