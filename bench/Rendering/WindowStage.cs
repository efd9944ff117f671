using Engine;
using Engine.Raylib;
using Tollipan.Bench.Scenes;

namespace Tollipan.Bench.Rendering;

/// <summary>The window, opened once for a whole child run, with the frame-rate cap lifted; screens are staged on it one at a time.</summary>
public sealed class WindowStage : IDisposable
{
    public WindowStage()
    {
        Host = RaylibHost.Open(Tollipan.Desktop.GameName.NAME);
        Host.FrameRateCapped = false;
        Backend = new WindowBackend(Host);
    }

    public RaylibHost Host { get; }
    public WindowBackend Backend { get; }

    /// <summary>A runtime of its own on the window, brought to <paramref name="screen"/>.</summary>
    public Staged Stage(Screen screen)
    {
        var runtime = new Runtime(Backend, seed: 1);
        var log = new RecordingLogSink();
        runtime.LogSinks.Add(log);
        runtime.UI.TextMeasurer = (text, size) => Host.DrawContext.MeasureText(text, size).X;
        return new Staged(runtime, new StagedScreen(screen, runtime, Backend.Pointer, log));
    }

    public sealed record Staged(Runtime Runtime, StagedScreen Screen) : IDisposable
    {
        public void Dispose()
        {
            Screen.Dispose();
            Runtime.Dispose();
        }
    }

    public void Dispose() => Host.Dispose();
}
