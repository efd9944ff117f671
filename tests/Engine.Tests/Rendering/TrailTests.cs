using System.Numerics;
using Engine.Headless;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class TrailTests
{
    /// <summary>Moves its object 0.5 units to the right every frame.</summary>
    sealed class Mover : Component
    {
        protected internal override void Update() => Transform.Position += new Vector3(0.5f, 0, 0);
    }

    static TrailRenderer MovingTrail()
    {
        var o = new SceneObject("Character");
        o.Transform.Position = new Vector3(-2, 0, 0);
        o.AddComponent<Mover>();
        var trail = o.AddComponent<TrailRenderer>();
        trail.Lifetime = 1f;
        return trail;
    }

    [Fact]
    public void PointsAreLaidAsTheObjectMovesAndLeaveAfterTheirLifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        MainCamera();
        var trail = MovingTrail();

        host.Step(5);
        Assert.Equal(5, trail.PointCount);
        Assert.Equal(new Vector2(-1.5f, 0), trail.GetPoint(0));
        Assert.Equal(new Vector2(0.5f, 0), trail.GetPoint(4));
        Assert.True(trail.IsVisible);

        // After one second only the points laid in the last second remain.
        host.Step(10);
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(new Vector2(1f, 0), trail.GetPoint(0)); // laid in frame 6

        trail.GetComponent<Mover>()!.Enabled = false;
        host.Step(10);
        Assert.Equal(1, trail.PointCount); // a resting object keeps only where it is
    }

    [Fact]
    public void NegativeLifetimeDropsEveryPointAtOnceAndKeepsTheTrailEmpty()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        MainCamera();
        var trail = MovingTrail();
        host.Step(4);
        Assert.Equal(4, trail.PointCount);

        trail.Lifetime = -1f;
        Assert.Equal(0, trail.PointCount);
        host.Step(6);
        Assert.Equal(0, trail.PointCount);
        Assert.False(trail.IsVisible);

        trail.Lifetime = 1f;
        host.Step(3);
        Assert.Equal(3, trail.PointCount);
        // The trail starts again where the object is, not where it was hidden.
        Assert.Equal(trail.Transform.Position.X - 1f, trail.GetPoint(0).X, 4);
    }

    [Fact]
    public void ClearEmptiesTheTrailAndSmallMovesLayNoPoint()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        MainCamera();
        var trail = MovingTrail();
        host.Step(3);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        trail.MinVertexDistance = 1.2f;
        host.Step(7);
        // From the first new point on, one more every third frame (1.5 units).
        Assert.Equal(3, trail.PointCount);
    }

    [Fact]
    public void FullTrailDropsItsOldestPoint()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var trail = MovingTrail();
        trail.Capacity = 4;
        host.Step(6);
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(new Vector2(-0.5f, 0), trail.GetPoint(0));
    }
}
