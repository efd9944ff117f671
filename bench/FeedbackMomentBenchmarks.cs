using BenchmarkDotNet.Attributes;
using Tollipan.Bench.Scenes;
using Tollipan.Shell;

namespace Tollipan.Bench;

/// <summary>
/// The moments that dress a win, each from its start until it is over, on the real game scene's main menu:
/// a won level's flourish, and the cash bar lit by a count-up and settling again; against the same two seconds
/// of the menu alone. The allocated column says what a win adds once the moments have run once (the goal is
/// nothing); the time, what their frames cost on top of the menu's.
/// </summary>
public class FeedbackMomentBenchmarks
{
    // Two seconds at 60 frames a second: the wait a won level's flourish fills.
    const int FRAMES = 120;
    // About as long as a count-up of 50 runs at 60 frames a second.
    const int COUNT_UP_FRAMES = 18;

    HeadlessScenario m_Scenario = null!;
    WinFlourish m_Flourish = null!;
    CashCountUpGlow m_Glow = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Scenario = new HeadlessScenario(Screen.GameMenu);
        m_Flourish = Engine.SceneObject.FindAll<WinFlourish>(includeInactive: true).Single();
        m_Glow = Engine.SceneObject.FindAll<CashCountUpGlow>(includeInactive: true).Single();
        Flourish();
        CountUpGlow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Scenario.CheckStillInPlay();
        m_Scenario.Dispose();
    }

    [Benchmark(Baseline = true, Description = "menu alone, 2 s")]
    public void MenuAlone()
    {
        for (var i = 0; i < FRAMES; i++) m_Scenario.OurFrame();
    }

    [Benchmark(Description = "a win's flourish, 2 s")]
    public void Flourish()
    {
        m_Flourish.Play(FRAMES * StagedScreen.FRAME_TIME);
        for (var i = 0; i < FRAMES; i++) m_Scenario.OurFrame();
        if (m_Flourish.IsPlaying) throw new InvalidOperationException("the flourish outlasted its wait");
    }

    [Benchmark(Description = "a count-up's glow, 2 s")]
    public void CountUpGlow()
    {
        m_Glow.CountStarted();
        for (var i = 0; i < COUNT_UP_FRAMES; i++)
        {
            m_Glow.Stepped();
            m_Scenario.OurFrame();
        }
        m_Glow.CountEnded();
        for (var i = COUNT_UP_FRAMES; i < FRAMES; i++) m_Scenario.OurFrame();
        if (m_Glow.IsLit) throw new InvalidOperationException("the cash bar was still lit two seconds after its count-up began");
    }
}
