using System.Numerics;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Physics;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

/// <summary>
/// Bodies are drawn between their last two step poses, so they move evenly whatever the display's rate; the game
/// itself (transforms, bodies, visibility, contacts) keeps seeing the poses of the steps.
/// </summary>
public class DrawnMotionTests
{
    static readonly Color BALL_COLOUR = new(1f, 0f, 0f);
    static readonly Vector2 START = new(-2f, 0f);
    static readonly Vector2 VELOCITY = new(3f, 0f);

    /// <summary>A ball in free flight as the game builds one: a body with a sprite, a trail and a glow on a child.</summary>
    sealed record FlyingBall(RigidBody2D Body, SpriteRenderer Sprite, TrailRenderer Trail, MeshRenderer Glow, ContactRecorder Contacts)
    {
        public static FlyingBall Launch(Vector2 at, Vector2 velocity)
        {
            var o = new SceneObject("Ball");
            o.Transform.Position = new Vector3(at, 0f);
            var body = o.AddComponent<RigidBody2D>();
            body.GravityScale = 0f;
            body.FreezeRotation = true;
            body.Velocity = velocity;
            var collider = o.AddComponent<CircleCollider2D>();
            collider.Radius = 0.25f;
            collider.Material = new PhysicsMaterial2D { Bounciness = 0.9f, Friction = 0f };
            // Drawn in this order, so a frame's first triangle is the trail's head.
            var trail = o.AddComponent<TrailRenderer>();
            trail.MinVertexDistance = 0.01f;
            trail.SortingOrder = 0;
            var glow = new SceneObject("Glow", o.Transform).AddComponent<MeshRenderer>();
            glow.Mesh = Mesh.Glow(0.2f, 0.5f, Color.White);
            glow.SortingOrder = 1;
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Sprite = Engine.Rendering.Sprite.Circle(0.5f);
            sprite.Color = BALL_COLOUR;
            sprite.SortingOrder = 2;
            return new FlyingBall(body, sprite, trail, glow, o.AddComponent<ContactRecorder>());
        }

        public Vector2 Placed => new(Body.Transform.Position.X, Body.Transform.Position.Y);

        /// <summary>Where the last frame drew the ball's sprite, in world units.</summary>
        public static Vector2 DrawnSprite(RecordingDrawContext ctx)
        {
            var call = ctx.Calls.Single(c => c.Primitive == "FillCircle" && c.Color == BALL_COLOUR);
            return Camera.Main!.Mapping.ToWorld(call.At);
        }
    }

    static (HeadlessHost Host, RecordingDrawContext Draw) Host(float frameTime)
    {
        var draw = new RecordingDrawContext();
        var host = new HeadlessHost(frameTime: frameTime) { DrawContext = draw };
        MainCamera();
        return (host, draw);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]   // the display against 50 steps a second: one frame in six has no step
    [InlineData(1f / 144f, 1f)]  // several frames to a step
    [InlineData(1f / 30f, 1f)]   // one or two steps to a frame
    [InlineData(1f / 50f, 1f)]   // a step to every frame
    [InlineData(1f / 60f, 0.5f)] // slow motion
    [InlineData(0.0173f, 1f)]    // a rate that never lines up with the steps
    public void A_flying_body_is_drawn_one_step_behind_its_flight_at_every_frame_so_it_moves_evenly(float frameTime, float timeScale)
    {
        var (host, draw) = Host(frameTime);
        using var _ = host;
        var clock = host.Runtime.Clock;
        clock.Scale = timeScale;
        var ball = FlyingBall.Launch(START, VELOCITY);
        var step = (double)clock.FixedStep;
        var frames = 0;

        while (clock.Time < 0.6)
        {
            draw.Reset();
            host.Step();
            if (clock.Time < step) continue;
            frames++;
            // Flying at a constant speed, the body's pose is a function of game time: drawn a step behind, it is
            // the pose of game time less one step, whatever the phase of the frame against the steps.
            var expected = START + VELOCITY * (float)(clock.Time - step);
            var drawn = ball.Body.DrawnPose.Position;
            Assert.Equal(expected.X, drawn.X, 1e-4f);
            Assert.Equal(expected.Y, drawn.Y, 1e-4f);

            // That is the share of the way from the pose before the last step to the pose after it.
            var from = ball.Body.PreviousPose.Position.X;
            var to = ball.Body.CurrentPose.Position.X;
            Assert.InRange(drawn.X, from - 1e-5f, to + 1e-5f);
            Assert.Equal(from + (to - from) * clock.FixedStepProgress, drawn.X, 1e-4f);

            // The game reads the step's pose; the sprite, the glow and the trail's head are drawn at the blended one.
            Assert.Equal(to, ball.Placed.X);
            Assert.Equal(expected.X, FlyingBall.DrawnSprite(draw).X, 1e-3f);
            Assert.Equal(expected.X, ball.Glow.DrawTransform.Translation.X, 1e-4f);
            var trailHead = Camera.Main!.Mapping.ToWorld(draw.Calls.First(c => c.Primitive == "FillTriangle").At);
            Assert.Equal(expected.X, trailHead.X, 1e-3f);
        }
        Assert.True(frames > 10, $"only {frames} frames were checked");
    }

    /// <summary>What the game can read of a flying ball after a frame, written out exactly.</summary>
    static string GameView(FlyingBall ball, long frame)
    {
        var b = ball.Body;
        var t = ball.Trail;
        var newest = t.PointCount > 0 ? t.GetPoint(t.PointCount - 1).ToString() : "-";
        return $"{frame}: at {ball.Body.Transform.Position} body {b.Position} {b.Transform.Rotation} v {b.Velocity} " +
               $"seen {ball.Sprite.IsVisible}/{ball.Glow.IsVisible}/{t.IsVisible} trail {t.PointCount} {newest} " +
               $"contacts [{string.Join(", ", ball.Contacts.Events)}]";
    }

    [Fact]
    public void Blending_changes_only_where_the_ball_is_drawn_never_what_the_game_reads()
    {
        // A ball bounces off a wall through a trigger and flies out of the camera's view, blended and not.
        (List<string> Game, List<Vector2> Drawn) Fly(bool interpolate)
        {
            var (host, draw) = Host(1f / 60f);
            using var _ = host;
            var wall = new SceneObject("Wall").AddComponent<BoxCollider2D>();
            wall.Transform.Position = new Vector3(2.2f, 0f, 0f);
            wall.Size = new Vector2(0.3f, 6f);
            var gate = new SceneObject("Gate").AddComponent<BoxCollider2D>();
            gate.Transform.Position = new Vector3(0.5f, 0f, 0f);
            gate.Size = new Vector2(0.2f, 6f);
            gate.IsTrigger = true;
            var ball = FlyingBall.Launch(START, new Vector2(9f, 1.5f));
            ball.Body.Interpolate = interpolate;
            var game = new List<string>();
            var drawn = new List<Vector2>();
            for (var i = 0; i < 150; i++)
            {
                draw.Reset();
                host.Step();
                game.Add(GameView(ball, host.Frame));
                drawn.Add(ball.Sprite.IsVisible ? FlyingBall.DrawnSprite(draw) : new Vector2(float.NaN));
                if (!interpolate && ball.Sprite.IsVisible) Assert.Equal(ball.Placed.X, drawn[^1].X, 1e-3f);
            }
            Assert.Contains("trigger Gate", ball.Contacts.Events);
            Assert.Contains("begin Wall", ball.Contacts.Events);
            Assert.False(ball.Sprite.IsVisible, "the ball should have left the camera's view");
            return (game, drawn);
        }

        var blended = Fly(interpolate: true);
        var stepped = Fly(interpolate: false);

        Assert.Equal(stepped.Game, blended.Game);
        var differing = blended.Drawn.Zip(stepped.Drawn).Count(p => MathF.Abs(p.First.X - p.Second.X) > 1e-3f);
        Assert.True(differing > 50, $"the blended ball was drawn elsewhere in only {differing} frames");
    }

    /// <summary>Moves its object by code once, in the update of a chosen frame (as a touch handler places the ball).</summary>
    sealed class Teleporter : Component
    {
        public long AtFrame;
        public Action<SceneObject> Move = _ => { };
        protected internal override void Update()
        {
            if (Time.FrameCount == AtFrame) Move(SceneObject);
        }
    }

    public static TheoryData<string> Placements => new() { "transform set", "object switched off and on", "body switched off and on" };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_body_moved_by_code_is_drawn_where_it_was_put_at_once_and_flies_on_from_there(string how)
    {
        var (host, draw) = Host(1f / 60f);
        using var _ = host;
        var ball = FlyingBall.Launch(START, VELOCITY);
        var put = new Vector3(-2.5f, 1f, 0f);
        var teleporter = ball.Body.AddComponent<Teleporter>();
        teleporter.AtFrame = 20;
        teleporter.Move = o =>
        {
            switch (how)
            {
                case "transform set":
                    o.Transform.Position = put;
                    break;
                case "object switched off and on":
                    o.SetActive(false);
                    o.Transform.Position = put;
                    o.SetActive(true);
                    break;
                default:
                    var body = o.GetComponent<RigidBody2D>()!;
                    body.Enabled = false;
                    o.Transform.Position = put;
                    body.Enabled = true;
                    break;
            }
        };

        host.Step(19);
        Assert.True(ball.Body.PreviousPose != ball.Body.CurrentPose, "the ball should be flying before it is put elsewhere");
        draw.Reset();
        host.Step();
        Assert.Equal(new Vector2(put.X, put.Y), ball.Body.DrawnPose.Position);
        Assert.Equal(put.X, FlyingBall.DrawnSprite(draw).X, 1e-3f);
        Assert.Equal(put.X, ball.Glow.DrawTransform.Translation.X);

        // From there it flies on without a glide from where it was: never drawn behind the place it was put.
        var movedAt = host.Runtime.Clock.Time;
        for (var i = 0; i < 12; i++)
        {
            draw.Reset();
            host.Step();
            var drawn = FlyingBall.DrawnSprite(draw);
            Assert.InRange(drawn.X, put.X - 1e-3f, put.X + VELOCITY.X * (float)(host.Runtime.Clock.Time - movedAt) + 1e-3f);
            Assert.Equal(put.Y, drawn.Y, 1e-3f);
        }
    }

    /// <summary>A card over the whole game, as an ad network's is.</summary>
    sealed class CoveringLayer : IScreenLayer
    {
        public bool Covering;
        public bool CoversGame => Covering;
        public void ProcessInput(InputState input) { }
        public void Draw(IDrawContext ctx) { }
    }

    [Fact]
    public void With_time_stopped_or_the_game_behind_a_card_a_flying_ball_is_drawn_standing_still()
    {
        var (host, draw) = Host(1f / 60f);
        using var _ = host;
        var card = new CoveringLayer();
        host.Runtime.Layers.Add(card);
        var ball = FlyingBall.Launch(START, VELOCITY);
        // A frame that falls between two steps, so that a drift of the blend would show.
        Assert.True(host.RunUntil(() => host.Runtime.Clock.FixedStepProgress is > 0.2f and < 0.8f && host.Frame > 10));

        void AssertStill(string what)
        {
            draw.Reset();
            host.Step();
            var first = draw.Calls.ToList();
            var pose = ball.Body.DrawnPose;
            for (var i = 0; i < 5; i++)
            {
                draw.Reset();
                host.Step();
                Assert.Equal(pose, ball.Body.DrawnPose);
                Assert.True(first.SequenceEqual(draw.Calls), $"{what}: frame {host.Frame} drew something else");
            }
        }

        host.Runtime.Clock.Scale = 0f;
        AssertStill("time scale 0");
        host.Runtime.Clock.Scale = 1f;

        var before = ball.Body.DrawnPose.Position.X;
        card.Covering = true;
        AssertStill("behind a card");
        card.Covering = false;
        host.Step(2);
        Assert.True(ball.Body.DrawnPose.Position.X > before, "the ball should fly on once the card is gone");
    }

    [Fact]
    public void Drawing_a_blended_ball_with_its_trail_and_glow_allocates_nothing_in_a_steady_frame()
    {
        using var host = new DrawingHost();
        MainCamera();
        // Slow enough to stay in view for the whole measurement.
        var ball = FlyingBall.Launch(START, new Vector2(1f, 0.5f));
        host.Step(30);
        var allocated = 0L;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            host.Draw.Reset();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Runtime.Rendering.Render(host.Draw);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(host.Draw.Count > 10, "the ball should be drawn");
        Assert.NotEqual(ball.Body.PreviousPose, ball.Body.CurrentPose);
        Assert.Equal(0, allocated);
    }
}
