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
    public const string TEXT_SIZE_KEY = "TextSize";
    public const string REDUCE_MOTION_KEY = "ReduceMotion";
    public const string GAME_SPEED_KEY = "GameSpeed";
    public const string MUSIC_VOLUME_KEY = "MusicVolume";
    public const string EFFECTS_VOLUME_KEY = "EffectsVolume";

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

    // ---- seeing and hearing: "TextSize", "ReduceMotion", "GameSpeed", "MusicVolume", "EffectsVolume" ----

    /// <summary>The text sizes in the order the settings step through them, with how much larger each draws the text.</summary>
    public static readonly IReadOnlyList<(string Name, float Scale)> TEXT_SIZES = [("Normal", 1f), ("Large", 1.25f), ("Largest", 1.5f)];

    /// <summary>The game speeds in percent, in the order the settings step through them; the first is the default.</summary>
    public static readonly IReadOnlyList<int> GAME_SPEEDS = [100, 75, 50];

    /// <summary>A volume's steps in percent, loudest first; the first is the default.</summary>
    public static readonly IReadOnlyList<int> VOLUME_STEPS = [100, 75, 50, 25, 0];

    /// <summary>The text size's index into <see cref="TEXT_SIZES"/>; a stored value out of range reads as the nearest size.</summary>
    public static int TextSize => Math.Clamp(Store.GetInt(TEXT_SIZE_KEY, 0), 0, TEXT_SIZES.Count - 1);

    /// <summary>How much larger than authored the text is drawn at the stored size.</summary>
    public static float TextScale => TEXT_SIZES[TextSize].Scale;

    /// <summary>Off until asked for; any value but 0 is on.</summary>
    public static bool ReduceMotion => Store.GetInt(REDUCE_MOTION_KEY, 0) != 0;

    /// <summary>The game speed in percent; a stored value that is none of <see cref="GAME_SPEEDS"/> plays at full speed.</summary>
    public static int GameSpeedPercent => GAME_SPEEDS.Contains(Store.GetInt(GAME_SPEED_KEY, 100)) ? Store.GetInt(GAME_SPEED_KEY, 100) : GAME_SPEEDS[0];

    /// <summary>The music or effects volume in percent, 0 to 100; a stored value beyond reads as the nearest end.</summary>
    public static int VolumePercent(string volumeKey) => Math.Clamp(Store.GetInt(CheckVolume(volumeKey), 100), 0, 100);

    /// <summary>Steps the text size to the next one, after the largest back to normal; answers the index written.</summary>
    public static int NextTextSize() => Write(TEXT_SIZE_KEY, (TextSize + 1) % TEXT_SIZES.Count);

    public static bool ToggleReduceMotion() => Write(REDUCE_MOTION_KEY, ReduceMotion ? 0 : 1) != 0;

    /// <summary>Steps the game speed to the next slower one, after the slowest back to full; answers the percent written.</summary>
    public static int NextGameSpeed() => Write(GAME_SPEED_KEY, NextOf(GAME_SPEEDS, GameSpeedPercent));

    /// <summary>Steps a volume down to the next step, after silence back to full; answers the percent written.</summary>
    public static int NextVolume(string volumeKey) => Write(volumeKey, NextOf(VOLUME_STEPS, VolumePercent(volumeKey)));

    /// <summary>The first step below <paramref name="current"/> (a hand-edited value between steps goes to the next one down); after the last, the first.</summary>
    static int NextOf(IReadOnlyList<int> stepsDown, int current)
    {
        for (var i = 0; i < stepsDown.Count; i++)
            if (stepsDown[i] < current) return stepsDown[i];
        return stepsDown[0];
    }

    static int Write(string key, int value)
    {
        Store.SetInt(key, value);
        return value;
    }

    static string CheckVolume(string key) => key is MUSIC_VOLUME_KEY or EFFECTS_VOLUME_KEY
        ? key
        : throw new ArgumentException($"'{key}' is not a volume: the volumes are \"{MUSIC_VOLUME_KEY}\" and \"{EFFECTS_VOLUME_KEY}\"", nameof(key));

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

    /// <summary>
    /// A level's key: its id in plain decimal, level 7 is "7", never "007". A pack other than the game's own puts
    /// its <paramref name="packPrefix"/> before it ("pack:bank-shots:7"), so each pack's progress is its own.
    /// </summary>
    public static string LevelKey(int levelId, string packPrefix = "") => packPrefix + levelId.ToString(CultureInfo.InvariantCulture);

    public static int ReadLevelRecord(int levelId, int whenAbsent, string packPrefix = "") => Store.GetInt(LevelKey(levelId, packPrefix), whenAbsent);

    public static void WriteLevelRecord(int levelId, int value, string packPrefix = "") => Store.SetInt(LevelKey(levelId, packPrefix), value);

    static string CheckSetting(string key) => key is SOUND_KEY or MUSIC_KEY or VIBRATION_KEY
        ? key
        : throw new ArgumentException($"'{key}' is not a setting: the settings are \"{SOUND_KEY}\", \"{MUSIC_KEY}\" and \"{VIBRATION_KEY}\"", nameof(key));
}
