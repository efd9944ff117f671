using Engine.Storage;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Ads;

/// <summary>
/// Reading and writing the small JSON files of the ads service (network settings, ads configuration,
/// consent record). Unknown keys are refused so that a misspelt setting is reported instead of ignored.
/// </summary>
internal static class AdsJson
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.KebabCaseLower, allowIntegerValues: false) },
    };

    /// <summary>Parses <paramref name="json"/>; <paramref name="source"/> names the file in error messages.</summary>
    internal static T Parse<T>(string json, string source) where T : class
    {
        T? value;
        try { value = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: {e.Message}", e); }
        // A string escape that is no text at all ("\ud800") is found only as the string is read.
        catch (InvalidOperationException e) { throw new InvalidDataException($"{source}: {e.Message}", e); }
        return value ?? throw new InvalidDataException($"{source}: expected a JSON object, found null");
    }

    internal static T Load<T>(string path) where T : class
    {
        string json;
        try { json = OutsideFile.ReadText(path); }
        catch (UnreadableFileException e) { throw new InvalidDataException($"{path}: {e.Reason}", e); }
        return Parse<T>(json, path);
    }

    internal static byte[] WriteUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);
}
