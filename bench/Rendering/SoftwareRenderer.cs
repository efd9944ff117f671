using System.Runtime.InteropServices;

namespace Tollipan.Bench.Rendering;

/// <summary>
/// What draws the window's pixels. On a virtual screen that is Mesa's llvmpipe, which rasterises on threads of
/// its own inside the game's process; it reads their number from LP_NUM_THREADS when the window's GL context is
/// made, so the runner pins it for every process that opens a window, and each such process reports what it got.
/// </summary>
public sealed record SoftwareRenderer(string Renderer, string Version, string? ThreadsAsked, int RasterThreads)
{
    public const string THREADS_VARIABLE = "LP_NUM_THREADS";

    const uint GL_VERSION = 0x1F02;
    const uint GL_RENDERER = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr GetString(uint name);

    /// <summary>The renderer of the GL context current on this thread (a window must be open).</summary>
    public static SoftwareRenderer OfCurrentContext()
    {
        string Ask(uint name)
        {
            try { return Marshal.PtrToStringUTF8(GetString(name)) ?? "?"; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "?"; }
        }
        return new SoftwareRenderer(Ask(GL_RENDERER), Ask(GL_VERSION), Environment.GetEnvironmentVariable(THREADS_VARIABLE), RasterThreadsRunning());
    }

    /// <summary>The threads of this process llvmpipe rasterises on (named llvmpipe-N).</summary>
    public static int RasterThreadsRunning() => ThreadNames().Count(n => n.StartsWith("llvmpipe", StringComparison.Ordinal));

    public static IEnumerable<string> ThreadNames()
    {
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            string name;
            try { name = File.ReadAllText(Path.Combine(task, "comm")).Trim(); }
            catch (IOException) { continue; } // the thread ended meanwhile
            yield return name;
        }
    }

    public override string ToString() =>
        $"{Renderer} ({Version}); {THREADS_VARIABLE}={ThreadsAsked ?? "unset"}, {RasterThreads} rasteriser thread(s) running";
}
