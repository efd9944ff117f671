using System.Diagnostics;
using Engine;
using Engine.Ads;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;
using Tollipan.Bench.Rendering;
using Tollipan.Bench.Scenes;
using Tollipan.Desktop;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Tollipan.Bench.Session;

/// <summary>
/// A first session of the game in its window, frame by frame at 60 frames a second: the splash, the main menu
/// (left idle for a while), Play past the how-to-play card, level 1 (left waiting for a shot for a while, then
/// won with its recorded shot), the mission-complete panel with the interstitial that comes over it, Next, and
/// level 2 in play.
/// </summary>
/// <remarks>
/// It runs in a process of its own on the real window host, built as the executable builds its game (the
/// splash and game scenes with the real pack, fresh preferences, the ad network as a player who has answered
/// the consent question meets it). The host paces the frames as it does in the executable, by sleeping to
/// each frame's deadline, and tells each frame's own work apart from that sleep: from the end of one wait to
/// the start of the next, the picture swapped onto the screen included. The processor share comes from /proc
/// and counts every thread of the process, the renderer's rasterisers included. On a machine without a sound
/// device the mixer still mixes, at the pace a device would take its blocks.
/// </remarks>
public static class ScriptedSession
{
    public const string CHILD_ARG = "--session";
    const float IDLE_SECONDS = 5f;
    const int WORST_FRAMES_LISTED = 5;

    /// <summary>The ad network as a player who has already answered the consent question meets it; the rest as shipped.</summary>
    static readonly AdNetworkSettings SESSION_ADS = AdNetworkSettings.Default with { ConsentRequired = false };

    const string PLAY_BUTTON = "ShellCanvas/MM_Panel/PlayButton";
    const string TUTORIAL_PLAY_BUTTON = "ShellCanvas/HowToPlayPanel/PlayBtnTutorial";
    const string NEXT_BUTTON = "ShellCanvas/MC_Panel/Card/NextButton";

    /// <summary>The work of frames: from the start of the tick to the picture swapped onto the screen, the wait for the pace not included.</summary>
    public sealed record FrameTimes(int Frames, double Seconds, double MedianMs, double P99Ms, double WorstMs);

    public sealed record Phase(string Name, FrameTimes Times, double CpuOfACore, IReadOnlyList<CpuTimes.Share> Threads);

    public sealed record Frame(long Index, double AtSeconds, string Screen, double WorkMs);

    /// <param name="SoundDevice">False: the machine has none, and the mixer's blocks were drained as a device would drain them.</param>
    public sealed record Figures(SoftwareRenderer Renderer, string Window, bool SoundDevice, Phase Whole, Phase MenuIdle, Phase LevelWaiting, IReadOnlyList<Frame> Worst);

    public static Figures Measure(int rasterThreads, out int crashes) => BenchChild.Run<Figures>(CHILD_ARG, rasterThreads, TimeSpan.FromMinutes(5), out crashes);

    public static int RunChild(string output)
    {
        var folder = Directory.CreateTempSubdirectory("tollipan-session-").FullName;
        try
        {
            using var session = new Run(Path.Combine(folder, "prefs.json"));
            BenchChild.Write(output, session.Play());
            return 0;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    readonly record struct Sample(long Index, double AtSeconds, ShellScreen Screen, double WorkMs);

    sealed class Run : IDisposable
    {
        readonly RaylibHost m_Host;
        readonly WindowBackend m_Backend;
        readonly Runtime m_Runtime;
        readonly ScriptedPlayer m_Player;
        // Filled as the frames go: a struct list allocates nothing in a frame once it has grown.
        readonly List<Sample> m_Frames = new(8192);
        readonly Stopwatch m_Clock = new();
        readonly LevelPack m_Pack;
        Sample? m_Pending;

        public Run(string preferences)
        {
            m_Host = RaylibHost.Open(Tollipan.Desktop.GameName.NAME);
            m_Backend = new WindowBackend(m_Host, new DrainedAudioOutput());
            m_Runtime = new Runtime(m_Backend, seed: 7);
            m_Runtime.LogSinks.Add(new StderrLogSink());
            m_Runtime.Preferences.Open(preferences);
            m_Runtime.UI.TextMeasurer = (text, size) => m_Host.DrawContext.MeasureText(text, size).X;
            m_Runtime.Ads.Settings = SESSION_ADS;
            m_Runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
            m_Pack = LevelPack.LoadDefault();
            m_Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(m_Pack));
            m_Player = new ScriptedPlayer(m_Runtime, m_Backend.Pointer, PacedFrame, "the session");
        }

        /// <summary>
        /// One frame as the executable runs it, paced by the host. The host measures a frame's work as the next one
        /// starts, so each frame's sample is written one frame later.
        /// </summary>
        void PacedFrame()
        {
            m_Runtime.Tick(m_Host.FrameTime);
            if (m_Pending is { } before) m_Frames.Add(before with { WorkMs = m_Host.LastFrameWork.TotalMilliseconds });
            // As the executable does: the warm-up behind the splash starts once its first frame is up.
            else _ = WarmUp.Start(m_Pack, problem => Console.Error.WriteLine($"// {problem}"));
            m_Pending = new Sample(m_Runtime.Clock.FrameCount, m_Clock.Elapsed.TotalSeconds, Shown, 0);
        }

        ShellScreen Shown => ShellScreens.Of(MyGameHandler.Instance);

        public Figures Play()
        {
            var renderer = SoftwareRenderer.OfCurrentContext();
            var startCpu = CpuTimes.Now();
            m_Runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);
            m_Clock.Start();

            m_Player.Until(() => Shown == ShellScreen.Menu, 30f, "the main menu");
            m_Player.UntilAdsAnswered();
            var menuIdle = Measure("menu idle", () => m_Player.Seconds(IDLE_SECONDS), ShellScreen.Menu);

            m_Player.Click(PLAY_BUTTON);
            m_Player.Until(() => Shown == ShellScreen.Tutorial, 5f, "the how-to-play card");
            m_Player.Click(TUTORIAL_PLAY_BUTTON);
            m_Player.Until(() => Shown == ShellScreen.Playing, 5f, "level 1 in play");
            var level = MyGameHandler.Instance!.LM.CurrentLevel!;
            m_Player.Until(() => ShotPlayer.ShapesIn(level), 5f, "level 1's shapes");
            var waiting = Measure("a level waiting for a shot", () => m_Player.Seconds(IDLE_SECONDS), ShellScreen.Playing);

            var shot = LevelPack.LoadDefault().Levels[0].Shot ?? throw new InvalidOperationException("level 1 has no recorded shot");
            m_Player.Shoot(shot.Press, shot.Release);
            m_Player.Until(() => Shown == ShellScreen.Complete, 10f, "the mission-complete panel");
            m_Player.Seconds(0.5f);
            if (m_Runtime.Ads.IsShowingFullScreen)
            {
                // The interstitial over the panel can be closed once its countdown is over.
                m_Player.Seconds((float)SESSION_ADS.CountdownSeconds + 0.3f);
                var cards = AdCardLayout.For(m_Runtime.Platform.ScreenWidth, m_Runtime.Platform.ScreenHeight);
                m_Player.Tap(cards.CloseButton.Center);
                m_Player.Until(() => !m_Runtime.Ads.IsShowingFullScreen, 5f, "the interstitial closing");
            }
            m_Player.Seconds(1.5f); // the won cash counts up
            m_Player.Click(NEXT_BUTTON);
            m_Player.Until(() => Shown == ShellScreen.Playing && MyGameHandler.Instance!.LM.CurrentLevel!.levelId == 2, 5f, "level 2 in play");
            m_Player.Seconds(1f);

            var endCpu = CpuTimes.Now();
            var whole = new Phase("whole session", Times(m_Frames), endCpu.ProcessShareSince(startCpu), endCpu.ThreadSharesSince(startCpu, Environment.ProcessId));
            var worst = m_Frames.OrderByDescending(f => f.WorkMs).Take(WORST_FRAMES_LISTED)
                .Select(f => new Frame(f.Index, f.AtSeconds, f.Screen.ToString(), f.WorkMs)).ToList();
            var window = $"{RL.GetScreenWidth()}x{RL.GetScreenHeight()} window, {m_Host.VirtualWidth}x{m_Host.VirtualHeight} virtual screen";
            return new Figures(renderer with { RasterThreads = SoftwareRenderer.RasterThreadsRunning() }, window, m_Host.AudioOutput is not null, whole, menuIdle, waiting, worst);
        }

        /// <summary>The frames of <paramref name="play"/> and the processor share they took; the screen must stay <paramref name="screen"/>.</summary>
        Phase Measure(string name, Action play, ShellScreen screen)
        {
            var first = m_Frames.Count;
            var before = CpuTimes.Now();
            play();
            var after = CpuTimes.Now();
            var frames = m_Frames.Skip(first).ToList();
            if (frames.Any(f => f.Screen != screen)) throw new InvalidOperationException($"the session left {screen} while measuring {name}");
            return new Phase(name, Times(frames), after.ProcessShareSince(before), after.ThreadSharesSince(before, Environment.ProcessId));
        }

        static FrameTimes Times(IReadOnlyList<Sample> frames)
        {
            var ms = frames.Select(f => f.WorkMs).ToArray();
            var seconds = frames.Count > 1 ? frames[^1].AtSeconds - frames[0].AtSeconds : 0;
            return new FrameTimes(frames.Count, seconds, Stats.Percentile(ms, 0.5), Stats.Percentile(ms, 0.99), ms.Max());
        }

        public void Dispose()
        {
            m_Runtime.Dispose();
            m_Host.Dispose();
        }
    }
}
