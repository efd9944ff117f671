using System.Text.Json;
using Engine.Headless;
using Tollipan.Shell;

namespace Game.Tests.Shell;

/// <summary>
/// The preferences as a fresh process would find them on disk once the host's file writer has caught up with
/// the frames run so far: what survives a kill from then on.
/// </summary>
static class StoredFile
{
    public static IReadOnlyDictionary<string, int> Read(HeadlessHost host, string path)
    {
        host.Runtime.FileWriter.Flush();
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        foreach (var entry in doc.RootElement.EnumerateObject()) values[entry.Name] = entry.Value.GetInt32();
        return values;
    }

    public static int Cash(HeadlessHost host, string path) => Read(host, path).TryGetValue(StoredPreferences.VIRTUAL_CASH_KEY, out var cash) ? cash : StoredPreferences.DEFAULT_CASH;
}
