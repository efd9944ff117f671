using System.Globalization;
using System.Runtime.InteropServices;

namespace Tollipan.Bench.Session;

/// <summary>
/// The processor time this process has used, thread by thread, from /proc/self/task: user plus system time,
/// in clock ticks. Two readings give the share of a core each kind of thread took in between.
/// </summary>
public sealed class CpuTimes
{
    const int SC_CLK_TCK = 2;

    [DllImport("libc", EntryPoint = "sysconf")]
    static extern long SystemConfiguration(int name);

    static readonly double s_TicksPerSecond = SystemConfiguration(SC_CLK_TCK) is > 0 and var t ? t : 100;

    readonly Dictionary<int, (string Name, long Ticks)> m_Threads;
    readonly long m_ProcessTicks;
    readonly long m_Timestamp;

    CpuTimes(Dictionary<int, (string, long)> threads, long processTicks, long timestamp)
    {
        m_Threads = threads;
        m_ProcessTicks = processTicks;
        m_Timestamp = timestamp;
    }

    public static CpuTimes Now()
    {
        var threads = new Dictionary<int, (string, long)>();
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            // A thread may end between listing and reading; what it used stays in the process's total.
            if (TryRead(Path.Combine(task, "stat"), out var name, out var ticks)) threads[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (name, ticks);
        }
        if (!TryRead("/proc/self/stat", out _, out var total)) throw new IOException("cannot read /proc/self/stat");
        return new CpuTimes(threads, total, System.Diagnostics.Stopwatch.GetTimestamp());
    }

    /// <summary>The name and user + system ticks of a stat line: "pid (name) state ... utime stime ...".</summary>
    static bool TryRead(string path, out string name, out long ticks)
    {
        name = "";
        ticks = 0;
        string line;
        try { line = File.ReadAllText(path); }
        catch (IOException) { return false; }
        var open = line.IndexOf('(');
        var close = line.LastIndexOf(')');
        if (open < 0 || close < open) return false;
        name = line[(open + 1)..close];
        // After the name: state is field 3, utime 14 and stime 15.
        var fields = line[(close + 2)..].Split(' ');
        ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return true;
    }

    public sealed record Share(string Threads, double OfACore);

    /// <summary>The share of one core the whole process used since <paramref name="earlier"/>.</summary>
    public double ProcessShareSince(CpuTimes earlier) => (m_ProcessTicks - earlier.m_ProcessTicks) / s_TicksPerSecond / SecondsSince(earlier);

    public double SecondsSince(CpuTimes earlier) => System.Diagnostics.Stopwatch.GetElapsedTime(earlier.m_Timestamp, m_Timestamp).TotalSeconds;

    /// <summary>
    /// The share of a core each kind of thread used since <paramref name="earlier"/>: the main thread (the
    /// game's frame loop), the renderer's rasteriser threads together, then every other thread name, largest first.
    /// </summary>
    public IReadOnlyList<Share> ThreadSharesSince(CpuTimes earlier, int mainThreadId)
    {
        var seconds = SecondsSince(earlier);
        var groups = new Dictionary<string, long>();
        foreach (var (id, (name, ticks)) in m_Threads)
        {
            var before = earlier.m_Threads.TryGetValue(id, out var e) ? e.Ticks : 0;
            var group = id == mainThreadId ? "main thread" : name.StartsWith("llvmpipe", StringComparison.Ordinal) ? "llvmpipe rasterisers" : name;
            groups[group] = groups.GetValueOrDefault(group) + ticks - before;
        }
        return groups.Where(g => g.Value > 0)
            .OrderBy(g => g.Key == "main thread" ? 0 : g.Key == "llvmpipe rasterisers" ? 1 : 2).ThenByDescending(g => g.Value)
            .Select(g => new Share(g.Key, g.Value / s_TicksPerSecond / seconds)).ToList();
    }
}
