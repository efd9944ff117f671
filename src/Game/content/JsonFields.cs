using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tollipan;

/// <summary>
/// The fields of one JSON object in a level file, read with their path so that every complaint names the exact
/// place: a missing field, a field of the wrong type or range, a field written twice or one that does not belong.
/// </summary>
sealed class JsonFields
{
    readonly string m_File;
    readonly string m_Path;
    readonly List<JsonProperty> m_Properties = new();

    JsonFields(string file, string path)
    {
        m_File = file;
        m_Path = path;
    }

    /// <summary>Reads <paramref name="element"/> as an object; fails on anything else or on a field written twice.</summary>
    public static JsonFields Of(string file, string path, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Problem(file, path, "must be an object");
        var fields = new JsonFields(file, path);
        foreach (var property in element.EnumerateObject())
        {
            foreach (var seen in fields.m_Properties)
                if (seen.Name == property.Name) throw Problem(file, fields.PathOf(property.Name), "is written twice");
            fields.m_Properties.Add(property);
        }
        return fields;
    }

    public string Path => m_Path;

    /// <summary>An object nested at <paramref name="path"/> of the same file.</summary>
    public JsonFields Nested(string path, JsonElement element) => Of(m_File, path, element);

    public LevelFormatException FailAt(string path, string reason) => Problem(m_File, path, reason);

    public string PathOf(string name) => m_Path.Length == 0 ? name : $"{m_Path}.{name}";

    public LevelFormatException Fail(string name, string reason) => Problem(m_File, PathOf(name), reason);

    public static LevelFormatException Problem(string file, string path, string reason) => new(file, path, reason);

    /// <summary>Rejects every field not in <paramref name="allowed"/>, which catches misspelt names.</summary>
    public void AllowOnly(string what, params string[] allowed)
    {
        foreach (var property in m_Properties)
            if (System.Array.IndexOf(allowed, property.Name) < 0)
                throw Fail(property.Name, $"is not a field of {what} (expected {string.Join(", ", allowed)})");
    }

    public bool Has(string name) => TryGet(name, out _);

    public bool TryGet(string name, out JsonElement value)
    {
        foreach (var property in m_Properties)
            if (property.Name == name)
            {
                value = property.Value;
                return true;
            }
        value = default;
        return false;
    }

    public JsonElement Required(string name)
    {
        if (!TryGet(name, out var value)) throw Fail(name, "is required");
        return value;
    }

    public float Number(string name) => AsNumber(Required(name), PathOf(name));

    public float Number(string name, float fallback) => TryGet(name, out var v) ? AsNumber(v, PathOf(name)) : fallback;

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>; the message gives the range.</summary>
    public float NumberFrom(string name, float min, float max)
    {
        var value = Number(name);
        if (!(value >= min && value <= max)) throw Fail(name, $"must be a number from {Text(min)} to {Text(max)}");
        return value;
    }

    /// <summary>An optional number from <paramref name="min"/> to <paramref name="max"/>, <paramref name="fallback"/> when left out.</summary>
    public float NumberFrom(string name, float min, float max, float fallback) => Has(name) ? NumberFrom(name, min, max) : fallback;

    public int WholeNumber(string name, int min, int max)
    {
        var element = Required(name);
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value) || value < min || value > max)
            throw Fail(name, $"must be a whole number from {min} to {max}");
        return value;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, out var element)) return fallback;
        return element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(name, "must be true or false"),
        };
    }

    public string String(string name)
    {
        var element = Required(name);
        if (element.ValueKind != JsonValueKind.String) throw Fail(name, "must be a string");
        return element.GetString()!;
    }

    /// <summary>One of <paramref name="choices"/>, matched exactly; the message lists them.</summary>
    public int Choice(string name, params string[] choices)
    {
        var element = Required(name);
        var index = element.ValueKind == JsonValueKind.String ? System.Array.IndexOf(choices, element.GetString()) : -1;
        if (index < 0) throw Fail(name, $"must be one of {string.Join(", ", choices.Select(c => $"\"{c}\""))}");
        return index;
    }

    public Vector2 Point(string name) => AsPoint(Required(name), PathOf(name));

    public JsonElement.ArrayEnumerator Elements(string name, out string path)
    {
        path = PathOf(name);
        var element = Required(name);
        if (element.ValueKind != JsonValueKind.Array) throw Problem(m_File, path, "must be an array");
        return element.EnumerateArray();
    }

    float AsNumber(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Number) throw Problem(m_File, path, "must be a number");
        // Read as a float directly: the shortest text of a float reads back to exactly that float.
        // JSON has no infinities: a value that does not fit a float is one too large to mean anything on the field.
        if (!element.TryGetSingle(out var value) || !float.IsFinite(value))
            throw Problem(m_File, path, $"{element.GetRawText()} is out of range (numbers must lie within ±{Text(float.MaxValue)})");
        return value;
    }

    Vector2 AsPoint(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2)
            throw Problem(m_File, path, "must be a point [x, y]");
        return new Vector2(AsNumber(element[0], $"{path}[0]"), AsNumber(element[1], $"{path}[1]"));
    }

    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
