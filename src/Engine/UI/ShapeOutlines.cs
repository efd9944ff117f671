using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The outlines of the procedural pictures, each within the square −0.5..0.5 (y up) and centred on the origin, and
/// the ways an <see cref="Image"/> draws them. A heart also comes in two halves split by a jagged crack, which
/// meet exactly where the whole heart is.
/// </summary>
public static class ShapeOutlines
{
    /// <summary>The empty heart's ring, as a share of the picture's size.</summary>
    public const float HEART_RING_WIDTH = 0.085f;

    const int CIRCLE_POINTS = 48;
    const int LOBE_POINTS = 18;
    // The heart's lobes: circles of this radius, this far either side of the middle, overlapping at the dip.
    const float LOBE_RADIUS = 0.25f;
    const float LOBE_SPREAD = 0.2f;
    const float TIP_DEPTH = 0.64f;
    const float STAR_INNER = 0.42f;
    // How far the broken heart's halves tilt (radians) and move apart (share of the size) when fully open.
    const float BREAK_TILT = 0.35f;
    const float BREAK_SPREAD = 0.1f;
    const float BROKEN_ICON_OPENING = 0.45f;

    public static readonly ShapeOutline Circle = MakeCircle();
    public static readonly ShapeOutline Heart;
    public static readonly ShapeOutline HeartLeft;
    public static readonly ShapeOutline HeartRight;
    public static readonly ShapeOutline Star = MakeStar();
    public static readonly ShapeOutline Triangle = new("Triangle", [new(-0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, 0f)], new Vector2(-1f / 6f, 0f));
    public static readonly ShapeOutline Check = MakeCheck();
    public static readonly ShapeOutline Cross = MakeCross();

    /// <summary>Where the heart's point is, the corner its halves turn about as they break.</summary>
    public static readonly Vector2 HeartTip;

    static ShapeOutlines()
    {
        (Heart, HeartLeft, HeartRight, HeartTip) = MakeHeart();
    }

    /// <summary>The outline of <paramref name="shape"/>; null for the shapes drawn otherwise.</summary>
    public static ShapeOutline? Of(ImageShape shape) => shape switch
    {
        ImageShape.Ellipse => Circle,
        ImageShape.Heart or ImageShape.HeartOutline => Heart,
        ImageShape.Star => Star,
        ImageShape.Triangle => Triangle,
        ImageShape.Check => Check,
        ImageShape.Cross => Cross,
        _ => null,
    };

    /// <summary>Draws <paramref name="shape"/> filling <paramref name="r"/>: a ring for an empty heart, one soft-edged fill otherwise.</summary>
    public static void Draw(IDrawContext ctx, ImageShape shape, Rect r, Color color)
    {
        if (shape == ImageShape.BrokenHeart) { DrawBrokenHeart(ctx, r, color, BROKEN_ICON_OPENING); return; }
        var outline = Of(shape) ?? throw new ArgumentOutOfRangeException(nameof(shape), shape, "This picture has no outline");
        var place = Fit(shape, r);
        if (shape == ImageShape.HeartOutline)
        {
            Span<OutlineEdge> ring = stackalloc OutlineEdge[ShapeOutline.RING_EDGES];
            outline.Draw(ctx, place, ShapeOutline.Ring(HEART_RING_WIDTH * MathF.Min(r.Width, r.Height), ring), false, color);
        }
        else outline.Draw(ctx, place, ShapeOutline.FILL, true, color);
    }

    /// <summary>
    /// Draws a heart broken in two in <paramref name="r"/>: at <paramref name="opening"/> 0 the halves make the whole
    /// heart, and towards 1 they tilt away from each other about the point and move apart.
    /// </summary>
    public static void DrawBrokenHeart(IDrawContext ctx, Rect r, Color color, float opening)
    {
        var size = MathF.Min(r.Width, r.Height);
        var scale = new Vector2(size);
        var tip = r.Center + HeartTip * size;
        var tilt = BREAK_TILT * opening;
        var apart = new Vector2(BREAK_SPREAD * size * opening, 0f);
        HeartLeft.Draw(ctx, new OutlinePlacement(tip - apart, scale, tilt, HeartTip), ShapeOutline.FILL, true, color);
        HeartRight.Draw(ctx, new OutlinePlacement(tip + apart, scale, -tilt, HeartTip), ShapeOutline.FILL, true, color);
    }

    /// <summary>How <paramref name="shape"/>'s outline sits in <paramref name="r"/>: a circle or triangle stretches to fill it, the rest keep their proportions.</summary>
    public static OutlinePlacement Fit(ImageShape shape, Rect r) =>
        shape is ImageShape.Ellipse or ImageShape.Triangle
            ? new OutlinePlacement(r.Center, new Vector2(r.Width, r.Height))
            : new OutlinePlacement(r.Center, new Vector2(MathF.Min(r.Width, r.Height)));

    // ---- the outlines ----

    static ShapeOutline MakeCircle()
    {
        var points = new Vector2[CIRCLE_POINTS];
        for (var i = 0; i < points.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / points.Length);
            points[i] = new Vector2(cos, sin) * 0.5f;
        }
        return new ShapeOutline("Circle", points, Vector2.Zero);
    }

    static ShapeOutline MakeStar()
    {
        var points = new Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI / 2f + i * MathF.Tau / points.Length);
            points[i] = new Vector2(cos, sin) * (i % 2 == 0 ? 0.5f : 0.5f * STAR_INNER);
        }
        // The star's points reach 0.5 up and about 0.4 down: centred in its square, it sits a little lower.
        var drop = new Vector2(0f, (0.5f - 0.5f * MathF.Cos(MathF.PI / 5f)) / 2f);
        for (var i = 0; i < points.Length; i++) points[i] -= drop;
        return new ShapeOutline("Star", points, -drop);
    }

    /// <summary>A thick tick: two strokes of the old polyline's width, mitred where they meet, drawn as one piece.</summary>
    static ShapeOutline MakeCheck()
    {
        Vector2 a = new(-0.36f, 0f), b = new(-0.1f, -0.26f), c = new(0.38f, 0.3f);
        const float half = 0.07f;
        var n1 = Left(b - a) * half;
        var n2 = Left(c - b) * half;
        // The mitre at the bend moves both strokes' sides by the half width.
        var m = (n1 + n2) / (1f + Vector2.Dot(n1, n2) / (half * half));
        return new ShapeOutline("Check", [a - n1, b - m, c - n2, c + n2, b + m, a + n1], b);

        static Vector2 Left(Vector2 v) => Vector2.Normalize(new Vector2(-v.Y, v.X));
    }

    /// <summary>An upright cross of two bars turned an eighth of a turn, so its arms reach the old diagonal strokes' ends.</summary>
    static ShapeOutline MakeCross()
    {
        const float half = 0.07f;
        var reach = 0.35f * MathF.Sqrt(2f);
        Vector2[] plus =
        [
            new(reach, -half), new(reach, half), new(half, half), new(half, reach), new(-half, reach), new(-half, half),
            new(-reach, half), new(-reach, -half), new(-half, -half), new(-half, -reach), new(half, -reach), new(half, -half),
        ];
        var turn = Matrix3x2.CreateRotation(MathF.PI / 4f);
        for (var i = 0; i < plus.Length; i++) plus[i] = Vector2.Transform(plus[i], turn);
        return new ShapeOutline("Cross", plus, Vector2.Zero);
    }

    /// <summary>
    /// Two lobes that overlap at the dip and straight sides tangent to them down to the point; the crack runs from
    /// the dip to the point in a zigzag both halves share. Laid out first, then moved and scaled to fill the square.
    /// </summary>
    static (ShapeOutline Whole, ShapeOutline Left, ShapeOutline Right, Vector2 Tip) MakeHeart()
    {
        var right = new Vector2(LOBE_SPREAD, 0f);
        var tip = new Vector2(0f, -TIP_DEPTH);
        var dip = new Vector2(0f, MathF.Sqrt(LOBE_RADIUS * LOBE_RADIUS - LOBE_SPREAD * LOBE_SPREAD));
        // The right side touches the right lobe where the radius stands square to the line from the point.
        var toCentre = right - tip;
        var turn = MathF.Acos(LOBE_RADIUS / toCentre.Length());
        var fromCentre = MathF.Atan2(-toCentre.Y, -toCentre.X) + turn;
        var dipAngle = MathF.Atan2(dip.Y, dip.X - LOBE_SPREAD);

        // The right side from the point up and over its lobe to the dip, without the dip itself.
        var rightSide = new List<Vector2> { tip };
        for (var i = 0; i < LOBE_POINTS; i++)
        {
            var a = fromCentre + (dipAngle - fromCentre) * i / LOBE_POINTS;
            rightSide.Add(right + new Vector2(MathF.Cos(a), MathF.Sin(a)) * LOBE_RADIUS);
        }
        // The left side mirrors it: from the dip (excluded) over the left lobe down to the point (excluded).
        var leftSide = new List<Vector2>();
        for (var i = rightSide.Count - 1; i >= 1; i--) leftSide.Add(rightSide[i] with { X = -rightSide[i].X });

        // The crack from the dip down to the point.
        (float Down, float Across)[] zigzag = [(0.18f, -0.05f), (0.4f, 0.06f), (0.62f, -0.045f), (0.82f, 0.035f)];
        var crack = new List<Vector2>();
        foreach (var (down, across) in zigzag) crack.Add(new Vector2(across, dip.Y + (tip.Y - dip.Y) * down));

        // Fit the whole heart into the unit square, centred.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in rightSide) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        foreach (var p in leftSide) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var size = MathF.Max(max.X - min.X, max.Y - min.Y);
        var middle = (min + max) / 2f;
        Vector2 Fit(Vector2 p) => (p - middle) / size;

        var whole = new List<Vector2>(rightSide) { dip };
        whole.AddRange(leftSide);
        var leftHalf = new List<Vector2> { dip };
        leftHalf.AddRange(leftSide);
        leftHalf.Add(tip);
        for (var i = crack.Count - 1; i >= 0; i--) leftHalf.Add(crack[i]);
        var rightHalf = new List<Vector2>(rightSide) { dip };
        rightHalf.AddRange(crack);

        // The lobes' middles see all of their half; the whole heart is seen from between them.
        var lobeMiddle = new Vector2(LOBE_SPREAD, -0.1f);
        return (new ShapeOutline("Heart", whole.Select(Fit).ToArray(), Fit(new Vector2(0f, -0.1f))),
            new ShapeOutline("HeartLeft", leftHalf.Select(Fit).ToArray(), Fit(lobeMiddle with { X = -lobeMiddle.X })),
            new ShapeOutline("HeartRight", rightHalf.Select(Fit).ToArray(), Fit(lobeMiddle)),
            Fit(tip));
    }
}
