/*
 * Tests which contact events components receive, when, and with what data. A ball is shot or
 * dropped at a wall, floor or trigger, and a ContactRecorder on the ball, and in some tests on the
 * other object, lists the events in order. The tests then compare whole lists, so a missing,
 * repeated or misplaced event fails as well. Several change colliders between steps and expect
 * matching end and begin events.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    // A tall wall whose face is at x = 2.9; the ball (radius 0.25) is driven at it head-on, or slides up along it.
    [Theory]
    [InlineData("head-on", 0f, 0f, 10f, 0f, 170f, 180.01f)]
    [InlineData("grazing", 2.6f, -5f, 0.15f, 10f, 0f, 2f)]
    public void BeginCallbackSeesTheVelocityAfterTheSolversResponse(string shot, float x, float y, float vx, float vy, float minTurn, float maxTurn)
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        rig.AddBox("Wall", new Vector2(3f, 0f), new Vector2(0.2f, 20f));
        var ball = rig.AddBall("Ball", new Vector2(x, y));
        ball.Body.Velocity = new Vector2(vx, vy);

        // The turn is null until the first contact begins, which makes it the signal to stop
        // stepping.
        Assert.True(rig.Host.RunUntil(() => ball.Recorder.TurnAtFirstBegin is not null, 200), $"{shot}: no contact began");

        var turn = ball.Recorder.TurnAtFirstBegin!.Value;
        // Head-on, a turn near 180 degrees shows that the bounce is already in the velocity; seen
        // before the response it would be 0. Grazing, the path meets the wall at atan(0.15 / 10),
        // about 0.86 degrees, so even a full mirror bounce turns it by only 1.72. The limit of
        // 180.01 leaves room for rounding.
        Assert.InRange(turn, minTurn, maxTurn);
        Assert.Equal("begin Wall", ball.Recorder.Events[0]);
        var contact = ball.Recorder.FirstBegin!;
        Assert.Equal(-1f, contact.Normal.X, 3);            // from the wall towards the ball
        Assert.Equal(2.9f, contact.Point.X, 1);
        Assert.Equal(vx, contact.RelativeVelocity.X, 2);   // the approach, before the bounce
    }

    [Fact]
    public void BothObjectsGetTheContactWithEachOtherAsOther()
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        var wall = rig.AddBox("Wall", new Vector2(3f, 0f), new Vector2(0.2f, 4f));
        var wallRecorder = wall.SceneObject.AddComponent<ContactRecorder>();
        var ball = rig.AddBall("Ball", Vector2.Zero);
        ball.Body.Velocity = new Vector2(10f, 0f);

        // The ball's edge reaches the wall after 2.65 / 10 = 0.265 s, in about the 14th step,
        // which leaves time to bounce off and report the end.
        rig.Step(40);

        Assert.Equal(["begin Wall", "end Wall"], ball.Recorder.Events);
        Assert.Equal(["begin Ball", "end Ball"], wallRecorder.Events);
        Assert.True(ball.Body.Velocity.X < -5f, "the ball bounced back");
    }

    [Fact]
    public void TriggerReportsEnterToBothSidesWithoutBouncing()
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        var trigger = rig.AddBox("Gate", new Vector2(3f, 0f), new Vector2(0.5f, 4f), trigger: true);
        var gateRecorder = trigger.SceneObject.AddComponent<ContactRecorder>();
        var ball = rig.AddBall("Ball", Vector2.Zero);
        ball.Body.Velocity = new Vector2(10f, 0f);

        rig.Step(60);

        Assert.Equal(["trigger Gate"], ball.Recorder.Events);
        Assert.Equal(["trigger Ball"], gateRecorder.Events);
        // Compared exactly: passing a trigger must not change the velocity at all.
        Assert.Equal(new Vector2(10f, 0f), ball.Body.Velocity);
        Assert.True(ball.Position.X > 5f, "the ball flew on through the trigger");
    }

    /// <summary>
    /// The ways a touching pair can lose a collider: either side's component is disabled, or the
    /// whole object is deactivated.
    /// </summary>
    public enum Removal { FloorColliderDisabled, FloorObjectDeactivated, BallColliderDisabled }

    [Theory]
    [InlineData(Removal.FloorColliderDisabled)]
    [InlineData(Removal.FloorObjectDeactivated)]
    [InlineData(Removal.BallColliderDisabled)]
    public void TakingAColliderOutOfATouchingContactReportsTheEnd(Removal removal)
    {
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        var floor = rig.AddBox("Floor", new Vector2(0f, -1f), new Vector2(10f, 1f), bounciness: 0f);
        var ball = rig.AddBall("Ball", new Vector2(0f, 0f), bounciness: 0f);
        rig.Step(60);
        Assert.Equal(["begin Floor"], ball.Recorder.Events);
        Assert.InRange(ball.Position.Y, -0.26f, -0.24f); // resting on the floor's top at y = -0.5

        switch (removal)
        {
            case Removal.FloorColliderDisabled: floor.Enabled = false; break;
            case Removal.FloorObjectDeactivated: floor.SceneObject.SetActive(false); break;
            case Removal.BallColliderDisabled: ball.Collider.Enabled = false; break;
        }
        // A single step must be enough to report the end, before the ball has fallen any real
        // distance.
        rig.Step();

        Assert.Equal(["begin Floor", "end Floor"], ball.Recorder.Events);
        rig.Step(30);
        Assert.True(ball.Position.Y < -1f, "nothing holds the ball up any more");
        // The end was already reported when the collider went away, so falling on must not add
        // another.
        Assert.Equal(2, ball.Recorder.Events.Count);
    }

    [Fact]
    public void RollingOverTheJointsOfAChainIsOneContact()
    {
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        var floor = new SceneObject("Floor");
        // Six segments meet at x = -1, 0, 1, 2 and 3. Contacts reported per segment would give a
        // begin at each joint.
        floor.AddComponent<EdgeCollider2D>().Points = [new(-2f, 0f), new(-1f, 0f), new(0f, 0f), new(1f, 0f), new(2f, 0f), new(3f, 0f), new(8f, 0f)];
        var ball = rig.AddBall("Ball", new Vector2(-1.5f, 0.3f), bounciness: 0f);
        ball.Body.Velocity = new Vector2(3f, 0f);

        // Three seconds at 3 units a second take the ball from -1.5 to 7.5 at most, short of the
        // chain's end at 8, so no end event is due.
        rig.Step(150);

        Assert.True(ball.Position.X > 3.5f, "the ball rolled over every joint");
        Assert.Equal(["begin Floor"], ball.Recorder.Events);
    }

    [Fact]
    public void ReEnabledColliderBeginsTheContactAgain()
    {
        using var rig = new PhysicsRig(new Vector2(0f, -9.81f));
        var floor = rig.AddBox("Floor", new Vector2(0f, -1f), new Vector2(10f, 1f), bounciness: 0f);
        var ball = rig.AddBall("Ball", Vector2.Zero, bounciness: 0f);
        rig.Step(60);

        // No step runs between the two changes, yet the old contact must still end before a new
        // one begins.
        floor.Enabled = false;
        floor.Enabled = true;
        rig.Step(2);

        Assert.Equal(["begin Floor", "end Floor", "begin Floor"], ball.Recorder.Events);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheOtherComponentsStillHearOfTheContact()
    {
        using var rig = new PhysicsRig(Vector2.Zero);
        rig.AddBox("Wall", new Vector2(3f, 0f), new Vector2(0.2f, 4f));
        var ball = rig.AddBall("Ball", Vector2.Zero);
        ball.Object.AddComponent<ThrowingListener>();
        // Added after the throwing component, so it would miss the event if the exception stopped
        // the delivery.
        var late = ball.Object.AddComponent<ContactRecorder>();
        ball.Body.Velocity = new Vector2(10f, 0f);

        rig.Step(20);

        Assert.Equal(["begin Wall", "end Wall"], late.Events);
        // Only the start of the message is compared; it names the component, the callback, the
        // object and the exception.
        Assert.Contains(rig.Host.Log.At(LogLevel.Error), m => m.StartsWith("ThrowingListener.OnContactBegin on 'Ball': InvalidOperationException: boom"));
    }

    sealed class ThrowingListener : Component
    {
        protected internal override void OnContactBegin(Contact2D contact) => throw new InvalidOperationException("boom");
    }
}
