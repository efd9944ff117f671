namespace Tollipan.Desktop;

/// <summary>
/// The game's icon as PNG files, one per size (tools/IconPainter paints them). They travel inside the
/// executable, so even the single-file game gives its window the icon; the Linux installer takes the same files.
/// </summary>
public static class GameIcon
{
    const string RESOURCE_PREFIX = "icon/";

    /// <summary>Every size of the icon.</summary>
    public static IReadOnlyList<byte[]> Pictures()
    {
        var assembly = typeof(GameIcon).Assembly;
        var pictures = new List<byte[]>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            pictures.Add(bytes.ToArray());
        }
        return pictures;
    }
}
