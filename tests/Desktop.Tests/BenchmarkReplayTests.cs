using Tollipan.Bench.Rendering;
using Tollipan.Bench.Scenes;

namespace Desktop.Tests;

/// <summary>
/// The rendered-frame benchmark measures ours against bare raylib loops that replay the draw calls of one
/// recorded frame. The figures mean something only if the replay draws what the game drew: here every screen
/// the benchmark measures is recorded in a real window, and its pictures are held side by side.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class BenchmarkReplayTests(XDisplay display) : IDisposable
{
    /// <summary>
    /// Ours and the render-texture loop rasterise the same calls into the same 720x1280 texture, so they may
    /// differ by a rounding step of the rasteriser at most: two levels of 255 in any channel, no pixel exempt.
    /// </summary>
    const int SAME_TARGET_TOLERANCE = 2;

    /// <summary>
    /// The direct loop rasterises the calls at the window's size, 540x960, where ours is scaled down from the
    /// texture: every edge falls on other pixels, so pixels are not comparable one by one. Areas are: the mean
    /// colour of every 12x12 block of the window (16x16 of the virtual screen) may differ by this many levels
    /// of 255 in any channel, enough for the edges running through a block, far too little for a fill, a
    /// join or a text that one side drew and the other did not.
    /// </summary>
    const int DIRECT_BLOCK_TOLERANCE = 24;
    const int VIRTUAL_BLOCK = 16;

    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-replay-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void Every_benchmarked_screen_replays_as_the_game_drew_it_in_both_bare_loops()
    {
        var run = GameProcess.RunProgram("Tollipan.Bench.dll", display.GameEnvironment(), ReplayPictures.ARG, m_Dir);
        Assert.True(run.ExitCode == 0, run.ToString());

        foreach (var screen in RenderedFrames.SCREENS)
        {
            var ours = Png.Read(ReplayPictures.Ours(m_Dir, screen));
            Assert.Equal((720, 1280), (ours.Width, ours.Height));
            Assert.True(ours.DistinctColours > 3, $"{screen}: ours shows only {ours.DistinctColours} colour(s)");

            var texture = Png.Read(ReplayPictures.Texture(m_Dir, screen));
            var worst = WorstPixel(ours, texture);
            Assert.True(worst.Difference <= SAME_TARGET_TOLERANCE,
                $"{screen}: the render-texture loop differs from ours by {worst.Difference} at ({worst.X}, {worst.Y}): ours {ours.At(worst.X, worst.Y):X8}, replayed {texture.At(worst.X, worst.Y):X8}");

            var direct = Png.Read(ReplayPictures.DirectWindow(m_Dir, screen));
            var block = WorstBlock(ours, direct);
            Assert.True(block.Difference <= DIRECT_BLOCK_TOLERANCE,
                $"{screen}: the direct loop's block at window ({block.X}, {block.Y}) differs from ours by {block.Difference:0.0} levels");
        }
    }

    static (int Difference, int X, int Y) WorstPixel(Png.Image a, Png.Image b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var worst = (Difference: 0, X: 0, Y: 0);
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                uint p = a.At(x, y), q = b.At(x, y);
                var d = 0;
                for (var shift = 0; shift < 32; shift += 8) d = Math.Max(d, Math.Abs((int)((p >> shift) & 0xFF) - (int)((q >> shift) & 0xFF)));
                if (d > worst.Difference) worst = (d, x, y);
            }
        return worst;
    }

    /// <summary>
    /// The largest difference, in any colour channel, between the mean colours of matching blocks of ours (the
    /// virtual screen) and of the window the direct loop drew. Ours is compared as drawn, alpha left out: its copy
    /// into the window is the one step the direct loop has not got.
    /// </summary>
    static (double Difference, int X, int Y) WorstBlock(Png.Image ours, Png.Image window)
    {
        Assert.Equal(ours.Width * 3, window.Width * 4);
        Assert.Equal(ours.Height * 3, window.Height * 4);
        const int WINDOW_BLOCK = VIRTUAL_BLOCK * 3 / 4;
        var worst = (Difference: 0.0, X: 0, Y: 0);
        for (var by = 0; by < window.Height / WINDOW_BLOCK; by++)
            for (var bx = 0; bx < window.Width / WINDOW_BLOCK; bx++)
            {
                var a = MeanColour(ours, bx * VIRTUAL_BLOCK, by * VIRTUAL_BLOCK, VIRTUAL_BLOCK);
                var b = MeanColour(window, bx * WINDOW_BLOCK, by * WINDOW_BLOCK, WINDOW_BLOCK);
                var d = Enumerable.Range(0, 3).Max(c => Math.Abs(a[c] - b[c]));
                if (d > worst.Difference) worst = (d, bx * WINDOW_BLOCK, by * WINDOW_BLOCK);
            }
        return worst;
    }

    static double[] MeanColour(Png.Image image, int x0, int y0, int size)
    {
        var sum = new double[3];
        for (var y = y0; y < y0 + size; y++)
            for (var x = x0; x < x0 + size; x++)
            {
                var p = image.At(x, y);
                sum[0] += (p >> 24) & 0xFF;
                sum[1] += (p >> 16) & 0xFF;
                sum[2] += (p >> 8) & 0xFF;
            }
        return sum.Select(s => s / (size * size)).ToArray();
    }
}
