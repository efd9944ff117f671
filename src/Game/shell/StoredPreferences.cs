using System.Globalization;
using Engine;
using Engine.Storage;

namespace Tollipan.Shell;

/// <summary>
/// Every entry the game keeps between runs, with its key, its default and its value rules, on the engine's
/// preferences store. The game only reads an integer with a default and writes an integer: it never deletes a
/// key, never asks whether one exists, and leaves it to the store when writes reach the disk.
/// </summary>
/// <remarks>
/// Level records and shell entries share one key space; they cannot collide because no shell key is a number.
/// </remarks>
public static class StoredPreferences
{
    public const string VIRTUAL_CASH_KEY = "VirtualCash";
    public const string SOUND_KEY = "SoundSet";
    public const string MUSIC_KEY = "MusicSet";
    public const string VIBRATION_KEY = "Vib";
    public const string TUTORIAL_KEY = "TutorialNo";
    public const string DIRECT_PLAY_KEY = "DirectPlay";

    public const int DEFAULT_CASH = 10;
    /// <summary>Sound, music and vibration are on until the player first toggles them.</summary>
    public const int DEFAULT_SETTING = 1;
    public const int DEFAULT_TUTORIAL = 0;

    static PreferencesStore Store => Runtime.Current.Preferences;

    // ---- cash ----

    public static int CashBalance => Store.GetInt(VIRTUAL_CASH_KEY, DEFAULT_CASH);

    /// <summary>
    /// Adds a signed amount to the balance and answers the balance as stored afterwards. A sum beyond the 32-bit
    /// range stops at its end rather than wrapping round to the other sign.
    /// </summary>
    public static int AddCash(int amount)
    {
        var sum = Math.Clamp((long)CashBalance + amount, int.MinValue, int.MaxValue);
        Store.SetInt(VIRTUAL_CASH_KEY, (int)sum);
        return CashBalance;
    }

    // ---- settings: "SoundSet", "MusicSet", "Vib" ----

    public static int GetSetting(string settingKey) => Store.GetInt(CheckSetting(settingKey), DEFAULT_SETTING);

    /// <summary>Writes 1 when the stored value is 0 and 0 for any other value; answers the value written.</summary>
    public static int ToggleSetting(string settingKey)
    {
        var next = GetSetting(settingKey) == 0 ? 1 : 0;
        Store.SetInt(settingKey, next);
        return next;
    }

    /// <summary>How the settings panel shows a setting: on for any value but 0.</summary>
    public static bool IsSettingShownOn(string settingKey) => GetSetting(settingKey) != 0;

    /// <summary>
    /// Sound setting as the global output volume: 1.0 when on, 0.0 when off. A value the game never writes (a
    /// hand-edited 7 or -3) is on, as the panel shows it, so it plays as on: never louder, never muted.
    /// </summary>
    public static float SoundVolume => IsSettingShownOn(SOUND_KEY) ? 1f : 0f;

    /// <summary>Music setting as the music volume handed to the shell's sound handler: 1.0 when on, 0.0 when off, as for sound.</summary>
    public static float MusicVolume => IsSettingShownOn(MUSIC_KEY) ? 1f : 0f;

    /// <summary>A haptic pattern plays only when the vibration setting is exactly 1.</summary>
    public static bool VibrationPlays => GetSetting(VIBRATION_KEY) == 1;

    // ---- progress markers ----

    /// <summary>False until the first won mission: Play then shows the how-to-play panel first.</summary>
    public static bool TutorialSeen => Store.GetInt(TUTORIAL_KEY, DEFAULT_TUTORIAL) != 0;

    /// <summary>Marks the tutorial seen at a won mission; nothing ever writes it back.</summary>
    public static void MarkTutorialSeen()
    {
        if (!TutorialSeen) Store.SetInt(TUTORIAL_KEY, 1);
    }

    /// <summary>
    /// The key that records a trick's hint card as seen, one per trick beside the other markers: "HintSeenBounce",
    /// "HintSeenWalls", … Not a number, so it never meets a level's key.
    /// </summary>
    public static string HintKey(Trick trick) => HINT_KEY_PREFIX + trick;

    public const string HINT_KEY_PREFIX = "HintSeen";

    /// <summary>Whether this profile has put the hint card of <paramref name="trick"/> away once; any value but 0 is seen.</summary>
    public static bool HintSeen(Trick trick) => Store.GetInt(HintKey(trick), 0) != 0;

    /// <summary>Records the hint card of <paramref name="trick"/> as seen, so it is never shown again.</summary>
    public static void MarkHintSeen(Trick trick)
    {
        if (!HintSeen(trick)) Store.SetInt(HintKey(trick), 1);
    }

    /// <summary>Written as 0 on every return home; nothing reads it.</summary>
    public static void MarkWentHome() => Store.SetInt(DIRECT_PLAY_KEY, 0);

    // ---- the store itself ----

    /// <summary>
    /// The stored files found damaged (and set aside) when they were opened, handed out once so that the player
    /// is told once; empty when they read cleanly or were already told.
    /// </summary>
    public static IReadOnlyList<DamagedStoreFile> TakeDamagedFiles() => Store.TakeDamaged();

    // ---- level records ----

    /// <summary>A level's key: its id in plain decimal, level 7 is "7", never "007".</summary>
    public static string LevelKey(int levelId) => levelId.ToString(CultureInfo.InvariantCulture);

    public static int ReadLevelRecord(int levelId, int whenAbsent) => Store.GetInt(LevelKey(levelId), whenAbsent);

    public static void WriteLevelRecord(int levelId, int value) => Store.SetInt(LevelKey(levelId), value);

    static string CheckSetting(string key) => key is SOUND_KEY or MUSIC_KEY or VIBRATION_KEY
        ? key
        : throw new ArgumentException($"'{key}' is not a setting: the settings are \"{SOUND_KEY}\", \"{MUSIC_KEY}\" and \"{VIBRATION_KEY}\"", nameof(key));
}
