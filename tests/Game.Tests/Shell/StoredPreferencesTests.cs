/*
 * Checks StoredPreferences against a headless host's preference store. Values are planted and read
 * back through Store and Stored, which use the host's store directly, while StoredPreferences does
 * the work in between. Keys are mostly spelled out as literals, so renaming a stored key fails
 * here even if the code stays consistent with itself.
 */
using Engine.Headless;
using Tollipan.Shell;

namespace Game.Tests.Shell;

public class StoredPreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, theory rows included, starts
    /// on its own host.
    /// </summary>
    readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    void Store(string key, int value) => m_Host.Runtime.Preferences.SetInt(key, value);
    /// <summary>
    /// A missing key reads as int.MinValue, which no test expects, so an unwritten value cannot
    /// pass for a stored 0.
    /// </summary>
    int Stored(string key) => m_Host.Runtime.Preferences.GetInt(key, int.MinValue);

    [Fact]
    public void A_fresh_installation_has_ten_cash_every_setting_on_the_tutorial_unseen_and_writes_nothing_by_reading()
    {
        Assert.Equal(10, StoredPreferences.CashBalance);
        foreach (var key in new[] { StoredPreferences.SOUND_KEY, StoredPreferences.MUSIC_KEY, StoredPreferences.VIBRATION_KEY })
            Assert.True(StoredPreferences.IsSettingShownOn(key));
        Assert.True(StoredPreferences.VibrationPlays);
        Assert.Equal(1f, StoredPreferences.SoundVolume);
        Assert.False(StoredPreferences.TutorialSeen);
        // Counted last, so a getter above that stored its default would show up here.
        Assert.Equal(0, m_Host.Runtime.Preferences.Count);
    }

    [Theory]
    [InlineData(1, true, true, 0)]
    [InlineData(0, false, false, 1)]
    [InlineData(2, true, false, 0)]
    [InlineData(-3, true, false, 0)]
    public void Vibration_shows_on_for_any_non_zero_value_plays_only_at_one_and_toggles_by_zero(int stored, bool shownOn, bool plays, int afterToggle)
    {
        // A stored 2 shows as on but does not play, and toggling gives 0; only a stored 0 toggles
        // to 1.
        Store("Vib", stored);

        Assert.Equal(shownOn, StoredPreferences.IsSettingShownOn(StoredPreferences.VIBRATION_KEY));
        Assert.Equal(plays, StoredPreferences.VibrationPlays);
        Assert.Equal(afterToggle, StoredPreferences.ToggleSetting(StoredPreferences.VIBRATION_KEY));
        Assert.Equal(afterToggle, Stored("Vib"));
    }

    [Fact]
    public void Sound_off_gives_a_silent_output_volume()
    {
        Store("SoundSet", 0);
        Assert.Equal(0f, StoredPreferences.SoundVolume);
    }

    [Fact]
    public void A_setting_key_that_is_not_a_setting_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentException>(() => StoredPreferences.ToggleSetting("VirtualCash"));
        Assert.Contains("'VirtualCash' is not a setting", e.Message);
    }

    [Fact]
    public void Cash_changes_add_to_the_stored_balance_and_stop_at_the_ends_of_the_range()
    {
        // Starts from the default 10: 10 + 50 = 60, then 60 - 15 = 45.
        Assert.Equal(60, StoredPreferences.AddCash(50));
        Assert.Equal(45, StoredPreferences.AddCash(-15));
        Assert.Equal(45, Stored("VirtualCash"));

        // Only 5 below the maximum, so adding 50 must stop at int.MaxValue instead of wrapping to
        // a negative balance.
        Store("VirtualCash", int.MaxValue - 5);
        Assert.Equal(int.MaxValue, StoredPreferences.AddCash(50));
    }

    [Fact]
    public void The_tutorial_flag_is_set_once_and_never_written_back()
    {
        StoredPreferences.MarkTutorialSeen();
        Assert.Equal(1, Stored("TutorialNo"));
        // 4 is a marker: a second call that wrote again would replace it with 1.
        Store("TutorialNo", 4);
        StoredPreferences.MarkTutorialSeen();
        Assert.Equal(4, Stored("TutorialNo"));
        Assert.True(StoredPreferences.TutorialSeen);
    }

    [Theory]
    [InlineData(7, "7")]
    [InlineData(17, "17")]
    [InlineData(1, "1")]
    public void A_level_record_lives_under_the_plain_decimal_id(int levelId, string key)
    {
        Assert.Equal(key, StoredPreferences.LevelKey(levelId));
        StoredPreferences.WriteLevelRecord(levelId, 1);
        Assert.Equal(1, Stored(key));
        // The next id was not written, so the given fallback of -1 comes back.
        Assert.Equal(-1, StoredPreferences.ReadLevelRecord(levelId + 1, -1));
    }

    [Fact]
    public void Going_home_writes_direct_play_as_zero()
    {
        StoredPreferences.MarkWentHome();
        Assert.Equal(0, Stored("DirectPlay"));
    }
}
