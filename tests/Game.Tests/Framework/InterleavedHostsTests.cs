using Engine;
using Game.Tests.Shell;
using Tollipan;
using Tollipan.CoroutineManager;
using Tollipan.EventManagement;

namespace Game.Tests.Framework;

/// <summary>
/// Two real game scenes on one thread, each host ticking in turn as a test or a tool running several would:
/// what one runtime holds per runtime (its bus, its singletons, its shell) must stay its own while the other runs.
/// </summary>
public class InterleavedHostsTests
{
    const string COMPLETE = "ShellCanvas/MC_Panel";

    /// <summary>Everything the game keeps once per runtime, as that runtime's code reaches it.</summary>
    sealed record Pieces(Events Bus, CM_Dispatcher Dispatcher, MyGameHandler Handler, SfxHandler Sounds, AdsManager Ads);

    /// <summary>Makes the rig's runtime the thread's current one, as its next tick would.</summary>
    static ShellRig On(ShellRig rig)
    {
        rig.Host.Runtime.MakeCurrent();
        return rig;
    }

    static Pieces Of(ShellRig rig)
    {
        On(rig);
        var pieces = new Pieces(Events.instance, CM_Dispatcher.instance, MyGameHandler.Instance!, SfxHandler.Instance!, AdsManager.Instance!);
        Assert.All(new Component?[] { pieces.Dispatcher, pieces.Handler, pieces.Sounds, pieces.Ads },
            c => Assert.Contains(Assert.IsAssignableFrom<Component>(c).SceneObject.Scene, new[] { rig.Host.Runtime.Scenes.Active, rig.Host.Runtime.Scenes.Kept }));
        return pieces;
    }

    /// <summary>One frame of each host in turn until <paramref name="done"/> holds.</summary>
    static void InTurn(ShellRig a, ShellRig b, Func<bool> done, string what, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            a.Host.Step();
            b.Host.Step();
        }
        Assert.True(done(), what);
    }

    static List<PlayerStatus> ListenOn(ShellRig rig)
    {
        var heard = new List<PlayerStatus>();
        On(rig);
        Events.instance.AddListener<PlayerStatusChangeEvent>(e => heard.Add(e.currentPlayerStatus));
        return heard;
    }

    [Fact]
    public void Two_game_scenes_ticking_in_turn_on_one_thread_each_keep_their_own_bus_singletons_and_shell()
    {
        // No ad ever fills: a card over the end screen would keep A's home waiting behind it.
        using var a = new ShellRig(stored: s => s.SetInt("TutorialNo", 1), ads: ShellRig.NoAds);
        using var b = new ShellRig(stored: s => s.SetInt("TutorialNo", 1), ads: ShellRig.NoAds);
        var ofA = Of(a);
        var ofB = Of(b);
        Assert.All(new (object A, object B)[] { (ofA.Bus, ofB.Bus), (ofA.Dispatcher, ofB.Dispatcher), (ofA.Handler, ofB.Handler), (ofA.Sounds, ofB.Sounds), (ofA.Ads, ofB.Ads) },
            pair => Assert.NotSame(pair.A, pair.B));
        var heardA = ListenOn(a);
        var heardB = ListenOn(b);

        // A wins level 1 while B misses twice, their shots and their levels' updates interleaved frame by frame.
        On(a).StartPlaying();
        On(b).StartPlaying();
        On(b).Miss();
        On(a).ShootRecorded();
        InTurn(a, b, () => ofB.Handler.CurrentHealthNo == 4 && a.Shown(COMPLETE), "A did not win its level while B lost its heart");
        On(b).Host.RunSeconds(1f);   // B's shapes come back
        On(b).Miss();
        InTurn(a, b, () => ofB.Handler.CurrentHealthNo == 3, "B's second miss cost no heart");

        // Each bus reached the listeners registered on it, and only those: A's listener survived B's raises.
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], heardA.Take(2));
        Assert.Equal((1, 1), (heardA.Count(s => s == PlayerStatus.Placed), heardA.Count(s => s == PlayerStatus.Fired)));
        Assert.Equal((2, 2, 2), (heardB.Count(s => s == PlayerStatus.Placed), heardB.Count(s => s == PlayerStatus.Fired), heardB.Count(s => s == PlayerStatus.OffScreen)));
        Assert.Equal((5, 60, 1), (ofA.Handler.CurrentHealthNo, a.StoredCash, a.Stored.GetInt("1", -1)));
        Assert.Equal((10, -1), (b.StoredCash, b.Stored.GetInt("1", -1)));
        Assert.Equal(ofA, Of(a));
        Assert.Equal(ofB, Of(b));

        // A goes home (a reload of its game scene) while B keeps ticking: A's survivors stay, the copies that came
        // with the reload remove themselves, and A's new scene pieces are A's; B keeps all of its own.
        On(a).Click(COMPLETE + "/Card/HomeButton");
        InTurn(a, b, () =>
        {
            On(a);
            return !ofA.Handler.IsAlive() && MyGameHandler.Instance is not null;
        }, "A's home did not reload its scene");
        a.Host.Step();
        b.Host.Step();
        var afterHome = Of(a);
        Assert.Equal((ofA.Bus, ofA.Sounds, ofA.Ads), (afterHome.Bus, afterHome.Sounds, afterHome.Ads));
        Assert.NotSame(ofA.Dispatcher, afterHome.Dispatcher);
        Assert.Single(SceneObject.FindAll<SfxHandler>());
        Assert.Single(SceneObject.FindAll<AdsManager>());
        Assert.True(afterHome.Sounds.IsMusicAlreadyPlaying());
        Assert.Equal(ofB, Of(b));
        Assert.Single(SceneObject.FindAll<SfxHandler>());
    }
}
