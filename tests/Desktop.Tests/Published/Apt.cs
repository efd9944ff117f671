namespace Desktop.Tests.Published;

/// <summary>The machine's package manager, for the test that installs the game's Debian package.</summary>
static class Apt
{
    const string APT_GET = "/usr/bin/apt-get";

    /// <summary>Why the machine cannot take the package test, or null when it can (root, with apt and dpkg-deb).</summary>
    public static string? WhyNotUsable()
    {
        if (!OperatingSystem.IsLinux()) return "installing a Debian package needs Linux";
        if (!File.Exists(APT_GET) || !File.Exists("/usr/bin/dpkg-query")) return "the machine has no apt-get (not Debian or Ubuntu)";
        if (!File.Exists("/usr/bin/dpkg-deb")) return "the machine has no dpkg-deb to build the package with";
        if (!Environment.IsPrivilegedProcess) return "installing a package needs root (CI runs the tests as root)";
        return null;
    }

    static readonly Dictionary<string, string?> s_Quiet = new() { ["DEBIAN_FRONTEND"] = "noninteractive" };

    /// <summary>apt-get with its arguments; it waits for another apt or dpkg that holds the machine's lock.</summary>
    public static void Run(params string[] args) =>
        Command.Succeed(APT_GET, s_Quiet, ["-o", "DPkg::Lock::Timeout=300", "-q", .. args]);

    /// <summary>Every package installed now, with its architecture.</summary>
    public static SortedSet<string> InstalledPackages()
    {
        var listing = Command.Succeed("/usr/bin/dpkg-query", Command.NoChanges, "-W", "-f", "${Package}:${Architecture} ${db:Status-Status}\\n");
        return new SortedSet<string>(listing.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ')).Where(f => f.Length == 2 && f[1] == "installed").Select(f => f[0]), StringComparer.Ordinal);
    }

    public static bool IsInstalled(string package) =>
        Command.Run("/usr/bin/dpkg-query", Command.NoChanges, "-W", "-f", "${db:Status-Status}", package).Stdout == "installed";
}

/// <summary>A test that runs only where <see cref="Apt"/> can install a package; elsewhere it is skipped, saying why.</summary>
public sealed class RootWithAptFactAttribute : FactAttribute
{
    public RootWithAptFactAttribute()
    {
        if (Apt.WhyNotUsable() is { } why) Skip = why;
    }
}

/// <summary>
/// One package test at a time on the machine: test runs of several checkouts may share it, and the package has
/// one name and one place to go.
/// </summary>
static class MachineWideLock
{
    const string PATH = "/var/lock/tollipan-package-test.lock";

    public static IDisposable Take()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(10);
        while (true)
        {
            // An exclusive open is an advisory lock on the file, let go when the stream closes or the process dies.
            try { return new FileStream(PATH, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < deadline) { Thread.Sleep(500); }
        }
    }
}
