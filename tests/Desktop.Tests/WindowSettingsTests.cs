/*
 * Checks how the window's size and fullscreen flag are stored as JSON, read back and fitted to a
 * screen. The settings go through a real file in a temporary folder, which Dispose removes after
 * the test case. Load returns usable settings even when the file is absent or damaged and reports
 * damage through its out parameter, so the tests look at both the value and the report. Fitting to
 * a screen is tested on plain numbers, without the file.
 */
using Engine.Raylib;
using Engine.Storage;

namespace Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no case finds a window file left by
    /// another.
    /// </summary>
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-window-settings-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    string FilePath => Path.Combine(m_Dir, WindowSettings.FILE_NAME);

    [Fact]
    public void Settings_saved_are_the_settings_loaded_and_no_file_means_the_start_window()
    {
        Assert.Equal(WindowSettings.Default, WindowSettings.Load(FilePath, TimeProvider.System, out var none));
        Assert.Null(none);

        var saved = new WindowSettings(612, 1088, Fullscreen: true);
        using (var writer = new AtomicFileWriter())
            Assert.True(saved.Save(writer, FilePath, out var problem), problem);
        // Read and write for the owner alone (0600). The platform check is needed because
        // File.GetUnixFileMode throws on Windows.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        Assert.Equal(saved, WindowSettings.Load(FilePath, TimeProvider.System, out var loadProblem));
        Assert.Null(loadProblem);
        Assert.Equal(Path.Combine(m_Dir, "window.json"), WindowSettings.PathBeside(Path.Combine(m_Dir, "prefs.json")));
    }

    // Damage of every kind is in the stored files' table; these are the window's own rules for a size.
    [Theory]
    [InlineData("{ \"width\": 600 }", "height must be a whole number of pixels from 1 to 16384")]
    [InlineData("{ \"width\": -5, \"height\": 800 }", "width must be a whole number of pixels from 1 to 16384")]
    [InlineData("{ \"width\": 600.5, \"height\": 800 }", "width must be a whole number of pixels from 1 to 16384")]
    [InlineData("{ \"width\": 600, \"height\": 2147483647 }", "height must be a whole number of pixels from 1 to 16384")]
    public void A_size_no_window_had_is_damage_and_gives_the_start_window(string text, string reason)
    {
        // These texts are well-formed JSON, so what refuses them is the rule for a size, not the
        // parser.
        File.WriteAllText(FilePath, text);

        var settings = WindowSettings.Load(FilePath, TimeProvider.System, out var damaged);

        Assert.Equal(WindowSettings.Default, settings);
        Assert.NotNull(damaged);
        Assert.Equal(FilePath, damaged.Path);
        Assert.Contains(reason, damaged.Problem);
    }

    /// <summary>
    /// The sides are limited separately, without keeping the proportions: 2000 × 3000 on 1280 ×
    /// 1024 becomes 1280 × 1024. A screen reported as 0 × 0 sets no limit, and where the minimum
    /// height exceeds the screen the screen wins.
    /// </summary>
    [Theory]
    [InlineData(600, 800, 1280, 1024, 600, 800)]
    [InlineData(2000, 3000, 1280, 1024, 1280, 1024)]
    [InlineData(20, 30, 1280, 1024, WindowSettings.MIN_WIDTH, WindowSettings.MIN_HEIGHT)]
    [InlineData(2000, 3000, 0, 0, 2000, 3000)]
    [InlineData(WindowSettings.MAX_SIZE, WindowSettings.MAX_SIZE, 1280, 1024, 1280, 1024)]
    // A screen smaller than the legible minimum: the window takes the whole screen, no more.
    [InlineData(300, 500, 1024, 600, WindowSettings.MIN_WIDTH, 600)]
    public void A_saved_size_is_fitted_to_the_screen_it_opens_on(int width, int height, int screenWidth, int screenHeight, int fittedWidth, int fittedHeight)
    {
        var fitted = new WindowSettings(width, height, true).FittedTo(screenWidth, screenHeight);
        Assert.Equal(new WindowSettings(fittedWidth, fittedHeight, true), fitted);
    }
}
