using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan;
using Tollipan.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Every text of every screen the screen tour visits reads against what is drawn behind it: at least 4.5:1, the
/// contrast asked of body text, measured against the colours actually laid down under the text's box by the time
/// it is drawn (fills composited in order, their alpha and clips included).
/// </summary>
public sealed class TextContrastTests
{
    const float WANTED = 4.5f;

    /// <summary>
    /// The moments between screens are taken mid-way through an effect (a flash fading, a shape popping) and the
    /// consent card while the pointer is on its way: their texts are checked where they settle, on the screens after.
    /// </summary>
    static readonly string[] PASSING_MOMENTS = ["shape-pop", "win-flourish", "heart-break", "cash-count-up"];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_text_on_every_screen_stands_out_from_what_is_behind_it(int textSize)
    {
        var poor = new List<string>();
        var checkedTexts = 0;
        ScreenTour.Walk(LevelPack.LoadDefault(), UISystem.ApproximateTextWidth, (screen, runtime) =>
        {
            if (PASSING_MOMENTS.Contains(screen)) return;
            var ctx = new BehindText();
            runtime.DrawLastFrame(ctx);
            foreach (var t in ctx.Texts)
            {
                checkedTexts++;
                if (t.Contrast < WANTED) poor.Add($"{screen}: \"{t.Text}\" {t.Contrast:0.00}:1 ({Hex(t.Colour)} over {Hex(t.Behind)})");
            }
        }, textSize);
        Assert.True(checkedTexts > 0, "the tour drew no text at all");
        Assert.True(poor.Count == 0, "texts that do not stand out:\n" + string.Join("\n", poor.Distinct()));
    }

    /// <summary>The measure itself, on a small fixture: what lies under a text, and only what lies under it, counts.</summary>
    [Theory]
    [InlineData("#FFFFFF", "#1D2433", 1f, true)]    // white on ink
    [InlineData("#FFFFFF", "#3DBE7A", 1f, false)]   // white on a bright green
    [InlineData("#1D2433", "#FFF8EC", 0.5f, false)] // ink on cream at half strength over black: ink on grey, too dark
    [InlineData("#FFFFFF", "#FFF8EC", 0.2f, true)]  // white on a faint cream veil over black: still nearly black behind
    public void The_measure_composites_the_fills_under_the_text(string text, string fill, float alpha, bool reads)
    {
        var ctx = new BehindText();
        ctx.Clear(Color.Black);
        ctx.FillCircle(new Vector2(600f, 600f), 40f, Color.White);   // well away from the text: must not count
        ctx.FillRoundedRect(new Rect(100f, 100f, 300f, 100f), 20f, Color.FromHex(fill).WithAlpha(alpha));
        ctx.DrawText("Play", new Vector2(150f, 170f), 40f, Color.FromHex(text));
        var seen = Assert.Single(ctx.Texts);
        Assert.Equal(reads, seen.Contrast >= WANTED);
    }

    static string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";

    public readonly record struct SeenText(string Text, Color Colour, Color Behind, float Contrast);

    /// <summary>
    /// Keeps the filled shapes drawn so far and, at each text, works out the colour under a grid of points inside
    /// its box by laying those shapes down again in order at each point. The worst point is the text's contrast.
    /// Strokes and lines are too thin to stand behind a text and are left out.
    /// </summary>
    sealed class BehindText : IDrawContext
    {
        abstract record Fill(Color Colour, Rect? Clip)
        {
            public abstract bool Covers(Vector2 p);
            public virtual Color At(Vector2 p) => Colour;
        }

        sealed record Everything(Color Colour) : Fill(Colour, null)
        {
            public override bool Covers(Vector2 p) => true;
        }

        sealed record RoundedBox(Rect Box, float Radius, Color Colour, Rect? Clip) : Fill(Colour, Clip)
        {
            public override bool Covers(Vector2 p)
            {
                if (!Box.Contains(p)) return false;
                var r = MathF.Min(Radius, MathF.Min(Box.Width, Box.Height) / 2f);
                var cx = Math.Clamp(p.X, Box.X + r, Box.XMax - r);
                var cy = Math.Clamp(p.Y, Box.Y + r, Box.YMax - r);
                return Vector2.Distance(p, new Vector2(cx, cy)) <= r + 0.01f;
            }
        }

        sealed record Disc(Vector2 Centre, float Radius, Color Colour, Rect? Clip) : Fill(Colour, Clip)
        {
            public override bool Covers(Vector2 p) => Vector2.Distance(p, Centre) <= Radius;
        }

        sealed record Ring(Vector2 Centre, float Radius, float Width, Color Colour, Rect? Clip) : Fill(Colour, Clip)
        {
            public override bool Covers(Vector2 p) => MathF.Abs(Vector2.Distance(p, Centre) - Radius) <= Width / 2f;
        }

        sealed record Convex(Vector2[] Points, Color Colour, Rect? Clip) : Fill(Colour, Clip)
        {
            public override bool Covers(Vector2 p)
            {
                var sign = 0;
                for (int i = 0, j = Points.Length - 1; i < Points.Length; j = i++)
                {
                    var cross = MathF.Sign((Points[i].X - Points[j].X) * (p.Y - Points[j].Y) - (Points[i].Y - Points[j].Y) * (p.X - Points[j].X));
                    if (cross == 0) continue;
                    if (sign == 0) sign = (int)cross;
                    else if (cross != sign) return false;
                }
                return true;
            }
        }

        sealed record ShadedTriangle(Vector2 A, Vector2 B, Vector2 C, Color CA, Color CB, Color CC, Rect? Clip) : Fill(CA, Clip)
        {
            (float U, float V, float W) Weights(Vector2 p)
            {
                var d = (B.Y - C.Y) * (A.X - C.X) + (C.X - B.X) * (A.Y - C.Y);
                if (MathF.Abs(d) < 1e-6f) return (-1f, -1f, -1f);
                var u = ((B.Y - C.Y) * (p.X - C.X) + (C.X - B.X) * (p.Y - C.Y)) / d;
                var v = ((C.Y - A.Y) * (p.X - C.X) + (A.X - C.X) * (p.Y - C.Y)) / d;
                return (u, v, 1f - u - v);
            }

            public override bool Covers(Vector2 p)
            {
                var (u, v, w) = Weights(p);
                return u >= -1e-4f && v >= -1e-4f && w >= -1e-4f;
            }

            public override Color At(Vector2 p)
            {
                var (u, v, w) = Weights(p);
                return new Color(CA.R * u + CB.R * v + CC.R * w, CA.G * u + CB.G * v + CC.G * w, CA.B * u + CB.B * v + CC.B * w, CA.A * u + CB.A * v + CC.A * w);
            }
        }

        readonly List<Fill> m_Fills = new();
        readonly Stack<Rect> m_Clips = new();
        public readonly List<SeenText> Texts = new();

        Rect? Clip => m_Clips.Count > 0 ? m_Clips.Peek() : null;

        public void Clear(Color color)
        {
            m_Fills.Clear();
            m_Fills.Add(new Everything(color with { A = 1f }));
        }

        public void FillCircle(Vector2 center, float radius, Color color) => m_Fills.Add(new Disc(center, radius, color, Clip));
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => m_Fills.Add(new Ring(center, radius, thickness, color, Clip));
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => m_Fills.Add(new Convex(points.ToArray(), color, Clip));
        public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) { }
        public void FillStrip(ReadOnlySpan<Vector2> points, Color color)
        {
            for (var i = 2; i < points.Length; i++) m_Fills.Add(new ShadedTriangle(points[i - 2], points[i - 1], points[i], color, color, color, Clip));
        }

        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) =>
            m_Fills.Add(new ShadedTriangle(a, b, c, colorA, colorB, colorC, Clip));
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
        public void FillRoundedRect(Rect rect, float radius, Color color) => m_Fills.Add(new RoundedBox(rect, radius, color, Clip));
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public Vector2 MeasureText(string text, float size) => new(UISystem.ApproximateTextWidth(text, size), size);

        public void PushClip(Rect rect) => m_Clips.Push(Clip is { } outer ? Intersect(outer, rect) : rect);
        public void PopClip() => m_Clips.Pop();

        public void DrawText(string text, Vector2 topLeft, float size, Color color)
        {
            if (string.IsNullOrWhiteSpace(text) || color.A <= 0.01f) return;
            var box = new Rect(topLeft.X, topLeft.Y - size, MeasureText(text, size).X, size);
            if (Clip is { } clip && !clip.Overlaps(box)) return;
            var worst = (Contrast: float.MaxValue, Behind: Color.Black, Seen: color);
            // A grid over the middle of the box, where the letters' bodies are.
            for (var i = 0; i < 5; i++)
                for (var j = 0; j < 3; j++)
                {
                    var p = new Vector2(box.X + box.Width * (0.1f + 0.2f * i), box.Y + box.Height * (0.3f + 0.2f * j));
                    if (Clip is { } c && !c.Contains(p)) continue;
                    var behind = BehindAt(p);
                    var seen = Over(behind, color);
                    var contrast = Color.Contrast(seen, behind);
                    if (contrast < worst.Contrast) worst = (contrast, behind, seen);
                }
            if (worst.Contrast < float.MaxValue) Texts.Add(new SeenText(text, worst.Seen, worst.Behind, worst.Contrast));
        }

        Color BehindAt(Vector2 p)
        {
            var colour = Color.Black;
            foreach (var f in m_Fills)
                if ((f.Clip is not { } clip || clip.Contains(p)) && f.Covers(p)) colour = Over(colour, f.At(p));
            return colour;
        }

        static Color Over(Color under, Color top) => Color.Lerp(under, top with { A = 1f }, Math.Clamp(top.A, 0f, 1f)) with { A = 1f };

        static Rect Intersect(Rect a, Rect b)
        {
            var x0 = MathF.Max(a.X, b.X);
            var y0 = MathF.Max(a.Y, b.Y);
            return new Rect(x0, y0, MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - x0), MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - y0));
        }
    }
}
