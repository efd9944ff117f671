using Engine.Raylib;
using Tollipan.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The frame strips of a ball in flight, drawn in the window at 60 frames a second against 50 physics steps: at
/// the steps' poses the ball stands still one frame in six and jumps in the others; drawn between them it moves
/// the same distance every frame.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class MotionStripTests(XDisplay display) : IDisposable
{
    readonly string m_Dir = Directory.CreateTempSubdirectory("tollipan-motion-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    // The ball's fill (#FFF4E0) as the PNG stores it.
    const uint BALL = 0xFFF4E0FF;

    /// <summary>The ball's centre in each frame of a strip laid across, found by its fill.</summary>
    static List<(double X, double Y)> BallCentres(Png.Image strip)
    {
        var n = MotionStrip.FRAMES;
        var width = (strip.Width - (n - 1) * FrameStrip.GAP) / n;
        var centres = new List<(double, double)>();
        for (var f = 0; f < n; f++)
        {
            var left = f * (width + FrameStrip.GAP);
            double sx = 0, sy = 0;
            var count = 0;
            for (var y = 0; y < strip.Height; y++)
                for (var x = 0; x < width; x++)
                    if (strip.At(left + x, y) == BALL) { sx += x; sy += y; count++; }
            Assert.True(count > 100, $"frame {f + 1} shows no ball ({count} pixels of its fill)");
            centres.Add((sx / count, sy / count));
        }
        return centres;
    }

    static List<double> Steps(List<(double X, double Y)> centres) =>
        centres.Zip(centres.Skip(1), (a, b) => Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y))).ToList();

    [Fact]
    public void The_strips_show_the_ball_jumping_at_its_physics_steps_and_moving_evenly_drawn_between_them()
    {
        var run = GameProcess.Run(display.GameEnvironment(), "--motion-strip", m_Dir);
        Assert.True(run.ExitCode == 0, run.ToString());

        var stepped = Steps(BallCentres(Png.Read(Path.Combine(m_Dir, MotionStrip.STEPPED_FILE))));
        var blended = Steps(BallCentres(Png.Read(Path.Combine(m_Dir, MotionStrip.BLENDED_FILE))));

        // 18 units a second at 128 pixels a unit: 38.4 pixels a frame, 46 a step.
        var even = blended.Average();
        Assert.InRange(even, 35.0, 42.0);
        Assert.All(blended, d => Assert.InRange(d, even - 2.0, even + 2.0));
        Assert.Contains(stepped, d => d < 2.0);
        Assert.Contains(stepped, d => d > even * 1.15);
    }
}
