using System.Text;
using System.Text.Json;

namespace Tollipan;

/// <summary>
/// Where a level file's text stops being JSON a level can hold, as a field path: the parser's own error gives
/// only a line and a position, and an author fixing <c>"radius": NaN</c> or a runaway nest of brackets wants
/// the field it lies in.
/// </summary>
static class JsonFault
{
    /// <summary>One open object or array on the way down to the fault.</summary>
    struct Level
    {
        public bool IsArray;
        /// <summary>In an object, the field whose value is being read; null between fields.</summary>
        public string? Field;
        /// <summary>In an array, the elements begun so far.</summary>
        public int Elements;
    }

    /// <summary>
    /// Reads <paramref name="json"/> up to its first fault: the path of the field it lies in ("" where it lies
    /// between fields of the level itself, or at the end of the text) and whether the fault is nesting deeper
    /// than <paramref name="maxDepth"/> levels.
    /// </summary>
    public static (string Path, bool TooDeep) Locate(string json, int maxDepth)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        // The walk counts the depth itself, so the reader is let a level further to show where it was passed.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = maxDepth + 1 });
        var open = new List<Level>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        SetTop(open, open[^1] with { Field = reader.GetString() });
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        Begin(open);
                        if (open.Count == maxDepth) return (PathOf(open), true);
                        open.Add(new Level { IsArray = reader.TokenType == JsonTokenType.StartArray });
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        End(open);
                        break;
                    default:
                        Begin(open);
                        End(open);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // A text cut short is wrong as a whole, not in the field it stopped in.
            if (reader.BytesConsumed >= bytes.Length || IsBlank(bytes.AsSpan((int)reader.BytesConsumed))) return ("", false);
            if (open.Count > 0 && open[^1].IsArray) SetTop(open, open[^1] with { Elements = open[^1].Elements + 1 });
            return (PathOf(open), false);
        }
        return ("", false);
    }

    /// <summary>A value starts: in an array it is the next element.</summary>
    static void Begin(List<Level> open)
    {
        if (open.Count > 0 && open[^1].IsArray) SetTop(open, open[^1] with { Elements = open[^1].Elements + 1 });
    }

    /// <summary>A value is done: in an object the next fault lies between fields.</summary>
    static void End(List<Level> open)
    {
        if (open.Count > 0 && !open[^1].IsArray) SetTop(open, open[^1] with { Field = null });
    }

    static void SetTop(List<Level> open, Level top) => open[^1] = top;

    static bool IsBlank(ReadOnlySpan<byte> rest)
    {
        foreach (var b in rest)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    static string PathOf(List<Level> open)
    {
        var path = new StringBuilder();
        foreach (var level in open)
        {
            if (level.IsArray)
            {
                if (level.Elements > 0) path.Append('[').Append(level.Elements - 1).Append(']');
            }
            else if (level.Field is { } field)
            {
                if (path.Length > 0) path.Append('.');
                path.Append(field);
            }
            else break;
        }
        return path.ToString();
    }
}
