using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tollipan.Bench.Rendering;

/// <summary>
/// The drawing of one frame written down as the raylib calls the window's draw context makes for it, in the
/// same order, while it is drawn for real: y flipped, colours in bytes, polygons and triangles turned to the
/// winding raylib keeps, thick polylines with their round joins, rounded outlines shrunk to straddle their edge,
/// nothing for what the context skips. The bare loops replay the list with raylib calls alone, so both sides
/// put the same primitives on the screen; the replay test holds the two pictures side by side.
/// </summary>
public sealed class RecordedFrame : IDrawContext
{
    public enum Kind { Clear, Circle, Ring, Fan, Strip, Line, Triangle, Rect, RoundedRect, RectLines, RoundedRectLines, Text, Scissor, EndScissor }

    public readonly record struct Command(
        Kind Kind, Vector2 A = default, Vector2 B = default, Vector2 C = default, float F1 = 0f, float F2 = 0f,
        Rectangle Rect = default, RColor Color = default, RColor Color2 = default, RColor Color3 = default,
        Vector2[]? Points = null, byte[]? Text = null, int X = 0, int Y = 0, int W = 0, int H = 0);

    // As thin as this, a polyline goes without round joins in the window too: its notches are not seen.
    const float JOINED_THICKNESS = 3f;

    readonly IDrawContext? m_Inner;
    readonly float m_Height;
    readonly Engine.Raylib.TextFont? m_Font;
    readonly List<Command> m_Commands = new();
    readonly List<Rect> m_Clips = new();

    /// <param name="inner">The context that really draws; null to write the calls down only.</param>
    /// <param name="font">The font the real context draws text with: its bytes and spacing are what is written down
    /// (null where only the count of calls matters: texts are then written down as plain UTF-8).</param>
    public RecordedFrame(IDrawContext? inner, int virtualHeight, Engine.Raylib.TextFont? font)
    {
        m_Inner = inner;
        m_Height = virtualHeight;
        m_Font = font;
    }

    public IReadOnlyList<Command> Commands => m_Commands;

    /// <summary>What the context does at the end of a frame: a clip left pushed is ended there.</summary>
    public void EndFrame()
    {
        if (m_Clips.Count == 0) return;
        m_Clips.Clear();
        m_Commands.Add(new(Kind.EndScissor));
    }

    Vector2 P(Vector2 p) => new(p.X, m_Height - p.Y);
    Rectangle R(Rect r) => new(r.X, m_Height - r.YMax, r.Width, r.Height);
    static RColor C(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static float Roundness(Rect r, float radius)
    {
        var shorter = Math.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    public void Clear(EColor color)
    {
        m_Inner?.Clear(color);
        m_Commands.Add(new(Kind.Clear, Color: C(color)));
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        m_Inner?.FillCircle(center, radius, color);
        if (radius <= 0f) return;
        m_Commands.Add(new(Kind.Circle, P(center), F1: radius, Color: C(color)));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, EColor color)
    {
        m_Inner?.StrokeCircle(center, radius, thickness, color);
        if (radius <= 0f || thickness <= 0f) return;
        m_Commands.Add(new(Kind.Ring, P(center), F1: Math.Max(0f, radius - thickness / 2f), F2: radius + thickness / 2f, Color: C(color)));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        m_Inner?.FillPolygon(points, color);
        if (points.Length < 3) return;
        var fan = new Vector2[points.Length];
        for (var i = 0; i < fan.Length; i++) fan[i] = P(points[i]);
        // raylib culls the fans it sees clockwise (y down); the flip may have turned this one so.
        if (SignedArea(fan) > 0f) Array.Reverse(fan);
        m_Commands.Add(new(Kind.Fan, Color: C(color), Points: fan));
    }

    static float SignedArea(Vector2[] p)
    {
        var sum = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) sum += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return sum / 2f;
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, EColor color)
    {
        m_Inner?.StrokePolyline(points, closed, thickness, color);
        if (points.Length < 2 || thickness <= 0f) return;
        var c = C(color);
        var segments = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < segments; i++)
            m_Commands.Add(new(Kind.Line, P(points[i]), P(points[(i + 1) % points.Length]), F1: thickness, Color: c));
        if (thickness < JOINED_THICKNESS) return;
        var first = closed ? 0 : 1;
        var last = closed ? points.Length : points.Length - 1;
        for (var i = first; i < last; i++) m_Commands.Add(new(Kind.Circle, P(points[i]), F1: thickness / 2f, Color: c));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor colorA, EColor colorB, EColor colorC)
    {
        m_Inner?.FillTriangle(a, b, c, colorA, colorB, colorC);
        Vector2 pa = P(a), pb = P(b), pc = P(c);
        RColor ca = C(colorA), cb = C(colorB), cc = C(colorC);
        if ((pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X) > 0f) { (pb, pc) = (pc, pb); (cb, cc) = (cc, cb); }
        m_Commands.Add(new(Kind.Triangle, pa, pb, pc, Color: ca, Color2: cb, Color3: cc));
    }

    public void FillStrip(ReadOnlySpan<Vector2> points, EColor color)
    {
        m_Inner?.FillStrip(points, color);
        if (points.Length < 3) return;
        var strip = new Vector2[points.Length];
        for (var i = 0; i < strip.Length; i++) strip[i] = P(points[i]);
        m_Commands.Add(new(Kind.Strip, Color: C(color), Points: strip));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, EColor color)
    {
        m_Inner?.DrawLine(a, b, thickness, color);
        if (thickness <= 0f) return;
        m_Commands.Add(new(Kind.Line, P(a), P(b), F1: thickness, Color: C(color)));
    }

    public void FillRoundedRect(Rect rect, float radius, EColor color)
    {
        m_Inner?.FillRoundedRect(rect, radius, color);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        m_Commands.Add(radius <= 0f
            ? new(Kind.Rect, Rect: R(rect), Color: C(color))
            : new(Kind.RoundedRect, Rect: R(rect), F1: Roundness(rect, radius), Color: C(color)));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, EColor color)
    {
        m_Inner?.StrokeRoundedRect(rect, radius, thickness, color);
        if (rect.Width <= 0f || rect.Height <= 0f || thickness <= 0f) return;
        if (radius <= 0f)
        {
            m_Commands.Add(new(Kind.RectLines, Rect: R(rect), F2: thickness, Color: C(color)));
            return;
        }
        var half = thickness / 2f;
        var inner = new Rect(rect.X + half, rect.Y + half, Math.Max(0f, rect.Width - thickness), Math.Max(0f, rect.Height - thickness));
        m_Commands.Add(new(Kind.RoundedRectLines, Rect: R(inner), F1: Roundness(inner, Math.Max(0f, radius - half)), F2: thickness, Color: C(color)));
    }

    public void DrawText(string text, Vector2 topLeft, float size, EColor color)
    {
        m_Inner?.DrawText(text, topLeft, size, color);
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        // The very bytes the window draws, stand-ins for missing glyphs included, and the 0 raylib reads up to.
        var encoded = m_Font is null ? Encoding.UTF8.GetBytes(text) : m_Font.Encoder.Encode(text);
        var bytes = new byte[encoded.Length + 1];
        encoded.CopyTo(bytes);
        m_Commands.Add(new(Kind.Text, P(topLeft), F1: size, F2: m_Font?.Spacing(size) ?? 0f, Color: C(color), Text: bytes));
    }

    public Vector2 MeasureText(string text, float size) => m_Inner?.MeasureText(text, size) ?? Vector2.Zero;

    public void PushClip(Rect rect)
    {
        m_Inner?.PushClip(rect);
        if (m_Clips.Count > 0) rect = Intersect(m_Clips[^1], rect);
        m_Clips.Add(rect);
        m_Commands.Add(Scissor(rect));
    }

    public void PopClip()
    {
        m_Inner?.PopClip();
        if (m_Clips.Count == 0) return;
        m_Clips.RemoveAt(m_Clips.Count - 1);
        m_Commands.Add(m_Clips.Count > 0 ? Scissor(m_Clips[^1]) : new(Kind.EndScissor));
    }

    Command Scissor(Rect r)
    {
        var x0 = (int)MathF.Floor(r.X);
        var x1 = (int)MathF.Ceiling(r.XMax);
        var top = (int)MathF.Floor(m_Height - r.YMax);
        var bottom = (int)MathF.Ceiling(m_Height - r.Y);
        return new(Kind.Scissor, X: x0, Y: top, W: Math.Max(0, x1 - x0), H: Math.Max(0, bottom - top));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        return new Rect(x0, y0, Math.Max(0f, Math.Min(a.XMax, b.XMax) - x0), Math.Max(0f, Math.Min(a.YMax, b.YMax) - y0));
    }
}
