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
    [ThreadStatic] static Action? s_DamageHealth;
    [ThreadStatic] static Action? s_VibFired;
    [ThreadStatic] static Func<bool>? s_AllConsumed;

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

    /// <summary>One heart lost, asked for when the character's attempt fails.</summary>
    public static Action? DamageHealth
    {
        get => IsCurrent ? s_DamageHealth : null;
        set { Bind(); s_DamageHealth = value; }
    }

    /// <summary>The firing vibration, asked for when the character is shot.</summary>
    public static Action? VibFired
    {
        get => IsCurrent ? s_VibFired : null;
        set { Bind(); s_VibFired = value; }
    }

    /// <summary>The shell's level manager: whether every consumable shape of the playing level is consumed.</summary>
    public static Func<bool>? AllConsumed
    {
        get => IsCurrent ? s_AllConsumed : null;
        set { Bind(); s_AllConsumed = value; }
    }

    /// <summary>Removes every hook; the shell's handler calls it when it is destroyed.</summary>
    public static void Clear()
    {
        s_Runtime = null;
        s_VibGotHit = null;
        s_MissionEnd = null;
        s_DamageHealth = null;
        s_VibFired = null;
        s_AllConsumed = null;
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
