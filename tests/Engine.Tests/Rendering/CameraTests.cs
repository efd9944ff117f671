/*
 * Checks how a camera converts between screen pixels and world units, which camera counts as the
 * main one, and which view sizes are refused. The conversions run on a 720 by 1280 virtual screen
 * with y pointing up, where Size is half the view's height in world units. Each test sets up its
 * own headless host and disposes it at the end.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// With the size of 5 the view is 10 units high, so 1280 / 10 = 128 pixels make a unit and half
    /// the width is 360 / 128 = 2.8125. The bottom left corner is therefore (3 - 2.8125, -2 - 5).
    /// </summary>
    [Theory]
    [InlineData(360f, 640f, 3f, -2f)]    // the middle of the screen is the camera's position
    [InlineData(0f, 0f, 3f - 2.8125f, -7f)]
    [InlineData(720f, 1280f, 3f + 2.8125f, 3f)]
    [InlineData(360f, 768f, 3f, -1f)]    // 128 px per world unit
    public void ScreenToWorldMapsTheVirtualScreenOntoTheView(float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost();
        var camera = MainCamera(new Vector3(3, -2, -10));

        var world = camera.ScreenToWorld(new Vector3(sx, sy, 0));

        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(-10f, world.Z, 4); // depth 0 is the camera's own plane
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12.5f, 1003.25f, 0f)]
    [InlineData(700f, 3f, 10f)]
    [InlineData(-50f, 2000f, 4f)]      // off-screen points convert too
    public void ScreenToWorldAndBackIsTheSamePoint(float sx, float sy, float depth)
    {
        using var host = new HeadlessHost();
        var camera = MainCamera(new Vector3(-1.5f, 7f, -10));
        // Gives about 173 pixels per unit instead of a round 128, so the round trip is also tried
        // at an uneven scale.
        camera.Size = 3.7f;

        var screen = new Vector3(sx, sy, depth);
        var world = camera.ScreenToWorld(screen);
        var back = camera.WorldToScreen(world);

        // X and y are pixels in the hundreds or thousands, where float rounding is coarser, so
        // they get fewer decimals than the depth.
        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        Assert.Equal(screen.Z, back.Z, 4);
        // An orthographic camera: the depth never moves x and y.
        var flat = camera.ScreenToWorld(screen with { Z = 0 });
        Assert.Equal(flat.X, world.X, 5);
        Assert.Equal(flat.Y, world.Y, 5);
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraElseTheFirstEnabled()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);

        var plain = new SceneObject("Plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);

        // Created after the plain camera, yet chosen before it: the tag outranks creation order.
        var tagged = MainCamera();
        var secondTagged = MainCamera();
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(secondTagged, Camera.Main);
        // An inactive object rules its camera out just as a disabled component does, which leaves
        // the untagged one.
        secondTagged.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);

        // Switching back on does not change which one is first.
        tagged.Enabled = true;
        secondTagged.SceneObject.SetActive(true);
        Assert.Same(tagged, Camera.Main);
    }

    /// <summary>
    /// NaN needs its own case because a comparison such as size &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void SizeMustBePositive(float size)
    {
        using var host = new HeadlessHost();
        var camera = MainCamera();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => camera.Size = size);
        Assert.Contains("Main Camera", e.Message);
        // The refused value must leave the earlier size in place.
        Assert.Equal(5f, camera.Size);
    }
}
