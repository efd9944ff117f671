using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.Raylib;

namespace Tollipan.Bench.Rendering;

/// <summary>
/// The window host as the runtime sees it, with the pointer scripted (the mouse is not ours to move on a shared
/// screen) and the drawing of a chosen frame written down on its way to the window.
/// </summary>
/// <param name="withoutDevice">Where sound goes when the host has no sound device; null to run muted as the host does.</param>
public sealed class WindowBackend(RaylibHost host, IAudioOutput? withoutDevice = null) : IHostBackend
{
    RecordedFrame? m_Next;
    bool m_Recording;

    public RaylibHost Host => host;

    public ScriptedPointer Pointer { get; } = new();

    public IAudioOutput? AudioOutput => host.AudioOutput ?? withoutDevice;

    /// <summary>The drawing of the next frame, filled in as it is drawn.</summary>
    public RecordedFrame RecordNextFrame()
    {
        return m_Next = new RecordedFrame(host.DrawContext, host.VirtualHeight, host.DrawContext.Font);
    }

    public void PollInput(InputState input)
    {
        host.PollInput(input);
        Pointer.Apply(input);
    }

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
        m_Next!.EndFrame();
        m_Recording = false;
        m_Next = null;
    }
}
