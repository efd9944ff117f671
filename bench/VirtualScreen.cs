using System.Diagnostics;

namespace Tollipan.Bench;

/// <summary>
/// Makes sure the window benchmarks have an X display: the session's own when DISPLAY is set, otherwise a virtual
/// screen (Xvfb) started here and named in this process's DISPLAY, which every benchmark process inherits.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    readonly Process? m_Xvfb;

    VirtualScreen(Process? xvfb, string display)
    {
        m_Xvfb = xvfb;
        Display = display;
    }

    public string Display { get; }

    public bool IsOurs => m_Xvfb is not null;

    /// <summary>The display to use, or null with <paramref name="problem"/> saying why there is none.</summary>
    public static VirtualScreen? Ensure(out string? problem)
    {
        problem = null;
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return new VirtualScreen(null, own);

        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin")
            .Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            problem = "no DISPLAY and no Xvfb: install a virtual X screen (apt-get install xvfb xauth)";
            return null;
        }
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Xvfb picks a free display number itself and writes it to the given descriptor (here its stdout). It must
        // not reset when its last client leaves: the bare raylib programs open their window with no connection of
        // their own held before it, and a reset in that moment drops the window library's connection.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            process.Dispose();
            problem = $"Xvfb ({xvfb}) did not report a display within 15 s";
            return null;
        }
        var display = ":" + line.Result.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", display);
        return new VirtualScreen(process, display);
    }

    public void Dispose()
    {
        if (m_Xvfb is null) return;
        try
        {
            if (!m_Xvfb.HasExited) m_Xvfb.Kill();
            m_Xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        m_Xvfb.Dispose();
    }
}
