using System.Numerics;
using Engine;

/// <summary>A draw context that draws nothing: lets the rendering phase run headless. Tests that want to hear the texts override those two calls.</summary>
class NullDrawContext : IDrawContext
{
    public void Clear(Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) { }
    public void FillRoundedRect(Rect rect, float radius, Color color) { }
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
    public virtual void DrawText(string text, Vector2 topLeft, float size, Color color) { }
    public virtual Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void PushClip(Rect rect) { }
    public void PopClip() { }
}
