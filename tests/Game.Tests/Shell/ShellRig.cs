using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Audio;
using Engine.Headless;
using Engine.UI;
using Tollipan;
using Tollipan.Scenes;

namespace Game.Tests.Shell;

/// <summary>
/// The real game scene on the headless host, driven the way a player would: buttons are clicked with the
/// pointer at their centre, objects are found by their path of names in the scene.
/// </summary>
sealed class ShellRig : IDisposable
{
    /// <summary>The game's own level pack, read once for every rig.</summary>
    public static readonly LevelPack PACK = LevelPack.LoadDefault();

    /// <summary>A network that never fills, for the tests that must see the shell without a single ad.</summary>
    public static AdNetworkSettings NoAds => new() { FailureMode = AdFailureMode.NoFill, ConsentRequired = false, LatencySeconds = 0 };

    /// <summary>
    /// What a rig plays with unless a test asks otherwise: every ad fills, after a latency of up to half a second
    /// drawn from <paramref name="seed"/>, and no consent question comes up. The network waits on the host's
    /// stepped clock, so the interstitials that come up at the end screens come up in the same frames every run.
    /// </summary>
    public static AdNetworkSettings FillingAds(int seed) => new()
    {
        FillRate = 1,
        LatencySeconds = new Random(seed).NextDouble() * 0.5,
        ConsentRequired = false,
        Seed = seed,
    };

    /// <param name="pack">The levels to play; the game's own unless a test brings a small fixture.</param>
    /// <param name="packs">The packs the menu offers, in place of <paramref name="pack"/> alone.</param>
    /// <param name="settleConsent">Run until the consent step has settled (or its card is up), as the menu takes no press before.</param>
    public ShellRig(string? preferencesFile = null, Action<Engine.Storage.PreferencesStore>? stored = null, AdNetworkSettings? ads = null, int seed = 0,
        LevelPack? pack = null, bool settleConsent = true, InstalledPacks? packs = null)
    {
        m_Packs = packs ?? new InstalledPacks([pack ?? PACK]);
        Host = new HeadlessHost(seed);
        Host.Runtime.Ads.Settings = ads ?? FillingAds(seed);
        if (preferencesFile is not null) Host.Runtime.Preferences.Open(preferencesFile);
        stored?.Invoke(Host.Runtime.Preferences);
        Host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(m_Packs));
        Host.Runtime.Scenes.LoadNow(GameScene.BUILD_INDEX);
        Host.Step();
        // The menu takes presses once the consent step has settled; a rig that asks the question stops at its card.
        if (settleConsent) Host.RunUntil(() => AdsManager.Instance is not { ConsentSettled: false } || AdCardUp, 600);
    }

    AudioRecorder? m_Sounds;
    readonly InstalledPacks m_Packs;
    LevelPack m_Pack => m_Packs.CurrentPack;

    public HeadlessHost Host { get; }
    public MyGameHandler Handler => MyGameHandler.Instance!;
    public Engine.Storage.PreferencesStore Stored => Host.Runtime.Preferences;
    public int StoredCash => Stored.GetInt("VirtualCash", 10);
    public string CashLabel => Handler.CashTxt.Text;

    /// <summary>Whether the player's touch gate is open.</summary>
    public bool TouchOpen => Handler.Player.GetComponent<TouchControl>()!.CanTouch;

    /// <summary>
    /// True when every shape of the playing level is drawn (<paramref name="shown"/>) or none is, within
    /// <paramref name="seconds"/>: shapes go with their hit animation and come back one after another.
    /// </summary>
    public bool ShapesReach(bool shown, float seconds = 1f)
    {
        var views = Handler.LM.CurrentLevel!.SceneObject.GetComponentsInChildren<ShapeView>(includeInactive: true);
        Assert.NotEmpty(views);
        return Host.RunUntil(() => views.All(v => v.spriteRenderer!.Enabled == shown), (int)(seconds / Host.FrameTime));
    }

    /// <summary>From the main menu into play, past the how-to-play panel if it comes up.</summary>
    public void StartPlaying()
    {
        Click("ShellCanvas/MM_Panel/PlayButton");
        if (Shown("ShellCanvas/HowToPlayPanel")) Click("ShellCanvas/HowToPlayPanel/PlayBtnTutorial");
        Assert.True(Host.RunUntil(() => Handler.MissionContinue, 120), "play did not start");
        // The level brings its shapes in one after another; play proper starts once they are all there.
        Assert.True(ShapesReach(shown: true, seconds: 2f), "the level's shapes did not all come in");
    }

    public const string HINT = "ShellCanvas/HintPanel";

    /// <summary>Puts the hint card of a level's new trick away with a press, as a player does, if it comes up within a frame or two.</summary>
    public void DismissHint()
    {
        // A level that brings in nothing new has no card to wait for: its shot's moment is counted from now.
        if (Handler.LM.CurrentLevel?.teaches is null) return;
        Host.Step(2);
        if (Shown(HINT)) Click(HINT);
    }

    // ---- shots, in world units on the play plane ----

    public static Vector2 ToScreen(Vector2 world) => ScriptedShot.ToScreen(world);

    public void Shoot(Vector2 from, Vector2 direction) => ScriptedShot.Shoot(Host, from, direction);

    /// <summary>The playing level's recorded winning shot, once its shapes are all in and at its moment.</summary>
    public void ShootRecorded()
    {
        var level = Handler.LM.CurrentLevel!;
        Assert.True(Host.RunUntil(() => ShotPlayer.ShapesIn(level), 300), "the level's shapes never came in");
        var shot = m_Pack.Levels[level.levelId - 1].Shot!.Value;
        if (shot.Moment is { } moment) Host.RunSeconds(moment);
        Shoot(shot.Press, shot.Release - shot.Press);
    }

    /// <summary>A shot from the left edge straight out of the screen: a failed attempt on any level.</summary>
    public void Miss() => Shoot(new Vector2(-2.6f, -3f), new Vector2(-1f, 0f));

    /// <summary>Misses until <paramref name="hearts"/> are left (the last miss opens the lives panel at 0).</summary>
    public void MissUntil(int hearts)
    {
        while (Handler.CurrentHealthNo > hearts)
        {
            var before = Handler.CurrentHealthNo;
            Miss();
            Assert.True(Host.RunUntil(() => Handler.CurrentHealthNo < before, 300), "the missed shot cost no heart");
            // The shapes of the failed attempt come back before the next one.
            Host.RunSeconds(1f);
        }
    }

    /// <summary>A tap that opens the in-level menu during play: a press and release at one point of the play field.</summary>
    public void TapPlayField()
    {
        var at = new Vector2(360f, 800f);
        Host.Pointer.Down(at);
        Host.Step();
        Host.Pointer.Up(at);
        Host.Step();
    }

    /// <summary>The in-level menu's view: whether it is shown and whether a sub-screen is open.</summary>
    public (bool Visible, bool Additional) MenuFlags
    {
        get
        {
            var view = Obj(MENU).GetComponent<MainMenuView>()!;
            return (view.IsVisible(), view.IsAdditionalVisible());
        }
    }

    public const string MENU = "ShellCanvas/GP_Panel/" + MainMenuObject.NAME;
    public const string LEVELS_BUTTON = MENU + "/" + MainMenuAnimations.BAR + "/" + MainMenuObject.LEVELS_BUTTON;

    /// <summary>The object at a path of names such as "ShellCanvas/MM_Panel/PlayButton", active or not.</summary>
    public SceneObject Obj(string path)
    {
        var names = path.Split('/');
        foreach (var root in Host.Runtime.Scenes.Active.Roots.Concat(Host.Runtime.Scenes.Kept.Roots))
        {
            if (root.Name != names[0]) continue;
            var found = Descend(root, names, 1);
            if (found is not null) return found;
        }
        throw new InvalidOperationException($"No object at '{path}' in the scene");
    }

    static SceneObject? Descend(SceneObject at, string[] names, int depth)
    {
        if (depth == names.Length) return at;
        for (var i = 0; i < at.Transform.ChildCount; i++)
        {
            var child = at.Transform.GetChild(i).SceneObject;
            if (child.Name != names[depth]) continue;
            var found = Descend(child, names, depth + 1);
            if (found is not null) return found;
        }
        return null;
    }

    public bool Shown(string path) => Obj(path).ActiveInHierarchy;

    public bool Shown(SceneObject o) => o.ActiveInHierarchy;

    /// <summary>A click with the pointer at the button's centre: one frame pressed, the release in the next.</summary>
    public void Click(string path)
    {
        var button = Obj(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is not a button");
        Assert.True(button.IsActiveAndEnabled, $"the button '{path}' is not on screen");
        Assert.False(AdCardUp, $"an ad card lies over the button '{path}'");
        var centre = button.Rect.ScreenRect.Center;
        Host.Pointer.Down(centre);
        Host.Step();
        Host.Pointer.Up(centre);
        Host.Step();
    }

    public int HeartsShown(IEnumerable<SceneObject> hearts) => hearts.Count(h => h.ActiveInHierarchy);

    public Vector3 Scale(SceneObject o) => o.Transform.LocalScale;

    /// <summary>Runs frames until <paramref name="condition"/> holds and answers the seconds of game time it took.</summary>
    public double SecondsUntil(Func<bool> condition, double limit = 30)
    {
        var start = Host.Runtime.Clock.Time;
        Assert.True(Host.RunUntil(condition, (int)(limit / Host.FrameTime) + 1), $"the condition did not hold within {limit} s");
        return Host.Runtime.Clock.Time - start;
    }

    /// <summary>From now on, every clip that starts is recorded.</summary>
    public void ListenToSounds() => m_Sounds ??= AudioRecorder.Attach(Host);

    /// <summary>The names of the one-shot sounds started since <see cref="ListenToSounds"/>, in order.</summary>
    public List<string> OneShots => Recorded.Where(p => p.OneShot).Select(p => p.ClipName).ToList();

    /// <summary>Whether the shell's music was started again since <see cref="ListenToSounds"/>.</summary>
    public bool MusicRestarted => Recorded.Any(p => p.Clip == SfxHandler.Instance!.MusicSource!.Clip && !p.OneShot);

    public bool MusicPlays => SfxHandler.Instance!.IsMusicAlreadyPlaying();

    IReadOnlyList<AudioPlayback> Recorded => (m_Sounds ?? throw new InvalidOperationException("ListenToSounds first")).Played;

    /// <summary>
    /// Runs frames until the ad network has started and the interstitial it then loads is there. Its start
    /// reloads every ad, replacing one loaded before it; the app-open ad is loaded only then, so once it is
    /// there too the interstitial held is the one that stays.
    /// </summary>
    public void WaitForInterstitial()
    {
        var controller = Ads;
        Assert.True(Host.RunUntil(() => controller.HasInterstitial && controller.IsAppOpenAdAvailable, 1800), "no interstitial was loaded");
    }

    /// <summary>Whether an ad card covers the game: an interstitial over an end screen, a video, the consent form.</summary>
    public bool AdCardUp => Host.Runtime.Ads.IsShowingFullScreen;

    /// <summary>Closes the ad card that is up with its close button, as a player does.</summary>
    public void CloseAdCard()
    {
        Assert.True(AdCardUp, "no ad card is up");
        var close = AdCardLayout.For(Host.Runtime.Platform.ScreenWidth, Host.Runtime.Platform.ScreenHeight).CloseButton.Center;
        // A click quicker than a frame: its press in one frame, its release in the next.
        Host.Pointer.Down(close);
        Host.Pointer.Up(close);
        Host.Step(2);
        Assert.False(AdCardUp, "the ad card did not close");
    }

    /// <summary>The controller that loads and shows the ads, on the kept ads object.</summary>
    public GoogleAdMobController Ads => AdsManager.Instance!.GetComponent<GoogleAdMobController>()!;

    public void Dispose()
    {
        m_Sounds?.Dispose();
        Host.Dispose();
    }
}
