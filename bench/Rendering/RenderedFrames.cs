using System.Diagnostics;
using Tollipan.Bench.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tollipan.Bench.Rendering;

/// <summary>
/// One rendered frame in a real window, ours against two bare raylib loops drawing what our frame drew, all
/// three in one process on one window and taken in turns: a batch of frames of each, in an order that rotates
/// every round, so that whatever the shared machine does weighs on all three alike. Ours is the whole runtime
/// tick of a staged screen; the direct loop draws the recorded primitives straight into the window, the texture
/// loop draws them into a render texture of the virtual screen and copies that into the window. The frame-rate
/// cap is lifted on every side, so a frame costs what its work costs.
/// </summary>
public static class RenderedFrames
{
    public const string CHILD_ARG = "--rendered-frames";

    public static readonly Screen[] SCREENS =
        [Screen.PlayIdle, Screen.Showcase, Screen.GameMenu, Screen.GameLevelWaiting, Screen.GameLevelInFlight, Screen.GameLevelGrid, Screen.GameLevelComplete];

    public const int ROUNDS = 15;
    public const int BATCH_FRAMES = 12;
    const int WARM_UP_FRAMES = 60;

    /// <summary>Milliseconds per frame over the rounds (median and quartiles) and bytes allocated per frame on the main thread.</summary>
    public sealed record Side(double MedianMs, double LowMs, double HighMs, double BytesPerFrame);

    /// <summary>Ours over a baseline, taken round by round (median and quartiles of the rounds' ratios).</summary>
    public sealed record Ratio(double Median, double Low, double High);

    public sealed record ScreenFigures(Screen Screen, int Commands, Side Ours, Side Direct, Side Texture, Ratio VsDirect, Ratio VsTexture);

    /// <summary>What one shape adds to a frame: the shape field with its shapes shown against it with them hidden, round by round, over the shapes.</summary>
    public sealed record ShapeCost(int Shapes, double ShownMs, double HiddenMs, double MedianUs, double LowUs, double HighUs, double CpuUs);

    const int SHAPE_ROUNDS = 40;

    public sealed record Figures(SoftwareRenderer Renderer, string Window, bool SoundDevice, int Rounds, int BatchFrames, IReadOnlyList<ScreenFigures> Screens, ShapeCost? PerShape);

    public static Figures Measure(int rasterThreads, out int crashes) => BenchChild.Run<Figures>(CHILD_ARG, rasterThreads, TimeSpan.FromMinutes(20), out crashes);

    /// <summary>The child's side: every screen in turn on one window, the figures written to <paramref name="output"/>.</summary>
    public static int RunChild(string output)
    {
        using var window = new WindowStage();
        var figures = new List<ScreenFigures>();
        foreach (var screen in SCREENS)
        {
            using var staged = window.Stage(screen);
            staged.Screen.FramesClearOfContacts(WARM_UP_FRAMES);
            var frame = window.Backend.RecordNextFrame();
            staged.Screen.Frame();
            staged.Screen.Check();
            using var bare = new BareRaylibLoop(frame.Commands, window.Host.VirtualWidth, window.Host.VirtualHeight);
            for (var i = 0; i < WARM_UP_FRAMES; i++) { bare.DirectFrame(); bare.TextureFrame(); }

            var (ms, bytes) = Interleave([staged.Screen.Frame, bare.DirectFrame, bare.TextureFrame]);
            staged.Screen.Check();
            var result = new ScreenFigures(screen, frame.Commands.Count, SideOf(ms[0], bytes[0]), SideOf(ms[1], bytes[1]), SideOf(ms[2], bytes[2]),
                RatioOf(ms[0], ms[1]), RatioOf(ms[0], ms[2]));
            Console.WriteLine($"// {screen}: {frame.Commands.Count} draw commands; ours {result.Ours.MedianMs:0.00} ms, direct {result.Direct.MedianMs:0.00} ms, texture {result.Texture.MedianMs:0.00} ms");
            figures.Add(result);
        }
        var perShape = MeasureShapeCost(window);
        var host = window.Host;
        BenchChild.Write(output, new Figures(SoftwareRenderer.OfCurrentContext(), $"{RL.GetScreenWidth()}x{RL.GetScreenHeight()} window, {host.VirtualWidth}x{host.VirtualHeight} virtual screen", host.AudioOutput is not null, ROUNDS, BATCH_FRAMES, figures, perShape));
        return 0;
    }

    /// <summary>
    /// The shape field's frame with every shape drawn against the same frame with them hidden, taking turns in
    /// rounds. Both the wall time and the processor time of the whole process (the renderer's rasterisers, which
    /// do most of a shape's work, included) are taken: on a loaded machine the wall time swings with what else runs.
    /// </summary>
    static ShapeCost MeasureShapeCost(WindowStage window)
    {
        using var staged = window.Stage(Screen.ShapeField);
        var field = staged.Screen;
        field.FramesClearOfContacts(WARM_UP_FRAMES);
        var wall = new[] { new double[SHAPE_ROUNDS], new double[SHAPE_ROUNDS] };
        var cpu = new[] { new double[SHAPE_ROUNDS], new double[SHAPE_ROUNDS] };
        for (var round = 0; round < SHAPE_ROUNDS; round++)
            for (var k = 0; k < 2; k++)
            {
                var shown = (round + k) % 2 == 0;
                field.ShowShapes(shown);
                field.Frame();
                var side = shown ? 0 : 1;
                var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < BATCH_FRAMES; i++) field.Frame();
                Rlgl.DrawRenderBatchActive();
                wall[side][round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / BATCH_FRAMES;
                cpu[side][round] = (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / BATCH_FRAMES;
            }
        field.ShowShapes(true);
        field.Check();
        double[] PerShape(double[][] ms) => ms[0].Select((shown, round) => (shown - ms[1][round]) * 1000 / StagedScreen.FIELD_SHAPES).ToArray();
        var wallPerShape = PerShape(wall);
        var cpuPerShape = PerShape(cpu);
        var cost = new ShapeCost(StagedScreen.FIELD_SHAPES, Stats.Percentile(wall[0], 0.5), Stats.Percentile(wall[1], 0.5),
            Stats.Percentile(wallPerShape, 0.5), Stats.Percentile(wallPerShape, 0.25), Stats.Percentile(wallPerShape, 0.75), Stats.Percentile(cpuPerShape, 0.5));
        Console.WriteLine($"// a shape drawn: {cost.MedianUs:0.0} µs of the frame, {cost.CpuUs:0.0} µs of processor time ({cost.Shapes} shapes: {cost.ShownMs:0.00} ms shown, {cost.HiddenMs:0.00} ms hidden)");
        return cost;
    }

    /// <summary>
    /// Rounds of one batch per side, the order rotating each round; each batch starts with a frame that is not
    /// timed, so that no side pays for the switch from the one before. Answers per side the milliseconds per
    /// frame of every round, and the bytes this thread allocated per timed frame.
    /// </summary>
    static (double[][] Ms, double[] Bytes) Interleave(Action[] sides)
    {
        var ms = sides.Select(_ => new double[ROUNDS]).ToArray();
        var bytes = new long[sides.Length];
        for (var round = 0; round < ROUNDS; round++)
            for (var k = 0; k < sides.Length; k++)
            {
                var side = (round + k) % sides.Length;
                var frame = sides[side];
                frame();
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < BATCH_FRAMES; i++) frame();
                ms[side][round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / BATCH_FRAMES;
                bytes[side] += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
        return (ms, bytes.Select(b => b / (double)(ROUNDS * BATCH_FRAMES)).ToArray());
    }

    static Side SideOf(double[] ms, double bytes) => new(Stats.Percentile(ms, 0.5), Stats.Percentile(ms, 0.25), Stats.Percentile(ms, 0.75), bytes);

    static Ratio RatioOf(double[] ours, double[] baseline)
    {
        var rounds = ours.Select((t, i) => t / baseline[i]).ToArray();
        return new Ratio(Stats.Percentile(rounds, 0.5), Stats.Percentile(rounds, 0.25), Stats.Percentile(rounds, 0.75));
    }
}
