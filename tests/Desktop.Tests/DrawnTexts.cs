/*
 * Builds one set of strings by running four scripted sessions, each on a headless host of its own
 * that is disposed before the next session starts. Texts reach the set in two ways: the recording
 * draw context adds whatever a stepped frame draws or measures, and a sweep over the scene's
 * labels adds those no frame has shown. A screen therefore has to be loaded and stepped before it
 * is swept. Assertions along the way stop the run when a screen or an expected text does not come,
 * so an incomplete set is not returned quietly.
 */
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.UI;
using Tollipan;
using Tollipan.Desktop;
using Tollipan.Scenes;

namespace Desktop.Tests;

/// <summary>
/// Every text the game and the showcase draw, gathered on headless hosts: what their frames draw (labels and
/// the ad network's cards alike), and every label of every panel, those that start hidden included.
/// </summary>
static class DrawnTexts
{
    const int SHOWCASE_INDEX = 2;

    public static IReadOnlySet<string> Collect()
    {
        // Ordinal comparison keeps texts that differ only in case as separate entries; a text met
        // in several sessions is kept once.
        var texts = new HashSet<string>(StringComparer.Ordinal);
        SplashAndGame(texts);
        AdCards(texts);
        Showcase(texts);
        Editor(texts);
        return texts;
    }

    /// <summary>Keeps every text drawn or measured.</summary>
    sealed class Recorder(HashSet<string> texts) : NullDrawContext
    {
        public override void DrawText(string text, Vector2 topLeft, float size, Color color) => texts.Add(text);
        /// <summary>
        /// Measured texts count too, even if no draw follows. The size is a plain estimate of half
        /// the text size per character: "Save" at size 20 measures 40 by 20.
        /// </summary>
        public override Vector2 MeasureText(string text, float size) { texts.Add(text); return new Vector2(text.Length * size * 0.5f, size); }
    }

    /// <summary>
    /// The recorder and the ad settings are in place before the caller loads a scene, so the first
    /// frame is already recorded. The caller disposes the host.
    /// </summary>
    static HeadlessHost Host(HashSet<string> texts, AdNetworkSettings ads)
    {
        var host = new HeadlessHost(seed: 5) { DrawContext = new Recorder(texts) };
        host.Runtime.Ads.Settings = ads;
        return host;
    }

    /// <summary>
    /// Reads each label's text as it is at this moment, so callers sweep again after a scene change
    /// or once a panel has been filled.
    /// </summary>
    static void AddLabels(HeadlessHost host, HashSet<string> texts)
    {
        var scenes = host.Runtime.Scenes;
        foreach (var root in scenes.Active.Roots.Concat(scenes.Kept.Roots))
            foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
                texts.Add(label.Text);
    }

    /// <summary>The splash as the window opens on it, then the game scene it loads with the real pack, the level grid built.</summary>
    static void SplashAndGame(HashSet<string> texts)
    {
        // With no ad filled and no consent asked for, no ad card should come between the scripted
        // clicks and the menu.
        using var host = Host(texts, new AdNetworkSettings { FailureMode = AdFailureMode.NoFill, ConsentRequired = false, LatencySeconds = 0 });
        host.Runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
        host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(LevelPack.LoadDefault()));
        host.Runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);
        host.Step();
        AddLabels(host, texts);
        // Up to 1800 frames, 30 seconds at 60 frames a second. The splash labels were swept before
        // this, while its scene was still the active one.
        Assert.True(host.RunUntil(() => MyGameHandler.Instance is not null, 60 * 30), "the splash did not load the game scene");
        host.Step(60);
        AddLabels(host, texts);

        // The levels come to life with the first mission; the grid is built for them when the player opens it.
        Click(host, "ShellCanvas/MM_Panel/PlayButton");
        Click(host, "ShellCanvas/HowToPlayPanel/PlayBtnTutorial");
        Assert.True(host.RunUntil(() => MyGameHandler.Instance!.LM.levels.Length > 0, 600), "the levels did not come to life");
        var model = SceneObject.FindFirst<MainMenuModel>(includeInactive: true) ?? throw new InvalidOperationException("the game scene has no main menu model");
        model.BuildLevelSelectScreen(SceneObject.FindFirst<MenuControls>(includeInactive: true)!);
        host.Step();
        AddLabels(host, texts);
        // The last level's number padded to three digits, so 40 levels would give "040": finding
        // it shows that the grid was filled to its end.
        Assert.Contains($"{LevelPack.LoadDefault().Levels.Count:D3}", texts);
    }

    /// <summary>
    /// The path splits at its first slash only: "ShellCanvas/MM_Panel/PlayButton" gives the root
    /// "ShellCanvas" and the child path "MM_Panel/PlayButton". Exactly one active root may bear the
    /// name, or Single throws.
    /// </summary>
    static void Click(HeadlessHost host, string path)
    {
        var names = path.Split('/', 2);
        var root = host.Runtime.Scenes.Active.Roots.Single(r => r.Name == names[0]);
        var button = root.Transform.Find(names[1])?.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"no button at '{path}'");
        Assert.True(button.IsActiveAndEnabled, $"the button '{path}' is not on screen");
        var centre = button.Rect.ScreenRect.Center;
        host.Pointer.Down(centre);
        // A frame has to run between press and release for the game to see the button held; the 30
        // frames after the release give the next screen time to come up.
        host.Step();
        host.Pointer.Up(centre);
        host.Step(30);
    }

    /// <summary>The level editor with a shape selected that shows every setting: a colour chosen, a shuttle, a spin; its cards too.</summary>
    static void Editor(HashSet<string> texts)
    {
        var folder = Directory.CreateTempSubdirectory("tollipan-glyphs-");
        try
        {
            var path = Path.Combine(folder.FullName, "007.json");
            File.Copy(Path.Combine(LevelPack.DefaultDirectory, "007.json"), path);
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder.
            using var host = Host(texts, new AdNetworkSettings { FailureMode = AdFailureMode.NoFill, ConsentRequired = false, LatencySeconds = 0 });
            var session = Tollipan.Editor.EditorSession.Open(path, 0, 1);
            Tollipan.Editor.EditorScene.Register(host.Runtime.Scenes, session);
            host.Runtime.Scenes.LoadNow(0);
            host.Step();
            session.Document.Select(0);
            // The edit applies to the selection, so the shape is selected first. It also leaves
            // the document with an unsaved change for the call below.
            session.Document.EditSelected("look", s => Tollipan.Editor.ShapeEdits.WithSpin(
                Tollipan.Editor.ShapeEdits.WithMover(s, LevelFormat.EASE_IN_OUT), true) with { Colour = Tollipan.Editor.InspectorPanel.SWATCHES[1] });
            // The answer is ignored; the call is there to bring up the editor's question about
            // unsaved changes, which the next frames draw.
            session.MayQuit();
            host.Step(3);
            AddLabels(host, texts);
            Assert.Contains("Save (S)", texts);
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>The consent form, an interstitial and a rewarded ad through their countdowns, the inspector and a banner.</summary>
    static void AdCards(HashSet<string> texts)
    {
        // Every request is to be filled here, and the countdown of 3 seconds is what the wait in
        // ShowAndClose must outlast.
        using var host = Host(texts, new AdNetworkSettings { FillRate = 1, LatencySeconds = 0.02, CountdownSeconds = 3, ConsentRequired = true });
        var ads = host.Runtime.Ads;
        var cards = AdCardLayout.For(host.Runtime.Platform.ScreenWidth, host.Runtime.Platform.ScreenHeight);
        void Until(Func<bool> condition, string what) => Assert.True(host.RunUntil(condition, 600), $"no {what} within 10 s of frames");
        // Takes a screen point where the outer Click takes a path, because the card buttons are
        // located through AdCardLayout and not looked up in the scene.
        void Click(Vector2 at)
        {
            host.Pointer.Down(at);
            host.Step();
            host.Pointer.Up(at);
            host.Step();
        }
        void ShowAndClose(Action show)
        {
            show();
            Until(() => ads.IsShowingFullScreen, "card");
            // Half a second longer than the countdown, so its texts are all drawn down to the last
            // second and the card can be closed by the click that follows.
            host.RunSeconds(3.5f);
            Click(cards.CloseButton.Center);
            Until(() => !ads.IsShowingFullScreen, "card closing");
        }

        // Interlocked and Volatile keep the flag correct even if the callback arrives on another
        // thread than the one stepping the frames.
        var updated = 0;
        ads.Consent.Update(new ConsentRequestParameters(), _ => Interlocked.Exchange(ref updated, 1));
        Until(() => Volatile.Read(ref updated) == 1, "consent update");
        ads.Consent.LoadAndShowFormIfRequired(_ => { });
        Until(() => ads.IsShowingFullScreen, "consent form");
        host.Step(10);
        Click(cards.DeclineButton.Center);
        Until(() => !ads.IsShowingFullScreen, "consent form closing");

        // The callbacks drop the error, so a load that yields no ad leaves its variable null and
        // the wait below fails by running out of frames.
        InterstitialAd? interstitial = null;
        RewardedAd? rewarded = null;
        InterstitialAd.Load("test/interstitial", new AdRequest(), (ad, _) => Volatile.Write(ref interstitial, ad));
        RewardedAd.Load("test/rewarded", new AdRequest(), (ad, _) => Volatile.Write(ref rewarded, ad));
        Until(() => Volatile.Read(ref interstitial) is not null && Volatile.Read(ref rewarded) is not null, "interstitial and rewarded ad");
        ShowAndClose(() => interstitial!.Show());
        ShowAndClose(() => rewarded!.Show(_ => { }));
        ShowAndClose(() => ads.OpenAdInspector(_ => { }));

        var banner = new BannerView("test/banner", AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FULL_WIDTH), AdPosition.Bottom);
        var loaded = 0;
        // Subscribed before the load starts, so the event cannot be missed.
        banner.OnBannerAdLoaded += () => Interlocked.Exchange(ref loaded, 1);
        banner.LoadAd(new AdRequest());
        Until(() => Volatile.Read(ref loaded) == 1, "banner");
        host.Step(2);
        // Texts from different stages of this session; a missing one means that its card was never
        // drawn in the state wanted.
        foreach (var expected in new[] { "Your choice about ads", "Closes in 1 s", "Reward earned", "Ad inspector", "Thanks for playing!" })
            Assert.Contains(expected, texts);
    }

    static void Showcase(HashSet<string> texts)
    {
        using var host = Host(texts, new AdNetworkSettings { FailureMode = AdFailureMode.NoFill, ConsentRequired = false, LatencySeconds = 0 });
        host.Runtime.Scenes.Register(SHOWCASE_INDEX, new EngineShowcaseScene());
        host.Runtime.Scenes.LoadNow(SHOWCASE_INDEX);
        // Two seconds of frames at 60 a second, so texts that change while the showcase runs are
        // recorded as they are drawn; the sweep afterwards sees only the final ones.
        host.Step(120);
        AddLabels(host, texts);
    }
}
