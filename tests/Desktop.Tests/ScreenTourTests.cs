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

    [Fact]
    public void Every_screen_is_saved_at_both_window_sizes_with_the_strips_and_a_contact_sheet()
    {
        var run = GameProcess.Run(display.GameEnvironment(), "--render-screens", m_Dir);
        Assert.True(run.ExitCode == 0, run.ToString());

        foreach (var size in ScreenTour.SIZES)
        {
            var seen = new Dictionary<string, string>();
            foreach (var screen in ScreenTour.SCREENS)
            {
                var name = ScreenTour.FileName(screen, size);
                var path = Path.Combine(m_Dir, name);
                Assert.True(File.Exists(path), $"{name} was not saved");
                var image = Png.Read(path);
                Assert.Equal((size.Width, size.Height), (image.Width, image.Height));
                Assert.True(image.DistinctColours > 20, $"{name} has only {image.DistinctColours} colours");
                // A shade over a panel is drawn translucent, but the window shows the picture it leaves, opaque.
                Assert.True(image.Pixels.All(p => (p & 0xFF) == 0xFF), $"{name} is see-through in places");
                var picture = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
                Assert.False(seen.TryGetValue(picture, out var same), $"{name} is the same picture as {same}");
                seen[picture] = name;
                if (size.Width > size.Height)
                {
                    // The portrait picture in the middle, black bars at the sides.
                    Assert.Equal(0x000000FFu, image.At(10, size.Height / 2));
                    Assert.Equal(0x000000FFu, image.At(size.Width - 10, size.Height / 2));
                    Assert.NotEqual(0x000000FFu, image.At(size.Width / 2, size.Height / 2));
                }
            }
        }
        foreach (var strip in new[] { MotionStrip.STEPPED_FILE, MotionStrip.BLENDED_FILE })
            Assert.True(Png.Read(Path.Combine(m_Dir, strip)).DistinctColours > 20, $"{strip} looks blank");
        var sheet = Png.Read(Path.Combine(m_Dir, ScreenTour.CONTACT_SHEET));
        Assert.True(sheet.Width > 1000 && sheet.Height > 1000 && sheet.DistinctColours > 100, $"the contact sheet is {sheet.Width}x{sheet.Height} with {sheet.DistinctColours} colours");
    }

    [Fact]
    public void A_folder_that_is_not_there_is_refused_before_a_window_opens()
    {
        var missing = Path.Combine(m_Dir, "not-here");
        var run = GameProcess.Run(GameProcess.NoChanges, "--render-screens", missing);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal([$"Tollipan: --render-screens: the folder '{missing}' does not exist"], run.StderrLines);
    }
}
