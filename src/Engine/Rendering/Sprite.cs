using System.Numerics;

namespace Engine.Rendering;

public enum SpriteShape { Circle, RoundedBox, Polygon, Star }

/// <summary>
/// A procedural picture: a filled shape of <see cref="Size"/> world units centred on its object, with an optional
/// outline. Sprites hold no per-object state, so one sprite can serve many renderers.
/// </summary>
public sealed class Sprite
{
    const int CIRCLE_SEGMENTS = 40;
    const int CORNER_SEGMENTS = 7;
    const int MAX_SIDES = 64;
    const int MAX_STAR_POINTS = 32;

    Sprite(string name, SpriteShape shape, Vector2 size, float cornerRadius, int sides, float innerRatio, float outlineWidth, Color fill, Color outline)
    {
        if (!(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Sprite '{name}': the size must be positive and finite in both directions");
        if (!(outlineWidth >= 0f) || !float.IsFinite(outlineWidth))
            throw new ArgumentOutOfRangeException(nameof(outlineWidth), outlineWidth, $"Sprite '{name}': the outline width must be a finite number of at least 0");
        Name = name;
        Shape = shape;
        Size = size;
        CornerRadius = cornerRadius;
        Sides = sides;
        InnerRatio = innerRatio;
        OutlineWidth = outlineWidth;
        FillColor = fill;
        OutlineColor = outline;
    }

    public string Name { get; }
    public SpriteShape Shape { get; }
    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 Size { get; }
    /// <summary>Corner radius of a rounded box, world units.</summary>
    public float CornerRadius { get; }
    /// <summary>Sides of a polygon, tips of a star.</summary>
    public int Sides { get; }
    /// <summary>A star's inner radius as a fraction of its outer radius.</summary>
    public float InnerRatio { get; }
    /// <summary>Outline thickness in world units; 0 draws none.</summary>
    public float OutlineWidth { get; }
    public Color FillColor { get; }
    public Color OutlineColor { get; }

    public static Sprite Circle(float diameter, string name = "Circle") =>
        new(name, SpriteShape.Circle, new Vector2(diameter), 0f, 0, 0f, 0f, Color.White, Color.Black);

    public static Sprite Ellipse(Vector2 size, string name = "Ellipse") =>
        new(name, SpriteShape.Circle, size, 0f, 0, 0f, 0f, Color.White, Color.Black);

    public static Sprite Box(Vector2 size, float cornerRadius = 0f, string name = "Box")
    {
        if (!(cornerRadius >= 0f))
            throw new ArgumentOutOfRangeException(nameof(cornerRadius), cornerRadius, $"Sprite '{name}': the corner radius must be at least 0");
        return new(name, SpriteShape.RoundedBox, size, MathF.Min(cornerRadius, MathF.Min(size.X, size.Y) * 0.5f), 0, 0f, 0f, Color.White, Color.Black);
    }

    /// <summary>A regular polygon with one corner pointing up, inscribed in a circle of <paramref name="diameter"/>.</summary>
    public static Sprite Polygon(int sides, float diameter, string name = "Polygon")
    {
        if (sides < 3 || sides > MAX_SIDES)
            throw new ArgumentOutOfRangeException(nameof(sides), sides, $"Sprite '{name}': a polygon has 3 to {MAX_SIDES} sides");
        return new(name, SpriteShape.Polygon, new Vector2(diameter), 0f, sides, 0f, 0f, Color.White, Color.Black);
    }

    /// <summary>A star with <paramref name="points"/> tips, one pointing up; the inner corners sit at <paramref name="innerRatio"/> of the tips' radius.</summary>
    public static Sprite Star(int points, float diameter, float innerRatio = 0.5f, string name = "Star")
    {
        if (points < 3 || points > MAX_STAR_POINTS)
            throw new ArgumentOutOfRangeException(nameof(points), points, $"Sprite '{name}': a star has 3 to {MAX_STAR_POINTS} tips");
        if (!(innerRatio > 0f && innerRatio <= 1f))
            throw new ArgumentOutOfRangeException(nameof(innerRatio), innerRatio, $"Sprite '{name}': the inner ratio of a star must lie in (0, 1]");
        return new(name, SpriteShape.Star, new Vector2(diameter), 0f, points, innerRatio, 0f, Color.White, Color.Black);
    }

    /// <summary>The same shape with an outline of <paramref name="width"/> world units.</summary>
    public Sprite WithOutline(float width, Color color) =>
        new(Name, Shape, Size, CornerRadius, Sides, InnerRatio, width, FillColor, color);

    public Sprite WithFill(Color color) =>
        new(Name, Shape, Size, CornerRadius, Sides, InnerRatio, OutlineWidth, color, OutlineColor);

    /// <summary>
    /// The shape's outline in local units, counter-clockwise, for a collider that should match what is drawn.
    /// A circle comes back as a many-sided polygon. Allocates: meant for building a scene, not for a frame.
    /// </summary>
    public Vector2[] GetOutline()
    {
        Span<Vector2> points = stackalloc Vector2[MAX_SIDES];
        return points[..Outline(points)].ToArray();
    }

    internal Vector2 HalfExtents => Size * 0.5f + new Vector2(OutlineWidth * 0.5f);

    /// <summary>Draws the sprite placed by <paramref name="localToWorld"/>, tinted by <paramref name="tint"/>.</summary>
    internal void Draw(IDrawContext ctx, in ScreenMapping view, in Matrix3x2 localToWorld, Color tint)
    {
        var fill = FillColor * tint;
        var outline = OutlineColor.WithAlpha(OutlineColor.A * tint.A);
        var drawFill = fill.A > 0f;
        var drawOutline = OutlineWidth > 0f && outline.A > 0f;
        if (!drawFill && !drawOutline) return;

        // Column lengths of the placement give the scale along the sprite's own axes.
        var sx = new Vector2(localToWorld.M11, localToWorld.M12).Length();
        var sy = new Vector2(localToWorld.M21, localToWorld.M22).Length();
        if (sx <= 0f || sy <= 0f) return;
        var outlinePx = view.ToPixels(OutlineWidth * MathF.Sqrt(sx * sy));
        var center = view.ToScreen(localToWorld.Translation);
        var unrotated = MathF.Abs(localToWorld.M12) < 1e-5f && MathF.Abs(localToWorld.M21) < 1e-5f && localToWorld.M11 > 0f && localToWorld.M22 > 0f;

        if (Shape == SpriteShape.Circle && Size.X == Size.Y && MathF.Abs(sx - sy) < 1e-4f * sx)
        {
            var r = view.ToPixels(Size.X * 0.5f * sx);
            if (drawFill) ctx.FillCircle(center, r, fill);
            if (drawOutline) ctx.StrokeCircle(center, r, outlinePx, outline);
            return;
        }
        if (Shape == SpriteShape.RoundedBox && unrotated)
        {
            var w = view.ToPixels(Size.X * sx);
            var h = view.ToPixels(Size.Y * sy);
            var rect = new Rect(center.X - w * 0.5f, center.Y - h * 0.5f, w, h);
            var r = view.ToPixels(CornerRadius * MathF.Min(sx, sy));
            if (drawFill) ctx.FillRoundedRect(rect, r, fill);
            if (drawOutline) ctx.StrokeRoundedRect(rect, r, outlinePx, outline);
            return;
        }

        Span<Vector2> points = stackalloc Vector2[MAX_SIDES];
        var count = Outline(points);
        points = points[..count];
        for (var i = 0; i < points.Length; i++) points[i] = view.ToScreen(Vector2.Transform(points[i], localToWorld));

        if (drawFill)
        {
            if (Shape == SpriteShape.Star)
            {
                // A star is not convex, but every edge sees its centre: fill it as a fan.
                for (var i = 0; i < points.Length; i++)
                    Geometry.FillTriangle(ctx, center, points[i], points[(i + 1) % points.Length], fill, fill, fill);
            }
            else
            {
                ctx.FillPolygon(points, fill);
            }
        }
        // One ribbon round the whole outline: no seams or doubled corners, and one kind of primitive from end to end.
        if (drawOutline) Geometry.DrawLoop(ctx, points, outlinePx, outline);
    }

    /// <summary>The outline in local units, counter-clockwise: what a collider that fits the picture follows.</summary>
    public Vector2[] OutlinePoints()
    {
        Span<Vector2> points = stackalloc Vector2[MAX_SIDES];
        return points[..Outline(points)].ToArray();
    }

    /// <summary>Writes the shape's outline in local units, counter-clockwise, and returns the number of points.</summary>
    int Outline(Span<Vector2> dst)
    {
        var rx = Size.X * 0.5f;
        var ry = Size.Y * 0.5f;
        switch (Shape)
        {
            case SpriteShape.Circle:
                for (var i = 0; i < CIRCLE_SEGMENTS; i++)
                {
                    var a = i * MathF.Tau / CIRCLE_SEGMENTS;
                    dst[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
                }
                return CIRCLE_SEGMENTS;
            case SpriteShape.Polygon:
                for (var i = 0; i < Sides; i++)
                {
                    var a = MathF.PI / 2f + i * MathF.Tau / Sides;
                    dst[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
                }
                return Sides;
            case SpriteShape.Star:
                for (var i = 0; i < Sides * 2; i++)
                {
                    var a = MathF.PI / 2f + i * MathF.PI / Sides;
                    var k = (i & 1) == 0 ? 1f : InnerRatio;
                    dst[i] = new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k);
                }
                return Sides * 2;
            default:
            {
                var r = CornerRadius;
                var n = 0;
                Span<Vector2> corners = [new(rx - r, ry - r), new(-rx + r, ry - r), new(-rx + r, -ry + r), new(rx - r, -ry + r)];
                for (var c = 0; c < 4; c++)
                {
                    if (r <= 0f) { dst[n++] = corners[c]; continue; }
                    for (var i = 0; i <= CORNER_SEGMENTS; i++)
                    {
                        var a = c * MathF.PI / 2f + i * (MathF.PI / 2f) / CORNER_SEGMENTS;
                        dst[n++] = corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    }
                }
                return n;
            }
        }
    }
}
