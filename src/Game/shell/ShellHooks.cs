using Engine;

/// <summary>
/// The calls the play core makes into the game shell, in one place. The shell's handler installs them when it
/// is created and removes them when it goes; while none is installed the play core skips the call.
/// </summary>
/// <remarks>
/// Held per thread and per runtime, like the event bus, so test hosts side by side never reach each other's
/// shell, and a hook left behind by a finished host counts as absent.
/// </remarks>
public static class ShellHooks
{
    [ThreadStatic] static Runtime? s_Runtime;
    [ThreadStatic] static Action? s_VibGotHit;
    [ThreadStatic] static Action<bool, double>? s_MissionEnd;

    /// <summary>The hit vibration, asked for when a non-consumable shape is hit.</summary>
    public static Action? VibGotHit
    {
        get => IsCurrent ? s_VibGotHit : null;
        set { Bind(); s_VibGotHit = value; }
    }

    /// <summary>The end of a mission: (won, delay in seconds), called when a level is completed.</summary>
    public static Action<bool, double>? MissionEnd
    {
        get => IsCurrent ? s_MissionEnd : null;
        set { Bind(); s_MissionEnd = value; }
    }

    /// <summary>Removes every hook; the shell's handler calls it when it is destroyed.</summary>
    public static void Clear()
    {
        s_Runtime = null;
        s_VibGotHit = null;
        s_MissionEnd = null;
    }

    static bool IsCurrent => s_Runtime is not null && s_Runtime == Runtime.CurrentOrNull;

    static void Bind()
    {
        var runtime = Runtime.CurrentOrNull;
        if (s_Runtime == runtime) return;
        Clear();
        s_Runtime = runtime;
    }
}
