namespace Game.Tests.Shell;

/// <summary>A folder of its own for a test's files, removed with everything in it when the test ends.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "tollipan-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
