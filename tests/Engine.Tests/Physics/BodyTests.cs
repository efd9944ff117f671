/*
 * Covers how rigid bodies and colliders move: forces, gravity, fast shots, transforms changed by
 * game code, scaling, attachment and rejected settings. Most tests build a scene in a PhysicsRig,
 * set a velocity or force, run a number of fixed steps and compare positions, velocities or the
 * recorded contact events. A fixed step lasts 0.02 s, and the expected numbers follow from that.
 * Collider and body properties are set before the first step unless the test is about changing
 * them later.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)] // pushes added twice before a step add up
    public void ContinuousForceActsForExactlyOneFixedStep(int pushes)
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        var ball = rig.AddBall("Ball", Vector2.Zero);
        ball.Body.Mass = 2f;
        var force = new Vector2(30f, -40f);
        for (var i = 0; i < pushes; i++) ball.Body.AddForce(force);

        Assert.Equal(Vector2.Zero, ball.Body.Velocity); // nothing moves before the step
        rig.Step();
        // Velocity gained is force times time over mass: one push gives (30, -40) * 0.02 / 2 =
        // (0.3, -0.4), two give (0.6, -0.8).
        var expected = pushes * force * Clock.DefaultFixedStep / 2f;
        Assert.Equal(expected.X, ball.Body.Velocity.X, 4);
        Assert.Equal(expected.Y, ball.Body.Velocity.Y, 4);

        // Without gravity the velocity must stay as it is. A force still applied in these steps
        // would raise it further.
        rig.Step(3);
        Assert.Equal(expected.X, ball.Body.Velocity.X, 4);
        Assert.Equal(expected.Y, ball.Body.Velocity.Y, 4);
    }

    [Fact]
    public void ImpulseChangesTheVelocityAtOnce()
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        var ball = rig.AddBall("Ball", Vector2.Zero);
        ball.Body.Mass = 4f;
        ball.Body.AddForce(new Vector2(8f, 2f), ForceMode2D.Impulse);
        // An impulse is divided by the mass alone, without the step length: (8, 2) / 4 = (2, 0.5).
        Assert.Equal(new Vector2(2f, 0.5f), ball.Body.Velocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void GravityScalesPerBody(float scale)
    {
        using var rig = new PhysicsRig(new Vector2(0f, -10f));
        var ball = rig.AddBall("Ball", Vector2.Zero);
        ball.Body.GravityScale = scale;
        rig.Step(5);
        // Five steps are 0.1 s, so the speeds are -1, -0.5 and 0 for the three scales.
        Assert.Equal(-10f * scale * 5 * Clock.DefaultFixedStep, ball.Body.Velocity.Y, 4);
    }

    /// <summary>
    /// The kinds of wall differ in how they enter the world: a box without a body, a box on a
    /// kinematic body, and a line with no thickness at all.
    /// </summary>
    public enum ThinWall { StaticBox, KinematicBox, Edge }

    [Theory]
    [InlineData(ThinWall.StaticBox)]
    [InlineData(ThinWall.KinematicBox)]
    [InlineData(ThinWall.Edge)]
    public void FastBallDoesNotPassThroughAThinShape(ThinWall kind)
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(5f, 0f, 0f);
        if (kind == ThinWall.Edge)
        {
            wall.AddComponent<EdgeCollider2D>().Points = [new(0f, -3f), new(0f, 3f)];
        }
        else
        {
            if (kind == ThinWall.KinematicBox) wall.AddComponent<RigidBody2D>().BodyType = RigidBodyType2D.Kinematic;
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.02f, 6f);
        }
        var ball = rig.AddBall("Ball", Vector2.Zero, radius: 0.1f, bounciness: 0f);
        ball.Body.Velocity = new Vector2(95f, 0f); // 1.9 units a step, far more than the wall and ball are thick

        // Moved only by its velocity the ball would stand at 1.9, 3.8 and then 5.7, and with a
        // radius of 0.1 it would overlap the wall at x = 5 in none of these places. The hit has to
        // be found along the path between two steps.
        rig.Step(10);

        Assert.Equal("begin Wall", ball.Recorder.Events[0]);
        Assert.True(ball.Position.X < 5f, $"the ball ended at x = {ball.Position.X}, beyond the wall");
    }

    [Fact]
    public async Task TheSameShotGivesTheSamePathEveryRunAlsoWithWorldsSteppingSideBySide()
    {
        var first = PlayShot();
        // Guards the comparison below: a shot that touches little would repeat exactly without
        // proving much.
        Assert.True(first.Contacts.Count >= 6, $"the shot should bounce around, got: {string.Join(", ", first.Contacts)}");
        Assert.Contains("begin Roof", first.Contacts);

        // The replays run on pool threads at the same time, so state shared between worlds could
        // show up as a differing path.
        var replays = await Task.WhenAll(Task.Run(PlayShot), Task.Run(PlayShot), Task.Run(PlayShot));
        foreach (var replay in replays)
        {
            // The lists are compared without tolerance, so the smallest difference in any step
            // fails the test.
            Assert.Equal(first.Path, replay.Path);
            Assert.Equal(first.Contacts, replay.Contacts);
        }
    }

    /// <summary>
    /// Builds a whole world of its own on each call, which lets several calls run in parallel. Any
    /// change to the scene must keep at least six contacts and a hit on the roof.
    /// </summary>
    static (List<Vector3> Path, List<string> Contacts) PlayShot()
    {
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        rig.AddBox("Floor", new Vector2(0f, -4f), new Vector2(12f, 0.5f));
        rig.AddBox("Left", new Vector2(-5f, 0f), new Vector2(0.3f, 8f));
        var tilted = rig.AddBox("Tilted", new Vector2(2f, 1f), new Vector2(2f, 0.3f));
        tilted.Transform.Rotation = 25f;
        var peg = new SceneObject("Peg");
        peg.Transform.Position = new Vector3(-2f, 0.5f, 0f);
        peg.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var roof = new SceneObject("Roof");
        roof.AddComponent<EdgeCollider2D>().Points = [new(-6f, 3f), new(0f, 4f), new(6f, 3f)];
        var star = new SceneObject("Star");
        star.Transform.Position = new Vector3(3.5f, -2f, 0f);
        // Tips at distance 1 alternate with notches at 0.3, so the outline is concave.
        star.AddComponent<PolygonCollider2D>().Points = [new(0f, 1f), new(0.3f, 0.3f), new(1f, 0f), new(0.3f, -0.3f), new(0f, -1f), new(-0.3f, -0.3f), new(-1f, 0f), new(-0.3f, 0.3f)];

        var ball = rig.AddBall("Ball", new Vector2(-3.5f, -3f));
        // The force acts for one step only: at mass 1 it gives a velocity of 300 * 0.02 = 6
        // sideways and 1200 * 0.02 = 24 upwards, before gravity.
        ball.Body.AddForce(new Vector2(300f, 1200f)); // up at the roof, then down among the shapes
        var path = new List<Vector3>();
        for (var i = 0; i < 300; i++)
        {
            rig.Step();
            // Z carries the rotation in place of the depth, so the ball's spin is compared along
            // with its place.
            path.Add(ball.Object.Transform.Position with { Z = ball.Object.Transform.Rotation });
        }
        return (path, ball.Recorder.Events);
    }

    [Fact]
    public void TransformMovesByGameCodeAreTakenOverBeforeTheStep()
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        var wall = rig.AddBox("Wall", new Vector2(3f, 0f), new Vector2(0.2f, 4f));
        var ball = rig.AddBall("Ball", Vector2.Zero);
        ball.Body.Velocity = new Vector2(-10f, 0f);
        rig.Step(2);

        // Scenery motion puts the wall behind the ball; the game places the ball elsewhere.
        wall.Transform.Position = new Vector3(-3f, 0f, 0f);
        ball.Object.Transform.Position = new Vector3(1f, 0f, 0f);
        rig.Step();
        // The step starts from the place the game set, not from where the simulation had the ball:
        // 1 - 10 * 0.02 = 0.8. The velocity survives the move.
        Assert.Equal(1f - 10f * Clock.DefaultFixedStep, ball.Position.X, 4);

        // In 40 steps the ball can cover 8 units, enough to reach the wall's new face at x = -2.9
        // and leave it again. Had the wall stayed at x = 3, the ball flying left would meet
        // nothing.
        rig.Step(40);
        Assert.Equal(["begin Wall", "end Wall"], ball.Recorder.Events);
        Assert.True(ball.Body.Velocity.X > 5f, "it bounced off the moved wall");
    }

    [Theory]
    [InlineData(1f, 0.75f)]
    [InlineData(3f, 1.75f)]
    public void ColliderSizeFollowsTheObjectsScale(float scale, float restingHeight)
    {
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        var post = new SceneObject("Post");
        post.Transform.LocalScale = new Vector3(scale, scale, 1f);
        post.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var ball = rig.AddBall("Ball", new Vector2(0f, 2.5f), bounciness: 0f);
        // The ball balances on the top of a circle, where rolling would carry it off to the side.
        ball.Body.FreezeRotation = true;

        rig.Step(120);

        // The resting height is the scaled post radius plus the ball's 0.25: 0.5 + 0.25 = 0.75,
        // and 1.5 + 0.25 = 1.75 at scale 3.
        Assert.InRange(ball.Position.Y, restingHeight - 0.02f, restingHeight + 0.01f);
        Assert.Equal(0f, ball.Position.X, 3);
    }

    [Fact]
    public void ColliderSizeFollowsALaterScaleOfItsParent()
    {
        // Only the parent changes: the collider's own transform is moved by it, not by any call of its own.
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        var holder = new SceneObject("Holder");
        var post = new SceneObject("Post");
        post.Transform.SetParent(holder.Transform);
        post.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var ball = rig.AddBall("Ball", new Vector2(0f, 2.5f), bounciness: 0f);
        ball.Body.FreezeRotation = true;
        rig.Step(120);
        Assert.InRange(ball.Position.Y, 0.73f, 0.76f);

        // The post grows from radius 0.5 to 1.5 around a ball resting at 0.75, so the ball is
        // suddenly inside it and must be pushed straight up to 1.75.
        holder.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        rig.Step(180);
        Assert.InRange(ball.Position.Y, 1.73f, 1.76f);
        Assert.Equal(0f, ball.Position.X, 3);
    }

    [Fact]
    public void RescalingAFloorUnderARestingBallKeepsTheContact()
    {
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        var floor = rig.AddBox("Floor", new Vector2(0f, -1f), new Vector2(10f, 1f), bounciness: 0f);
        var ball = rig.AddBall("Ball", Vector2.Zero, bounciness: 0f);
        rig.Step(60);

        // Only the width grows, from 1.01 to 1.30 times, so the floor's top stays at -0.5. If a
        // rescale dropped the contact, extra end and begin events would appear.
        for (var i = 1; i <= 30; i++)
        {
            floor.Transform.LocalScale = new Vector3(1f + i * 0.01f, 1f, 1f);
            rig.Step();
        }

        Assert.Equal(["begin Floor"], ball.Recorder.Events);
        // The floor's top at -0.5 plus the ball's radius of 0.25.
        Assert.InRange(ball.Position.Y, -0.26f, -0.24f);
    }

    [Fact]
    public void ScaledToNothingAColliderTouchesNothingUntilItGrowsBack()
    {
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        var floor = rig.AddBox("Floor", new Vector2(0f, -1f), new Vector2(10f, 1f), bounciness: 0f);
        // Scaled before the first step, so the collider enters the simulation without any size.
        floor.Transform.LocalScale = Vector3.Zero;
        var ball = rig.AddBall("Ball", Vector2.Zero, bounciness: 0f);
        rig.Step(5);
        Assert.Empty(ball.Recorder.Events);

        floor.Transform.LocalScale = Vector3.One;
        // The ball has been falling freely, so it's put back at rest above the floor before the
        // floor returns.
        ball.Object.Transform.Position = Vector3.Zero;
        ball.Body.Velocity = Vector2.Zero;
        rig.Step(60);
        Assert.Equal(["begin Floor"], ball.Recorder.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ColliderMovesWithARigidBodyAddedInEitherOrder(bool colliderFirst)
    {
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        rig.AddBox("Floor", new Vector2(0f, -1f), new Vector2(10f, 1f), bounciness: 0f);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        // A collider added first has no body yet and must join the one that comes later; added
        // second, it finds the body in place.
        if (colliderFirst) crate.AddComponent<BoxCollider2D>();
        var body = crate.AddComponent<RigidBody2D>();
        if (!colliderFirst) crate.AddComponent<BoxCollider2D>();
        // The handle has a collider but no body of its own, so it must attach to the crate's and
        // ride along one unit above it.
        var child = new SceneObject("Handle", crate.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        child.AddComponent<CircleCollider2D>().Radius = 0.2f;

        rig.Step(150);

        Assert.Equal(0f, crate.Transform.Position.Y, 1); // the crate's half height above the floor's top at -0.5
        Assert.Equal(1f, child.Transform.Position.Y, 1);
        Assert.Same(body, child.GetComponent<CircleCollider2D>()!.AttachedRigidBody);
    }

    [Fact]
    public void KinematicMovePositionCarriesItThereInOneStep()
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        var platform = new SceneObject("Platform");
        var body = platform.AddComponent<RigidBody2D>();
        body.BodyType = RigidBodyType2D.Kinematic;
        platform.AddComponent<BoxCollider2D>();

        body.MovePosition(new Vector2(0.4f, -0.2f));
        rig.Step();
        Assert.Equal(0.4f, platform.Transform.Position.X, 4);
        Assert.Equal(-0.2f, platform.Transform.Position.Y, 4);
        // The move leaves no velocity behind that would carry the platform on in later steps.
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void MassMustBePositive(float mass)
    {
        using var host = new HeadlessHost();
        var body = new SceneObject("Crate").AddComponent<RigidBody2D>();
        // NaN has its own row because every ordered comparison with it is false, so a check for
        // "not above 0" written as mass <= 0 would let it through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Contains("RigidBody2D.Mass on 'Crate' must be a finite number above 0", e.Message);
        // The rejected value must not be stored; the mass keeps its default.
        Assert.Equal(1f, body.Mass);
    }

    /// <summary>
    /// Attributes can't hold vectors, so each outline is a flat list of x, y pairs. The first lies
    /// on the line y = x; in the second the edge from (0, 0) to (2, 2) cuts the one from (2, 0) to
    /// (0, 1).
    /// </summary>
    [Theory]
    [InlineData("enclose no area", 0f, 0f, 1f, 1f, 2f, 2f)]
    [InlineData("cross themselves", 0f, 0f, 2f, 2f, 2f, 0f, 0f, 1f)]
    [InlineData("needs at least 3 points, got 2", 0f, 0f, 1f, 1f)]
    public void PolygonOutlineMustEncloseAnArea(string complaint, params float[] xy)
    {
        using var host = new HeadlessHost();
        var polygon = new SceneObject("Star").AddComponent<PolygonCollider2D>();
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var e = Assert.Throws<ArgumentException>(() => polygon.Points = points);
        Assert.Contains($"PolygonCollider2D.Points on 'Star' {complaint}", e.Message);
    }
}
