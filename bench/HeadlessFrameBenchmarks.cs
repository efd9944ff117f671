using BenchmarkDotNet.Attributes;
using Tollipan.Bench.Scenes;

namespace Tollipan.Bench;

/// <summary>
/// One headless frame (1/60 s, fixed steps of 0.02 s) of a screen in steady play, against a bare physics world
/// stepping the same bodies for the same time. Time says what the engine and game cost on top of the physics;
/// the allocated column says what a frame allocates, and the bare row how much of it is the physics library's.
/// </summary>
public class HeadlessFrameBenchmarks
{
    HeadlessScenario m_Scenario = null!;

    /// <summary>The screens measured headless: those the play and the shell spend their time on (the shape field and the complete panel are measured for their drawing, in the window).</summary>
    public static readonly Screen[] SCREENS =
        [Screen.PlayIdle, Screen.PlayInFlight, Screen.Showcase, Screen.HeaviestInFlight, Screen.GameMenu, Screen.GameLevelWaiting, Screen.GameLevelInFlight, Screen.GameLevelGrid];

    public static IEnumerable<Screen> Screens => SCREENS;

    [ParamsSource(nameof(Screens))]
    public Screen Screen { get; set; }

    [GlobalSetup]
    public void Setup() => m_Scenario = new HeadlessScenario(Screen);

    [GlobalCleanup]
    public void Cleanup()
    {
        // A measurement of a screen that left steady play would be a measurement of something else.
        m_Scenario.CheckStillInPlay();
        m_Scenario.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Aether world")]
    public void BareAether() => m_Scenario.BareFrame();

    [Benchmark(Description = "Tollipan frame")]
    public void Tollipan() => m_Scenario.OurFrame();
}
