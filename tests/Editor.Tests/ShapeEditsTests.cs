/*
 * Pushes shapes through ShapeEdits and reads the definitions that come back. The tests share two
 * static shapes, a star and a box, and can do so because an edit returns a new definition and
 * leaves its argument alone. The first test asks for values beyond the level format and expects
 * the nearest allowed one, then sends a result through the level writer and reader to show that it
 * loads. The second swaps the outline or the mover and expects the rest of the shape to survive.
 */
using System.Numerics;
using Engine;
using Tollipan;
using Tollipan.Editor;
using Tollipan.Shell;

namespace Editor.Tests;

/// <summary>The edits at the edges of what the level format allows: the editor never makes a shape the loader refuses for its size, corners, speed or angle.</summary>
public class ShapeEditsTests
{
    static readonly ShapeDefinition STAR = ShapeEdits.NewShape(ShapeKind.Consumable, ShapeOutline.Star, new Vector2(0f, 1f));
    static readonly ShapeDefinition BOX = ShapeEdits.NewShape(ShapeKind.NonConsumable, ShapeOutline.Box, new Vector2(0f, 1f));

    [Fact]
    public void Sizes_corners_speeds_and_angles_stay_within_the_format()
    {
        Assert.Equal(LevelFormat.MAX_CORNERS, ShapeEdits.WithCorners(STAR, 13).Corners);
        Assert.Equal(LevelFormat.MIN_CORNERS, ShapeEdits.WithCorners(STAR, 2).Corners);

        // The vector is measured from the shape's centre, so this asks for a radius of 0.001; both
        // radii stop at floors of their own.
        var tiny = ShapeEdits.ResizedTo(STAR, new Vector2(0.001f, 0f));
        Assert.Equal((0.05f, 0.02f), (tiny.Radius, tiny.InnerRadius));
        // In proportion, the inner radius would be 0.097 beside an outer 0.1, a gap of 0.003 that
        // must not close.
        var fat = ShapeEdits.ResizedTo(STAR with { Radius = 1f, InnerRadius = 0.97f }, new Vector2(0.1f, 0f));
        Assert.True(fat.InnerRadius < fat.Radius, $"inner radius {fat.InnerRadius} reaches the points at {fat.Radius}");
        Assert.Equal(LevelFormat.MAX_SHAPE_RADIUS, ShapeEdits.ResizedTo(STAR, new Vector2(20f, 0f)).Radius);
        // A box is limited by half its diagonal, so that its corners fit the circle; 0.01 is slack
        // for rounding.
        var huge = ShapeEdits.ResizedTo(BOX, new Vector2(20f, 20f));
        Assert.True(huge.Size.Length() * 0.5f <= LevelFormat.MAX_SHAPE_RADIUS + 0.01f, $"{huge.Size} does not fit the format's circle");
        Assert.Equal(new Vector2(ShapeEdits.SMALLEST_SIZE), ShapeEdits.ResizedTo(BOX, Vector2.Zero).Size);

        var slow = ShapeEdits.WithMoverSpeed(ShapeEdits.WithMover(STAR, LevelFormat.PENDULUM), -5f);
        Assert.Equal(0f, Assert.IsType<MoveBetweenTwoPointsPendulumMotion>(Assert.Single(slow.Motion)).Speed);
        Assert.Equal(0f, Assert.Single(ShapeEdits.WithSpinSpeed(ShapeEdits.WithSpin(STAR, true), -500f).Motion).As<RotateMotion>().Speed);
        // A file's spin may turn three times its speed: the speed stops where the loader's limit on the two together is.
        var triple = STAR with { Motion = [new RotateMotion(300f, -3f)] };
        // The 90 acts as a step on top of 300, since 90 as the new speed would need no limit. 390
        // is too fast, and 333 times the factor 3 makes 999.
        var fastest = ShapeEdits.WithSpinSpeed(triple, 90f);
        Assert.Equal(333f, Assert.Single(fastest.Motion).As<RotateMotion>().Speed);
        // No assertion is needed: the reader throws on a shape it refuses, which fails the test.
        LevelFileReader.Parse("t.json", LevelFileWriter.Write(new LevelDefinition { FileName = "t.json", LevelId = 1, Shapes = [fastest] }));

        // Angles wrap into the range above -180 up to and including 180, so half a turn has one
        // spelling.
        Assert.Equal(-90f, ShapeEdits.RotatedTo(STAR, 270f).Rotation);
        Assert.Equal(180f, ShapeEdits.RotatedTo(STAR, -180f).Rotation);
    }

    [Fact]
    public void Another_outline_or_mover_keeps_what_the_shape_had()
    {
        var dressed = ShapeEdits.WithColour(ShapeEdits.WithTrigger(ShapeEdits.WithSpin(ShapeEdits.WithMover(STAR, LevelFormat.MOVE_BETWEEN_TWO_POINTS), true), true), Palette.CALM)
            with { Rotation = 30f };
        var circle = ShapeEdits.WithOutline(dressed, ShapeOutline.Circle);
        Assert.Equal((ShapeOutline.Circle, 0.5f, 30f, true, (Color?)Palette.CALM), (circle.Outline, circle.Radius, circle.Rotation, circle.IsTrigger, circle.Colour));
        // The very same motion list is carried over, not rebuilt.
        Assert.Same(dressed.Motion, circle.Motion);

        var moved = ShapeEdits.WithPathEnd(dressed, 2, new Vector2(2f, 3f));
        var swing = ShapeEdits.WithMover(moved, LevelFormat.PENDULUM);
        // The first end, one unit left of the star, was never edited, and the spin stays second in
        // the list.
        Assert.Equal([new MoveBetweenTwoPointsPendulumMotion(new(-1f, 1f), new(2f, 3f), 1f), new RotateMotion(90f, -1f)], swing.Motion);
        // A shuttle turns at the x of its ends, so the left end comes first whichever way they were.
        var backwards = ShapeEdits.WithPathEnd(ShapeEdits.WithPathEnd(dressed, 1, new Vector2(2f, 1f)), 2, new Vector2(-2f, 1f));
        Assert.Equal(new MoveBetweenTwoPointsEaseInOutMotion(new(-2f, 1f), new(2f, 1f), 1f, true), ShapeEdits.WithMover(backwards, LevelFormat.EASE_IN_OUT).Motion[0]);
    }
}

static class MotionCast
{
    /// <summary>
    /// IsType wants the exact type, so a wrong motion fails as an assertion and not as a cast
    /// error.
    /// </summary>
    public static T As<T>(this MotionDefinition motion) where T : MotionDefinition => Assert.IsType<T>(motion);
}
