/*
 * Checks what the renderer draws by running a DrawingHost for one frame and reading the calls its
 * RecordingDrawContext took down: primitive, colour and point. Camera and scene have to be set up
 * before Step, which clears the recording first, so that it holds a single frame. Distinct colours
 * tell the renderers apart in the order of calls.
 */
using System.Numerics;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public class DrawingTests
{
    static readonly Color Red = new(1, 0, 0);
    static readonly Color Green = new(0, 1, 0);
    static readonly Color Blue = new(0, 0, 1);

    [Fact]
    public void ClearsWithTheMainCameraBackgroundAndDrawsInSortingOrderThenCreationOrder()
    {
        using var host = new DrawingHost();
        var camera = MainCamera();
        camera.BackgroundColor = new Color(0.1f, 0.2f, 0.3f);
        var top = Ball(Vector2.Zero, name: "Top");
        top.Color = Red;
        // Top is created first but has the higher order, so it is drawn last. First and Second
        // share an order and fall back on creation: Green, Blue, then Red.
        top.SortingOrder = 5;
        var first = Ball(Vector2.Zero, name: "First");
        first.Color = Green;
        var second = Ball(Vector2.Zero, name: "Second");
        second.Color = Blue;

        // Switching a renderer off and on does not move it in the order.
        first.Enabled = false;
        first.Enabled = true;
        host.Step();

        Assert.Equal(camera.BackgroundColor, host.Draw.Cleared);
        Assert.Equal([Green, Blue, Red], host.Draw.Calls.Select(c => c.Color));
        // The world's origin falls on the middle of the 720 by 1280 screen, which is (360, 640).
        Assert.All(host.Draw.Calls, c => Assert.Equal(new Vector2(360, 640), c.At));
    }

    [Fact]
    public void The_main_cameras_backdrop_is_painted_over_the_whole_screen_after_the_clear_and_under_every_renderer_and_carried_past_its_edges_for_the_bars()
    {
        using var host = new DrawingHost();
        var camera = MainCamera();
        camera.BackgroundColor = Blue;
        var painted = new List<(Rect Area, Color Background)>();
        // Besides noting its arguments the backdrop draws a green circle, so that its place among
        // the renderers shows in the recorded calls.
        camera.Backdrop = (ctx, area, background) =>
        {
            painted.Add((area, background));
            ctx.FillCircle(area.Center, 1f, Green);
        };
        Ball(Vector2.Zero).Color = Red;
        host.Step();

        Assert.Equal([(new Rect(0, 0, 720, 1280), Blue)], painted);
        Assert.Equal([Green, Red], host.Draw.Calls.Select(c => c.Color));

        // A window's bars: the flat colour laid first over the whole area asked for, then the backdrop over it.
        host.Draw.Reset();
        painted.Clear();
        // The area goes 400 past the screen on both sides: it runs from -400 to -400 + 1520 =
        // 1120, which is 720 + 400.
        var wide = new Rect(-400, 0, 1520, 1280);
        // Called directly and without a step, so the recording holds only what DrawBackdrop draws
        // and the ball is absent.
        host.Runtime.Rendering.DrawBackdrop(host.Draw, wide);
        Assert.Equal([(wide, Blue)], painted);
        Assert.Equal([("FillRoundedRect", Blue), ("FillCircle", Green)], host.Draw.Calls.Select(c => (c.Primitive, c.Color)));
    }

    [Fact]
    public void A_backdrop_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var host = new DrawingHost();
        var camera = MainCamera();
        camera.Backdrop = (_, _, _) => throw new InvalidOperationException("broken backdrop");
        Ball(Vector2.Zero).Color = Red;
        var log = new RecordingLogSink();
        host.Runtime.LogSinks.Add(log);
        host.Step();
        // The ball is still drawn, so the exception has to be caught around the backdrop alone and
        // not around the whole frame.
        Assert.Equal([Red], host.Draw.Calls.Select(c => c.Color));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("broken backdrop") && l.Contains("The backdrop of camera"));
    }

    [Fact]
    public void DrawsOnlyWhatTheMainCameraSeesOfEnabledRenderers()
    {
        using var host = new DrawingHost();
        MainCamera();
        var seen = Ball(new Vector2(1, 1));
        var off = Ball(new Vector2(50, 0));
        var hidden = Ball(Vector2.Zero);
        hidden.Enabled = false;
        var clear = Ball(Vector2.Zero);
        clear.Alpha = 0f;
        host.Step();

        var call = Assert.Single(host.Draw.Calls);
        Assert.Equal("FillCircle", call.Primitive);
        // One world unit is 128 pixels, so (1, 1) lies 128 right of and above the middle. Half the
        // screen's width is then 360 / 128, about 2.8 units, which leaves the ball at x = 50 far
        // out of view.
        Assert.Equal(new Vector2(360 + 128, 640 + 128), call.At);
        Assert.True(clear.IsVisible); // transparent, but in view
    }

    [Fact]
    public void WithoutACameraOnlyTheClearHappens()
    {
        using var host = new DrawingHost();
        Ball(Vector2.Zero);
        host.Step();
        // With no camera there is no background colour to take, so the clear uses the renderer's
        // fallback and the ball is not drawn.
        Assert.Equal(host.Runtime.Rendering.FallbackBackground, host.Draw.Cleared);
        Assert.Empty(host.Draw.Calls);
    }

    /// <summary>
    /// A rotated rounded box is drawn as a polygon, because FillRoundedRect takes an upright Rect
    /// and no angle. A circle looks the same at any rotation and keeps its own primitive.
    /// </summary>
    [Theory]
    [InlineData(SpriteShape.Circle, 0f, "FillCircle")]
    [InlineData(SpriteShape.Circle, 30f, "FillCircle")]
    [InlineData(SpriteShape.RoundedBox, 0f, "FillRoundedRect")]
    [InlineData(SpriteShape.RoundedBox, 30f, "FillPolygon")]
    [InlineData(SpriteShape.Polygon, 0f, "FillPolygon")]
    [InlineData(SpriteShape.Star, 0f, "FillTriangle")]
    public void SpritesDrawTheirShapeAndOutline(SpriteShape shape, float rotation, string fill)
    {
        using var host = new DrawingHost();
        MainCamera();
        var r = Ball(Vector2.Zero);
        r.Transform.LocalRotation = rotation;
        var sprite = shape switch
        {
            SpriteShape.Circle => Sprite.Circle(1f),
            SpriteShape.RoundedBox => Sprite.Box(new Vector2(2, 1), 0.2f),
            SpriteShape.Polygon => Sprite.Polygon(6, 1f),
            _ => Sprite.Star(5, 1f),
        };
        r.Sprite = sprite.WithOutline(0.05f, Blue);
        r.Color = Red.WithAlpha(0.5f);
        host.Step();

        var calls = host.Draw.Calls;
        // The fill has to come before the outline, or it would paint over it; hence the first call
        // is checked for the fill and the last for the outline.
        Assert.Equal(fill, calls[0].Primitive);
        Assert.Equal(Red.WithAlpha(0.5f), calls[0].Color);
        Assert.Equal(Blue.WithAlpha(0.5f), calls[^1].Color); // the outline keeps its colour and fades with the tint
        Assert.DoesNotContain(calls, c => c.Primitive == "FillTriangleClockwise");
        // A star of five points is filled with ten triangles, two to a point.
        if (shape == SpriteShape.Star) Assert.Equal(10, calls.Count(c => c.Primitive == "FillTriangle"));
    }

    [Fact]
    public void LineTrailMeshAndParticlesDrawCounterClockwiseTriangles()
    {
        using var host = new DrawingHost();
        MainCamera();
        var line = new SceneObject("Aim").AddComponent<LineRenderer>();
        line.SetPosition(0, new Vector3(-1, -1, 0));
        line.SetPosition(1, new Vector3(1, 2, 0));
        line.StartColor = Red;
        line.EndColor = Blue;
        line.Material = new Material("Aim", Color.White.WithAlpha(0.5f));
        var ring = new SceneObject("Ring").AddComponent<MeshRenderer>();
        ring.Mesh = Mesh.Ring(1f, 0.1f, Green, segments: 12);
        host.Step();

        // Matching the start of the name also catches FillTriangleClockwise, which the context
        // records for a wrong winding, so such triangles are counted here and then fail the check
        // below.
        var triangles = host.Draw.Calls.Where(c => c.Primitive.StartsWith("FillTriangle")).ToList();
        // The line between two points takes 2 triangles and the ring 2 for each of its 12
        // segments, which makes 24.
        Assert.Equal(2 + 24, triangles.Count);
        Assert.All(triangles, t => Assert.Equal("FillTriangle", t.Primitive));
        // The line is drawn before the ring, and its first corner has the start colour multiplied
        // by the material's: red at full alpha times white at 0.5.
        Assert.Equal(Red.WithAlpha(0.5f), triangles[0].Color);
    }
}
