/*
 * Starts the game as a separate process with command lines it must refuse, and checks the exit
 * code and the one line on stderr. The theory fills a temporary folder with a text file, a FIFO
 * and links to devices, then puts that folder's path into the arguments and the expected message.
 * A listing taken before the run shows afterwards whether the game added or removed anything. The
 * last test covers a settings file whose path is good but whose value is out of range.
 */
using Engine.Ads;

namespace Desktop.Tests;

/// <summary>Every path of the command line is checked before anything is read or a window opens: one line, exit 2, nothing touched.</summary>
public sealed class CommandLinePathTests : IDisposable
{
    static readonly Dictionary<string, string?> NO_DISPLAY = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder; in a shared one the
    /// second mkfifo would fail because the name is taken.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-paths-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>
    /// The FIFO and /dev/zero make a late check costly: opening a FIFO to read blocks until a
    /// writer comes, and /dev/zero never ends. The null.png link has the right ending, so only what
    /// it points to can rule it out.
    /// </summary>
    [Theory]
    // {dir} is a scratch folder holding a file, a FIFO and links to /dev/zero and /dev/null.
    [InlineData("--automation-log /dev/full", "--automation-log: '/dev/full' is not a regular file")]
    [InlineData("--automation-log {dir}", "--automation-log: '{dir}' is a folder, not a file")]
    [InlineData("--automation-log {dir}/missing/run.jsonl", "--automation-log: the folder '{dir}/missing' does not exist")]
    [InlineData("--automation-log {dir}/notes.txt/run.jsonl", "--automation-log: '{dir}/notes.txt' is not a folder")]
    [InlineData("--automation-log {dir}/fifo", "--automation-log: '{dir}/fifo' is not a regular file")]
    [InlineData("--screenshot {dir}/missing/last.png --frames 1", "--screenshot: the folder '{dir}/missing' does not exist")]
    [InlineData("--screenshot {dir}/null.png", "--screenshot: '{dir}/null.png' is not a regular file")]
    [InlineData("--screenshot {dir}/last.jpg", "--screenshot: '{dir}/last.jpg' must be a file name ending in .png")]
    [InlineData("--levels {dir}/nowhere", "--levels: the folder '{dir}/nowhere' does not exist")]
    [InlineData("--levels {dir}/notes.txt", "--levels: '{dir}/notes.txt' is not a folder")]
    [InlineData("--ads-settings {dir}/net.json", "--ads-settings: '{dir}/net.json' does not exist")]
    [InlineData("--ads-settings {dir}/fifo", "--ads-settings: '{dir}/fifo' is not a regular file")]
    [InlineData("--ads-config {dir}/zero", "--ads-config: '{dir}/zero' is not a regular file")]
    [InlineData("--ads-config {dir}", "--ads-config: '{dir}' is a folder, not a file")]
    [InlineData("--editor {dir}/missing/level.json", "--editor: the folder '{dir}/missing' does not exist")]
    [InlineData("--editor {dir}/zero", "--editor: '{dir}/zero' is not a regular file")]
    [InlineData("--editor {dir}", "--editor: '{dir}' is a folder, not a file")]
    [InlineData("--motion-strip {dir}/notes.txt", "--motion-strip: '{dir}/notes.txt' is not a folder")]
    [InlineData("--render-screens {dir}/nowhere", "--render-screens: the folder '{dir}/nowhere' does not exist")]
    // The first bad path of several is the one named.
    [InlineData("--render-screens {dir} --levels {dir}/nowhere --automation-log /dev/full", "--levels: the folder '{dir}/nowhere' does not exist")]
    public void A_path_the_run_cannot_use_is_named_in_one_line_before_anything_starts(string args, string problem)
    {
        var notes = Path.Combine(m_Dir, "notes.txt");
        File.WriteAllText(notes, "mine");
        var fifo = Path.Combine(m_Dir, "fifo");
        // C# has no octal literals: 0600 is 6 * 64 = 384, which is 0x180. mkfifo returns 0 on
        // success.
        Assert.Equal(0, Mkfifo(fifo, 0x180 /* 0600 */));
        File.CreateSymbolicLink(Path.Combine(m_Dir, "zero"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(m_Dir, "null.png"), "/dev/null");
        // Listed once the fixtures exist, and sorted because the file system promises no order. It
        // holds names only, so the text of notes.txt is checked separately.
        var before = Directory.GetFileSystemEntries(m_Dir).Order().ToArray();

        // The folder is filled in before the split on spaces, so a temporary path with a space in
        // it would fall apart into several arguments.
        var run = GameProcess.Run(NO_DISPLAY, args.Replace("{dir}", m_Dir).Split(' '));

        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"Tollipan: {problem.Replace("{dir}", m_Dir)}"], run.StderrLines);
        Assert.Equal(before, Directory.GetFileSystemEntries(m_Dir).Order().ToArray());
        Assert.Equal("mine", File.ReadAllText(notes));
    }

    [Fact]
    public void Ad_settings_out_of_range_are_refused_before_a_window_opens()
    {
        var settings = Path.Combine(m_Dir, "net.json");
        // 1e308 still fits in a double, so it parses as a number and only the range check can
        // refuse it.
        File.WriteAllText(settings, """{"latencySeconds": 1e308}""");

        var run = GameProcess.Run(NO_DISPLAY, "--ads-settings", settings);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"Tollipan: {settings}: 'latencySeconds' must be a number from 0 to {AdNetworkSettings.MAX_SECONDS}, not 1E+308"], run.StderrLines);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
