using Engine.Ads;
using Xunit.Abstractions;

namespace Game.Tests.Soak;

/// <summary>
/// Long runs measure memory for the whole process, so they run alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string NAME = "Soak";
}

[Collection(SoakCollection.NAME)]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    const int HOSTS = 6;
    const int MISSIONS = 300;
    // The pack's bank shots and spinners take the heap up once, by about 5 MB, over the first ten or twenty
    // missions of a host (as much after 600 missions as after 300: what the game keeps, not a leak); the heap is
    // measured from after that.
    const int WARM_UP_MISSIONS = 20;
    const float LONGEST_AD_COUNTDOWN = 2f;
    // A game scene left behind keeps every object and clip it built; a settled heap moves by a few hundred kB.
    const long ALLOWED_GROWTH_BYTES = 4_000_000;

    readonly string m_Folder = Directory.CreateTempSubdirectory("tollipan-soak-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    static AdNetworkSettings RandomAds(Random random) => new()
    {
        FillRate = random.NextDouble(),
        LatencySeconds = random.NextDouble() * 0.5,
        CountdownSeconds = 0.5 + random.NextDouble() * (LONGEST_AD_COUNTDOWN - 0.5),
        Seed = random.Next(),
    };

    [Fact]
    public void Three_hundred_missions_through_the_real_scenes_break_no_rule_and_leave_no_stray_object_and_no_growing_memory()
    {
        var bots = new MissionBot[HOSTS];
        var rules = new ShellInvariants[HOSTS];
        var warnings = new List<string>[HOSTS];
        var failures = new Exception?[HOSTS];
        long warmedUp = 0, finished = 0;
        var phase = 0;
        using var barrier = new Barrier(HOSTS, _ =>
        {
            // Every host waits on its settled main menu: the heap holds what the game keeps, nothing in flight.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var bytes = GC.GetTotalMemory(forceFullCollection: true);
            if (phase++ == 0) warmedUp = bytes;
            else finished = bytes;
        });

        var threads = Enumerable.Range(0, HOSTS).Select(i => new Thread(() =>
        {
            try
            {
                var random = new Random(1000 + i);
                using var host = new SoakHost(i, RandomAds(random), Path.Combine(m_Folder, $"prefs-{i}.json"));
                var bot = bots[i] = new MissionBot(host, rules[i] = new ShellInvariants(host), random.Next(), LONGEST_AD_COUNTDOWN + 0.5f);
                bot.PlayMissions(WARM_UP_MISSIONS);
                bot.GoHome();
                barrier.SignalAndWait();
                bot.PlayMissions(MISSIONS / HOSTS - bot.Missions);
                bot.GoHome();
                barrier.SignalAndWait();
                warnings[i] = host.Warnings.ToList();
            }
            catch (Exception e)
            {
                failures[i] = e;
                barrier.RemoveParticipant();
            }
        }, maxStackSize: 4 << 20)).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(failures, f => Assert.Null(f));
        var report = string.Join("\n", bots.Select((b, i) => $"host {i}: {b}"));
        output.WriteLine($"{report}\nheap after warm-up {warmedUp} bytes, at the end {finished} bytes");
        // The way back to a shot may end a mission or two of its own on top of those planned.
        Assert.InRange(bots.Sum(b => b.Missions), MISSIONS, MISSIONS + HOSTS * 5);
        var problems = bots.SelectMany((b, i) => b.Problems.Select(p => $"host {i}: {p}")).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        var breaches = rules.SelectMany((r, i) => r.Breaches.Select(b => $"host {i}, {b}")).ToList();
        Assert.True(breaches.Count == 0, string.Join("\n", breaches));
        // An ad the network has none of (at random fill it happens, and within its cap on interstitials) is its
        // normal answer, logged as information: any warning or error is a fault.
        var unexpected = warnings.SelectMany(w => w).Distinct().ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
        // Every path was taken, not just the easy one.
        Assert.True(bots.Sum(b => b.Won) > 50 && bots.Sum(b => b.Lost) > 20 && bots.Sum(b => b.HeartsBought) > 0
            && bots.Sum(b => b.Homes) > 10 && bots.Sum(b => b.VideosAsked) > 10, report);
        Assert.True(finished - warmedUp < ALLOWED_GROWTH_BYTES, $"the heap grew from {warmedUp} to {finished} bytes\n{report}");
    }

    [Fact]
    public void A_soak_host_played_again_from_its_seed_plays_the_same_missions()
    {
        // A failure of the long run is reported with its host's trail; its seed must replay it.
        string Play(string preferencesFile)
        {
            var random = new Random(1003);
            using var host = new SoakHost(3, RandomAds(random) with { FillRate = 1 }, preferencesFile);
            var bot = new MissionBot(host, new ShellInvariants(host), random.Next(), LONGEST_AD_COUNTDOWN + 0.5f);
            bot.PlayMissions(8);
            Assert.True(host.Host.Runtime.Ads.RequestCount > 0);
            return $"{bot}; {host.Trail.Count} actions to frame {host.Host.Frame}, digest {host.Trail.Digest:x16}, {host.Host.Runtime.Ads.RequestCount} ad requests\n    {host.Trail}";
        }

        var first = Play(Path.Combine(m_Folder, "replay-1.json"));
        output.WriteLine(first);
        Assert.Equal(first, Play(Path.Combine(m_Folder, "replay-2.json")));
    }
}
