using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, otherwise a virtual screen
/// of our own (Xvfb) for as long as the tests run. With neither, every window test fails saying what to install.
/// </summary>
public sealed class XDisplay : IDisposable
{
    const string INSTALL_HINT = "window tests need a display: set DISPLAY, or install a virtual X screen (apt-get install xvfb xauth)";

    readonly Process? m_Xvfb;
    readonly string? m_Problem;

    public XDisplay()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own))
        {
            Name = own;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            m_Problem = INSTALL_HINT;
            return;
        }
        try
        {
            // Xvfb picks a free display number itself and writes it to the given descriptor (here its stdout).
            var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            m_Xvfb = Process.Start(start)!;
            m_Xvfb.ErrorDataReceived += (_, _) => { };
            m_Xvfb.BeginErrorReadLine();
            var line = m_Xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
            {
                m_Problem = $"Xvfb ({xvfb}) did not report a display within 15 s";
                return;
            }
            Name = ":" + line.Result.Trim();
        }
        catch (Exception e)
        {
            m_Problem = $"could not start Xvfb ({xvfb}): {e.Message}";
        }
    }

    /// <summary>The DISPLAY value for the game, e.g. ":1".</summary>
    public string? Name { get; }

    /// <summary>The environment a windowed run gets; fails the test in one line when there is no display.</summary>
    public IReadOnlyDictionary<string, string?> GameEnvironment()
    {
        if (m_Problem is not null || Name is null) Assert.Fail(m_Problem ?? INSTALL_HINT);
        return new Dictionary<string, string?> { ["DISPLAY"] = Name };
    }

    const int SIGTERM = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SendSignal(int pid, int signal);

    static int SendTerminate(int pid) => SendSignal(pid, SIGTERM);

    static string? FindOnPath(string program)
    {
        var paths = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin");
        return paths.Select(p => Path.Combine(p, program)).FirstOrDefault(File.Exists);
    }

    public void Dispose()
    {
        if (m_Xvfb is null) return;
        try
        {
            // Asked to stop, Xvfb removes its socket and lock file; killed outright it would leave them behind
            // for the next virtual screen to trip over.
            if (!m_Xvfb.HasExited && (SendTerminate(m_Xvfb.Id) != 0 || !m_Xvfb.WaitForExit(5000))) m_Xvfb.Kill();
            m_Xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        m_Xvfb.Dispose();
    }
}

[CollectionDefinition(NAME)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string NAME = "Window";
}
