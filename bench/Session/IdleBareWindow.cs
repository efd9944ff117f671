using Engine.Raylib;
using Raylib_cs;
using Tollipan.Bench.Rendering;
using RL = Raylib_cs.Raylib;

namespace Tollipan.Bench.Session;

/// <summary>
/// What any window costs at 60 fps with nothing moving: a bare raylib window of the game's start size, cleared
/// every frame and paced as the game's window paces itself, by sleeping to each frame's deadline, in a process of
/// its own with the same renderer threads. The game's idle figures are given as ratios to it, measured in the
/// same run: a machine's load swings an absolute share of a core far more than it swings the ratio.
/// </summary>
public static class IdleBareWindow
{
    public const string CHILD_ARG = "--idle-bare-window";
    const int WARM_UP_FRAMES = 60;
    const float SECONDS = 5f;
    const int FPS = 60;

    public sealed record Figures(SoftwareRenderer Renderer, double FramesPerSecond, double CpuOfACore, IReadOnlyList<CpuTimes.Share> Threads);

    public static Figures Measure(int rasterThreads, out int crashes) => BenchChild.Run<Figures>(CHILD_ARG, rasterThreads, TimeSpan.FromMinutes(2), out crashes);

    public static int RunChild(string output)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(RaylibHost.START_WIDTH, RaylibHost.START_HEIGHT, "Bare raylib");
        if (!RL.IsWindowReady()) return 1;
        RL.SetTargetFPS(0);
        var pacer = new FramePacer(FPS);
        void Frame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.DarkBlue);
            RL.EndDrawing();
            pacer.WaitForNextFrame();
        }
        for (var i = 0; i < WARM_UP_FRAMES; i++) Frame();
        var before = CpuTimes.Now();
        var frames = (int)(SECONDS * FPS);
        for (var i = 0; i < frames; i++) Frame();
        var after = CpuTimes.Now();
        var figures = new Figures(SoftwareRenderer.OfCurrentContext() with { RasterThreads = SoftwareRenderer.RasterThreadsRunning() },
            frames / after.SecondsSince(before), after.ProcessShareSince(before), after.ThreadSharesSince(before, Environment.ProcessId));
        RL.CloseWindow();
        BenchChild.Write(output, figures);
        return 0;
    }
}
