/*
 * Tests the reading of files that come from outside the program, using real files in a temporary
 * folder. One test covers what is accepted, and a table of cases covers what is refused: a case
 * builds its obstacle at a given path, and ReadText must then throw an exception that carries the
 * path, the reason and a message made of both.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The one reader of files from outside: what it reads, and the one-line reason for what it refuses.</summary>
public sealed class OutsideFileTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-outside-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    string PathOf(string name) => Path.Combine(m_Dir, name);

    [Fact]
    public void A_regular_file_or_a_link_to_one_reads_whole_up_to_the_limit_without_its_byte_order_mark()
    {
        File.WriteAllBytes(PathOf("bom.json"), [0xEF, 0xBB, 0xBF, .. "{\"é\": 1}"u8]);
        File.CreateSymbolicLink(PathOf("link.json"), PathOf("bom.json"));
        // A file of exactly the limit is still allowed. A space is one byte in UTF-8, so the
        // character count must equal the byte count.
        var atLimit = new byte[OutsideFile.MAX_BYTES];
        Array.Fill(atLimit, (byte)' ');
        File.WriteAllBytes(PathOf("big.json"), atLimit);

        Assert.Equal("{\"é\": 1}", OutsideFile.ReadText(PathOf("bom.json")));
        Assert.Equal("{\"é\": 1}", OutsideFile.ReadText(PathOf("link.json")));
        Assert.Equal(OutsideFile.MAX_BYTES, OutsideFile.ReadText(PathOf("big.json")).Length);
        Assert.Null(OutsideFile.ReadTextIfPresent(PathOf("missing.json")));
        Assert.True(OutsideFile.IsRegularFile(PathOf("link.json")));
    }

    public sealed record Refusal(string What, Action<string> Make, string Reason)
    {
        /// <summary>
        /// xUnit shows this text as the name of the case.
        /// </summary>
        public override string ToString() => What;
    }

    /// <summary>
    /// Zero bytes are valid UTF-8, so the oversized file can be refused for its size alone. In the
    /// invalid one, 0xC3 opens a two-byte sequence that 0x28 cannot continue. The missing case
    /// creates nothing.
    /// </summary>
    public static TheoryData<Refusal> Refused() =>
    [
        new("one byte past the limit", p => File.WriteAllBytes(p, new byte[OutsideFile.MAX_BYTES + 1]), "is larger than 4 MB"),
        new("invalid UTF-8", p => File.WriteAllBytes(p, [(byte)'{', 0xC3, 0x28, (byte)'}']), "is not valid UTF-8 text"),
        new("a FIFO", Mkfifo, "is a FIFO (named pipe), not a regular file"),
        new("a link to a device", p => File.CreateSymbolicLink(p, "/dev/zero"), "is a device, not a regular file"),
        new("a folder", p => Directory.CreateDirectory(p), "is a folder, not a file"),
        new("a loop of links", p => File.CreateSymbolicLink(p, p), "is a loop of links"),
        new("missing, when it must be there", _ => { }, "does not exist"),
    ];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_else_is_refused_at_once_with_the_file_and_the_reason(Refusal refusal)
    {
        var path = PathOf("file.json");
        refusal.Make(path);

        var e = Assert.Throws<UnreadableFileException>(() => OutsideFile.ReadText(path));

        Assert.Equal(path, e.FilePath);
        Assert.Equal(refusal.Reason, e.Reason);
        Assert.Equal($"'{path}' {refusal.Reason}", e.Message);
    }

    /// <summary>
    /// .NET has no call for making a FIFO, so this runs the mkfifo command, which must be on the
    /// path. Checking the exit code reports a failed setup here and not as a wrong reason later.
    /// </summary>
    static void Mkfifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
