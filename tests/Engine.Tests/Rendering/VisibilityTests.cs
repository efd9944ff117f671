using System.Numerics;
using Engine.Headless;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class VisibilityTests
{
    // The camera sees x in [-2.8125, 2.8125] and y in [-5, 5]; the ball has radius 0.5.
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(3.2f, 0f, true)]      // centre outside, edge still inside
    [InlineData(3.4f, 0f, false)]
    [InlineData(0f, -5.4f, true)]
    [InlineData(0f, -5.6f, false)]
    [InlineData(-40f, 12f, false)]
    public void FlagFollowsTheCameraView(float x, float y, bool expected)
    {
        using var host = new HeadlessHost();
        MainCamera();
        var ball = Ball(new Vector2(x, y));
        host.Step();
        Assert.Equal(expected, ball.IsVisible);
    }

    [Fact]
    public void FlagFollowsAMovingRendererAndAMovingCamera()
    {
        using var host = new HeadlessHost();
        var camera = MainCamera();
        var ball = Ball(Vector2.Zero);
        host.Step();
        Assert.True(ball.IsVisible);

        ball.Transform.Position = new Vector3(0, 20, 0);
        host.Step();
        Assert.False(ball.IsVisible);

        camera.Transform.Position = new Vector3(0, 18, -10);
        host.Step();
        Assert.True(ball.IsVisible);
    }

    [Fact]
    public void FlagFollowsAMovedOrScaledParentAndASwappedSprite()
    {
        // The box a renderer keeps between frames must give way to every change that moves or resizes it.
        using var host = new HeadlessHost();
        MainCamera();
        var holder = new SceneObject("Holder");
        var ball = Ball(Vector2.Zero);
        ball.Transform.SetParent(holder.Transform);
        host.Step();
        Assert.True(ball.IsVisible);

        holder.Transform.Position = new Vector3(0, 20, 0);
        host.Step();
        Assert.False(ball.IsVisible);

        holder.Transform.LocalScale = new Vector3(1, 2.5f, 1); // the ball at y 20 reaches down to 18.75 only
        host.Step();
        Assert.False(ball.IsVisible);
        ball.Transform.LocalPosition = new Vector3(0, -7.5f, 0); // 20 - 7.5 * 2.5 = 1.25: back in view
        host.Step();
        Assert.True(ball.IsVisible);

        ball.Transform.LocalPosition = new Vector3(0, -5, 0); // at 7.5, its edge at 6.25: out of view
        host.Step();
        Assert.False(ball.IsVisible);
        ball.Sprite = Sprite.Circle(2.4f); // half its height, 2.4 * 2.5 / 2 = 3, reaches 4.5
        host.Step();
        Assert.True(ball.IsVisible);
    }

    [Fact]
    public void DisabledRendererOrInactiveObjectIsNeverVisible()
    {
        using var host = new HeadlessHost();
        MainCamera();
        var ball = Ball(Vector2.Zero);
        host.Step();
        Assert.True(ball.IsVisible);

        ball.Enabled = false;
        Assert.False(ball.IsVisible); // at once, not only after the next render
        host.Step();
        Assert.False(ball.IsVisible);

        ball.Enabled = true;
        host.Step();
        Assert.True(ball.IsVisible);

        ball.SceneObject.SetActive(false);
        Assert.False(ball.IsVisible);
        host.Step();
        Assert.False(ball.IsVisible);
        ball.SceneObject.SetActive(true);
        host.Step();
        Assert.True(ball.IsVisible);
    }

    [Fact]
    public void AnyEnabledCameraCountsAndWithoutOneNothingIsVisible()
    {
        using var host = new HeadlessHost();
        var ball = Ball(new Vector2(100, 0));
        host.Step();
        Assert.False(ball.IsVisible);

        var main = MainCamera();
        var side = new SceneObject("Side Camera");
        side.Transform.Position = new Vector3(100, 0, -10);
        var sideCamera = side.AddComponent<Camera>();
        host.Step();
        Assert.True(ball.IsVisible); // the main camera does not see it, the side camera does

        sideCamera.Enabled = false;
        host.Step();
        Assert.False(ball.IsVisible);
        Assert.Same(main, Camera.Main);
    }

    [Fact]
    public void RendererWithNothingToDrawIsNotVisible()
    {
        using var host = new HeadlessHost();
        MainCamera();
        var ball = Ball(Vector2.Zero);
        ball.Sprite = null;
        var trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        host.Step();
        Assert.False(ball.IsVisible);
        Assert.False(trail.IsVisible); // a single point is no ribbon
    }

    [Fact]
    public void BoundsFollowScaleAndRotation()
    {
        using var host = new HeadlessHost();
        MainCamera();
        // A long thin box outside the view on its own length, brought in by turning or stretching it.
        var o = new SceneObject("Bar");
        o.Transform.Position = new Vector3(0, 6, 0);
        var bar = o.AddComponent<SpriteRenderer>();
        bar.Sprite = Sprite.Box(new Vector2(0.2f, 0.5f));
        host.Step();
        Assert.False(bar.IsVisible);

        o.Transform.LocalScale = new Vector3(1, 5, 1);
        host.Step();
        Assert.True(bar.IsVisible);

        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalRotation = 90f;
        host.Step();
        Assert.False(bar.IsVisible);
    }
}
