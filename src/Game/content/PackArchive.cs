using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Storage;

namespace Tollipan;

/// <summary>
/// A pack as one file to share: a zip of its manifest and its level files, side by side at the archive's top.
/// An archive from outside is hostile until proven otherwise: it is read whole into memory (through the one reader
/// of outside files), every entry is checked and every level read by the game's loader before anything is
/// written, and what is written goes to a fresh folder inside the packs folder that is renamed into place at the
/// end, so a refused or failed import leaves nothing behind and nothing is ever written outside the packs folder.
/// </summary>
public static class PackArchive
{
    /// <summary>Far more files than any pack has (a manifest and one file a level).</summary>
    public const int MAX_ENTRIES = 1000;
    /// <summary>A level file is a few kB; a megabyte is no level.</summary>
    public const int MAX_ENTRY_BYTES = 1024 * 1024;
    /// <summary>All of a pack's files together, unpacked.</summary>
    public const int MAX_TOTAL_BYTES = 16 * 1024 * 1024;
    /// <summary>JSON packs well, but not like this: a larger ratio is a bomb, not a level.</summary>
    public const int MAX_RATIO = 100;
    /// <summary>Below this size a ratio says nothing (a tiny file's header outweighs its data).</summary>
    const int RATIO_FLOOR_BYTES = 64 * 1024;

    const string TEMPORARY_PREFIX = ".import-";
    const string REPLACED_PREFIX = ".replaced-";

    /// <summary>Writes the pack in <paramref name="folder"/> as one archive at <paramref name="zipPath"/>; answers the manifest written.</summary>
    public static PackManifest Export(string folder, string zipPath)
    {
        var pack = LevelPack.Load(folder);
        // A plain folder of levels gets the manifest it would have: its name, its files in the order they play.
        var manifest = pack.Manifest ?? new PackManifest(FolderName(folder), "", "", pack.Levels.Select(l => l.FileName).ToList());
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, PackManifest.FILE_NAME, manifest.ToJson());
            foreach (var file in manifest.Levels)
                Add(zip, file, Encoding.UTF8.GetBytes(LevelFileReader.ReadText(Path.Combine(folder, file))));
        }
        var bytes = buffer.ToArray();
        if (bytes.Length > OutsideFile.MAX_BYTES)
            throw new PackArchiveException(zipPath, $"would be larger than {OutsideFile.MAX_BYTES / (1024 * 1024)} MB, more than an import reads");
        using var writer = new AtomicFileWriter("Pack export");
        Exception? failure = null;
        writer.Write(zipPath, bytes, e => failure = e);
        writer.Flush();
        if (failure is not null) throw new PackArchiveException(zipPath, "could not be written: " + failure.Message);
        return manifest;
    }

    /// <summary>
    /// Installs the archive at <paramref name="zipPath"/> as a folder of <paramref name="packsFolder"/> (made if
    /// missing) named after the pack; a pack installed there before under that name is replaced. Answers the
    /// installed pack and its folder; throws <see cref="PackArchiveException"/> or <see cref="LevelFormatException"/>
    /// with the first problem, having written nothing.
    /// </summary>
    public static (LevelPack Pack, string Folder) Import(string zipPath, string packsFolder)
    {
        var files = ReadEntries(zipPath);
        if (!files.TryGetValue(PackManifest.FILE_NAME, out var manifestText))
            throw new PackArchiveException(zipPath, $"holds no {PackManifest.FILE_NAME}: it is not a level pack");
        var manifest = PackManifest.Parse(manifestText);
        foreach (var name in files.Keys)
            if (name != PackManifest.FILE_NAME && !manifest.Levels.Contains(name))
                throw new PackArchiveException(zipPath, $"holds '{name}', which {PackManifest.FILE_NAME} does not list");
        var pack = LevelPack.FromManifest(manifest, file => files.TryGetValue(file, out var text)
            ? text
            : throw new PackArchiveException(zipPath, $"lacks '{file}', which {PackManifest.FILE_NAME} lists"));

        var folderName = FolderNameFor(manifest.Name);
        var target = Path.Combine(packsFolder, folderName);
        Install(files, packsFolder, target);
        return (pack.InstalledAs(folderName), target);
    }

    /// <summary>The folder a pack of this name installs to: its letters and digits, lower case, the rest as dashes.</summary>
    public static string FolderNameFor(string packName)
    {
        var name = new StringBuilder();
        foreach (var c in packName.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) name.Append(c);
            else if (name.Length > 0 && name[^1] != '-') name.Append('-');
        }
        var folder = name.ToString().Trim('-');
        return folder.Length == 0 ? "pack" : folder;
    }

    static string FolderName(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return full == Path.TrimEndingDirectorySeparator(Path.GetFullPath(LevelPack.DefaultDirectory)) ? LevelPack.BUILT_IN_NAME : Path.GetFileName(full);
    }

    static void Add(ZipArchive zip, string name, byte[] contents)
    {
        using var stream = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        stream.Write(contents);
    }

    /// <summary>Every entry's text by name, each checked before a byte of it is unpacked.</summary>
    static Dictionary<string, string> ReadEntries(string zipPath)
    {
        byte[] bytes;
        try { bytes = OutsideFile.ReadIfPresent(zipPath) ?? throw new PackArchiveException(zipPath, "does not exist"); }
        catch (UnreadableFileException e) { throw new PackArchiveException(zipPath, e.Reason); }
        ZipArchive zip;
        try { zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read); }
        catch (InvalidDataException) { throw new PackArchiveException(zipPath, "is not a zip archive"); }
        using (zip)
        {
            if (zip.Entries.Count > MAX_ENTRIES)
                throw new PackArchiveException(zipPath, $"holds {zip.Entries.Count} entries; a pack holds at most {MAX_ENTRIES} files");
            var files = new Dictionary<string, string>(StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                var name = entry.FullName;
                if (WhyRefused(entry) is { } why) throw new PackArchiveException(zipPath, $"entry '{Printable(name)}' {why}");
                // Names that differ only in case are one file on many disks: the second would overwrite the first.
                if (!seen.Add(name)) throw new PackArchiveException(zipPath, $"holds '{Printable(name)}' twice");
                total += entry.Length;
                if (total > MAX_TOTAL_BYTES)
                    throw new PackArchiveException(zipPath, $"unpacks to more than {MAX_TOTAL_BYTES / (1024 * 1024)} MB");
                try { files[name] = OutsideFile.DecodeText(Unpack(zipPath, entry), name); }
                catch (UnreadableFileException e) { throw new PackArchiveException(zipPath, $"entry '{Printable(name)}' {e.Reason}"); }
            }
            return files;
        }
    }

    /// <summary>Why an entry may not be unpacked, from what the archive says of it; null when it may.</summary>
    static string? WhyRefused(ZipArchiveEntry entry)
    {
        var name = entry.FullName;
        if (name.StartsWith('/') || name.StartsWith('\\') || (name.Length > 1 && name[1] == ':')) return "is an absolute path";
        var parts = name.Split('/', '\\');
        if (parts.Contains("..")) return "reaches outside the pack's folder";
        if (name.EndsWith('/') || name.EndsWith('\\') || parts.Length > 1) return "lies in a folder; a pack's files sit at the top of its archive";
        // Unix file type bits in the upper half of the external attributes: a link (or anything but a file) is refused.
        var unixType = (entry.ExternalAttributes >> 16) & 0xF000;
        if (unixType == 0xA000) return "is a link";
        if (unixType != 0 && unixType != 0x8000) return "is not a plain file";
        if (name != PackManifest.FILE_NAME && PackManifest.WhyNotALevelFileName(name) is { } why) return why;
        if (entry.Length > MAX_ENTRY_BYTES) return $"unpacks to {entry.Length} bytes; a pack's file holds at most {MAX_ENTRY_BYTES / 1024} kB";
        if (entry.Length > RATIO_FLOOR_BYTES && entry.Length > (long)MAX_RATIO * Math.Max(1, entry.CompressedLength))
            return $"unpacks to more than {MAX_RATIO} times its packed size";
        return null;
    }

    /// <summary>The entry's bytes, never more than its limit whatever its header claims.</summary>
    static byte[] Unpack(string zipPath, ZipArchiveEntry entry)
    {
        var buffer = new byte[MAX_ENTRY_BYTES + 1];
        var total = 0;
        int read;
        try
        {
            using var stream = entry.Open();
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        }
        catch (InvalidDataException e) { throw new PackArchiveException(zipPath, $"entry '{entry.FullName}' is damaged: {e.Message}"); }
        if (total > MAX_ENTRY_BYTES || total != entry.Length)
            throw new PackArchiveException(zipPath, $"entry '{entry.FullName}' unpacks to other than the {entry.Length} bytes it claims");
        return buffer[..total];
    }

    static void Install(Dictionary<string, string> files, string packsFolder, string target)
    {
        var temporary = Path.Combine(packsFolder, TEMPORARY_PREFIX + RandomDigits());
        try
        {
            AtomicFileWriter.CreateFolder(packsFolder);
            RemoveLeftovers(packsFolder);
            AtomicFileWriter.CreateFolder(temporary);
            using (var writer = new AtomicFileWriter("Pack import"))
            {
                Exception? failure = null;
                foreach (var (name, text) in files) writer.Write(Path.Combine(temporary, name), Encoding.UTF8.GetBytes(text), e => failure ??= e);
                writer.Flush();
                if (failure is not null) throw new PackArchiveException(target, "could not be written: " + failure.Message);
            }
            string? replaced = null;
            if (Directory.Exists(target) || File.Exists(target))
            {
                replaced = Path.Combine(packsFolder, REPLACED_PREFIX + RandomDigits());
                Directory.Move(target, replaced);
            }
            Directory.Move(temporary, target);
            if (replaced is not null) RemoveFolder(replaced);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveFolder(temporary);
            throw new PackArchiveException(target, "could not be installed: " + e.Message);
        }
        catch
        {
            RemoveFolder(temporary);
            throw;
        }
    }

    /// <summary>What an import or a replacement killed halfway left in the packs folder: only our own names.</summary>
    static void RemoveLeftovers(string packsFolder)
    {
        foreach (var prefix in new[] { TEMPORARY_PREFIX, REPLACED_PREFIX })
            foreach (var folder in Directory.EnumerateDirectories(packsFolder, prefix + "*"))
                RemoveFolder(folder);
    }

    /// <summary>Removes a folder of ours; a link standing in its place is removed as a link, never followed.</summary>
    static void RemoveFolder(string folder)
    {
        try
        {
            if (!Directory.Exists(folder) && !File.Exists(folder)) return;
            if (File.GetAttributes(folder).HasFlag(FileAttributes.ReparsePoint)) File.Delete(folder);
            else Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not remove '{folder}': {e.Message}");
        }
    }

    static string RandomDigits() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    static string Printable(string name) => new(name.Select(c => char.IsControl(c) ? '?' : c).ToArray());
}

/// <summary>An archive refused, or a pack that could not be written: the file and why, in one line.</summary>
public sealed class PackArchiveException(string path, string reason) : IOException($"'{path}' {reason}");
