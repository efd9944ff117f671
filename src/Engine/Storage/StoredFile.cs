using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// What the small files the game keeps between runs (preferences, consent answer, window) share: how one is read,
/// what counts as damage, and how a damaged one is set aside so that nothing of the player's is overwritten.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// Reads the file at <paramref name="path"/> and hands its text to <paramref name="parse"/>, which answers
    /// what is wrong with it or null. The answer is null when the file is absent or reads cleanly; otherwise the
    /// damage as a phrase that follows the file's name ("is broken: …", "is a FIFO (named pipe), not a regular file").
    /// </summary>
    public static string? Read(string path, Func<string, string?> parse)
    {
        string? text;
        try { text = OutsideFile.ReadTextIfPresent(path); }
        catch (UnreadableFileException e) { return e.Reason; }
        if (text is null) return null;
        return parse(text) is { } problem ? "is broken: " + problem : null;
    }

    /// <summary>
    /// Parses <paramref name="text"/> as JSON for <paramref name="check"/>; any text that is not JSON, nests too
    /// deep or holds a string that is not valid text is damage, never an exception that escapes.
    /// </summary>
    public static string? ParseJson(string text, Func<JsonElement, string?> check)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return check(doc.RootElement);
        }
        // The parser's own message quotes the file, line breaks and all: the place says enough in one line.
        catch (JsonException e) { return $"it is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})"; }
        // A string escape that is no text at all ("\ud800") is found only when the string is read.
        catch (InvalidOperationException) { return "it holds a string that is not valid text"; }
    }

    /// <summary>
    /// Moves a damaged regular file at <paramref name="path"/> aside under a name stamped with
    /// <paramref name="clock"/>'s time (anything that is not a regular file is left where it is) and warns once:
    /// "<paramref name="description"/> 'path' <paramref name="problem"/>; moved it to '…' and <paramref name="fallback"/>".
    /// </summary>
    public static DamagedStoreFile SetAside(string path, string problem, TimeProvider clock, string description, string fallback, string what)
    {
        if (!OutsideFile.IsRegularFile(path))
        {
            Log.Warning($"{description} '{path}' {problem}; left it where it is and {fallback}");
            return new DamagedStoreFile(path, null, problem, what);
        }
        var stamp = $"{path}.unreadable-{clock.GetLocalNow():yyyyMMdd-HHmmss}";
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"{description} '{path}' {problem}; moved it to '{aside}' and {fallback}");
            return new DamagedStoreFile(path, aside, problem, what);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{description} '{path}' {problem}; could not move it aside ({e.Message}); {fallback}");
            return new DamagedStoreFile(path, null, problem, what);
        }
    }
}
