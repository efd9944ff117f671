/*
 * Runs the macOS and Windows packaging scripts through bash on a small made-up publish folder and
 * checks the zips they write. A test first lays out its input with Published, then passes that
 * folder to Build, which runs the script and returns the zip path it printed; the entry helpers
 * look inside the zip. The refusal test calls Command.Run itself, because Build fails the test on
 * a non-zero exit code. Everything is written under a temporary folder that belongs to one test,
 * as xUnit makes a new instance for each case.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;

namespace Desktop.Tests.Published;

/// <summary>
/// The macOS and Windows packages, built by their scripts from a published folder: what each zip holds, where,
/// and with which modes. The payload here stands in for a publish (the scripts copy it as it is, whatever it
/// is); the real publish for these platforms is made with the same profiles as the Linux one the other tests run.
/// </summary>
public sealed class PackageScriptTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-packages-").FullName;
    static readonly string s_Repository = PublishedGame.FindRepository();

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Theory]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    public void The_macOS_app_holds_its_plist_icon_set_executable_library_and_levels(string rid)
    {
        var published = Published("Tollipan", "libraylib.dylib");
        using var zip = ZipFile.OpenRead(Build("macos/build-app.sh", rid, published));

        Assert.True(IsExecutable(Entry(zip, "Tollipan.app/Contents/MacOS/Tollipan")), "the app's executable lost its mode");
        Assert.Equal("native library", Read(Entry(zip, "Tollipan.app/Contents/MacOS/libraylib.dylib")));
        Assert.Equal("{\"levelId\": 1}", Read(Entry(zip, "Tollipan.app/Contents/MacOS/content/levels/001.json")));

        var plist = XDocument.Parse(Read(Entry(zip, "Tollipan.app/Contents/Info.plist"))).Root!.Element("dict")!.Elements().ToList();
        // A plist dict lists key and value elements as siblings in turn, so a key's value is the
        // element right after it.
        string Value(string key) => (string)plist[plist.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal("Tollipan", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Matches(@"^\d+\.\d+\.\d+$", Value("CFBundleShortVersionString"));
        var icons = Value("CFBundleIconFile");

        // The icon set: a header with the file's length, then each picture as type, length (header included), PNG.
        var icns = ReadBytes(Entry(zip, $"Tollipan.app/Contents/Resources/{icons}.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var sizes = new Dictionary<string, int>();
        // Starts past the 8-byte file header. A picture of length 108 at offset 8 has its 100 PNG
        // bytes from 16, and the next one starts at 116.
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // At least one byte beyond the 8-byte header, and no more than what is left: this
            // keeps the slice below in bounds and the loop moving forward.
            Assert.InRange(length, 9, icns.Length - at);
            var png = Png.Read(icns.AsSpan(at + 8, length - 8).ToArray(), "an icon in the set");
            sizes[System.Text.Encoding.ASCII.GetString(icns, at, 4)] = png.Width;
            at += length;
        }
        Assert.Equal(new Dictionary<string, int> { ["ic07"] = 128, ["ic08"] = 256 }, sizes);
    }

    [Fact]
    public void The_Windows_zip_holds_the_executable_library_and_levels_in_one_folder()
    {
        var published = Published("Tollipan.exe", "raylib.dll");
        using var zip = ZipFile.OpenRead(Build("windows/build-zip.sh", published));
        // Ordinal order puts capitals first in any culture: Tollipan.exe, content, raylib.dll.
        // Folder entries end in a slash and are left out.
        Assert.Equal(["Tollipan/Tollipan.exe", "Tollipan/content/levels/001.json", "Tollipan/raylib.dll"],
            zip.Entries.Where(e => !e.FullName.EndsWith('/')).Select(e => e.FullName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_without_the_platform_library_is_refused_by_name()
    {
        var published = Published("Tollipan", "libraylib.so");   // a Linux publish
        var run = Command.Run("bash", Command.NoChanges, Path.Combine(s_Repository, "install", "macos", "build-app.sh"), "osx-arm64", published, m_Dir);
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("holds no libraylib.dylib", run.Stderr);
        // The script was given m_Dir itself as its output folder, so a zip written before the
        // refusal would show up here.
        Assert.Empty(Directory.GetFiles(m_Dir, "*.zip"));
    }

    string Published(string executable, string library)
    {
        var folder = Directory.CreateDirectory(Path.Combine(m_Dir, "published")).FullName;
        File.WriteAllText(Path.Combine(folder, executable), "executable");
        File.WriteAllText(Path.Combine(folder, library), "native library");
        Directory.CreateDirectory(Path.Combine(folder, "content", "levels"));
        // The macOS test compares this text exactly, so change both together.
        File.WriteAllText(Path.Combine(folder, "content", "levels", "001.json"), "{\"levelId\": 1}");
        return folder;
    }

    string Build(string script, params string[] args)
    {
        var output = Directory.CreateDirectory(Path.Combine(m_Dir, "out")).FullName;
        // The script's stdout must be the zip's path alone; a further line of output would make
        // the folder check below fail.
        var zip = Command.Succeed("bash", Command.NoChanges, [Path.Combine(s_Repository, "install", script), .. args, output]).Trim();
        Assert.Equal(output, Path.GetDirectoryName(zip));
        return zip;
    }

    static ZipArchiveEntry Entry(ZipArchive zip, string name) => zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"the zip has no {name}");

    /// <summary>
    /// The high 16 bits hold the Unix mode. Owner, group and others must all have the execute bit:
    /// 755 passes, 744 does not.
    /// </summary>
    static bool IsExecutable(ZipArchiveEntry entry) => ((entry.ExternalAttributes >> 16) & 0b001_001_001) == 0b001_001_001;

    static string Read(ZipArchiveEntry entry)
    {
        using var reader = new StreamReader(entry.Open());
        return reader.ReadToEnd();
    }

    static byte[] ReadBytes(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
