/*
 * Gives the UI tests their scene trees, their clicks and a drawing target that can be inspected.
 * Ui builds canvases, boxes and buttons out of scene objects and components, and Click plays a
 * press and release through a host's frames. RecordingDrawContext draws nothing: it notes the
 * calls that UI.Draw makes on it, so that a test can compare them afterwards.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees for the tests.</summary>
static class Ui
{
    /// <summary>
    /// The sorting order is assigned after the component has been added, so the canvas has to
    /// honour a later change of it.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> whose bottom-left corner is at <paramref name="bottomLeft"/> of its parent.</summary>
    public static UIRect Box(Component parent, string name, Vector2 bottomLeft, Vector2 size) =>
        new SceneObject(name, parent.Transform).AddComponent<UIRect>().Place(Vector2.Zero, bottomLeft, size);

    /// <summary>
    /// The Image goes on the same object before the Button. Without an onClick the button simply
    /// gets no listener.
    /// </summary>
    public static Button Button(Component parent, string name, Vector2 bottomLeft, Vector2 size, Action? onClick = null)
    {
        var rect = Box(parent, name, bottomLeft, size);
        rect.AddComponent<Image>();
        var button = rect.AddComponent<Button>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Press and release fall into separate frames, so the UI sees the button held for one frame;
    /// the second Step lets the release take effect before the caller asserts.
    /// </summary>
    public static void Click(this Engine.Headless.HeadlessHost host, Vector2 at)
    {
        host.Pointer.Down(at);
        host.Step();
        host.Pointer.Up();
        host.Step();
    }
}

/// <summary>Records what the UI draws.</summary>
sealed class RecordingDrawContext : IDrawContext
{
    /// <summary>
    /// Method names in call order, for the drawing and clipping calls; MeasureText leaves no entry.
    /// Nothing is ever cleared, so a test that draws again needs a new context.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(string Text, Vector2 TopLeft, float Size)> Texts = new();
    public readonly List<Rect> Clips = new();
    public readonly List<(Rect Rect, Color Color)> RoundedRects = new();
    public readonly List<Vector2[]> Polygons = new();

    public void Clear(Color color) => Calls.Add("Clear");
    public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("FillCircle");
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls.Add("StrokeCircle");
    /// <summary>
    /// The points are copied because a span cannot be kept in a list and its memory may be reused
    /// after the call.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) { Calls.Add("FillPolygon"); Polygons.Add(points.ToArray()); }
    public void StrokePolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color) => Calls.Add("StrokePolyline");
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) => Calls.Add("FillTriangle");
    public void FillStrip(ReadOnlySpan<Vector2> points, Color color) => Calls.Add("FillStrip");
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Calls.Add("DrawLine");
    public void FillRoundedRect(Rect rect, float radius, Color color) { Calls.Add("FillRoundedRect"); RoundedRects.Add((rect, color)); }
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Calls.Add("StrokeRoundedRect");
    public void DrawText(string text, Vector2 topLeft, float size, Color color) { Calls.Add("DrawText"); Texts.Add((text, topLeft, size)); }
    /// <summary>
    /// Uses the static approximation directly, so a TextMeasurer set on the host has no influence
    /// here; the height is the font size.
    /// </summary>
    public Vector2 MeasureText(string text, float size) => new(UISystem.ApproximateTextWidth(text, size), size);
    public void PushClip(Rect rect) { Calls.Add("PushClip"); Clips.Add(rect); }
    public void PopClip() => Calls.Add("PopClip");
}
