namespace Engine;

/// <summary>Frame and game time. Game time is scaled and counts from the start of the current frame.</summary>
public sealed class Clock
{
    public const float DefaultFixedStep = 0.02f;

    double m_FixedTime;

    /// <summary>Game seconds at the start of this frame (scaled).</summary>
    public double Time { get; private set; }
    /// <summary>Scaled length of this frame, capped at <see cref="MaxDelta"/>; the fixed step inside fixed updates.</summary>
    public float Delta => InFixedStep ? FixedStep : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDelta { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }
    public float FixedStep { get; set; } = DefaultFixedStep;
    /// <summary>The longest frame game time will account for; a stall beyond it slows the game instead of jumping it.</summary>
    public float MaxDelta { get; set; } = 0.1f;
    /// <summary>Fixed steps allowed in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public double FixedTime => m_FixedTime;

    /// <summary>
    /// How far game time has run past the last fixed step, as a share of one step (0..1): drawing blends bodies from
    /// their previous step's pose to their last by it. It stands still with game time (time scale 0, a paused game).
    /// </summary>
    public float FixedStepProgress => FixedStep > 0f ? (float)Math.Clamp((Time - m_FixedTime) / FixedStep, 0.0, 1.0) : 1f;
    public bool InFixedStep { get; internal set; }

    float m_Scale = 1f;
    /// <summary>0 freezes game time, fixed steps, game-time waits and motion.</summary>
    public float Scale
    {
        get => m_Scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0");
            m_Scale = value;
        }
    }

    /// <param name="gamePaused">The game is paused this frame (behind a full-screen overlay): game time stands still.</param>
    internal void BeginFrame(float unscaledDelta, bool gamePaused = false)
    {
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDelta = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDelta = gamePaused ? 0f : Math.Min(unscaledDelta, MaxDelta) * m_Scale;
        Time += FrameDelta;
    }

    /// <summary>Counts the fixed steps due this frame.</summary>
    internal int FixedStepsDue()
    {
        var n = 0;
        while (m_FixedTime + FixedStep <= Time + 1e-9)
        {
            m_FixedTime += FixedStep;
            if (++n >= MaxFixedStepsPerFrame)
            {
                m_FixedTime = Math.Max(m_FixedTime, Time - FixedStep);
                break;
            }
        }
        return n;
    }
}

/// <summary>Static access to the current runtime's clock.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    public static float Now => (float)C.Time;
    public static double NowPrecise => C.Time;
    public static float Delta => C.Delta;
    public static float UnscaledDelta => C.UnscaledDelta;
    public static float Unscaled => (float)C.UnscaledTime;
    public static long FrameCount => C.FrameCount;
    public static float FixedStep => C.FixedStep;
    public static float Scale { get => C.Scale; set => C.Scale = value; }
}
