namespace Desktop.Tests.Published;

/// <summary>
/// The game published for linux-x64 with its publish profile, as a player gets it: once per test run, into the
/// tests' output folder. It builds apart from the everyday build (in its own artifacts folder), so neither
/// disturbs the other, and an unchanged game publishes again in a few seconds.
/// </summary>
public sealed class PublishedGame
{
    public const string RUNTIME = "linux-x64";

    public PublishedGame()
    {
        Repository = FindRepository();
        var root = Path.Combine(AppContext.BaseDirectory, "published");
        Folder = Path.Combine(root, RUNTIME);
        // Only this run's files: whatever an older publish left must not pass for part of this one.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);

        var run = Command.Run(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Command.NoChanges,
            "publish", Path.Combine(Repository, "src", "Desktop"), $"-p:PublishProfile={RUNTIME}",
            "--artifacts-path", Path.Combine(root, "build"), "-o", Folder,
            // No build nodes left waiting after the tests.
            "-nologo", "-v:quiet", "-nodeReuse:false");
        if (run.ExitCode != 0) throw new InvalidOperationException($"dotnet publish failed: {run}");
    }

    /// <summary>The root of the repository the tests were built from.</summary>
    public string Repository { get; }

    /// <summary>The published game's folder.</summary>
    public string Folder { get; }

    public string Executable => Path.Combine(Folder, "Tollipan");

    internal static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tollipan.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Tollipan.slnx above {AppContext.BaseDirectory}: the tests were not built from the repository");
    }
}
