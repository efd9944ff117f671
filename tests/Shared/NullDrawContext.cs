using System.Numerics;
using Engine;

/// <summary>
/// A draw context that draws nothing: lets the rendering phase run headless, and counts the calls it gets (where
/// in a frame something was drawn). Tests that want to hear the texts override those two calls.
/// </summary>
class NullDrawContext : IDrawContext
{
    /// <summary>Calls drawn since the context was made or last reset; texts overridden by a test are its own to count.</summary>
    public int Calls { get; set; }

    public void Clear(Color color) => Calls++;
    public void FillCircle(Vector2 center, float radius, Color color) => Calls++;
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls++;
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls++;
    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) => Calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) => Calls++;
    public void FillStrip(ReadOnlySpan<Vector2> points, Color color) => Calls++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Calls++;
    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls++;
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Calls++;
    public virtual void DrawText(string text, Vector2 topLeft, float size, Color color) => Calls++;
    public virtual Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void PushClip(Rect rect) => Calls++;
    public void PopClip() => Calls++;
}
