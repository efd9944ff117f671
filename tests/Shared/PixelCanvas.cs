/*
 * Software rasteriser over one array of colours, meant for checking drawn pictures without a
 * window. Shapes are reduced step by step: circles and rounded rectangles become outlines,
 * outlines become triangle fans or line quads, and all of these end in FillTriangle, which with
 * Clear is what writes pixels. FillTriangle also applies the current clip rectangle, so the other
 * shapes need no clipping of their own. PushClip and PopClip change that rectangle and must be
 * paired around the drawing they limit. At and Around read the result back once drawing is done.
 */
using System.Numerics;
using Engine;

/// <summary>
/// A draw context that paints into pixels, so a test can look at the picture the game draws headless: every
/// filled shape is cut into triangles and blended by its alpha, strokes are quads along their segments. Text is
/// not drawn (no font here); clips are honoured. The picture is the virtual screen, y = 0 at the bottom row.
/// </summary>
sealed class PixelCanvas : IDrawContext
{
    /// <summary>
    /// Points per circle, one every 7.5 degrees. The polygon lies inside the true circle, by about
    /// 0.2 pixels at most for a radius of 100.
    /// </summary>
    const int CIRCLE_SEGMENTS = 48;

    /// <summary>
    /// Row by row from the bottom: pixel (x, y) is at y * Width + x. No alpha is stored, since each
    /// draw is blended into an opaque colour at once.
    /// </summary>
    readonly Vector3[] m_Pixels;
    /// <summary>
    /// The clips to return to, outermost at the bottom. X1 and Y1 are exclusive, here and in the
    /// current clip, to match the loops in FillTriangle.
    /// </summary>
    readonly Stack<(int X0, int Y0, int X1, int Y1)> m_Clips = new();
    (int X0, int Y0, int X1, int Y1) m_Clip;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        m_Pixels = new Vector3[width * height];
        m_Clip = (0, 0, width, height);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour of the pixel at (<paramref name="x"/>, <paramref name="y"/>), clamped to the picture.</summary>
    public Color At(int x, int y)
    {
        var p = m_Pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];
        return new Color(p.X, p.Y, p.Z);
    }

    /// <summary>The mean colour of the square of <paramref name="radius"/> pixels about a point.</summary>
    public Color Around(Vector2 at, int radius)
    {
        // A radius of 1 averages 3×3 pixels. Near the border At clamps, so edge pixels are counted
        // more than once instead of the square shrinking.
        var sum = Vector3.Zero;
        var n = 0;
        for (var y = -radius; y <= radius; y++)
        for (var x = -radius; x <= radius; x++)
        {
            var c = At((int)at.X + x, (int)at.Y + y);
            sum += new Vector3(c.R, c.G, c.B);
            n++;
        }
        sum /= n;
        return new Color(sum.X, sum.Y, sum.Z);
    }

    /// <summary>
    /// Replaces the whole picture whatever the clip, and ignores the colour's alpha.
    /// </summary>
    public void Clear(Color color) => Array.Fill(m_Pixels, new Vector3(color.R, color.G, color.B));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC)
    {
        // Twice the signed area, negative for a clockwise triangle. Dividing the weights by it
        // cancels the sign, so both windings fill alike; a zero area would divide by zero and
        // covers nothing anyway.
        var area = Cross(b - a, c - a);
        if (area == 0f) return;
        // The triangle's bounding box cut to the clip. This also keeps the pixel index inside the
        // array, as no clip reaches beyond the picture.
        var x0 = Math.Max(m_Clip.X0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(m_Clip.X1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(m_Clip.Y0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(m_Clip.Y1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            // Pixel centres, each covered by one of two triangles that share an edge.
            var p = new Vector2(x + 0.5f, y + 0.5f);
            // Each corner's weight is the share of the area opposite it, and a negative one puts
            // the centre outside. For (0,0), (4,0), (0,4) and the centre (0.5, 0.5) the weights
            // are 12/16, 2/16 and 2/16.
            var wa = Cross(c - b, p - b) / area;
            var wb = Cross(a - c, p - c) / area;
            var wc = 1f - wa - wb;
            if (wa < 0f || wb < 0f || wc < 0f) continue;
            var alpha = colorA.A * wa + colorB.A * wb + colorC.A * wc;
            var colour = new Vector3(colorA.R, colorA.G, colorA.B) * wa + new Vector3(colorB.R, colorB.G, colorB.B) * wb + new Vector3(colorC.R, colorC.G, colorC.B) * wc;
            ref var pixel = ref m_Pixels[y * Width + x];
            pixel += (colour - pixel) * Math.Clamp(alpha, 0f, 1f);
        }
    }

    public void FillStrip(ReadOnlySpan<Vector2> points, Color color)
    {
        // Each point after the second closes a triangle with the two before it. The winding flips
        // from one to the next, which FillTriangle allows.
        for (var i = 2; i < points.Length; i++) FillTriangle(points[i - 2], points[i - 1], points[i], color, color, color);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // A fan from the first point, which fits convex outlines such as the circles and rounded
        // rectangles built here. Fewer than three points draw nothing.
        for (var i = 1; i + 1 < points.Length; i++) FillTriangle(points[0], points[i], points[i + 1], color, color, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Span<Vector2> ring = stackalloc Vector2[CIRCLE_SEGMENTS];
        for (var i = 0; i < CIRCLE_SEGMENTS; i++) ring[i] = center + radius * Direction(i * MathF.Tau / CIRCLE_SEGMENTS);
        FillPolygon(ring, color);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        Span<Vector2> ring = stackalloc Vector2[CIRCLE_SEGMENTS];
        for (var i = 0; i < CIRCLE_SEGMENTS; i++) ring[i] = center + radius * Direction(i * MathF.Tau / CIRCLE_SEGMENTS);
        StrokePolyline(ring, closed: true, thickness, color);
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color)
    {
        for (var i = 0; i + 1 < points.Length; i++) DrawLine(points[i], points[i + 1], thickness, color);
        // With only two points the closing segment would retrace the first and blend a translucent
        // colour twice.
        if (closed && points.Length > 2) DrawLine(points[^1], points[0], thickness, color);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        var along = b - a;
        // A segment without length has no direction, and normalising zero would give NaN corners.
        if (along.LengthSquared() == 0f) return;
        // Half the thickness to each side: a line from (0,0) to (10,0) of thickness 2 fills y from
        // -1 to 1. The ends are cut square at the two points.
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (thickness * 0.5f);
        FillTriangle(a - side, b - side, b + side, color, color, color);
        FillTriangle(a - side, b + side, a + side, color, color, color);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color) => FillPolygon(RoundedOutline(rect, radius), color);

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) =>
        StrokePolyline(RoundedOutline(rect, radius), closed: true, thickness, color);

    public void DrawText(string text, Vector2 topLeft, float size, Color color) { }

    /// <summary>
    /// An estimate from the length alone, so that layout still gets a size: 10 characters at size
    /// 20 measure 110 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(0.55f * size * text.Length, size);

    public void PushClip(Rect rect)
    {
        m_Clips.Push(m_Clip);
        // The new clip is cut by the current one, so a nested clip can only narrow it. Edges round
        // outwards: 10.5 to 20.2 becomes 10 to 21. Clips that do not meet leave a start past its
        // end, and the fill loops then run zero times.
        m_Clip = (Math.Max(m_Clip.X0, (int)MathF.Floor(rect.X)), Math.Max(m_Clip.Y0, (int)MathF.Floor(rect.Y)),
            Math.Min(m_Clip.X1, (int)MathF.Ceiling(rect.XMax)), Math.Min(m_Clip.Y1, (int)MathF.Ceiling(rect.YMax)));
    }

    public void PopClip() => m_Clip = m_Clips.Count > 0 ? m_Clips.Pop() : (0, 0, Width, Height);

    /// <summary>A convex outline of the rounded rectangle, corner arcs of a few points each.</summary>
    static Vector2[] RoundedOutline(Rect rect, float radius)
    {
        const int ARC = 8;
        // A larger radius would make the corner arcs cross. At zero each arc collapses into one
        // repeated point, whose empty triangles and segments the drawing methods skip.
        radius = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        // Bottom right, top right, top left, bottom left: counter-clockwise with y up. The order
        // must match the angles below, where corner 0 sweeps from -90 to 0 degrees and each later
        // one starts 90 degrees further on.
        var centres = new[]
        {
            new Vector2(rect.XMax - radius, rect.Y + radius), new Vector2(rect.XMax - radius, rect.YMax - radius),
            new Vector2(rect.X + radius, rect.YMax - radius), new Vector2(rect.X + radius, rect.Y + radius),
        };
        var points = new Vector2[4 * (ARC + 1)];
        for (var corner = 0; corner < 4; corner++)
        for (var i = 0; i <= ARC; i++)
            points[corner * (ARC + 1) + i] = centres[corner] + radius * Direction((corner - 1 + (float)i / ARC) * MathF.PI / 2f);
        return points;
    }

    static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
