using System.Numerics;
using Engine.Ads;
using Engine.UI;
using Tollipan;
using Tollipan.Shell;
using Xunit.Abstractions;

namespace Game.Tests.Soak;

[Collection(SoakCollection.NAME)]
public sealed class FuzzTests(ITestOutputHelper output) : IDisposable
{
    const int HOSTS = 4;
    const int FRAMES = 100_000;

    readonly string m_Folder = Directory.CreateTempSubdirectory("tollipan-fuzz-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// Random pointer input on every screen: taps, clicks quicker than a frame, drags (some of them long, some let go
    /// off the screen) and presses held across the next screen change or card, half of them aimed at a button on
    /// screen (or a card's button), the rest anywhere; the menu opened with one or two hearts left and its levels
    /// asked for; the focus lost and won back now and then; a level's recorded shot from time to time so that won
    /// missions come too; and now and then the way back to a shot, which must always be there. The invariants
    /// are checked after every frame. The ads fill at a rate and latency drawn from the seed, and the network
    /// waits on the host's stepped clock: a run is the same every time it is played from its seed.
    /// </summary>
    /// <param name="pack">The levels played; the game's own by default.</param>
    static FuzzRun Fuzz(int seed, string preferencesFile, int frames, LevelPack? pack = null)
    {
        var random = new Random(seed);
        var ads = new AdNetworkSettings { FillRate = random.NextDouble(), LatencySeconds = random.NextDouble() * 0.3, CountdownSeconds = 1, Seed = seed };
        using var host = new SoakHost(seed, ads, preferencesFile, pack);
        var invariants = new ShellInvariants(host);
        var coveredFrames = 0;
        host.EveryFrame = () =>
        {
            invariants.Check();
            if (host.AdCardUp) coveredFrames++;
        };
        var buttons = new List<Button>();
        var end = host.Host.Frame + frames;
        while (host.Host.Frame < end)
        {
            if (random.NextDouble() < 0.03)
            {
                host.Trail.Add(host, "focus lost");
                host.Host.SetFocus(false);
                host.Step(random.Next(1, 60));
                host.Host.SetFocus(true);
            }
            if (random.NextDouble() < 0.02 && Recovery.ToAShot(host, invariants, random) is { } stuck)
                invariants.Report("stuck", stuck);
            if (host.Screen == ShellScreen.Playing && random.NextDouble() < 0.1 && host.Handler!.LM.CurrentLevel is { } level
                && level.StateMachine.CurrentStateID == Tollipan.StateMachine.FSMStateID.Start)
            {
                host.ShootRecorded(level);
                continue;
            }
            // With one or two hearts left, the menu opened and its level grid asked for: the last heart may go on the way.
            if (host.Screen == ShellScreen.Playing && ShellScreens.Hearts(host.Handler!) is 1 or 2 && random.NextDouble() < 0.05)
            {
                host.Tap(new Vector2(360f, 700f));
                host.Step(random.Next(0, 40));
                host.Click(ShellButtons.MENU_LEVELS);
                continue;
            }
            var at = random.Next(2) == 0 && Target(host, buttons, random) is { } aimed ? aimed : new Vector2(random.Next(720), random.Next(1280));
            var angle = random.NextDouble() * Math.Tau;
            var to = at + random.Next(10, 400) * new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            switch (random.Next(10))
            {
                case < 4: host.Tap(at, random.Next(1, 6)); break;
                case < 6: host.Drag(at, to, random.NextDouble() < 0.2 ? random.Next(30, 120) : random.Next(2, 20)); break;
                case 6: host.QuickClick(at); break;
                case 7: host.DragOffScreen(at, to, random.Next(2, 20)); break;
                // Held across whatever comes next: a screen change, a card opening or closing over it.
                default: host.HoldAcrossAChange(at, random.Next(10, 180), random.Next(0, 40)); break;
            }
            // Often the next action comes at once: a press made in the moment after a button, while touch is still shut.
            if (random.NextDouble() < 0.7) host.Step(random.Next(0, 90));
        }
        return new FuzzRun(invariants, host.Trail, coveredFrames, StoredPreferences.CashBalance);
    }

    /// <summary>
    /// A pack of one: the first level that brings in a trick, as level 1. Every play of it starts on the trick's
    /// hint card until it is put away, and every win of it finishes the pack, so a fuzz run meets both.
    /// </summary>
    static LevelPack ShortPack()
    {
        var first = Game.Tests.Shell.ShellRig.PACK.Levels.First(l => l.Teaches is not null);
        return LevelPack.FromLevels([first with { LevelId = 1 }]);
    }

    sealed record FuzzRun(ShellInvariants Rules, ActionTrail Trail, int CoveredFrames, int Cash);

    static Vector2? Target(SoakHost host, List<Button> buttons, Random random)
    {
        if (host.AdCardUp)
        {
            var layout = AdCardLayout.For(720, 1280);
            return random.Next(3) switch { 0 => layout.CloseButton.Center, 1 => layout.ConsentButton.Center, _ => layout.DeclineButton.Center };
        }
        buttons.Clear();
        foreach (var root in host.Host.Runtime.Scenes.Active.Roots)
            foreach (var button in root.GetComponentsInChildren<Button>())
                if (button.IsActiveAndEnabled && button.Interactable) buttons.Add(button);
        return buttons.Count == 0 ? null : buttons[random.Next(buttons.Count)].Rect.ScreenRect.Center;
    }

    [Fact]
    public void A_hundred_thousand_frames_of_random_input_on_every_screen_never_break_the_shells_rules()
    {
        var results = new ShellInvariants[HOSTS];
        Parallel.For(0, HOSTS, new ParallelOptions { MaxDegreeOfParallelism = HOSTS },
            i => results[i] = Fuzz(20 + i, Path.Combine(m_Folder, $"prefs-{i}.json"), FRAMES / HOSTS, i == HOSTS - 1 ? ShortPack() : null).Rules);

        var seen = results.SelectMany(r => r.ScreensSeen).ToHashSet();
        output.WriteLine($"{results.Sum(r => r.FramesChecked)} frames checked; screens seen: {string.Join(", ", seen.Order())}");
        Assert.True(results.Sum(r => r.FramesChecked) >= FRAMES);
        var breaches = results.SelectMany((r, i) => r.Breaches.Select(b => $"host {i}, {b}")).ToList();
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
        Assert.Equal(Enum.GetValues<ShellScreen>().ToHashSet(), seen);
    }

    [Fact]
    public void A_fuzz_run_played_again_from_its_seed_goes_the_same_way_ads_and_all()
    {
        // A broken rule is reported with the seed's trail: playing the seed again must walk the same way.
        const int SEED = 7;
        var first = Fuzz(SEED, Path.Combine(m_Folder, "replay-1.json"), 6000);
        var second = Fuzz(SEED, Path.Combine(m_Folder, "replay-2.json"), 6000);

        Assert.True(first.Trail.Count > 100, $"only {first.Trail.Count} actions");
        Assert.True(first.CoveredFrames > 0, "no ad card came up in the run");
        Assert.Equal(first.Trail.ToString(), second.Trail.ToString());
        Assert.Equal((first.Trail.Count, first.Trail.Digest, first.CoveredFrames, first.Cash, first.Rules.FramesChecked),
            (second.Trail.Count, second.Trail.Digest, second.CoveredFrames, second.Cash, second.Rules.FramesChecked));
        Assert.Equal(first.Rules.ScreensSeen.Order(), second.Rules.ScreensSeen.Order());
    }
}
