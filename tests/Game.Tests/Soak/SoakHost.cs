using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.Rendering;
using Engine.UI;
using Tollipan;
using Tollipan.Scenes;
using Tollipan.Shell;
using Game.Tests.Shell;

namespace Game.Tests.Soak;

/// <summary>
/// The whole game on a headless host as the executable runs it: the splash first, then the game scene, a
/// preferences file, the house-ad network with the given settings. Frames are stepped at 60 fps without drawing;
/// after every frame the optional <see cref="EveryFrame"/> check runs. Warnings and errors are kept, the rest of
/// the log is dropped so that a long run does not grow the log.
/// </summary>
sealed class SoakHost : IDisposable
{
    public const string CANVAS = "ShellCanvas/";

    readonly WarningSink m_Warnings = new();
    readonly LevelPack m_Pack;

    /// <param name="pack">The levels to play; the game's own by default.</param>
    public SoakHost(int seed, AdNetworkSettings ads, string preferencesFile, LevelPack? pack = null)
    {
        Host = new HeadlessHost(seed);
        m_Pack = pack ?? ShellRig.PACK;
        PreferencesFile = preferencesFile;
        // Every frame's sound is mixed, so that what a player would hear can be checked.
        Sound = Engine.Audio.AudioRecorder.Attach(Host, listPlaybacks: false);
        Host.Runtime.LogSinks.Clear();
        Host.Runtime.LogSinks.Add(m_Warnings);
        Host.Runtime.OS.Launcher = new NoLauncher();
        Host.Runtime.Ads.Settings = ads;
        Host.Runtime.Preferences.Open(preferencesFile);
        Host.Runtime.Scenes.Register(SplashScene.BUILD_INDEX, new SplashScene());
        Host.Runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(m_Pack));
        Host.Runtime.Scenes.LoadNow(SplashScene.BUILD_INDEX);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public string PreferencesFile { get; }
    public Engine.Audio.AudioRecorder Sound { get; }
    /// <summary>What the player did, the latest last, for the report of a broken rule.</summary>
    public ActionTrail Trail { get; } = new();
    public Action? EveryFrame { get; set; }
    public IReadOnlyList<string> Warnings => m_Warnings.Lines;
    public MyGameHandler? Handler => MyGameHandler.Instance;
    public ShellScreen Screen => ShellScreens.Of(Handler);
    public bool AdCardUp => Host.Runtime.Ads.IsShowingFullScreen;
    public int ObjectCount => Host.Runtime.Scenes.Active.CountObjects() + Host.Runtime.Scenes.Kept.CountObjects();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            EveryFrame?.Invoke();
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Host.FrameTime));

    /// <summary>Steps until <paramref name="condition"/> holds; false after <paramref name="seconds"/> of game time.</summary>
    public bool Until(Func<bool> condition, float seconds)
    {
        for (var i = (int)(seconds / Host.FrameTime); i > 0; i--)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- the pointer ----

    /// <summary>The button at a path of names under the shell's canvas when it is on screen and enabled.</summary>
    public Button? ShownButton(string path)
    {
        var names = path.Split('/', 2);
        foreach (var root in Host.Runtime.Scenes.Active.Roots)
        {
            if (root.Name != names[0]) continue;
            var button = root.Transform.Find(names[1])?.SceneObject.GetComponent<Button>();
            return button is { IsActiveAndEnabled: true, Interactable: true } ? button : null;
        }
        return null;
    }

    /// <summary>Clicks the button at <paramref name="path"/> if it is on screen (<paramref name="quick"/>: quicker than a frame); answers whether it was.</summary>
    public bool Click(string path, bool quick = false)
    {
        if (ShownButton(path) is not { } button) return false;
        var at = button.Rect.ScreenRect.Center;
        if (quick) QuickClick(at);
        else
        {
            Trail.Add(this, $"click {path[CANVAS.Length..]}");
            Press(at, 1);
        }
        return true;
    }

    public void Tap(Vector2 at, int heldFrames = 1)
    {
        Trail.Add(this, $"tap ({at.X:0}, {at.Y:0}) held {heldFrames}");
        Press(at, heldFrames);
    }

    void Press(Vector2 at, int heldFrames)
    {
        Host.Pointer.Down(at);
        Step(heldFrames);
        Host.Pointer.Up(at);
        Step();
    }

    /// <summary>A click quicker than a frame: pressed and let go before the next frame, as a touchpad tap is.</summary>
    public void QuickClick(Vector2 at)
    {
        Trail.Add(this, $"quick click ({at.X:0}, {at.Y:0})");
        Host.Pointer.Down(at);
        Host.Pointer.Up(at);
        Step(2);
    }

    /// <summary>Press, drag towards <paramref name="towards"/> and on out of the screen, let go out there, come back.</summary>
    public void DragOffScreen(Vector2 from, Vector2 towards, int frames)
    {
        Trail.Add(this, $"drag ({from.X:0}, {from.Y:0}) → ({towards.X:0}, {towards.Y:0}) and off the screen over {frames}, let go there");
        Host.Pointer.Down(from);
        Step();
        for (var i = 1; i < frames; i++)
        {
            Host.Pointer.MoveTo(Vector2.Lerp(from, towards, i / (float)frames));
            Step();
        }
        Host.Pointer.MoveOffScreen();
        Step();
        Host.Pointer.Up();
        Step();
        Host.Pointer.MoveTo(towards);
    }

    /// <summary>
    /// Presses and holds while the game moves on by itself (a screen change, a card coming or going), lets go a few
    /// frames after it did, or after <paramref name="maxFrames"/> if nothing came; answers whether something came.
    /// </summary>
    public bool HoldAcrossAChange(Vector2 at, int maxFrames, int framesAfter)
    {
        Trail.Add(this, $"hold ({at.X:0}, {at.Y:0}) across the next change");
        Host.Pointer.Down(at);
        var screen = Screen;
        var card = AdCardUp;
        var changed = false;
        for (var i = 0; i < maxFrames && !changed; i++)
        {
            Step();
            changed = Screen != screen || AdCardUp != card;
        }
        if (changed) Trail.Add(this, $"held into {Screen}{(AdCardUp ? " under a card" : "")}");
        Step(framesAfter);
        Host.Pointer.Up();
        Step();
        return changed;
    }

    /// <summary>Press, drag over a few frames, release: a shot when the drag is long enough.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 3)
    {
        Trail.Add(this, $"drag ({from.X:0}, {from.Y:0}) → ({to.X:0}, {to.Y:0}) over {frames}");
        Host.Pointer.Down(from);
        Step();
        for (var i = 1; i < frames; i++)
        {
            Host.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Host.Pointer.Up(to);
        Step();
    }

    /// <summary>Level <paramref name="level"/>'s recorded shot, once its shapes are all in and at its moment; false when they never came.</summary>
    public bool ShootRecorded(Tollipan.Level level)
    {
        if (!Until(() => ShotPlayer.ShapesIn(level), 3f)) return false;
        var shot = m_Pack.Levels[level.levelId - 1].Shot!.Value;
        // A shot past moving shapes may win only at its moment: the frames until then are played and checked too.
        if (shot.Moment is { } moment) Until(() => false, moment);
        var camera = Camera.Main!;
        Drag(ToScreen(camera, shot.Press), ToScreen(camera, shot.Release), frames: 2);
        return true;
    }

    static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        var s = camera.WorldToScreen(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The card the ad network shows (an ad, or the consent form): consent given or refused, an ad closed.</summary>
    public void AnswerCard(Random random, bool quick = false)
    {
        var platform = Host.Runtime.Platform;
        var layout = AdCardLayout.For(platform.ScreenWidth, platform.ScreenHeight);
        TapOrClick(layout.CloseButton.Center, quick);
        if (AdCardUp) TapOrClick(random.Next(2) == 0 ? layout.ConsentButton.Center : layout.DeclineButton.Center, quick);
    }

    /// <summary>A tap held for a frame, or a click quicker than one.</summary>
    public void TapOrClick(Vector2 at, bool quick)
    {
        if (quick) QuickClick(at);
        else Tap(at);
    }

    public void Dispose()
    {
        Sound.Dispose();
        Host.Dispose();
    }

    sealed class WarningSink : ILogSink
    {
        readonly List<string> m_Lines = new();
        public IReadOnlyList<string> Lines { get { lock (m_Lines) return m_Lines.ToArray(); } }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Info) return;
            lock (m_Lines) m_Lines.Add($"{level}: {message}");
        }
    }

    sealed class NoLauncher : Engine.OS.IProcessLauncher
    {
        public Task<int?> Launch(ProcessStartInfo start) => Task.FromResult<int?>(0);
    }
}
