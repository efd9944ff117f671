using System.Numerics;
using Raylib_cs;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws the engine's primitives onto the virtual screen wherever a frame places it: in the window, through a 2D
/// camera that scales it into its letterbox, or into a texture of its own size. Callers speak in virtual pixels
/// with y up; raylib has y down from the top, so every y is flipped here and nowhere else.
/// </summary>
public sealed unsafe class RaylibDrawContext : IDrawContext, IDisposable
{
    const int RL_TRIANGLES = 0x0004;
    // The virtual screen's height, for turning its y-up points into the window's y-down ones: each frame's own.
    float m_Height;
    readonly List<Rect> m_Clips = new();
    // Where this frame's picture lies in the target, and that rectangle in whole target pixels: nothing is drawn outside it.
    Letterbox m_View;
    (int X, int Y, int Width, int Height) m_Picture;
    Vector2[] m_Points = new Vector2[64];
    readonly TextFont m_Font;

    internal RaylibDrawContext(int virtualHeight, TextFont font)
    {
        m_Height = virtualHeight;
        m_Font = font;
    }

    /// <summary>The font text is drawn with.</summary>
    public TextFont Font => m_Font;

    /// <summary>The TrueType file text is drawn with; null when raylib's built-in font stands in.</summary>
    public string? FontPath => m_Font.Path;

    /// <summary>The TrueType file the window draws text with; null when there is none.</summary>
    public static string? FindFont() => TextFont.FindFont();

    /// <summary>
    /// Starts drawing the virtual screen at <paramref name="view"/> in the current target (the window, or a texture
    /// in texture mode), with window pixels y down. The picture is its own clip, so nothing spills onto the bars.
    /// </summary>
    internal void BeginFrame(in Letterbox view)
    {
        m_Clips.Clear();
        m_View = view;
        m_Height = view.VirtualHeight;
        var x0 = (int)MathF.Round(view.OffsetX);
        var y0 = (int)MathF.Round(view.OffsetY);
        m_Picture = (x0, y0, (int)MathF.Round(view.OffsetX + view.Width) - x0, (int)MathF.Round(view.OffsetY + view.Height) - y0);
        RL.BeginMode2D(new Camera2D(new Vector2(view.OffsetX, view.OffsetY), Vector2.Zero, 0f, view.Scale));
        RL.BeginScissorMode(m_Picture.X, m_Picture.Y, m_Picture.Width, m_Picture.Height);
        // Flat pictures have no back to hide: a strip's triangles alternate their winding, and all of them show.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Over the bars, dimmed so the picture still reads as the place where play is.</summary>
    static readonly Color BAR_DIMMING = Color.Black.WithAlpha(0.6f);

    /// <summary>
    /// Clears a <paramref name="targetWidth"/> x <paramref name="targetHeight"/> target and, where
    /// <paramref name="view"/> leaves bars, fills them with the scene's background carried on past the picture's
    /// edges and dimmed. Drawn before the frame, which then covers the picture itself.
    /// </summary>
    internal void DrawBars(in Letterbox view, int targetWidth, int targetHeight, RenderSystem? rendering)
    {
        RL.ClearBackground(Raylib_cs.Color.Black);
        var scale = view.Scale;
        var left = view.OffsetX / scale;
        var below = (targetHeight - view.OffsetY - view.Height) / scale;
        var whole = new Rect(-left, -below, targetWidth / scale, targetHeight / scale);
        if (rendering is null || (whole.Width <= view.VirtualWidth + 0.5f && whole.Height <= view.VirtualHeight + 0.5f)) return;
        m_Clips.Clear();
        m_View = view;
        RL.BeginMode2D(new Camera2D(new Vector2(view.OffsetX, view.OffsetY), Vector2.Zero, 0f, scale));
        rendering.DrawBackdrop(this, whole);
        // Only the bars are dimmed: the frame clears the picture's own rectangle anyway.
        FillRoundedRect(new Rect(whole.X, whole.Y, -whole.X, whole.Height), 0f, BAR_DIMMING);
        FillRoundedRect(new Rect(view.VirtualWidth, whole.Y, whole.XMax - view.VirtualWidth, whole.Height), 0f, BAR_DIMMING);
        FillRoundedRect(new Rect(0f, whole.Y, view.VirtualWidth, -whole.Y), 0f, BAR_DIMMING);
        FillRoundedRect(new Rect(0f, view.VirtualHeight, view.VirtualWidth, whole.YMax - view.VirtualHeight), 0f, BAR_DIMMING);
        RL.EndMode2D();
    }

    internal void EndFrame()
    {
        if (m_Clips.Count > 0)
        {
            Log.Warning($"{m_Clips.Count} clip(s) pushed and not popped in this frame");
            m_Clips.Clear();
        }
        RL.EndScissorMode();
        RL.EndMode2D();
    }

    // ---- conversions ----

    Vector2 P(Vector2 p) => new(p.X, m_Height - p.Y);

    static Raylib_cs.Color C(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A y-up rectangle as raylib's, whose (X, Y) is the top-left corner.</summary>
    Rectangle R(Rect r) => new(r.X, m_Height - r.YMax, r.Width, r.Height);

    Vector2[] Points(int count)
    {
        if (m_Points.Length < count) m_Points = new Vector2[Math.Max(count, m_Points.Length * 2)];
        return m_Points;
    }

    // ---- primitives ----

    public void Clear(Color color) => RL.ClearBackground(C(color));

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0f) return;
        RL.DrawCircleSector(P(center), radius, 0f, 360f, 0, C(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0f || thickness <= 0f) return;
        var half = thickness / 2f;
        RL.DrawRing(P(center), Math.Max(0f, radius - half), radius + half, 0f, 360f, 0, C(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var n = points.Length;
        if (n < 3) return;
        // A convex polygon as a strip zigzagging across it from its first corner: one call, in triangles, as the
        // shapes' outlines are drawn, so a field of shapes goes to the renderer as one batch.
        var buffer = Points(n);
        buffer[0] = P(points[0]);
        for (int i = 1, lo = 1, hi = n - 1; i < n; i++) buffer[i] = P(points[i % 2 == 1 ? lo++ : hi--]);
        fixed (Vector2* p = buffer) RL.DrawTriangleStrip(p, n, C(color));
    }

    static float SignedArea(Vector2[] p, int n)
    {
        var sum = 0f;
        for (int i = 0, j = n - 1; i < n; j = i++) sum += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return sum / 2f;
    }

    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color)
    {
        if (points.Length < 2 || thickness <= 0f) return;
        var c = C(color);
        var segments = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < segments; i++)
            RL.DrawLineEx(P(points[i]), P(points[(i + 1) % points.Length]), thickness, c);
        // Round joins hide the notches between thick segments.
        if (thickness < 3f) return;
        var first = closed ? 0 : 1;
        var last = closed ? points.Length : points.Length - 1;
        for (var i = first; i < last; i++) RL.DrawCircleSector(P(points[i]), thickness / 2f, 0f, 360f, 0, c);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC)
    {
        Vector2 pa = P(a), pb = P(b), pc = P(c);
        var ca = C(colorA); var cb = C(colorB); var cc = C(colorC);
        // Counter-clockwise as raylib sees it (y down): a negative cross product in these coordinates.
        var cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0f) { (pb, pc) = (pc, pb); (cb, cc) = (cc, cb); }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_TRIANGLES);
        Vertex(pa, ca);
        Vertex(pb, cb);
        Vertex(pc, cc);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillStrip(ReadOnlySpan<Vector2> points, Color color)
    {
        var n = points.Length;
        if (n < 3) return;
        var buffer = Points(n);
        for (var i = 0; i < n; i++) buffer[i] = P(points[i]);
        fixed (Vector2* p = buffer) RL.DrawTriangleStrip(p, n, C(color));
    }

    static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (thickness <= 0f) return;
        RL.DrawLineEx(P(a), P(b), thickness, C(color));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var r = R(rect);
        if (radius <= 0f) RL.DrawRectangleRec(r, C(color));
        else RL.DrawRectangleRounded(r, Roundness(rect, radius), 0, C(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || thickness <= 0f) return;
        if (radius <= 0f) { RL.DrawRectangleLinesEx(R(rect), thickness, C(color)); return; }
        // raylib strokes outside the rectangle it is given; shrink it so the stroke straddles the edge as elsewhere.
        var half = thickness / 2f;
        var inner = new Rect(rect.X + half, rect.Y + half, Math.Max(0f, rect.Width - thickness), Math.Max(0f, rect.Height - thickness));
        RL.DrawRectangleRoundedLinesEx(R(inner), Roundness(inner, Math.Max(0f, radius - half)), 0, thickness, C(color));
    }

    static float Roundness(Rect rect, float radius)
    {
        var shorter = Math.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        fixed (byte* p = m_Font.Encoder.Encode(text))
            RL.DrawTextEx(m_Font.Font, (sbyte*)p, P(topLeft), size, m_Font.Spacing(size), C(color));
    }

    public Vector2 MeasureText(string text, float size) => m_Font.MeasureText(text, size);


    public void PushClip(Rect rect)
    {
        if (m_Clips.Count > 0) rect = Intersect(m_Clips[^1], rect);
        m_Clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (m_Clips.Count == 0)
        {
            Log.Warning("PopClip without a matching PushClip");
            return;
        }
        m_Clips.RemoveAt(m_Clips.Count - 1);
        if (m_Clips.Count > 0) ApplyClip(m_Clips[^1]);
        else RL.BeginScissorMode(m_Picture.X, m_Picture.Y, m_Picture.Width, m_Picture.Height);
    }

    void ApplyClip(Rect rect)
    {
        // Scissor boxes are whole target pixels with y down from the top, and the camera does not move them: the
        // virtual rectangle is mapped here, then kept inside the picture.
        var x0 = Math.Max(m_Picture.X, (int)MathF.Floor(m_View.OffsetX + rect.X * m_View.Scale));
        var x1 = Math.Min(m_Picture.X + m_Picture.Width, (int)MathF.Ceiling(m_View.OffsetX + rect.XMax * m_View.Scale));
        var top = Math.Max(m_Picture.Y, (int)MathF.Floor(m_View.OffsetY + (m_Height - rect.YMax) * m_View.Scale));
        var bottom = Math.Min(m_Picture.Y + m_Picture.Height, (int)MathF.Ceiling(m_View.OffsetY + (m_Height - rect.Y) * m_View.Scale));
        RL.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.XMax, b.XMax);
        var y1 = Math.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    public void Dispose() => m_Font.Dispose();
}
