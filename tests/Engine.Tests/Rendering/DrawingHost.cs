using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Rendering;

/// <summary>Draw calls as a test sees them: which primitive, with which colour, at which point.</summary>
public readonly record struct DrawCall(string Primitive, Color Color, Vector2 At);

/// <summary>Records every primitive into a preallocated list, so recording itself allocates nothing in a frame.</summary>
public sealed class RecordingDrawContext : IDrawContext
{
    public readonly List<DrawCall> Calls = new(4096);
    public Color? Cleared;
    public bool Record = true;
    public int Count;

    void Add(string primitive, Color color, Vector2 at)
    {
        Count++;
        if (Record && Calls.Count < Calls.Capacity) Calls.Add(new DrawCall(primitive, color, at));
    }

    public void Reset() { Calls.Clear(); Cleared = null; Count = 0; }

    public void Clear(Color color) => Cleared = color;
    public void FillCircle(Vector2 center, float radius, Color color) => Add("FillCircle", color, center);
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Add("StrokeCircle", color, center);
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Add("FillPolygon", color, points[0]);
    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) => Add("StrokePolyline", color, points[0]);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC)
    {
        // Every renderer promises counter-clockwise triangles in the y-up screen.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        Add(cross > 0f ? "FillTriangle" : "FillTriangleClockwise", colorA, a);
    }
    public void FillStrip(ReadOnlySpan<Vector2> points, Color color) => Add("FillStrip", color, points[0]);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Add("DrawLine", color, a);
    public void FillRoundedRect(Rect rect, float radius, Color color) => Add("FillRoundedRect", color, rect.Center);
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Add("StrokeRoundedRect", color, rect.Center);
    public void DrawText(string text, Vector2 topLeft, float size, Color color) => Add("DrawText", color, topLeft);
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}

/// <summary>A runtime whose host draws into a <see cref="RecordingDrawContext"/>, one 1/60-s frame per step.</summary>
public sealed class DrawingHost : IDisposable
{
    sealed class Backend(RecordingDrawContext ctx) : IHostBackend
    {
        public void PollInput(InputState input) => input.HasFocus = true;
        public IDrawContext? BeginDraw() => ctx;
        public void EndDraw() { }
        public IAudioOutput? AudioOutput => null;
    }

    public DrawingHost()
    {
        Runtime = new Runtime(new Backend(Draw));
    }

    public Runtime Runtime { get; }
    public RecordingDrawContext Draw { get; } = new();

    /// <summary>Runs frames; the recording holds only the last frame's drawing.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Draw.Reset();
            Runtime.Tick(1f / 60f);
        }
    }

    public void Dispose() => Runtime.Dispose();
}
