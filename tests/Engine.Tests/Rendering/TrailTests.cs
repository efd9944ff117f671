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

    // Points leaving by age, points leaving a full ring (which wraps round), and a width changed on the way: the
    // box the trail keeps between frames is always the one around the points it holds now.
    [Theory]
    [InlineData(256, 0.35f)]
    [InlineData(4, 10f)]
    public void BoundsAreTheBoxAroundThePointsHeldNow(int capacity, float lifetime)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var trail = MovingTrail();
        trail.Capacity = capacity;
        trail.Lifetime = lifetime;
        for (var frame = 0; frame < 20; frame++)
        {
            if (frame == 10) trail.StartWidth = 1f;
            host.Step();
            if (trail.PointCount < 2)
            {
                Assert.False(trail.TryGetWorldBounds(out _));
                continue;
            }
            var min = trail.GetPoint(0);
            var max = min;
            for (var i = 1; i < trail.PointCount; i++)
            {
                min = Vector2.Min(min, trail.GetPoint(i));
                max = Vector2.Max(max, trail.GetPoint(i));
            }
            var margin = MathF.Max(trail.StartWidth, trail.EndWidth) / 2f;
            Assert.True(trail.TryGetWorldBounds(out var bounds));
            Assert.Equal(Rect.FromMinMax(min - new Vector2(margin), max + new Vector2(margin)), bounds);
        }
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
