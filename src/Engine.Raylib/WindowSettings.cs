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
    /// Reads the file; with no file, the defaults. A file that cannot be read or makes no sense gives the
    /// defaults too, and <paramref name="problem"/> says why in one line (the file is left for the next save to replace).
    /// </summary>
    public static WindowSettings Load(string path, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            if (!File.Exists(path)) return Default;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read the window settings '{path}': {e.Message}";
            return Default;
        }
        try
        {
            using var json = JsonDocument.Parse(text);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the window settings '{path}' are not a JSON object; using the default window";
                return Default;
            }
            var width = Size(root, "width", path, ref problem);
            var height = Size(root, "height", path, ref problem);
            var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            if (problem is not null) return Default;
            return new WindowSettings(width, height, fullscreen);
        }
        catch (JsonException e)
        {
            problem = $"the window settings '{path}' are not valid JSON ({e.Message}); using the default window";
            return Default;
        }
    }

    static int Size(JsonElement root, string name, string path, ref string? problem)
    {
        if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n > 0)
            return n;
        problem ??= $"the window settings '{path}': {name} must be a whole number of pixels above 0; using the default window";
        return 0;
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
