using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tollipan.Bench.Rendering;

/// <summary>
/// The drawing of one frame written down in raylib's own terms (y down, bytes for colours, UTF-8 text), while it
/// is drawn for real: the bare loop replays it with raylib calls alone, so both sides put the same primitives
/// and text on the screen.
/// </summary>
public sealed class RecordedFrame : IDrawContext
{
    public enum Kind { Clear, Circle, Ring, Fan, Line, Triangle, Rect, RoundedRect, RectLines, RoundedRectLines, Text, Scissor, EndScissor }

    public readonly record struct Command(
        Kind Kind, Vector2 A = default, Vector2 B = default, Vector2 C = default, float F1 = 0f, float F2 = 0f,
        Rectangle Rect = default, RColor Color = default, RColor Color2 = default, RColor Color3 = default,
        Vector2[]? Points = null, byte[]? Text = null, int X = 0, int Y = 0, int W = 0, int H = 0);

    readonly IDrawContext m_Inner;
    readonly float m_Height;
    readonly float m_TextSpacing;
    readonly List<Command> m_Commands = new();
    readonly List<Rect> m_Clips = new();

    /// <param name="textSpacing">The gap between glyphs the real context uses at size 1 (0 for a TrueType font).</param>
    public RecordedFrame(IDrawContext inner, int virtualHeight, float textSpacing)
    {
        m_Inner = inner;
        m_Height = virtualHeight;
        m_TextSpacing = textSpacing;
    }

    public IReadOnlyList<Command> Commands => m_Commands;

    Vector2 P(Vector2 p) => new(p.X, m_Height - p.Y);
    Rectangle R(Rect r) => new(r.X, m_Height - r.YMax, r.Width, r.Height);
    static RColor C(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    static float Roundness(Rect r, float radius) => Math.Clamp(radius * 2f / Math.Max(1e-6f, Math.Min(r.Width, r.Height)), 0f, 1f);

    public void Clear(EColor color) { m_Inner.Clear(color); m_Commands.Add(new(Kind.Clear, Color: C(color))); }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        m_Inner.FillCircle(center, radius, color);
        m_Commands.Add(new(Kind.Circle, P(center), F1: radius, Color: C(color)));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, EColor color)
    {
        m_Inner.StrokeCircle(center, radius, thickness, color);
        m_Commands.Add(new(Kind.Ring, P(center), F1: Math.Max(0f, radius - thickness / 2f), F2: radius + thickness / 2f, Color: C(color)));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        m_Inner.FillPolygon(points, color);
        var fan = new Vector2[points.Length];
        for (var i = 0; i < fan.Length; i++) fan[i] = P(points[^(i + 1)]); // the flip reverses the winding
        m_Commands.Add(new(Kind.Fan, Color: C(color), Points: fan));
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, EColor color)
    {
        m_Inner.StrokePolyline(points, closed, thickness, color);
        var segments = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < segments; i++)
            m_Commands.Add(new(Kind.Line, P(points[i]), P(points[(i + 1) % points.Length]), F1: thickness, Color: C(color)));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor colorA, EColor colorB, EColor colorC)
    {
        m_Inner.FillTriangle(a, b, c, colorA, colorB, colorC);
        m_Commands.Add(new(Kind.Triangle, P(a), P(b), P(c), Color: C(colorA), Color2: C(colorB), Color3: C(colorC)));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, EColor color)
    {
        m_Inner.DrawLine(a, b, thickness, color);
        m_Commands.Add(new(Kind.Line, P(a), P(b), F1: thickness, Color: C(color)));
    }

    public void FillRoundedRect(Rect rect, float radius, EColor color)
    {
        m_Inner.FillRoundedRect(rect, radius, color);
        m_Commands.Add(radius <= 0f
            ? new(Kind.Rect, Rect: R(rect), Color: C(color))
            : new(Kind.RoundedRect, Rect: R(rect), F1: Roundness(rect, radius), Color: C(color)));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, EColor color)
    {
        m_Inner.StrokeRoundedRect(rect, radius, thickness, color);
        m_Commands.Add(radius <= 0f
            ? new(Kind.RectLines, Rect: R(rect), F2: thickness, Color: C(color))
            : new(Kind.RoundedRectLines, Rect: R(rect), F1: Roundness(rect, radius), F2: thickness, Color: C(color)));
    }

    public void DrawText(string text, Vector2 topLeft, float size, EColor color)
    {
        m_Inner.DrawText(text, topLeft, size, color);
        if (string.IsNullOrEmpty(text)) return;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        m_Commands.Add(new(Kind.Text, P(topLeft), F1: size, F2: size * m_TextSpacing, Color: C(color), Text: bytes));
    }

    public Vector2 MeasureText(string text, float size) => m_Inner.MeasureText(text, size);

    public void PushClip(Rect rect)
    {
        m_Inner.PushClip(rect);
        if (m_Clips.Count > 0) rect = Intersect(m_Clips[^1], rect);
        m_Clips.Add(rect);
        m_Commands.Add(Scissor(rect));
    }

    public void PopClip()
    {
        m_Inner.PopClip();
        if (m_Clips.Count == 0) return;
        m_Clips.RemoveAt(m_Clips.Count - 1);
        m_Commands.Add(m_Clips.Count > 0 ? Scissor(m_Clips[^1]) : new(Kind.EndScissor));
    }

    Command Scissor(Rect r)
    {
        var x0 = (int)MathF.Floor(r.X);
        var top = (int)MathF.Floor(m_Height - r.YMax);
        return new(Kind.Scissor, X: x0, Y: top, W: (int)MathF.Ceiling(r.XMax) - x0, H: (int)MathF.Ceiling(m_Height - r.Y) - top);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        return new Rect(x0, y0, Math.Max(0f, Math.Min(a.XMax, b.XMax) - x0), Math.Max(0f, Math.Min(a.YMax, b.YMax) - y0));
    }
}
