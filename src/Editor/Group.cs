using System.Numerics;
using Engine;

namespace Tollipan.Editor;

/// <summary>The ways to line up one edge or middle of several shapes.</summary>
public enum Alignment { Left, CentreX, Right, Bottom, CentreY, Top }

/// <summary>
/// Edits of several shapes together: their middle, a turn about it, lining them up by their outlines' edges or
/// middles, spacing them evenly, and copies of them set off from the originals.
/// </summary>
public static class Group
{
    /// <summary>The middle of the box round the shapes' outlines.</summary>
    public static Vector2 Middle(LevelDefinition level, IReadOnlyList<int> selection)
    {
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var index in selection)
        {
            var bounds = Bounds(level.Shapes[index]);
            (min, max) = (Vector2.Min(min, bounds.Min), Vector2.Max(max, bounds.Max));
        }
        return (min + max) * 0.5f;
    }

    /// <summary>The box round the shape's outline as the game draws it, turned as it is.</summary>
    public static Rect Bounds(ShapeDefinition shape)
    {
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var p in Handles.Outline(shape)) (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The shape turned by <paramref name="degrees"/> about <paramref name="middle"/>: its place goes round, it turns as much, its path comes along.</summary>
    public static ShapeDefinition TurnedAbout(ShapeDefinition shape, Vector2 middle, float degrees)
    {
        var moved = ShapeEdits.MovedTo(shape, middle + Handles.Turn(shape.Position - middle, degrees));
        return ShapeEdits.RotatedTo(moved, shape.Rotation + degrees);
    }

    /// <summary>Moves every shape so that the chosen edge (or middle) of its outline lines up with the outermost one's.</summary>
    public static IReadOnlyList<(int, ShapeDefinition)> Align(LevelDefinition level, IReadOnlyList<int> selection, Alignment alignment)
    {
        float Edge(Rect b) => alignment switch
        {
            Alignment.Left => b.X,
            Alignment.CentreX => b.Center.X,
            Alignment.Right => b.XMax,
            Alignment.Bottom => b.Y,
            Alignment.CentreY => b.Center.Y,
            _ => b.YMax,
        };
        var edges = selection.Select(i => Edge(Bounds(level.Shapes[i]))).ToArray();
        var target = alignment switch
        {
            Alignment.Left or Alignment.Bottom => edges.Min(),
            Alignment.Right or Alignment.Top => edges.Max(),
            _ => Edge(Rect.FromMinMax(Middle(level, selection), Middle(level, selection))),
        };
        var across = alignment is Alignment.Left or Alignment.CentreX or Alignment.Right;
        return selection.Select((index, n) =>
        {
            var shape = level.Shapes[index];
            var shift = target - edges[n];
            return (index, ShapeEdits.MovedTo(shape, shape.Position + (across ? new Vector2(shift, 0f) : new Vector2(0f, shift))));
        }).ToArray();
    }

    /// <summary>Spaces three or more shapes evenly between the two outermost, across (or up), by their middles.</summary>
    public static IReadOnlyList<(int, ShapeDefinition)> Distribute(LevelDefinition level, IReadOnlyList<int> selection, bool across)
    {
        float Along(int index) => across ? level.Shapes[index].Position.X : level.Shapes[index].Position.Y;
        var order = selection.OrderBy(Along).ToArray();
        if (order.Length < 3) return [];
        var (first, last) = (Along(order[0]), Along(order[^1]));
        return order.Select((index, n) =>
        {
            var shape = level.Shapes[index];
            var at = first + (last - first) * n / (order.Length - 1);
            return (index, ShapeEdits.MovedTo(shape, across ? new Vector2(at, shape.Position.Y) : new Vector2(shape.Position.X, at)));
        }).ToArray();
    }

    /// <summary>Copies of the shapes moved by <paramref name="offset"/>, their paths with them.</summary>
    public static IReadOnlyList<ShapeDefinition> Offset(IEnumerable<ShapeDefinition> shapes, Vector2 offset) =>
        shapes.Select(s => ShapeEdits.MovedTo(s, s.Position + offset)).ToArray();
}
