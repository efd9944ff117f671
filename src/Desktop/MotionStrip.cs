using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Engine.Raylib;
using Engine.Rendering;
using Tollipan.Scenes;
using Tollipan.Shell;

namespace Tollipan.Desktop;

/// <summary>
/// The ball of a level's recorded shot in flight, frame after frame at 60 frames a second, as the window draws it:
/// once drawn at the poses of its physics steps (50 a second, so one frame in six it stands still and the next
/// jumps) and once drawn between them, to see the difference on a page.
/// </summary>
public static class MotionStrip
{
    public const int LEVEL_ID = 4; // its recorded shot flies longest before it first touches anything
    public const int FRAMES = 10;
    public const string STEPPED_FILE = "motion-stepped.png";
    public const string BLENDED_FILE = "motion-blended.png";

    const float FRAME_TIME = 1f / 60f;
    // Frames of flight before the strip starts: the push has acted, and the ball flies at full speed until after
    // the last frame of the strip (level 4's first touch comes about twelve frames after the push).
    const int LEAD_IN_FRAMES = 1;
    // The region kept of each frame, around the flight, in world units beyond the path's ends.
    const float MARGIN = 0.6f;

    /// <summary>
    /// Saves <see cref="STEPPED_FILE"/> and <see cref="BLENDED_FILE"/> into <paramref name="folder"/>: the flight of
    /// <paramref name="levelId"/>'s recorded shot in a scene of that level alone, drawn through <paramref name="host"/>.
    /// Each uses a runtime of its own, made current while it runs. False, with the reason logged, on failure.
    /// </summary>
    public static bool Save(RaylibHost host, LevelPack pack, string folder, int levelId = LEVEL_ID) =>
        SaveOne(host, pack, levelId, interpolate: false, Path.Combine(folder, STEPPED_FILE))
        && SaveOne(host, pack, levelId, interpolate: true, Path.Combine(folder, BLENDED_FILE));

    static bool SaveOne(RaylibHost host, LevelPack pack, int levelId, bool interpolate, string path)
    {
        var level = pack.Levels.FirstOrDefault(l => l.LevelId == levelId)
            ?? throw new ArgumentOutOfRangeException(nameof(levelId), levelId, "MotionStrip: the pack has no such level");
        var shot = level.Shot ?? throw new ArgumentException($"MotionStrip: level {levelId} has no recorded shot", nameof(levelId));

        // Silent, with a pointer of the script's, so a shot is played the same every time.
        using var scripted = new HeadlessHost(frameTime: FRAME_TIME, display: host);
        var runtime = scripted.Runtime;
        runtime.LogSinks.Add(new StderrLogSink());
        runtime.Scenes.Register(0, new LevelPackScene([level], withSound: false));
        runtime.Scenes.LoadNow(0);
        scripted.Step();
        var manager = SceneObject.FindFirst<LevelManager>()!;
        var ball = SceneObject.Find(PlayerCharacter.NAME)!;
        ball.GetComponent<RigidBody2D>()!.Interpolate = interpolate;
        var camera = Camera.Main!;
        camera.BackgroundColor = Palette.BACKGROUNDS[0];

        // As a player would: wait for the shapes, press, drag half way, release.
        if (!scripted.RunUntil(() => ShotPlayer.ReadyForShot(manager.CurrentLevel!), 600))
        {
            Log.Error($"MotionStrip: level {levelId} never showed all its shapes");
            return false;
        }
        scripted.Pointer.Up(ShotPlayer.PressAndDrag(scripted, camera, shot));
        for (var i = 0; i <= LEAD_IN_FRAMES; i++) scripted.Step();

        // The strip covers the stretch the ball flies in its frames, at the speed it has now.
        var from = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
        var to = from + ball.GetComponent<RigidBody2D>()!.Velocity * (FRAMES * FRAME_TIME);
        var min = ShotPlayer.ToScreen(camera, Vector2.Min(from, to) - new Vector2(MARGIN));
        var max = ShotPlayer.ToScreen(camera, Vector2.Max(from, to) + new Vector2(MARGIN));
        return FrameStrip.Save(host, runtime, FRAMES, FRAME_TIME, Rect.FromMinMax(min, max), path);
    }
}
