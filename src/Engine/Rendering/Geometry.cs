using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangle and strip drawing shared by the world renderers, in virtual-screen pixels.</summary>
internal static class Geometry
{
    /// <summary>Fills a triangle with its corners in counter-clockwise order (y up), whatever order they came in.</summary>
    public static void FillTriangle(IDrawContext ctx, Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f) return;
        if (cross > 0f) ctx.FillTriangle(a, b, c, ca, cb, cc);
        else ctx.FillTriangle(a, c, b, ca, cc, cb);
    }

    /// <summary>
    /// Draws a ribbon through <paramref name="world"/> points; <paramref name="along"/> gives each point's place
    /// from 0 (start width and colour) to 1 (end width and colour). Widths are in world units. The ribbon is one
    /// strip whose pieces share their edges and never overlap, so a translucent ribbon shows no darker beads: a
    /// gentle bend is mitred, a sharper one rounded on its outer side and mitred on its inner one, and points
    /// closer together than the half width are taken as one.
    /// </summary>
    public static void DrawStrip(IDrawContext ctx, in ScreenMapping view, ReadOnlySpan<Vector2> world, ReadOnlySpan<float> along,
        float startWidth, float endWidth, Color startColor, Color endColor)
    {
        var ia = 0;
        var a = view.ToScreen(world.Length > 0 ? world[0] : default);
        var ib = NextApart(view, world, ia, a, HalfWidth(view, startWidth, endWidth, along[0]), out var b);
        if (ib < 0) return;
        var ab = Vector2.Normalize(b - a);
        var lengthAB = Vector2.Distance(a, b);
        var across = Left(ab) * HalfWidth(view, startWidth, endWidth, along[ia]);
        Vector2 aLeft = a + across, aRight = a - across;
        while (true)
        {
            var hb = HalfWidth(view, startWidth, endWidth, along[ib]);
            var ca = Color.Lerp(startColor, endColor, along[ia]);
            var cb = Color.Lerp(startColor, endColor, along[ib]);
            var ic = NextApart(view, world, ib, b, hb, out var c);
            if (ic < 0)
            {
                across = Left(ab) * hb;
                Piece(ctx, aLeft, aRight, b + across, b - across, ca, cb);
                return;
            }
            var bc = Vector2.Normalize(c - b);
            var lengthBC = Vector2.Distance(b, c);
            var joint = new Joint(b, ab, bc, hb, MathF.Min(lengthAB, lengthBC), Joint.RIBBON_MITRE, rounded: true);
            Piece(ctx, aLeft, aRight, joint.InLeft, joint.InRight, ca, cb);
            joint.FillCorner(ctx, cb);
            (ia, aLeft, aRight) = (ib, joint.OutLeft, joint.OutRight);
            (ib, b, ab, lengthAB) = (ic, c, bc, lengthBC);
        }
    }

    /// <summary>
    /// Draws a closed outline through <paramref name="screen"/> points (in pixels) as one strip
    /// <paramref name="width"/> pixels wide, centred on it, with the joints of <see cref="DrawStrip"/>: a gentle
    /// bend mitred, a sharper one rounded outside. The pieces share their edges and never overlap, so even a
    /// translucent outline shows no darker corner. Points closer than a hundredth of a pixel are taken as one.
    /// </summary>
    public static void DrawLoop(IDrawContext ctx, ReadOnlySpan<Vector2> screen, float width, Color color)
    {
        const float SAME_POINT = 1e-2f;
        if (!(width > 0f) || color.A <= 0f) return;
        Span<Vector2> points = stackalloc Vector2[screen.Length];
        var n = 0;
        foreach (var p in screen)
            if (n == 0 || Vector2.DistanceSquared(points[n - 1], p) > SAME_POINT * SAME_POINT) points[n++] = p;
        while (n > 1 && Vector2.DistanceSquared(points[n - 1], points[0]) <= SAME_POINT * SAME_POINT) n--;
        if (n < 3) return;
        points = points[..n];
        var halfWidth = width * 0.5f;
        // Each joint puts its edge pairs (left, right) on the strip; the pieces between joints come of themselves.
        Span<Vector2> strip = stackalloc Vector2[n * Joint.MOST_STRIP_POINTS + 2];
        var count = 0;
        for (var i = 0; i < n; i++) JointAt(points, i, halfWidth).AppendTo(strip, ref count);
        // Back to the first joint's edge: the loop closes with the piece that ends there.
        strip[count++] = strip[0];
        strip[count++] = strip[1];
        ctx.FillStrip(strip[..count], color);
    }

    static Joint JointAt(ReadOnlySpan<Vector2> loop, int i, float halfWidth)
    {
        var n = loop.Length;
        Vector2 before = loop[(i + n - 1) % n], at = loop[i], after = loop[(i + 1) % n];
        return new Joint(at, Vector2.Normalize(at - before), Vector2.Normalize(after - at), halfWidth,
            MathF.Min(Vector2.Distance(before, at), Vector2.Distance(at, after)), Joint.OUTLINE_MITRE, rounded: false);
    }

    static void Piece(IDrawContext ctx, Vector2 aLeft, Vector2 aRight, Vector2 bLeft, Vector2 bRight, Color ca, Color cb)
    {
        FillTriangle(ctx, aLeft, aRight, bRight, ca, ca, cb);
        FillTriangle(ctx, aLeft, bRight, bLeft, ca, cb, cb);
    }

    /// <summary>
    /// Where a ribbon turns at a point: the edge the piece before ends on, the edge the piece after starts on, and
    /// between them, for a sharp turn, the corner: two triangles to the point on the inside and a fan round it outside.
    /// </summary>
    readonly struct Joint
    {
        /// <summary>A ribbon's turns gentler than this (the cosine of half the turn) are mitred: their point is barely beyond the width.</summary>
        public const float RIBBON_MITRE = 0.985f;
        /// <summary>
        /// An outline's turns are mitred while the point stays within two half widths (turns up to 120°): a
        /// polygon's and a box's corners come out sharp, and only a star's tips are cut flat.
        /// </summary>
        public const float OUTLINE_MITRE = 0.5f;
        const float ROUND_STEP = MathF.PI / 10f;

        readonly Vector2 m_At, m_Inner, m_OuterIn, m_OuterOut;
        readonly float m_Turn;
        readonly bool m_Cornered, m_Rounded, m_TurnsLeft;

        public Vector2 InLeft { get; }
        public Vector2 InRight { get; }
        public Vector2 OutLeft { get; }
        public Vector2 OutRight { get; }

        /// <param name="mitreAbove">Turns whose half-turn cosine is at least this are mitred; sharper ones get a corner.</param>
        /// <param name="rounded">The corner is rounded on its outer side; otherwise cut flat there (one triangle).</param>
        public Joint(Vector2 at, Vector2 inward, Vector2 outward, float halfWidth, float shorterPiece, float mitreAbove, bool rounded)
        {
            m_At = at;
            var n1 = Left(inward);
            var n2 = Left(outward);
            var cosHalf = MathF.Sqrt(MathF.Max(0f, (1f + Vector2.Dot(n1, n2)) * 0.5f));
            var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf));
            m_TurnsLeft = inward.X * outward.Y - inward.Y * outward.X >= 0f;
            m_Turn = 2f * MathF.Atan2(sinHalf, cosHalf);
            // The inner side's corner lies on the bisector, never reaching back past half of the shorter piece.
            var sum = n1 + n2;
            var bisector = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : n1;
            var reach = cosHalf > 1e-3f ? halfWidth / cosHalf : halfWidth;
            if (sinHalf > 1e-4f) reach = MathF.Min(reach, 0.5f * shorterPiece / sinHalf);
            m_Cornered = cosHalf < mitreAbove;
            m_Rounded = rounded;
            if (!m_Cornered)
            {
                var mitre = bisector * reach;
                InLeft = OutLeft = at + mitre;
                InRight = OutRight = at - mitre;
                m_Inner = m_OuterIn = m_OuterOut = at;
                return;
            }
            var side = m_TurnsLeft ? 1f : -1f;
            m_Inner = at + bisector * (side * reach);
            m_OuterIn = at - n1 * (side * halfWidth);
            m_OuterOut = at - n2 * (side * halfWidth);
            (InLeft, InRight) = m_TurnsLeft ? (m_Inner, m_OuterIn) : (m_OuterIn, m_Inner);
            (OutLeft, OutRight) = m_TurnsLeft ? (m_Inner, m_OuterOut) : (m_OuterOut, m_Inner);
        }

        /// <summary>The most points <see cref="AppendTo"/> puts on a strip: a pair for each step of the roundest turn and one more.</summary>
        public const int MOST_STRIP_POINTS = 2 * ((int)(MathF.PI / ROUND_STEP) + 2);

        /// <summary>
        /// Puts the joint on a strip as pairs of points (left, right) across it: the edge the piece before ends
        /// on, then for a sharp turn a pair for every step round its outer side, each with the inner point, which
        /// fans the corner from there; the piece after starts from the last pair.
        /// </summary>
        public void AppendTo(Span<Vector2> strip, ref int count)
        {
            strip[count++] = InLeft;
            strip[count++] = InRight;
            if (!m_Cornered) return;
            var steps = m_Rounded ? Math.Max(1, (int)MathF.Ceiling(m_Turn / ROUND_STEP)) : 1;
            var (sin, cos) = MathF.SinCos((m_TurnsLeft ? 1f : -1f) * m_Turn / steps);
            var spoke = m_OuterIn - m_At;
            for (var i = 1; i <= steps; i++)
            {
                spoke = new Vector2(spoke.X * cos - spoke.Y * sin, spoke.X * sin + spoke.Y * cos);
                var outer = i == steps ? m_OuterOut : m_At + spoke;
                (strip[count], strip[count + 1]) = m_TurnsLeft ? (m_Inner, outer) : (outer, m_Inner);
                count += 2;
            }
        }

        /// <summary>Fills what lies between the two pieces' edges at a sharp turn; a mitred one has nothing between.</summary>
        public void FillCorner(IDrawContext ctx, Color color)
        {
            if (!m_Cornered) return;
            FillTriangle(ctx, m_Inner, m_OuterIn, m_At, color, color, color);
            FillTriangle(ctx, m_Inner, m_At, m_OuterOut, color, color, color);
            var steps = m_Rounded ? Math.Max(1, (int)MathF.Ceiling(m_Turn / ROUND_STEP)) : 1;
            var (sin, cos) = MathF.SinCos((m_TurnsLeft ? 1f : -1f) * m_Turn / steps);
            var spoke = m_OuterIn - m_At;
            var from = m_OuterIn;
            for (var i = 1; i <= steps; i++)
            {
                spoke = new Vector2(spoke.X * cos - spoke.Y * sin, spoke.X * sin + spoke.Y * cos);
                var to = i == steps ? m_OuterOut : m_At + spoke;
                FillTriangle(ctx, m_At, from, to, color, color, color);
                from = to;
            }
        }
    }

    /// <summary>
    /// The first point after <paramref name="from"/> at least <paramref name="apart"/> pixels from <paramref name="at"/>
    /// on the screen (the last point only needs to be somewhere else), or −1. A turn made within less than the
    /// ribbon's half width cannot be drawn without folding over itself; skipping such close points takes it in one joint.
    /// </summary>
    static int NextApart(in ScreenMapping view, ReadOnlySpan<Vector2> world, int from, Vector2 at, float apart, out Vector2 screen)
    {
        for (var i = from + 1; i < world.Length; i++)
        {
            screen = view.ToScreen(world[i]);
            var distance = Vector2.DistanceSquared(screen, at);
            if (distance > (i == world.Length - 1 ? 1e-8f : apart * apart)) return i;
        }
        screen = default;
        return -1;
    }

    static float HalfWidth(in ScreenMapping view, float startWidth, float endWidth, float t) => view.ToPixels(Lerp(startWidth, endWidth, t)) * 0.5f;

    static Vector2 Left(Vector2 direction) => new(-direction.Y, direction.X);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Grows the box min..max to include <paramref name="p"/>; starts it there when <paramref name="any"/> is false.</summary>
    public static void Include(ref Vector2 min, ref Vector2 max, ref bool any, Vector2 p)
    {
        if (!any) { min = max = p; any = true; return; }
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }

    public static Rect Inflate(Vector2 min, Vector2 max, float margin) =>
        Rect.FromMinMax(min - new Vector2(margin), max + new Vector2(margin));

    /// <summary>The box around a local rectangle centred on the origin, carried into the world by <paramref name="m"/>.</summary>
    public static Rect TransformedBox(in Matrix3x2 m, Vector2 halfExtents)
    {
        var min = Vector2.Zero; var max = Vector2.Zero; var any = false;
        Include(ref min, ref max, ref any, Vector2.Transform(new Vector2(-halfExtents.X, -halfExtents.Y), m));
        Include(ref min, ref max, ref any, Vector2.Transform(new Vector2(halfExtents.X, -halfExtents.Y), m));
        Include(ref min, ref max, ref any, Vector2.Transform(new Vector2(halfExtents.X, halfExtents.Y), m));
        Include(ref min, ref max, ref any, Vector2.Transform(new Vector2(-halfExtents.X, halfExtents.Y), m));
        return Rect.FromMinMax(min, max);
    }
}

/// <summary>
/// A renderer's box in the world, kept while its transform and its local size stay as they were: the render phase
/// asks for it for visibility and again for drawing, every frame, and most of a scene does not move.
/// </summary>
internal struct KeptBox
{
    int m_WorldVersion;
    Vector2 m_HalfExtents;
    Rect m_Box;

    /// <summary>The box around a local rectangle centred on the origin, carried into the world by <paramref name="transform"/>.</summary>
    public Rect Of(Transform transform, Vector2 halfExtents)
    {
        // A transform's version is never 0 once read, so a box never measured is measured now.
        var version = transform.WorldVersion;
        if (version != m_WorldVersion || halfExtents != m_HalfExtents)
        {
            m_Box = Geometry.TransformedBox(transform.LocalToWorld, halfExtents);
            m_WorldVersion = version;
            m_HalfExtents = halfExtents;
        }
        return m_Box;
    }
}
