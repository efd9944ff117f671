namespace Tollipan;

/// <summary>The first problem found in a level pack: which file, which field, and what is wrong with it.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string fieldPath, string reason)
        : base(fieldPath.Length == 0 ? $"{file}: {reason}" : $"{file}: {fieldPath}: {reason}")
    {
        File = file;
        FieldPath = fieldPath;
        Reason = reason;
    }

    /// <summary>The file's name, or the folder's path for a problem with the pack as a whole.</summary>
    public string File { get; }
    /// <summary>Where in the file, as <c>shapes[3].radius</c>; empty for the file as a whole.</summary>
    public string FieldPath { get; }
    public string Reason { get; }
}
