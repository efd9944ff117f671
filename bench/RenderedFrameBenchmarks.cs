using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Raylib;
using Engine.Rendering;
using Tollipan.Bench.Rendering;
using Tollipan.Bench.Scenes;
using Tollipan.Desktop;
using RL = Raylib_cs.Raylib;

namespace Tollipan.Bench;

/// <summary>
/// One rendered frame in a real window on the (virtual) X screen: the whole runtime tick of a screen, drawing
/// included, against a bare raylib loop drawing the primitives and text that screen drew in one of its frames.
/// The frame-rate cap is lifted on both sides, so each frame costs what its work costs.
/// </summary>
public class RenderedFrameBenchmarks
{
    RaylibHost m_Host = null!;
    RecordingBackend m_Backend = null!;
    Runtime m_Runtime = null!;
    BareRaylibLoop m_Bare = null!;

    [Params(Screen.PlayIdle, Screen.Showcase, Screen.MainMenu)]
    public Screen Screen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = RaylibHost.Open("Tollipan");
        RL.SetTargetFPS(0);
        m_Backend = new RecordingBackend(m_Host);
        m_Runtime = new Runtime(m_Backend, seed: 1);
        m_Runtime.UI.TextMeasurer = (text, size) => m_Host.DrawContext.MeasureText(text, size).X;
        m_Runtime.Scenes.Register(0, Screen switch
        {
            Screen.Showcase => new EngineShowcaseScene(),
            Screen.MainMenu => new GameScene(LevelPack.LoadDefault()),
            Screen.PlayIdle => new PlayTestScene(),
            _ => throw new NotSupportedException($"{Screen} is not measured in a window: it needs the pointer scripted"),
        });
        m_Runtime.Scenes.LoadNow(0);
        for (var i = 0; i < 120; i++) m_Runtime.Tick(HeadlessScenario.FRAME_TIME);

        var frame = m_Backend.RecordNextFrame();
        m_Runtime.Tick(HeadlessScenario.FRAME_TIME);
        if (frame.Commands.Count == 0) throw new InvalidOperationException($"{Screen}: the frame drew nothing");
        m_Bare = new BareRaylibLoop(frame.Commands, m_Host.VirtualWidth, m_Host.VirtualHeight, m_Host.DrawContext.FontPath);
        Console.WriteLine($"// {Screen}: {frame.Commands.Count} draw commands per frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Bare.Dispose();
        m_Runtime.Dispose();
        m_Host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare raylib loop")]
    public void BareRaylib() => m_Bare.Frame();

    [Benchmark(Description = "Tollipan frame")]
    public void Tollipan() => m_Runtime.Tick(HeadlessScenario.FRAME_TIME);

    /// <summary>The window host, with the drawing of one chosen frame written down on the way through.</summary>
    sealed class RecordingBackend(RaylibHost host) : IHostBackend
    {
        RecordedFrame? m_Next;
        bool m_Recording;

        public IAudioOutput? AudioOutput => host.AudioOutput;

        public RecordedFrame RecordNextFrame()
        {
            var spacing = host.DrawContext.FontPath is null ? 0.1f : 0f;
            return m_Next = new RecordedFrame(host.DrawContext, host.VirtualHeight, spacing);
        }

        public void PollInput(InputState input) => host.PollInput(input);

        public IDrawContext? BeginDraw()
        {
            var real = host.BeginDraw();
            if (m_Next is null) return real;
            m_Recording = true;
            return m_Next;
        }

        public void EndDraw()
        {
            host.EndDraw();
            if (!m_Recording) return;
            m_Recording = false;
            m_Next = null;
        }
    }
}
