using System.Numerics;

namespace Engine;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA");
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>How light the colour looks, 0 for black to 1 for white, its channels taken as sRGB; alpha is ignored.</summary>
    public float Luminance => 0.2126f * Linear(R) + 0.7152f * Linear(G) + 0.0722f * Linear(B);

    /// <summary>
    /// How well one colour reads over the other, from 1 (the same lightness) to 21 (black on white): 4.5 suits body
    /// text, 3 large text and icons. Alpha is ignored.
    /// </summary>
    public static float Contrast(Color a, Color b)
    {
        float la = a.Luminance, lb = b.Luminance;
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static float Linear(float channel)
    {
        var c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}

/// <summary>An axis-aligned rectangle; (X, Y) is its bottom-left corner in a y-up space.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public bool Overlaps(Rect o) => X <= o.XMax && o.X <= XMax && Y <= o.YMax && o.Y <= YMax;
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// What a host draws with. Every coordinate is in virtual-screen pixels with y = 0 at the bottom edge;
/// the host maps the virtual screen onto its window. Renderers and the UI draw through this, so the
/// same drawing code serves every host.
/// </summary>
public interface IDrawContext
{
    void Clear(Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);
    /// <summary>Fills a convex polygon given in order (either winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC);
    /// <summary>
    /// Fills a triangle strip in one colour: every three points in a row make a triangle (either winding), so a
    /// ribbon goes left, right, left, right along its length; a triangle with two points the same draws nothing,
    /// which joins separate pieces into one strip. One call however long, where a host can draw it so.
    /// </summary>
    void FillStrip(ReadOnlySpan<Vector2> points, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    /// <summary>Draws one line of text whose box has its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color);
    /// <summary>Width and height of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    Vector2 MeasureText(string text, float size);
    /// <summary>Restricts drawing to <paramref name="rect"/> (intersected with any enclosing clip) until PopClip.</summary>
    void PushClip(Rect rect);
    void PopClip();
}
