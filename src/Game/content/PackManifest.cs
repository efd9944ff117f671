using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tollipan;

/// <summary>
/// What a shared pack says of itself, in <see cref="FILE_NAME"/> beside its level files:
/// <code>
/// { "name": "Bank shots", "author": "Ada", "version": "1.2", "levels": ["intro.json", "002.json"] }
/// </code>
/// <c>levels</c> is the order of play: the level at place k must carry <c>levelId</c> k, so the pack's ids run
/// 1, 2, … without gaps as every pack's do, and progress is kept by id.
/// </summary>
public sealed record PackManifest(string Name, string Author, string Version, IReadOnlyList<string> Levels)
{
    public const string FILE_NAME = "pack.json";
    /// <summary>Long enough for any title; short enough for the menu's button.</summary>
    public const int MAX_TEXT = 40;
    /// <summary>The highest level id a file may carry.</summary>
    public const int MAX_LEVELS = 9999;

    const int MAX_DEPTH = 4;

    /// <summary>Reads a manifest; the first problem is thrown naming <see cref="FILE_NAME"/>, the field and why.</summary>
    public static PackManifest Parse(string json)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MAX_DEPTH }); }
        catch (JsonException e) { throw new LevelFormatException(FILE_NAME, "", $"is not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1})"); }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(FILE_NAME, "", "must hold one JSON object");
            var fields = JsonFields.Of(FILE_NAME, "", root);
            fields.AllowOnly("a pack manifest", "name", "author", "version", "levels");
            var levels = new List<string>();
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var element in fields.Elements("levels", out var path))
            {
                var at = $"{path}[{levels.Count}]";
                if (element.ValueKind != JsonValueKind.String) throw new LevelFormatException(FILE_NAME, at, "must be a file name");
                var file = element.GetString()!;
                if (WhyNotALevelFileName(file) is { } why) throw new LevelFormatException(FILE_NAME, at, $"'{file}' {why}");
                if (!seen.Add(file)) throw new LevelFormatException(FILE_NAME, at, $"'{file}' is listed twice");
                if (levels.Count == MAX_LEVELS) throw new LevelFormatException(FILE_NAME, path, $"lists more than {MAX_LEVELS} levels");
                levels.Add(file);
            }
            if (levels.Count == 0) throw new LevelFormatException(FILE_NAME, "levels", "lists no level");
            return new PackManifest(Text(fields, "name", required: true), Text(fields, "author", required: false), Text(fields, "version", required: false), levels);
        }
    }

    /// <summary>The 0-based place of <paramref name="file"/> in the order of play, or −1 when it is not listed.</summary>
    public int PlaceOf(string file)
    {
        for (var i = 0; i < Levels.Count; i++)
            if (Levels[i] == file) return i;
        return -1;
    }

    /// <summary>
    /// Why <paramref name="file"/> may not be a level of a pack, or null: a plain name in the pack's own folder
    /// ending in <c>.json</c>, never the manifest, never one that reaches another folder.
    /// </summary>
    public static string? WhyNotALevelFileName(string file)
    {
        if (file.Length == 0 || file.Length > 100) return "must be a file name of 1 to 100 characters";
        if (file.IndexOfAny(['/', '\\', ':']) >= 0 || file is "." or ".." || file.Any(char.IsControl))
            return "must be a plain file name in the pack's folder";
        if (file.StartsWith('.')) return "must not be a hidden file";
        if (!file.EndsWith(".json", StringComparison.Ordinal) || file.Length == ".json".Length) return "must be a name ending in .json";
        if (string.Equals(file, FILE_NAME, StringComparison.OrdinalIgnoreCase)) return "is the manifest, not a level";
        return null;
    }

    static string Text(JsonFields fields, string name, bool required)
    {
        if (!required && !fields.Has(name)) return "";
        var text = fields.String(name).Trim();
        if (required && text.Length == 0) throw fields.Fail(name, "must not be empty");
        if (text.Length > MAX_TEXT) throw fields.Fail(name, $"must be at most {MAX_TEXT} characters");
        if (text.Any(char.IsControl)) throw fields.Fail(name, "must be one line of text");
        return text;
    }

    /// <summary>The manifest as the game writes it: indented, keys in a fixed order, text as it is.</summary>
    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("name", Name);
            if (Author.Length > 0) json.WriteString("author", Author);
            if (Version.Length > 0) json.WriteString("version", Version);
            json.WriteStartArray("levels");
            foreach (var level in Levels) json.WriteStringValue(level);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }
}
