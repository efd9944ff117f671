using Tollipan.Desktop;

namespace Desktop.Tests;

/// <summary>
/// --render-screens: every screen of the game saved at both window sizes, each a picture of its own (a tour that
/// stalls on one screen saves the same frame twice), the wide ones with the portrait picture between bars, and
/// the strips and the contact sheet beside them.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class ScreenTourTests(XDisplay display) : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-screens-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    /// <summary>Screens where the picture's edge is the background itself, under no shade.</summary>
    static readonly string[] UNSHADED = ["splash", "main-menu", "play"];

    [Fact]
    public void Every_screen_is_saved_at_both_window_sizes_with_the_strips_and_a_contact_sheet()
    {
        var run = GameProcess.Run(display.GameEnvironment(), "--render-screens", m_Dir);
        Assert.True(run.ExitCode == 0, run.ToString());
        AssertEveryScreenSaved(m_Dir);
    }

    /// <summary>What a whole tour leaves in <paramref name="folder"/>: every screen at both sizes (and again at the largest text size in the portrait window), each its own picture, the strips and the sheet.</summary>
    internal static void AssertEveryScreenSaved(string folder)
    {
        // Every screen at both sizes, and again at the largest text size in the portrait window.
        foreach (var (prefix, size) in ScreenTour.SIZES.Select(s => ("", s)).Append((ScreenTour.LARGEST_TEXT, ScreenTour.SIZES[0])))
        {
            var seen = new Dictionary<string, string>();
            foreach (var screen in ScreenTour.Screens(Tollipan.LevelPack.LoadDefault()))
            {
                var name = ScreenTour.FileName(prefix + screen, size);
                var path = Path.Combine(folder, name);
                Assert.True(File.Exists(path), $"{name} was not saved");
                var image = Png.Read(path);
                Assert.Equal((size.Width, size.Height), (image.Width, image.Height));
                Assert.True(image.DistinctColours > 20, $"{name} has only {image.DistinctColours} colours");
                // A shade over a panel is drawn translucent, but the window shows the picture it leaves, opaque.
                Assert.True(image.Pixels.All(p => (p & 0xFF) == 0xFF), $"{name} is see-through in places");
                var picture = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
                Assert.False(seen.TryGetValue(picture, out var same), $"{name} is the same picture as {same}");
                seen[picture] = name;
                if (size.Width > size.Height) TheBarsCarryTheBackgroundOn(image, name, unshaded: UNSHADED.Contains(screen));
            }
        }
        foreach (var strip in new[] { MotionStrip.STEPPED_FILE, MotionStrip.BLENDED_FILE })
            Assert.True(Png.Read(Path.Combine(folder, strip)).DistinctColours > 20, $"{strip} looks blank");
        var sheet = Png.Read(Path.Combine(folder, ScreenTour.CONTACT_SHEET));
        Assert.True(sheet.Width > 1000 && sheet.Height > 1000 && sheet.DistinctColours > 100, $"the contact sheet is {sheet.Width}x{sheet.Height} with {sheet.DistinctColours} colours");
    }

    /// <summary>
    /// The portrait picture in the middle; on either side a bar that is neither black nor one flat colour (the
    /// scene's background carried on, its fall from top to bottom with it) and darker than the picture beside it.
    /// </summary>
    static void TheBarsCarryTheBackgroundOn(Png.Image image, string name, bool unshaded)
    {
        var barWidth = (image.Width - image.Height * 720 / 1280) / 2;
        foreach (var x in new[] { 10, image.Width - 10 })
        {
            var column = Enumerable.Range(0, image.Height).Select(y => image.At(x, y)).ToArray();
            Assert.True(column.Any(p => p != 0x000000FFu), $"{name}: the bar at x={x} is black");
            Assert.True(column.Distinct().Count() > 3, $"{name}: the bar at x={x} is one flat colour");
        }
        // Just outside the picture and just inside it, at the same height: the bar is the dimmer. (A card's shade
        // darkens the picture alone, so this holds where no shade is up.)
        if (!unshaded) return;
        foreach (var y in new[] { image.Height / 8, image.Height / 2 })
            Assert.True(Lightness(image.At(barWidth - 3, y)) < Lightness(image.At(barWidth + 3, y)),
                $"{name}: at y={y} the bar is not dimmer than the picture beside it");
    }

    static int Lightness(uint rgba) => (int)((rgba >> 24) + ((rgba >> 16) & 0xFF) + ((rgba >> 8) & 0xFF));

    [Fact]
    public void A_folder_that_is_not_there_is_refused_before_a_window_opens()
    {
        var missing = Path.Combine(m_Dir, "not-here");
        var run = GameProcess.Run(GameProcess.NoChanges, "--render-screens", missing);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"Tollipan: --render-screens: the folder '{missing}' does not exist"], run.StderrLines);
    }
}
