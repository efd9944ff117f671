using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.Raylib;
using Engine.Storage;

namespace Desktop.Tests;

/// <summary>
/// Every kind of damage in each of the three files the game keeps between runs, each read the way a start reads
/// it: the defaults, one warning naming the file, the damage told to the player, the file set aside when it is a
/// regular file and left exactly as it was when it is not, and never a hang or an exception.
/// </summary>
public sealed class StoredFileDamageTests : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-damage-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>One of the three files: its name, and how a start reads it into the host (true when it came out at its defaults).</summary>
    public sealed record Kind(string FileName, Func<HeadlessHost, string, (bool AtDefaults, DamagedStoreFile? Damage)> Read, string OutOfRange)
    {
        public override string ToString() => FileName;
    }

    static readonly Kind Preferences = new(PreferencesStore.FileName, (host, path) =>
    {
        var prefs = host.Runtime.Preferences;
        prefs.Open(path);
        return (prefs.Count == 0, prefs.TakeDamaged().SingleOrDefault());
    }, """{"VirtualCash": 4294967296}""");

    static readonly Kind Consent = new(ConsentInformation.FileName, (host, path) =>
    {
        host.Runtime.Ads.Consent.UseFile(path);
        return (host.Runtime.Ads.Consent.Choice == ConsentChoice.None, host.Runtime.Preferences.TakeDamaged().SingleOrDefault());
    }, """{"choice": "maybe"}""");

    static readonly Kind Window = new(WindowSettings.FILE_NAME, (host, path) =>
    {
        var settings = WindowSettings.Load(path, host.Runtime.TimeProvider, out var damage);
        return (settings == WindowSettings.Default, damage);
    }, """{"width": 65536, "height": 800}""");

    /// <summary>How a damaged file is made, and whether it is a regular file (set aside) or not (left alone).</summary>
    public sealed record Damage(string Name, Action<string, Kind> Make, bool Regular)
    {
        public override string ToString() => Name;
    }

    static void Write(string path, string text) => File.WriteAllText(path, text);

    static readonly Damage[] s_Damages =
    [
        new("not JSON", (p, _) => Write(p, "{ \"width\": 600"), true),
        new("empty", (p, _) => Write(p, ""), true),
        new("invalid UTF-8", (p, _) => File.WriteAllBytes(p, [.. "{\""u8, 0xFF, 0xFE, .. "\": 1}"u8]), true),
        new("a string that is no text", (p, _) => Write(p, "{\"\\ud800\": 1, \"choice\": \"\\ud800\", \"width\": \"\\udfff\"}"), true),
        new("an array", (p, _) => Write(p, "[1, 2]"), true),
        new("nested too deep", (p, _) => Write(p, new string('[', 5000) + new string(']', 5000)), true),
        new("larger than the limit", (p, _) => Write(p, "{" + new string(' ', OutsideFile.MAX_BYTES) + "}"), true),
        new("out of range", (p, kind) => Write(p, kind.OutOfRange), true),
        new("a FIFO", (p, _) => MakeFifo(p), false),
        new("a link to /dev/zero", (p, _) => File.CreateSymbolicLink(p, "/dev/zero"), false),
        new("a link to /dev/urandom", (p, _) => File.CreateSymbolicLink(p, "/dev/urandom"), false),
        new("a folder", (p, _) => Directory.CreateDirectory(p), false),
    ];

    public static TheoryData<Kind, Damage> Cases()
    {
        var cases = new TheoryData<Kind, Damage>();
        foreach (var kind in new[] { Preferences, Consent, Window })
            foreach (var damage in s_Damages)
                cases.Add(kind, damage);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damage_gives_the_defaults_one_warning_naming_the_file_and_is_set_aside_only_when_regular(Kind kind, Damage damage)
    {
        var path = Path.Combine(m_Dir, kind.FileName);
        damage.Make(path, kind);
        var before = Snapshot(path);
        using var host = new HeadlessHost();

        // A FIFO with no writer must not hold the start up: the read runs against a clock.
        (bool, DamagedStoreFile?) outcome = default;
        var read = new Thread(() =>
        {
            host.Runtime.MakeCurrent();
            outcome = kind.Read(host, path);
        });
        read.Start();
        Assert.True(read.Join(TimeSpan.FromSeconds(20)), $"reading {kind} as {damage} did not finish");
        var (atDefaults, told) = outcome;

        Assert.True(atDefaults, "not at the defaults");
        var warning = Assert.Single(host.Log.At(LogLevel.Warning));
        Assert.Contains($"'{path}'", warning);
        Assert.NotNull(told);
        Assert.Equal(path, told.Path);
        var aside = Directory.GetFileSystemEntries(m_Dir, kind.FileName + ".unreadable-*");
        if (damage.Regular)
        {
            Assert.Equal(Path.Combine(m_Dir, Assert.Single(aside)), told.KeptAs);
            Assert.Equal(before, Snapshot(told.KeptAs!));
            Assert.False(Path.Exists(path));
        }
        else
        {
            Assert.Empty(aside);
            Assert.Null(told.KeptAs);
            Assert.Equal(before, Snapshot(path));
        }
    }

    /// <summary>What a file is, without reading a device or a FIFO: its type, and the bytes of a regular file.</summary>
    static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return "link to " + target;
        if (Directory.Exists(path)) return "folder";
        if (!OutsideFile.IsRegularFile(path)) return "special file";
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
    }

    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
