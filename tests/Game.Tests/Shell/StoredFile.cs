using System.Text.Json;

namespace Tollipan.Tests.Shell;

/// <summary>The preferences as a fresh process would find them on disk: what survives a kill at this moment.</summary>
static class StoredFile
{
    public static IReadOnlyDictionary<string, int> Read(string path)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        foreach (var entry in doc.RootElement.EnumerateObject()) values[entry.Name] = entry.Value.GetInt32();
        return values;
    }

    public static int Cash(string path) => Read(path).TryGetValue(StoredPreferences.VIRTUAL_CASH_KEY, out var cash) ? cash : StoredPreferences.DEFAULT_CASH;
}
