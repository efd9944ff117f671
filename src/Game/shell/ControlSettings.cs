using Engine;

namespace Tollipan.Shell;

/// <summary>
/// The keys, pad buttons and speeds of the keyboard and the gamepad, kept with the other settings in the
/// preferences file under keys of their own ("Controls.Up.Key1", "Controls.Up.Pad", "CursorSpeed", "AimSpeed").
/// Every entry holds a whole number like the rest of the file: a key or button as its number plus one (0 for
/// none), a speed in percent. A value the game would not write leaves that entry at its default.
/// </summary>
public static class ControlSettings
{
    public const string CURSOR_SPEED_KEY = "CursorSpeed";
    public const string AIM_SPEED_KEY = "AimSpeed";
    /// <summary>The steps the settings offer, in percent: a quarter of the speed to four times it.</summary>
    public static readonly int[] SPEEDS = [25, 50, 75, 100, 150, 200, 300, 400];
    public const int DEFAULT_SPEED = 100;

    const int UNSET = -1;

    static Engine.Storage.PreferencesStore Store => Runtime.Current.Preferences;
    static Engine.Hands Hands => Runtime.Current.Hands;

    static string KeyEntry(HandAction action, int slot) => $"Controls.{action}.Key{slot + 1}";
    static string PadEntry(HandAction action) => $"Controls.{action}.Pad";

    /// <summary>Gives the runtime's hands what was kept: at the start of the game scene.</summary>
    public static void Load()
    {
        // The focus ring in the game's colours: gold with a line of ink, seen on the cream cards and the dark field.
        Hands.RingColor = Palette.GOLD;
        Hands.RingOutline = Palette.INK;
        var bindings = Hands.Bindings;
        bindings.ResetToDefaults();
        foreach (var action in ControlBindings.ACTIONS)
        {
            for (var slot = 0; slot < ControlBindings.KEYS_PER_ACTION; slot++)
            {
                var kept = Store.GetInt(KeyEntry(action, slot), UNSET);
                if (kept == 0) bindings.Restore(action, slot, null);
                else if (kept > 0) bindings.Restore(action, slot, (Key)(kept - 1));
            }
            var pad = Store.GetInt(PadEntry(action), UNSET);
            if (pad == 0) bindings.Restore(action, null);
            else if (pad > 0) bindings.Restore(action, (PadButton)(pad - 1));
        }
        Hands.CursorSensitivity = Speed(CURSOR_SPEED_KEY) / 100f;
        Hands.AimSensitivity = Speed(AIM_SPEED_KEY) / 100f;
    }

    /// <summary>Keeps every binding as it is now.</summary>
    public static void SaveBindings()
    {
        var bindings = Hands.Bindings;
        foreach (var action in ControlBindings.ACTIONS)
        {
            for (var slot = 0; slot < ControlBindings.KEYS_PER_ACTION; slot++)
                Store.SetInt(KeyEntry(action, slot), bindings.KeyOf(action, slot) is { } k ? (int)k + 1 : 0);
            Store.SetInt(PadEntry(action), bindings.PadOf(action) is { } b ? (int)b + 1 : 0);
        }
    }

    /// <summary>A speed as kept, in percent; anything but one of <see cref="SPEEDS"/> is the default.</summary>
    public static int Speed(string key)
    {
        var kept = Store.GetInt(key, DEFAULT_SPEED);
        return Array.IndexOf(SPEEDS, kept) >= 0 ? kept : DEFAULT_SPEED;
    }

    /// <summary>Moves a speed one step up or down the offered steps, keeps it and gives it to the hands; answers the new speed.</summary>
    public static int StepSpeed(string key, int direction)
    {
        var i = Math.Clamp(Array.IndexOf(SPEEDS, Speed(key)) + Math.Sign(direction), 0, SPEEDS.Length - 1);
        Store.SetInt(key, SPEEDS[i]);
        if (key == CURSOR_SPEED_KEY) Hands.CursorSensitivity = SPEEDS[i] / 100f;
        else Hands.AimSensitivity = SPEEDS[i] / 100f;
        return SPEEDS[i];
    }
}
