using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Tollipan.Desktop;

/// <summary>
/// Every screen and panel of the game, reached the way a player reaches them and saved as the window shows them
/// at two sizes, then the frame strips of a ball in flight and one contact sheet of it all: the pictures of the
/// README, and a page to look the whole game over after a change of its looks. A fresh start on a preferences
/// file of its own (the player's are never opened), the real pack, a scripted pointer, a clock stepped with the
/// frames and an ad network that fills every request: the same pictures every run.
/// </summary>
public static class ScreenTour
{
    /// <summary>The window sizes each screen is saved at: the portrait start window, and a wide one with bars.</summary>
    public static readonly (int Width, int Height)[] SIZES = [(540, 960), (1280, 720)];

    /// <summary>The screens in the order a player meets them on the tour, by the names their files start with.</summary>
    public static readonly string[] SCREENS =
    [
        "splash", "consent", "damaged-progress", "main-menu", "focus-ring", "settings", "how-to-play", "play", "shape-pop",
        "win-flourish", "interstitial", "cash-count-up", "mission-complete", "level-grid", "heart-break", "lives",
        "mission-failed", "short-on-cash",
    ];

    /// <summary>
    /// Every screen the tour saves for <paramref name="pack"/>: those above, then three moments of the how-to-play
    /// card's picture, a hint card for each trick the pack introduces, and the screen that ends the pack.
    /// </summary>
    public static IReadOnlyList<string> Screens(LevelPack pack) =>
    [
        .. SCREENS, .. HOW_TO_PLAY_MOMENTS.Select(m => m.Screen),
        .. pack.Levels.Where(l => l.Teaches is not null).Select(l => HintScreen(l.Teaches!.Value)).Distinct(), FINISHED,
    ];

    public const string FINISHED = "finished";

    /// <summary>The hint card of <paramref name="trick"/>, e.g. "hint-bounce".</summary>
    public static string HintScreen(Trick trick) => "hint-" + LevelFileReader.TrickName(trick).ToLowerInvariant();

    // The how-to-play card's picture taken pressed, mid-drag and with the ball away, by its own clock.
    static readonly (string Screen, float Seconds)[] HOW_TO_PLAY_MOMENTS =
        [("how-to-play-press", 0.7f), ("how-to-play-drag", 1.5f), ("how-to-play-release", 2.2f)];
    // A hint card is taken a second into its picture, with the trick at work.
    const float HINT_PICTURE_SECONDS = 1.1f;

    public const string CONTACT_SHEET = "contact-sheet.png";

    /// <summary>
    /// The tour is played a second time at the largest text size, saved at the portrait window only, each file
    /// named with this in front (e.g. "largest-text-settings-540x960.png").
    /// </summary>
    public const string LARGEST_TEXT = "largest-text-";

    /// <summary>The largest text size, by its stored index.</summary>
    public static int LargestTextSize => StoredPreferences.TEXT_SIZES.Count - 1;

    /// <summary>The file of <paramref name="screen"/> saved at <paramref name="size"/>, e.g. "main-menu-540x960.png".</summary>
    public static string FileName(string screen, (int Width, int Height) size) => $"{screen}-{size.Width}x{size.Height}.png";

    const float FRAME_TIME = 1f / 60f;
    const float COUNT_UP_SECONDS = 1.3f;
    // Moments taken mid-way, where each reads best: the shape's flash and ring, the stars in full burst, the
    // heart's halves apart and still bright.
    const float POP_AFTER_SECONDS = 0.07f;
    const float FLOURISH_AFTER_SECONDS = 0.5f;
    const float HEART_BREAK_AFTER_SECONDS = 0.2f;
    // The complete panel fades in as the count runs: most of the way in by then.
    const float COUNT_UP_HALF_WAY_SECONDS = 0.12f;
    const int SEED = 7;
    // The moment the tour's clock starts at, whenever it runs: the damaged file it names, the consent's date.
    static readonly DateTimeOffset TOUR_STARTS = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    const string CANVAS = "ShellCanvas/";
    const string IN_LEVEL_MENU_BAR = CANVAS + "GP_Panel/" + MainMenuObject.NAME + "/" + MainMenuAnimations.BAR + "/";
    // Where a tap during play opens the in-level menu, clear of the hearts and the cash bar.
    static readonly Vector2 PLAY_FIELD_TAP = new(360f, 800f);
    // A shot low on the left straight out of the screen (the camera shows x -2.8..2.8): a lost heart on level 2.
    // The drag stays on the picture, as a pointer in the window does.
    static readonly LevelShot MISS = new(new Vector2(-1f, -3.5f), new Vector2(-2.6f, -3.5f));

    /// <summary>
    /// Saves every screen at every size, the two motion strips and the contact sheet into <paramref name="folder"/>,
    /// drawing through <paramref name="window"/>. False, with the reason logged, when a screen never came or a
    /// picture could not be saved.
    /// </summary>
    public static bool Save(RaylibHost window, LevelPack pack, string folder)
    {
        var stored = Directory.CreateTempSubdirectory("tollipan-screens-");
        var capped = window.FrameRateCapped;
        // The tour's clock is its own: its frames need not wait for the display.
        window.FrameRateCapped = false;
        try
        {
            foreach (var (textSize, prefix, sizes) in new[] { (0, "", SIZES), (LargestTextSize, LARGEST_TEXT, SIZES[..1]) })
            {
                void Take(string screen, Runtime runtime)
                {
                    foreach (var size in sizes)
                        if (!window.SaveScreenshot(Path.Combine(folder, FileName(prefix + screen, size)), size.Width, size.Height))
                            throw new TourStuck($"the picture of {screen} could not be saved");
                }
                // Each tour on a fresh folder, under the same file name, so the notice of the damaged file reads the same.
                var prefs = Path.Combine(stored.CreateSubdirectory($"text-size-{textSize}").FullName, "prefs.json");
                using var tour = new Tour(pack, prefs, window, (text, size) => window.DrawContext.MeasureText(text, size).X, Take, textSize);
                try { tour.Run(); }
                catch (TourStuck e)
                {
                    Log.Error($"The screen tour{(textSize > 0 ? " at the largest text size" : "")} stopped: {e.Message}");
                    return false;
                }
            }
            return MotionStrip.Save(window, pack, folder) && ContactSheet.Save(Path.Combine(folder, CONTACT_SHEET), Sections(folder, pack));
        }
        finally
        {
            window.FrameRateCapped = capped;
            stored.Delete(recursive: true);
        }
    }

    static ContactSheet.Section[] Sections(string folder, LevelPack pack)
    {
        List<(string, string)> At((int Width, int Height) size) =>
            Screens(pack).Select(s => (s, Path.Combine(folder, FileName(s, size)))).ToList();
        return
        [
            new("Window 540x960", 180, 320, 9, At(SIZES[0])),
            new("Window 1280x720", 320, 180, 4, At(SIZES[1])),
            new("Window 540x960, largest text", 180, 320, 9,
                SCREENS.Select(s => (s, Path.Combine(folder, FileName(LARGEST_TEXT + s, SIZES[0])))).ToList()),
            new("A ball in flight, 60 frames a second", 1330, 160, 1,
                [("at its physics steps", Path.Combine(folder, MotionStrip.STEPPED_FILE)), ("between its physics steps", Path.Combine(folder, MotionStrip.BLENDED_FILE))]),
        ];
    }

    /// <summary>
    /// Plays the tour on a headless host that draws nowhere, handing each screen's name and the runtime to
    /// <paramref name="take"/> where the window tour saves its pictures (the runtime can draw its last frame once
    /// more into any context). <paramref name="measure"/> gives a text's width at a size, as the font in use would;
    /// <paramref name="textSize"/> is the stored text size the player is taken to have chosen.
    /// </summary>
    /// <exception cref="InvalidOperationException">A screen never came.</exception>
    public static void Walk(LevelPack pack, Func<string, float, float> measure, Action<string, Runtime> take, int textSize = 0)
    {
        var stored = Directory.CreateTempSubdirectory("tollipan-screens-");
        try
        {
            using var tour = new Tour(pack, Path.Combine(stored.FullName, "prefs.json"), null, measure, take, textSize);
            tour.Run();
        }
        catch (TourStuck e) { throw new InvalidOperationException($"The screen tour stopped: {e.Message}", e); }
        finally { stored.Delete(recursive: true); }
    }

    sealed class TourStuck(string message) : Exception(message);

    /// <summary>One run of the game from its splash, with the player's moves scripted and a picture taken at each screen.</summary>
    sealed class Tour : IDisposable
    {
        readonly LevelPack m_Pack;
        readonly Action<string, Runtime> m_Take;
        readonly HeadlessHost m_Host;

        public Tour(LevelPack pack, string preferencesFile, IHostBackend? display, Func<string, float, float> measure, Action<string, Runtime> take,
            int textSize)
        {
            m_Pack = pack;
            m_Take = take;
            m_Host = new HeadlessHost(SEED, FRAME_TIME, new SteppedTimeProvider(TOUR_STARTS), display);
            var runtime = m_Host.Runtime;
            runtime.LogSinks.Add(new StderrLogSink());
            // A preferences file that cannot be read, as a crash in the middle of a write by some other program
            // could leave it: the game sets it aside, starts fresh and says so once on the main menu.
            File.WriteAllText(preferencesFile, "{ \"VirtualCash\": 1");
            runtime.Preferences.Open(preferencesFile);
            // Over the fresh start the damaged file leaves, as a player who chose it last time has it.
            if (textSize != 0) runtime.Preferences.SetInt(StoredPreferences.TEXT_SIZE_KEY, textSize);
            runtime.UI.TextMeasurer = measure;
            // Consent is asked, as on a first run; the answer stays in memory.
            runtime.Ads.Settings = new AdNetworkSettings { FillRate = 1, Seed = SEED };
            runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
            runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(pack));
            runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);
        }

        Runtime Runtime => m_Host.Runtime;
        static MyGameHandler Handler => MyGameHandler.Instance ?? throw new TourStuck("the game scene's shell is not there");
        static ShellScreen Screen => ShellScreens.Of(MyGameHandler.Instance);
        bool AdCardUp => Runtime.Ads.IsShowingFullScreen;
        AdCardLayout Cards => AdCardLayout.For(Runtime.Platform.ScreenWidth, Runtime.Platform.ScreenHeight);

        public void Run()
        {
            // The splash with its loading bar part filled, the title still above it.
            m_Host.Step();
            var fill = SceneObject.FindFirst<SplashHandler>()?.Fill ?? throw new TourStuck("the splash has no loading bar");
            Until("the splash's loading bar half filled", () => fill.FillAmount >= 0.5f, 10f);
            Take("splash");

            Until("the consent card over the main menu", () => Screen == ShellScreen.Menu && AdCardUp, 15f);
            m_Host.Pointer.MoveTo(Cards.ConsentButton.Center);
            Settle();
            Take("consent");
            Press(Cards.ConsentButton.Center);
            Until("the consent card closing", () => !AdCardUp, 5f);

            Until("the notice of the progress set aside", () => Button(CANVAS + "DamagedProgressNotice/Card/OkButton").IsActiveAndEnabled, 2f);
            Hover(CANVAS + "DamagedProgressNotice/Card/OkButton");
            Settle();
            Take("damaged-progress");
            Click(CANVAS + "DamagedProgressNotice/Card/OkButton");

            Hover(CANVAS + "MM_Panel/SettingsButton");
            Settle();
            Take("main-menu");
            // A key after the mouse shows where the focus stands, ring and all, without pressing anything.
            m_Host.PressKey(Key.Tab);
            Settle();
            Take("focus-ring");
            Click(CANVAS + "MM_Panel/SettingsButton");
            Until("the settings", () => Screen == ShellScreen.Settings, 2f);
            Hover(CANVAS + "SettingPanel/Card/CloseButton");
            Settle();
            Take("settings");
            Click(CANVAS + "SettingPanel/Card/CloseButton");
            Until("the main menu again", () => Screen == ShellScreen.Menu, 2f);

            Click(CANVAS + "MM_Panel/PlayButton");
            Until("the how-to-play card", () => Screen == ShellScreen.Tutorial, 2f);
            Hover(CANVAS + "HowToPlayPanel/PlayBtnTutorial");
            Settle();
            Take("how-to-play");
            var picture = SceneObject.FindFirst<TeachingPicture>() ?? throw new TourStuck("the how-to-play card has no picture");
            foreach (var (screen, seconds) in HOW_TO_PLAY_MOMENTS)
            {
                // The loop comes round to each moment; the hand over the button would hide the picture's step labels less than the pointer in play.
                Until($"the how-to-play picture at {seconds} s", () => MathF.Abs(picture.Seconds - seconds) < FRAME_TIME, 8f);
                Take(screen);
            }
            Click(CANVAS + "HowToPlayPanel/PlayBtnTutorial");

            WinWithTheRecordedShot();
            Until("the interstitial over the complete panel", () => Screen == ShellScreen.Complete && AdCardUp, 2f);
            m_Host.Pointer.MoveTo(Cards.CloseButton.Center);
            Settle();
            Take("interstitial");
            CloseAdCard();
            Hover(CANVAS + "MC_Panel/Card/NextButton");
            // The won cash counts up in a few frames, its bar lit for a while after, all well before the multiplier
            // first moves on (3 s); the bar is taken half way through the count.
            m_Host.RunSeconds(COUNT_UP_HALF_WAY_SECONDS);
            Take("cash-count-up");
            m_Host.RunSeconds(COUNT_UP_SECONDS - COUNT_UP_HALF_WAY_SECONDS);
            Settle();
            Take("mission-complete");
            Click(CANVAS + "MC_Panel/Card/NextButton");

            AwaitShot();
            // A tap on the play field opens the in-level menu; its LEVELS screen holds the grid.
            Press(PLAY_FIELD_TAP);
            Until("the in-level menu", () => Button(IN_LEVEL_MENU_BAR + MainMenuObject.LEVELS_BUTTON).IsActiveAndEnabled, 2f);
            Settle();
            Click(IN_LEVEL_MENU_BAR + MainMenuObject.LEVELS_BUTTON);
            Settle();
            // On to the grid (laid out by now), over the first level's button.
            Hover(SceneObject.FindFirst<LevelSelectionButton>()?.GetComponent<Button>() ?? throw new TourStuck("the grid has no level buttons"));
            m_Host.Step();
            Take("level-grid");
            CloseTheInLevelMenu();

            MissUntilTheLivesPanel();
            Hover(CANVAS + "LivesPanel/Card/CloseButton");
            Settle();
            Take("lives");
            Click(CANVAS + "LivesPanel/Card/CloseButton");
            Until("the failed panel", () => Screen == ShellScreen.Failed, 5f);
            // Its interstitial, when one has loaded again since the last, is closed as a player closes it.
            m_Host.Step(2);
            if (AdCardUp) CloseAdCard();
            Hover(CANVAS + "MF_Panel/Card/RestartButton");
            Settle();
            Take("mission-failed");

            // Once more to the lives panel: the first heart bought leaves 10 cash, too little for the second.
            Click(CANVAS + "MF_Panel/Card/RestartButton");
            AwaitShot();
            Settle();
            MissUntilTheLivesPanel(takeTheHeartBreak: false);
            Settle();
            Click(CANVAS + "LivesPanel/Card/BuyButton");
            Click(CANVAS + "LivesPanel/Card/BuyButton");
            Until("the video offer for the cash a heart needs", () => ShellScreens.VideoOfferShown(Handler), 2f);
            Hover(CANVAS + "VideoAdPanel/Card/WatchButton");
            Settle();
            Take("short-on-cash");
            // Back to play from the offer: the offer put away, the lives panel closed, a restart if no heart is left.
            Click(CANVAS + "VideoAdPanel/Card/CloseButton");
            Click(CANVAS + "LivesPanel/Card/CloseButton");
            Until("play or the failed panel", () => Screen is ShellScreen.Playing or ShellScreen.Failed, 5f);
            if (Screen == ShellScreen.Failed)
            {
                m_Host.Step(2);
                if (AdCardUp) CloseAdCard();
                Click(CANVAS + "MF_Panel/Card/RestartButton");
            }

            TakeTheHintCards();
            FinishThePack();
        }

        /// <summary>
        /// Each level that introduces a trick, chosen as the level grid chooses one, then played from the start as
        /// a restart plays it, so its card comes up as a player meets it; taken, then put away with a press.
        /// </summary>
        void TakeTheHintCards()
        {
            foreach (var level in m_Pack.Levels.Where(l => l.Teaches is not null).DistinctBy(l => l.Teaches))
            {
                if (m_HintsTaken.Contains(level.Teaches!.Value)) continue;
                AwaitShot();
                StartAgainAt(level.LevelId);
                Until($"level {level.LevelId}'s hint card", () => Screen == ShellScreen.Hint, 3f);
                TakeAndPutAwayTheHint();
            }
        }

        readonly HashSet<Trick> m_HintsTaken = new();

        void TakeAndPutAwayTheHint()
        {
            var trick = SceneObject.FindFirst<TrickHintCard>()?.Shown ?? throw new TourStuck("the hint card shows no trick");
            m_Host.Pointer.MoveTo(new Vector2(560f, 260f));
            m_Host.RunSeconds(HINT_PICTURE_SECONDS);
            if (m_HintsTaken.Add(trick)) Take(HintScreen(trick));
            Press(new Vector2(360f, 640f));
            Until("play after the hint card", () => Screen == ShellScreen.Playing, 2f);
        }

        /// <summary>The last level won with its recorded shot, and the screen that celebrates the whole pack.</summary>
        void FinishThePack()
        {
            AwaitShot();
            StartAgainAt(m_Pack.Levels.Count);
            var level = AwaitShot();
            var shot = m_Pack.Levels[^1].Shot ?? throw new TourStuck("the last level has no recorded shot");
            m_Host.Pointer.Up(ShotPlayer.PressAndDrag(m_Host, Camera.Main!, shot));
            m_Host.Step();
            Until("the pack finished", () => Screen == ShellScreen.Finished, 12f);
            m_Host.Step(2);
            if (AdCardUp) CloseAdCard();
            Hover(CANVAS + "FinishedPanel/Card/AgainButton");
            m_Host.RunSeconds(COUNT_UP_SECONDS);
            Settle();
            Take(FINISHED);
        }

        /// <summary>Level <paramref name="levelId"/> entered as the grid enters it, then started anew as Restart starts a mission.</summary>
        void StartAgainAt(int levelId)
        {
            Handler.LM.LoadLevel(levelId - 1);
            Handler.MissionEnd(false, 0f);
            Until("the failed panel", () => Screen == ShellScreen.Failed, 3f);
            m_Host.Step(2);
            if (AdCardUp) CloseAdCard();
            Click(CANVAS + "MF_Panel/Card/RestartButton");
        }

        /// <summary>Into play, then level 1's recorded shot dragged as a player drags it, with the aim line's picture taken before the release.</summary>
        void WinWithTheRecordedShot()
        {
            var level = AwaitShot();
            var shot = m_Pack.Levels.First(l => l.LevelId == level.levelId).Shot
                ?? throw new TourStuck($"level {level.levelId} has no recorded shot to win it with");
            var camera = Camera.Main ?? throw new TourStuck("the game scene has no camera");
            // The screen has come in whole before the drag begins (a player may shoot sooner).
            Settle();
            var release = ShotPlayer.PressAndDrag(m_Host, camera, shot);
            m_Host.Pointer.MoveTo(release);
            m_Host.Step(2);
            Take("play");
            m_Host.Pointer.Up(release);
            m_Host.Step();
            Until("the ball reaching the shape", () => level.m_ConsumedShapes.Count > 0, 5f);
            m_Host.RunSeconds(POP_AFTER_SECONDS);
            Take("shape-pop");
            Until("the mission's end", () => Screen == ShellScreen.Ending, 5f);
            m_Host.RunSeconds(FLOURISH_AFTER_SECONDS);
            Take("win-flourish");
            Until("the level won", () => Screen == ShellScreen.Complete, 10f);
        }

        /// <summary>Waits for play with every shape of the level in (the first time, or back after a miss) and touch open.</summary>
        Level AwaitShot()
        {
            Until("play", () => Screen is ShellScreen.Playing or ShellScreen.Hint, 3f);
            if (Screen == ShellScreen.Hint) TakeAndPutAwayTheHint();
            var level = Handler.LM.CurrentLevel ?? throw new TourStuck("play started with no level");
            Until($"level {level.levelId}'s shapes", () => ShotPlayer.ShapesIn(level) && Handler.Player.GetComponent<TouchControl>()!.CanTouch, 5f);
            return level;
        }

        void MissUntilTheLivesPanel(bool takeTheHeartBreak = true)
        {
            for (var shots = 0; Screen != ShellScreen.LivesPanel; shots++)
            {
                if (shots == 6) throw new TourStuck("six missed shots did not bring the lives panel");
                var hearts = ShellScreens.Hearts(Handler);
                AwaitShot();
                m_Host.Pointer.Up(ShotPlayer.PressAndDrag(m_Host, Camera.Main!, MISS));
                m_Host.Step();
                Until("a heart lost to the missed shot", () => ShellScreens.Hearts(Handler) < hearts || Screen == ShellScreen.LivesPanel, 5f);
                if (shots == 0 && takeTheHeartBreak)
                {
                    m_Host.RunSeconds(HEART_BREAK_AFTER_SECONDS);
                    Take("heart-break");
                }
            }
        }

        /// <summary>Escape, as a player presses it: from the grid back to the menu's bar, then the bar away.</summary>
        void CloseTheInLevelMenu()
        {
            var menu = SceneObject.FindFirst<MainMenuView>() ?? throw new TourStuck("the in-level menu is not there");
            for (var i = 0; menu.IsVisible(); i++)
            {
                if (i == 3) throw new TourStuck("Escape does not close the in-level menu");
                m_Host.PressKey(Key.Escape);
                m_Host.Step();
                Settle();
            }
        }

        void CloseAdCard()
        {
            // Closed as a player closes it, a second in: the close button works at once.
            m_Host.RunSeconds(1f);
            if (AdCardUp) Press(Cards.CloseButton.Center);
            if (AdCardUp) throw new TourStuck("the ad card does not close");
        }

        // ---- a player's moves ----

        Button Button(string path)
        {
            var names = path.Split('/', 2);
            foreach (var root in Runtime.Scenes.Active.Roots)
                if (root.Name == names[0] && root.Transform.Find(names[1])?.SceneObject.GetComponent<Button>() is { } button)
                    return button;
            throw new TourStuck($"there is no button '{path}'");
        }

        /// <summary>The pointer over the button a player is about to press, low and to the right so the hand leaves its label readable.</summary>
        void Hover(string path) => Hover(Button(path));

        void Hover(Button button)
        {
            var rect = button.Rect.ScreenRect;
            m_Host.Pointer.MoveTo(rect.Center + new Vector2(rect.Width * 0.3f, -rect.Height * 0.2f));
        }

        /// <summary>A click at the button's centre, as a player clicks it: pressed in one frame, released in the next.</summary>
        void Click(string path)
        {
            var button = Button(path);
            if (!button.IsActiveAndEnabled) throw new TourStuck($"the button '{path}' is not on the screen");
            Press(button.Rect.ScreenRect.Center);
        }

        void Press(Vector2 at)
        {
            m_Host.Pointer.Down(at);
            m_Host.Step();
            m_Host.Pointer.Up(at);
            m_Host.Step();
        }

        void Until(string what, Func<bool> condition, float seconds)
        {
            if (!m_Host.RunUntil(condition, (int)MathF.Ceiling(seconds / FRAME_TIME)))
                throw new TourStuck($"{what} did not come within {seconds} s (the shell is on {Screen})");
        }

        /// <summary>
        /// Lets the screen come to rest: its panels' tweens run out and the ball's tail fades (a screen that keeps
        /// moving is taken after a while).
        /// </summary>
        void Settle()
        {
            m_Host.RunSeconds(0.3f);
            m_Host.RunUntil(() => Runtime.Tweens.ActiveCount == 0 && TailGone(), (int)(2f / FRAME_TIME));
        }

        static bool TailGone() =>
            MyGameHandler.Instance?.Player.GetComponentsInChildren<TrailRenderer>(includeInactive: true).All(t => t.PointCount < 2) ?? true;

        void Take(string screen) => m_Take(screen, Runtime);

        public void Dispose() => m_Host.Dispose();
    }
}
