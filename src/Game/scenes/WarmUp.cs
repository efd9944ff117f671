using System.Numerics;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Tollipan.Shell;

namespace Tollipan.Scenes;

/// <summary>
/// Plays the first minute of a game out of sight, on a thread of its own, while the splash stands idle: the menu,
/// Play past the how-to-play card, level 1 won with its recorded shot, the mission-complete panel counting its
/// cash, Next, and hearts lost down to the lives panel. Code runs slowly the first time it is reached (it is
/// compiled then), and these are the moments a player reaches first; played here, they are ready before the
/// player's own frames need them. It runs on a headless host with preferences of its own in memory, no sound
/// and no ads, so nothing of the player's is read or written, and it draws into nothing.
/// </summary>
public static class WarmUp
{
    const float MOST_SECONDS_A_STEP = 10f;

    /// <summary>The screens the warm-up passed through, in order, for a caller that wants to know how far it got.</summary>
    public sealed record Result(IReadOnlyList<ShellScreen> Screens);

    /// <summary>
    /// Starts the warm-up on a background thread of low priority; the task ends with it. A problem ends it early and
    /// is handed to <paramref name="problem"/>: it costs only the time it would have saved.
    /// </summary>
    public static Task<Result?> Start(LevelPack pack, Action<string>? problem = null)
    {
        var done = new TaskCompletionSource<Result?>();
        var thread = new Thread(() =>
        {
            try { done.SetResult(Play(pack)); }
            catch (Exception e)
            {
                problem?.Invoke($"the warm-up stopped: {e.Message}");
                done.SetResult(null);
            }
        })
        {
            Name = "Warm-up",
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>The warm-up's play, on the calling thread.</summary>
    public static Result Play(LevelPack pack)
    {
        var screens = new List<ShellScreen>();
        using var host = new HeadlessHost(seed: 1) { DrawContext = new DrawnNowhere() };
        var runtime = host.Runtime;
        runtime.Ads.Settings = AdNetworkSettings.Default with { ConsentRequired = false, FillRate = 0 };
        runtime.Scenes.Register(GameScene.BUILD_INDEX, new GameScene(pack));
        runtime.Scenes.LoadNow(GameScene.BUILD_INDEX);

        void Until(ShellScreen screen)
        {
            if (!host.RunUntil(() => Shown == screen, (int)(MOST_SECONDS_A_STEP / host.FrameTime)))
                throw new InvalidOperationException($"the {screen} screen did not come (the game shows {Shown})");
            screens.Add(screen);
        }

        Until(ShellScreen.Menu);
        Handler.PlayNow();
        Until(ShellScreen.Tutorial);
        Handler.PlayAfterTutorail();
        Until(ShellScreen.Playing);

        var level = Handler.LM.CurrentLevel ?? throw new InvalidOperationException("Play started no level");
        if (pack.Levels[0].Shot is { } shot)
        {
            var character = SceneObject.Find(PlayerCharacter.NAME) ?? throw new InvalidOperationException("the game scene has no character");
            ShotPlayer.Play(host, level, character, shot);
            Until(ShellScreen.Complete);
            host.RunSeconds(2f);   // the won cash counts up
            Handler.NextMission();
            Until(ShellScreen.Playing);
        }
        // Hearts lost one by one: the last one opens the lives panel.
        for (var i = 0; i < ShellHearts.HEARTS_PER_MISSION && Shown == ShellScreen.Playing; i++)
        {
            Handler.DamageHealth();
            host.Step();
        }
        Until(ShellScreen.LivesPanel);
        host.RunSeconds(1f);
        return new Result(screens);
    }

    static MyGameHandler Handler => MyGameHandler.Instance ?? throw new InvalidOperationException("the game scene has no game handler");

    static ShellScreen Shown => ShellScreens.Of(MyGameHandler.Instance);

    /// <summary>Takes every drawing call and draws nothing: the drawing code of every screen runs, as it will in the window.</summary>
    sealed class DrawnNowhere : IDrawContext
    {
        public void Clear(Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
        public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) { }
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) { }
        public void FillStrip(ReadOnlySpan<Vector2> points, Color color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}
