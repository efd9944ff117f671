/*
 * Checks that a level pack survives export to a zip and import into a packs folder, and that a bad
 * archive is refused without leaving anything on disk. Archives are built in memory from small
 * helpers: Level and Manifest make the JSON, Text turns it into an entry, and Zip packs the
 * entries. GoodPack is the valid base to which most of the refused cases add one bad entry, so the
 * reason in the message can be traced to that entry. Tests that touch the disk do so inside a
 * TempFolder of their own.
 */
using System.IO.Compression;
using System.Text;
using Game.Tests.Shell;
using Tollipan;

namespace Game.Tests.Content;

public class PackArchiveTests
{
    /// <summary>
    /// x moves the circle sideways, so a test can tell from the position which level came back
    /// after an import.
    /// </summary>
    static string Level(int id, float x = 0f) =>
        $$"""{"levelId":{{id}},"shapes":[{"kind":"consumable","outline":"circle","position":[{{x}},0],"radius":0.5}]}""";

    /// <summary>
    /// Names are quoted and joined as given, unchecked, so a case can list a bad or repeated one:
    /// "b.json", "a.json" gives "levels":["b.json","a.json"]. The pack's name is fixed, and so its
    /// install folder is bank-shots.
    /// </summary>
    static string Manifest(params string[] levels) =>
        $$"""{"name":"Bank Shots!","author":"Ada","version":"1.2","levels":[{{string.Join(",", levels.Select(l => $"\"{l}\""))}}]}""";

    /// <summary>A zip of the given entries, each a name, its bytes and (for links and the like) its Unix mode.</summary>
    static byte[] Zip(params (string Name, byte[] Bytes, int UnixMode)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive must be disposed before the buffer is read, because the zip's central
        // directory is written only then. leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes, mode) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                // The Unix mode sits in the upper 16 bits of the external attributes: 0xA1FF marks
                // a symbolic link and 0x21B6 a character device. Mode 0 leaves the attributes as
                // they were created.
                if (mode != 0) entry.ExternalAttributes = mode << 16;
                // Disposed at the end of each round, since a zip being created can have only one
                // entry open for writing at a time.
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    static (string, byte[], int) Text(string name, string text) => (name, Encoding.UTF8.GetBytes(text), 0);

    /// <summary>
    /// The manifest lists b.json before a.json and the ids follow it (1, then 2), so the pack is
    /// valid only when read in manifest order. It makes three entries, which the entry count case
    /// adds to its own.
    /// </summary>
    static (string, byte[], int)[] GoodPack => [Text("pack.json", Manifest("b.json", "a.json")), Text("b.json", Level(1)), Text("a.json", Level(2))];

    [Fact]
    public void A_pack_exported_and_imported_plays_the_same_levels_in_the_manifest_order_and_replaces_an_older_install()
    {
        using var scratch = new TempFolder();
        var source = Directory.CreateDirectory(scratch.File("source")).FullName;
        // By file name 001.json would come before intro.json; listing them the other way round
        // shows that the manifest decides the order.
        File.WriteAllText(Path.Combine(source, "pack.json"), Manifest("intro.json", "001.json"));
        File.WriteAllText(Path.Combine(source, "intro.json"), Level(1, 0.5f));
        File.WriteAllText(Path.Combine(source, "001.json"), Level(2, -1f));
        File.WriteAllText(Path.Combine(source, "notes.txt"), "not part of the pack");
        var packs = scratch.File("packs");

        var written = PackArchive.Export(source, scratch.File("shared.zip"));
        Assert.Equal(["intro.json", "001.json"], written.Levels);
        using (var zip = ZipFile.OpenRead(scratch.File("shared.zip")))
            Assert.Equal(["pack.json", "intro.json", "001.json"], zip.Entries.Select(e => e.FullName));

        var (pack, folder) = PackArchive.Import(scratch.File("shared.zip"), packs);
        Assert.Equal(Path.Combine(packs, "bank-shots"), folder);
        // Find puts the pack it is handed first and the installed ones after it, so index 1 below
        // is the imported pack.
        var installed = InstalledPacks.Find(LevelPack.FromLevels([LevelFileReader.Parse("x.json", Level(1))]), packs);
        Assert.Equal(["Tollipan", "Bank Shots!"], installed.Packs.Select(p => p.Name));
        // The pack that Import returns and the one read back from the packs folder must agree, or
        // a pack would change between its import and the next start.
        foreach (var read in new[] { pack, installed.Packs[1] })
        {
            Assert.Equal("pack:bank-shots:", read.ProgressPrefix);
            Assert.Equal(["intro.json", "001.json"], read.Levels.Select(l => l.FileName));
            Assert.Equal([0.5f, -1f], read.Levels.Select(l => l.Shapes[0].Position.X));
        }
        Assert.Equal(File.ReadAllText(Path.Combine(source, "intro.json")), File.ReadAllText(Path.Combine(folder, "intro.json")));

        // A new version under the same name takes the old one's place whole: no file of the old one stays.
        File.WriteAllBytes(scratch.File("v2.zip"), Zip(Text("pack.json", Manifest("only.json")), Text("only.json", Level(1, 2f))));
        PackArchive.Import(scratch.File("v2.zip"), packs);
        // Folders and files both count here, so a working folder left by either import would show
        // up as a second entry.
        Assert.Equal(["bank-shots"], Directory.GetFileSystemEntries(packs).Select(Path.GetFileName));
        // Sorted because the order in which the file system lists files is not fixed.
        Assert.Equal(["only.json", "pack.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_plain_folder_of_levels_is_exported_with_the_manifest_it_would_have()
    {
        using var scratch = new TempFolder();
        var source = Directory.CreateDirectory(scratch.File("my-levels")).FullName;
        // Written in reverse, so that the order 001, 002 in the manifest has to come from the
        // names and not from the order of writing.
        File.WriteAllText(Path.Combine(source, "002.json"), Level(2));
        File.WriteAllText(Path.Combine(source, "001.json"), Level(1));

        var manifest = PackArchive.Export(source, scratch.File("p.zip"));
        var (pack, _) = PackArchive.Import(scratch.File("p.zip"), scratch.File("packs"));
        Assert.Equal("my-levels", manifest.Name);
        Assert.Equal(["001.json", "002.json"], manifest.Levels);
        Assert.Equal("my-levels", pack.Name);
    }

    /// <summary>
    /// Each row holds a label, a function that builds the archive and a part of the expected
    /// message. A function is used so that a large archive is built only when its case runs. The
    /// numbers are picked to cross one limit: 17 files of 1,000,000 bytes make 17,000,000, just
    /// over 16 MB (16,777,216), and MAX_ENTRIES files on top of GoodPack's three give the
    /// MAX_ENTRIES + 3 in the message.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Hostile => new()
    {
        { "escapes", () => Zip([.. GoodPack, Text("../evil.json", Level(3))]), "entry '../evil.json' reaches outside the pack's folder" },
        { "escapes deeper", () => Zip([.. GoodPack, Text("sub/../../evil.json", Level(3))]), "reaches outside the pack's folder" },
        { "absolute", () => Zip([.. GoodPack, Text("/tmp/evil.json", Level(3))]), "entry '/tmp/evil.json' is an absolute path" },
        { "drive", () => Zip([.. GoodPack, Text("C:evil.json", Level(3))]), "is an absolute path" },
        { "backslash", () => Zip([.. GoodPack, Text("..\\evil.json", Level(3))]), "reaches outside the pack's folder" },
        { "folder", () => Zip([.. GoodPack, Text("sub/c.json", Level(3))]), "lies in a folder" },
        { "link", () => Zip([.. GoodPack, ("c.json", "/etc/passwd"u8.ToArray(), 0xA1FF)]), "entry 'c.json' is a link" },
        { "device", () => Zip([.. GoodPack, ("c.json", [], 0x21B6)]), "entry 'c.json' is not a plain file" },
        { "hidden", () => Zip([.. GoodPack, Text(".c.json", Level(3))]), "must not be a hidden file" },
        { "not a level", () => Zip([.. GoodPack, Text("run.sh", "rm -rf ~")]), "entry 'run.sh' must be a name ending in .json" },
        { "duplicate", () => Zip([.. GoodPack, Text("a.json", Level(2))]), "holds 'a.json' twice" },
        { "duplicate by case", () => Zip([.. GoodPack, Text("A.json", Level(2))]), "holds 'A.json' twice" },
        { "huge entry", () => Zip([.. GoodPack, ("c.json", RandomText(PackArchive.MAX_ENTRY_BYTES + 1), 0)]), $"entry 'c.json' unpacks to {PackArchive.MAX_ENTRY_BYTES + 1} bytes" },
        { "bomb", () => Zip([.. GoodPack, ("c.json", new byte[900_000], 0)]), $"entry 'c.json' unpacks to more than {PackArchive.MAX_RATIO} times its packed size" },
        { "huge total", () => Zip([.. GoodPack, .. Enumerable.Range(0, 17).Select(i => ($"big{i}.json", RandomText(1000 * 1000), 0))]), "unpacks to more than 16 MB" },
        { "thousands of files", () => Zip([.. GoodPack, .. Enumerable.Range(0, PackArchive.MAX_ENTRIES).Select(i => Text($"{i}.json", "{}"))]), $"holds {PackArchive.MAX_ENTRIES + 3} entries; a pack holds at most {PackArchive.MAX_ENTRIES} files" },
        { "claims more than it holds", () => ClaimingSize(Zip([.. GoodPack, ("c.json", RandomText(1000), 0)]), "c.json", 5000), "entry 'c.json' unpacks to other than the 5000 bytes it claims" },
        { "listed twice", () => Zip(Text("pack.json", Manifest("a.json", "a.json")), Text("a.json", Level(1))), "pack.json: levels[1]: 'a.json' is listed twice" },
        { "not a zip", () => Encoding.UTF8.GetBytes(Level(1)), "is not a zip archive" },
        { "no manifest", () => Zip(Text("a.json", Level(1))), "holds no pack.json: it is not a level pack" },
        { "unlisted file", () => Zip([.. GoodPack, Text("c.json", Level(3))]), "holds 'c.json', which pack.json does not list" },
        { "listed file missing", () => Zip(Text("pack.json", Manifest("a.json", "b.json")), Text("a.json", Level(1))), "lacks 'b.json', which pack.json lists" },
        { "manifest escapes", () => Zip(Text("pack.json", Manifest("../a.json")), Text("a.json", Level(1))), "pack.json: levels[0]: '../a.json' must be a plain file name in the pack's folder" },
        { "manifest without name", () => Zip(Text("pack.json", """{"levels":["a.json"]}"""), Text("a.json", Level(1))), "pack.json: name: is required" },
        { "binary", () => Zip([.. GoodPack.Take(2), ("a.json", [0xFF, 0xFE, 0x00], 0)]), "entry 'a.json' is not valid UTF-8 text" },
        { "broken level", () => Zip([.. GoodPack.Take(2), Text("a.json", Level(2).Replace("0.5", "0"))]), "a.json: shapes[0].radius: must be a number from 0.0078125 to 6" },
        { "ids out of order", () => Zip(Text("pack.json", Manifest("a.json", "b.json")), Text("a.json", Level(2)), Text("b.json", Level(1))), "a.json: levelId: 2 is not its place in pack.json's levels (1)" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_or_broken_archive_is_refused_with_its_reason_and_nothing_is_written(string what, Func<byte[]> archive, string reason)
    {
        using var scratch = new TempFolder();
        var zipPath = scratch.File("shared.zip");
        File.WriteAllBytes(zipPath, archive());
        // Its parent "data" does not exist either, so the last check also catches an import that
        // creates folders before it has accepted the archive.
        var packs = scratch.File("data/packs");

        var e = Assert.ThrowsAny<Exception>(() => PackArchive.Import(zipPath, packs));
        // Faults of the archive and faults in a level's content come as different exception types,
        // so both are accepted; the label tells which case gave anything else.
        Assert.True(e is PackArchiveException or LevelFormatException, $"{what}: {e}");
        Assert.Contains(reason, e.Message);
        // Not the packs folder, not beside it, not above it: the archive is all there is.
        Assert.Equal([zipPath], Directory.GetFileSystemEntries(scratch.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void An_import_clears_what_a_killed_one_left_and_a_packs_folder_that_is_a_file_is_refused_untouched()
    {
        using var scratch = new TempFolder();
        var packs = Directory.CreateDirectory(scratch.File("packs")).FullName;
        File.WriteAllBytes(scratch.File("p.zip"), Zip(GoodPack));
        // Stands for the working folder of an import that was cut short, with a level broken off
        // after its first character. The next import must remove it and still install its own
        // pack.
        var halfWritten = Directory.CreateDirectory(Path.Combine(packs, ".import-0123456789abcdef")).FullName;
        File.WriteAllText(Path.Combine(halfWritten, "a.json"), "{");
        PackArchive.Import(scratch.File("p.zip"), packs);
        Assert.Equal(["bank-shots"], Directory.GetFileSystemEntries(packs).Select(Path.GetFileName));

        File.WriteAllText(scratch.File("not-a-folder"), "mine");
        // The packs path is an existing file, so no folder can be made there. The failure must
        // come as a PackArchiveException, and the file must keep its text.
        var e = Assert.Throws<PackArchiveException>(() => PackArchive.Import(scratch.File("p.zip"), scratch.File("not-a-folder")));
        Assert.Contains("could not be installed", e.Message);
        Assert.Equal("mine", File.ReadAllText(scratch.File("not-a-folder")));
    }

    /// <summary>The archive with <paramref name="entry"/>'s unpacked size written as <paramref name="claimed"/> in both its headers.</summary>
    static byte[] ClaimingSize(byte[] zip, string entry, int claimed)
    {
        var name = Encoding.UTF8.GetBytes(entry);
        // A zip states the unpacked size in the local header (name at offset 30, size at 22) and
        // again in the central directory (46 and 24), and both are changed so that they agree.
        // Signature and name must both match, which leaves other entries' headers alone, and the
        // loop bound keeps the reads inside the array. For c.json, 1000 real bytes are then
        // claimed to be 5000.
        foreach (var (signature, nameAt, sizeAt) in new[] { (0x04034b50, 30, 22), (0x02014b50, 46, 24) })
            for (var at = 0; at + nameAt + name.Length <= zip.Length; at++)
                if (BitConverter.ToInt32(zip, at) == signature && zip.AsSpan(at + nameAt, name.Length).SequenceEqual(name))
                    BitConverter.GetBytes(claimed).CopyTo(zip, at + sizeAt);
        // The same array that came in, changed in place.
        return zip;
    }

    /// <summary>Text of two letters at random: it packs a few times over, never a hundred.</summary>
    static byte[] RandomText(int length)
    {
        // Seeded with the length, so the same length gives the same bytes on each run. A letter
        // carries one random bit in eight, so the text shrinks to about an eighth at best, and a
        // case about size is not refused for its packing ratio instead.
        var random = new Random(length);
        var bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = (byte)(random.Next(2) == 0 ? 'a' : 'b');
        return bytes;
    }
}
