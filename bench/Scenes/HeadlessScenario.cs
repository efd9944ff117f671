using Engine.Headless;

namespace Tollipan.Bench.Scenes;

/// <summary>
/// A screen staged on the headless host, settled into steady play, with a bare physics world holding the same
/// bodies. Each frame of either side is one 1/60 s tick; both replay the same stretch of motion every
/// <see cref="StagedScreen.CycleFrames"/> frames so that the measurement never runs out of flight.
/// </summary>
public sealed class HeadlessScenario : IDisposable
{
    readonly HeadlessHost m_Host;
    readonly StagedScreen m_Stage;
    readonly BareAetherWorld m_Bare;
    int m_BareFrame;

    public HeadlessScenario(Screen screen)
    {
        m_Host = new HeadlessHost(seed: 1, StagedScreen.FRAME_TIME);
        m_Stage = new StagedScreen(screen, m_Host.Runtime, m_Host.Pointer, m_Host.Log, () => m_Host.Step());
        m_Bare = new BareAetherWorld(m_Host.Runtime);
        m_Stage.FramesClearOfContacts(3 * Math.Max(m_Stage.CycleFrames, 60));
        for (var i = 0; i < 3 * Math.Max(m_Stage.CycleFrames, 60); i++) BareFrame();
        m_Stage.Check();
    }

    public Screen Screen => m_Stage.Screen;

    public HeadlessHost Host => m_Host;

    public BareAetherWorld Bare => m_Bare;

    public void OurFrame() => m_Stage.Frame();

    public void BareFrame()
    {
        m_Bare.Frame(StagedScreen.FRAME_TIME);
        if (m_Stage.CycleFrames > 0 && ++m_BareFrame == m_Stage.CycleFrames)
        {
            m_BareFrame = 0;
            m_Bare.Rewind();
        }
    }

    /// <summary>Fails the run when the screen has left the play it is meant to measure.</summary>
    public void CheckStillInPlay() => m_Stage.Check();

    public void Dispose()
    {
        m_Stage.Dispose();
        m_Host.Dispose();
    }
}
