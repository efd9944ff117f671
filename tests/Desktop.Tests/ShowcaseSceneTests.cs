/*
 * Plays the showcase scene without a window and checks how its ball, button and counters behave.
 * Open builds a host with a fixed seed and loads the scene, and each Step advances it by one
 * frame, 60 of them to a second. One test watches the ball through a whole minute; the two input
 * tests build a Press, which scripts a single press and keeps the state they compare. Scene
 * objects are found through static lookups, so a host must be open first.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Tollipan.Desktop;

namespace Desktop.Tests;

/// <summary>The showcase scene on the headless host: the behaviour behind the window test's picture.</summary>
public class ShowcaseSceneTests
{
    /// <summary>
    /// The fixed seed makes runs repeatable, which the button test relies on when it compares
    /// velocities from two hosts for exact equality. The scene must be registered under 0 before
    /// LoadNow(0) can load it.
    /// </summary>
    static HeadlessHost Open()
    {
        var host = new HeadlessHost(seed: 3);
        host.Runtime.Scenes.Register(0, new EngineShowcaseScene());
        host.Runtime.Scenes.LoadNow(0);
        return host;
    }

    static void AssertQuiet(HeadlessHost host) =>
        Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);

    [Fact]
    public void The_ball_keeps_bouncing_high_among_the_shapes_and_never_leaves_the_arena()
    {
        using var host = Open();
        var ball = SceneObject.Find("Ball")!;
        var effects = ball.GetComponent<BounceEffects>()!;
        var trail = ball.GetComponent<TrailRenderer>()!;
        var sparks = SceneObject.Find("Sparks")!.GetComponent<ParticleEffect>()!;
        var flashed = SceneObject.Find("Bumper")!.GetComponent<SpriteRenderer>()!;
        var inside = EngineShowcaseScene.ARENA_INTERIOR;
        const float SLOP = 0.05f;

        float highestLate = float.MinValue;
        var mostSparks = 0;
        var longestTrail = 0;
        var shapeLit = false;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            var p = ball.Transform.Position;
            Assert.True(p.X >= inside.X + EngineShowcaseScene.BALL_RADIUS - SLOP && p.X <= inside.XMax - EngineShowcaseScene.BALL_RADIUS + SLOP
                && p.Y >= inside.Y + EngineShowcaseScene.BALL_RADIUS - SLOP && p.Y <= inside.YMax - EngineShowcaseScene.BALL_RADIUS + SLOP,
                $"frame {frame}: the ball is at {p}, outside the arena {inside}");
            if (frame >= 40 * 60) highestLate = MathF.Max(highestLate, p.Y);
            mostSparks = Math.Max(mostSparks, sparks.ParticleCount);
            longestTrail = Math.Max(longestTrail, trail.PointCount);
            // Neither the 0.78 grey nor white counts as lit: some frame has to show a third
            // colour, and |= keeps that once seen.
            shapeLit |= flashed.Color != new Color(0.78f, 0.78f, 0.78f) && flashed.Color != Color.White;
        }

        Assert.True(effects.Bounces > 60, $"only {effects.Bounces} bounces in a minute");
        // Bounciness below 1 alone would have let it settle on the floor long before the last 20 seconds.
        Assert.True(highestLate > 3f, $"the ball rose no higher than {highestLate} in the last 20 seconds");
        Assert.True(mostSparks > 0 && longestTrail > 5, $"sparks {mostSparks}, trail points {longestTrail}");
        Assert.True(shapeLit, "the bumper never lit up");
        AssertQuiet(host);
    }

    /// <summary>Runs half a second, then presses (when <paramref name="where"/> gives a point) and releases a frame later.</summary>
    sealed class Press : IDisposable
    {
        public readonly HeadlessHost Host = Open();
        public readonly AudioRecorder Recorder;
        /// <summary>The ball in the frame of the press, after the updates that react to it.</summary>
        public readonly Vector2 Velocity, Position;

        public Press(Func<Vector2>? where)
        {
            // Attached before the first step, so sounds from the whole run are recorded; the field
            // initialiser has opened the host by now.
            Recorder = AudioRecorder.Attach(Host);
            Host.Step(30);
            // The point is asked for only now, after 30 frames, so a caller can look up a scene
            // object and its place on screen.
            if (where is not null) Host.Pointer.Down(where());
            Host.Step();
            var ball = SceneObject.Find("Ball")!.GetComponent<RigidBody2D>()!;
            (Velocity, Position) = (ball.Velocity, ball.Position);
            // The ball has been read by now, so the release frame cannot alter the values kept.
            if (where is not null) Host.Pointer.Up();
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_button_plays_a_synthesized_click_and_counts_it_without_touching_the_ball()
    {
        Vector2 untouched;
        // The same seed and the same 31 frames without a press give the velocity the other run
        // must match. This host is disposed before the next one opens, since the static lookups
        // name no host.
        using (var alone = new Press(null)) untouched = alone.Velocity;
        using var press = new Press(() => SceneObject.Find("Click button")!.GetComponent<UIRect>()!.ScreenRect.Center);

        Assert.Contains(press.Recorder.Played, p => p.OneShot && p.ClipName.StartsWith("Click"));
        Assert.Equal(1, SceneObject.FindFirst<ShowcaseCounters>()!.Clicks);
        press.Host.Step();
        Assert.StartsWith("Clicks: 1\n", SceneObject.Find("Counters")!.GetComponent<Label>()!.Text);
        // A press on the UI does not reach the arena: the ball flies on exactly as without it.
        Assert.Equal(untouched, press.Velocity);
        AssertQuiet(press.Host);
    }

    [Fact]
    public void A_press_on_the_arena_throws_the_ball_towards_the_pointer()
    {
        var target = new Vector2(360f, 1100f);
        using var press = new Press(() => target);
        var aim = Camera.Main!.ScreenToWorld(new Vector3(target, 0f));
        // The speed must be 9 to three decimals, and a dot product above 0.999 leaves less than
        // 2.6 degrees between flight and aim.
        Assert.Equal(9f, press.Velocity.Length(), 3);
        var towards = Vector2.Normalize(new Vector2(aim.X, aim.Y) - press.Position);
        Assert.True(Vector2.Dot(Vector2.Normalize(press.Velocity), towards) > 0.999f, $"thrown at {press.Velocity}, the pointer lies towards {towards}");
    }
}
