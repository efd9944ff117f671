using System.Text;
using System.Text.Json;
using Engine.Storage;

namespace Engine.Raylib;

/// <summary>
/// The window as the player left it: its size while windowed and whether it was fullscreen. Kept in a small
/// JSON file of its own beside the preferences, so that clearing the game's progress never touches it and a
/// damaged file costs no more than the window's size.
/// </summary>
public sealed record WindowSettings(int Width, int Height, bool Fullscreen)
{
    public const string FILE_NAME = "window.json";

    /// <summary>
    /// The smallest window, opened or resized, in which every screen stays legible: half the portrait virtual
    /// screen, so the smallest text (26 virtual pixels) is still 13 pixels tall. A wider window is limited by
    /// its height alone (the bars take the sides), a taller one by its width. A saved size below it is raised to it.
    /// </summary>
    public const int MIN_WIDTH = 360;
    public const int MIN_HEIGHT = 640;

    public static readonly WindowSettings Default = new(RaylibHost.START_WIDTH, RaylibHost.START_HEIGHT, false);

    /// <summary>The settings file that belongs with the preferences file at <paramref name="preferencesPath"/>.</summary>
    public static string PathBeside(string preferencesPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferencesPath)) ?? ".", FILE_NAME);

    /// <summary>
    /// The size fitted to a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> (no
    /// bigger than it, no smaller than the minimum); a screen size of 0 is unknown and limits nothing.
    /// </summary>
    public WindowSettings FittedTo(int screenWidth, int screenHeight)
    {
        var (minWidth, minHeight) = MinimumOn(screenWidth, screenHeight);
        var width = Math.Max(minWidth, screenWidth > 0 ? Math.Min(Width, screenWidth) : Width);
        var height = Math.Max(minHeight, screenHeight > 0 ? Math.Min(Height, screenHeight) : Height);
        return this with { Width = width, Height = height };
    }

    /// <summary>The smallest window on a screen of that size: the legible minimum, or the whole screen where it is smaller still.</summary>
    public static (int Width, int Height) MinimumOn(int screenWidth, int screenHeight) =>
        (screenWidth > 0 ? Math.Min(MIN_WIDTH, screenWidth) : MIN_WIDTH, screenHeight > 0 ? Math.Min(MIN_HEIGHT, screenHeight) : MIN_HEIGHT);

    /// <summary>
    /// The largest size kept: beyond any screen, and far below where the window system gives up. A stored size
    /// above it is no size the window ever had, so the file is damaged.
    /// </summary>
    public const int MAX_SIZE = 16384;

    /// <summary>
    /// Reads the file; with no file, the defaults. A file that cannot be read or makes no sense is damage: the
    /// defaults, one warning naming it, and the file set aside (see <see cref="StoredFile.SetAside"/>), told in
    /// <paramref name="damaged"/>.
    /// </summary>
    public static WindowSettings Load(string path, TimeProvider clock, out DamagedStoreFile? damaged)
    {
        WindowSettings settings = Default;
        var problem = StoredFile.Read(path, text => Parse(text, out settings));
        damaged = problem is null ? null : StoredFile.SetAside(path, problem, clock, "The window settings", "opened the start window", "window size");
        return problem is null ? settings : Default;
    }

    /// <summary>What is wrong with the window file at <paramref name="path"/>; null when it reads cleanly or is absent.</summary>
    public static string? FindDamage(string path) => StoredFile.Read(path, text => Parse(text, out _));

    static string? Parse(string text, out WindowSettings settings)
    {
        var parsed = Default;
        var problem = StoredFile.ParseJson(text, root =>
        {
            if (root.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            if (SizeProblem(root, "width", out var width) is { } wrongWidth) return wrongWidth;
            if (SizeProblem(root, "height", out var height) is { } wrongHeight) return wrongHeight;
            parsed = new WindowSettings(width, height, root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True);
            return null;
        });
        settings = parsed;
        return problem;
    }

    static string? SizeProblem(JsonElement root, string name, out int size)
    {
        size = 0;
        if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out size) && size is > 0 and <= MAX_SIZE)
            return null;
        return $"{name} must be a whole number of pixels from 1 to {MAX_SIZE}";
    }

    /// <summary>
    /// Writes the file in one step through <paramref name="writer"/> and waits for it, so a crash leaves the old
    /// settings or the new ones; false with <paramref name="problem"/> if it cannot.
    /// </summary>
    public bool Save(AtomicFileWriter writer, string path, out string? problem)
    {
        var text = $"{{ \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")} }}\n";
        Exception? failure = null;
        writer.Write(path, Encoding.UTF8.GetBytes(text), error => failure = error);
        writer.Flush();
        problem = failure is null ? null : $"cannot save the window settings to '{path}': {failure.Message}";
        return failure is null;
    }
}
