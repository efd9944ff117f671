using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the window's frames to a steady rate by sleeping until each frame's deadline. raylib's own cap waits
/// by spinning on the clock, which at an idle screen was most of the main thread's processor time; a sleep
/// costs none. Deadlines follow one another by whole periods, so a frame that wakes a little late is made up
/// by the next and the rate holds on average; a frame that overruns a whole period starts the schedule afresh
/// rather than rushing frames to catch up.
/// </summary>
public sealed class FramePacer
{
    // The longest single sleep: a slow rate is slept in slices so that the sound, which is topped up between
    // slices, never runs dry (one half of the audio stream lasts about 46 ms).
    static readonly long s_SliceTicks = Stopwatch.Frequency / 60;

    readonly Func<long> m_Clock;
    readonly Action<long> m_Sleep;
    long m_Deadline;
    bool m_Scheduled;
    long m_WorkStart;
    int m_FramesPerSecond;

    /// <param name="framesPerSecond">The rate to keep; 0 for none (each frame follows the last at once).</param>
    public FramePacer(int framesPerSecond) : this(framesPerSecond, Stopwatch.GetTimestamp, Sleep) { }

    /// <summary>A pacer on a clock and a sleep of the caller's, both in stopwatch ticks: for tests, which step time themselves.</summary>
    internal FramePacer(int framesPerSecond, Func<long> clock, Action<long> sleep)
    {
        FramesPerSecond = framesPerSecond;
        m_Clock = clock;
        m_Sleep = sleep;
        m_WorkStart = clock();
    }

    /// <summary>The longest single sleep, in stopwatch ticks.</summary>
    internal static long SliceTicks => s_SliceTicks;

    /// <summary>The rate kept; 0 for none. A change takes effect from the next frame.</summary>
    public int FramesPerSecond
    {
        get => m_FramesPerSecond;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            m_FramesPerSecond = value;
        }
    }

    /// <summary>The last frame's own work: from the end of the wait before it to the start of the wait after it.</summary>
    public TimeSpan LastWork { get; private set; }

    /// <summary>
    /// Sleeps until the frame's deadline. A sleep longer than a 60 fps frame is slept in slices, and
    /// <paramref name="betweenSlices"/> runs between them, to keep up work that cannot wait a whole slow frame
    /// (the sound); a frame at the full rate never calls it.
    /// </summary>
    public void WaitForNextFrame(Action? betweenSlices = null)
    {
        var now = m_Clock();
        LastWork = Stopwatch.GetElapsedTime(m_WorkStart, now);
        if (m_FramesPerSecond == 0)
        {
            m_Scheduled = false;
            m_WorkStart = now;
            return;
        }
        var period = Stopwatch.Frequency / m_FramesPerSecond;
        m_Deadline += period;
        // The first frame, or one behind by more than a frame (a stall, a change of rate): the schedule starts
        // again here, with this frame going now.
        if (!m_Scheduled || m_Deadline < now - period || m_Deadline > now + period) m_Deadline = now;
        m_Scheduled = true;
        for (var left = m_Deadline - now; left > 0; left = m_Deadline - m_Clock())
        {
            m_Sleep(Math.Min(left, s_SliceTicks));
            if (left > s_SliceTicks) betweenSlices?.Invoke();
        }
        m_WorkStart = m_Clock();
    }

    /// <summary>Sleeps for <paramref name="ticks"/> of the stopwatch, to well under a millisecond where the system allows.</summary>
    static void Sleep(long ticks)
    {
        if (OperatingSystem.IsWindows())
        {
            // raylib asks Windows for a 1-ms timer when it opens the window; sleeping whole milliseconds rounded
            // down wakes before the deadline, and the next deadline makes up for it.
            Thread.Sleep((int)(ticks * 1000 / Stopwatch.Frequency));
            return;
        }
        var nanoseconds = ticks * 1_000_000_000 / Stopwatch.Frequency;
        var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        // An interrupted sleep returns early; the caller's loop sleeps again for what is left.
        NanoSleep(in request, IntPtr.Zero);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep")]
    static extern int NanoSleep(in TimeSpec request, IntPtr remaining);
}
