using System.Numerics;
using Engine;

namespace Tollipan.Editor;

/// <summary>
/// The pointer on the field: a press places the shape the tool column armed, or takes hold of what lies under it
/// (a handle of the selected shape, the shot's ends, a shape) and selects that shape; Shift and a press adds a
/// shape to the selection or takes it out; a drag from empty field draws a box that selects what it holds. A
/// drag is shown as it goes and becomes one command on release, so one undo takes back one drag. Moving or
/// turning one of several selected shapes moves or turns them all. Snapping (see <see cref="Snapping"/>) puts
/// drags on the grid while it is on, unless Alt is held.
/// </summary>
public sealed class FieldPointer : Component, IPressListener
{
    /// <summary>How far the pointer goes from a press on empty field before it draws a selection box, in screen pixels.</summary>
    const float BOX_PIXELS = 6f;
    /// <summary>How far the pointer goes from a press on a handle or shape before it drags: a click only selects, even with snapping on.</summary>
    const float DRAG_PIXELS = 3f;

    public EditorSession Session = null!;
    /// <summary>While a path is being typed the field takes no press: the level waits for the file it goes to.</summary>
    public PathField? PathField;

    HandleKind m_Holding;
    int m_Shape;
    Vector2 m_GrabOffset;
    EditCommand? m_Pending;
    Vector2 m_LastPoint;
    Vector2 m_PressedAt;
    bool m_Dragging;
    // The side of the shape the rotate handle stood on when it was taken: the turn is measured from there.
    float m_RotateSide;
    // A press on empty field: where it went down, and whether it adds to the selection.
    Vector2? m_BoxFrom;
    bool m_BoxAdds;
    // Where the pointer was in the last frame of a pan, on the screen.
    Vector2? m_PanFrom;

    /// <summary>What the pointer holds now; None between drags.</summary>
    public HandleKind Holding => m_Holding;

    SceneObject IPressListener.PressOwner => SceneObject;

    bool IPressListener.TakesPresses => PathField is not { IsOpen: true };

    protected override void OnEnable() => Runtime.Current.Presses.Add(this);

    protected override void Update()
    {
        var screen = Input.PointerPosition;
        // The wheel zooms about the point under the pointer.
        if (Input.WheelDelta != 0f && EditorLayout.FIELD.Contains(screen) && PathField is not { IsOpen: true })
            Session.View.ZoomAt(screen, MathF.Pow(FieldCamera.WHEEL_STEP, Input.WheelDelta));
        // A press on a panel takes the number being typed too (one on the field has taken it already).
        if (Input.PointerPressed) Session.ValueField?.Commit();
    }

    /// <summary>The router's presses that no panel of the editor took: those on the field are the field's.</summary>
    void IPressListener.OnPress(PressPhase phase, Vector2 screen)
    {
        switch (phase)
        {
            case PressPhase.Began:
                if (!EditorLayout.FIELD.Contains(screen)) return;
                // Space and a drag move the view.
                if (EditorKeys.Held(Key.Space))
                {
                    m_PanFrom = screen;
                    return;
                }
                // A number being typed is taken before the press can change what is selected.
                Session.ValueField?.Commit();
                Press(Session.View.ToWorld(screen));
                break;
            case PressPhase.Moved:
            case PressPhase.Ended:
                if (m_PanFrom is { } last)
                {
                    Session.View.Pan(screen - last);
                    m_PanFrom = phase == PressPhase.Moved ? screen : null;
                    return;
                }
                var world = Session.View.ToWorld(screen);
                if (m_BoxFrom is { } from) DragBox(from, world);
                if (m_BoxFrom is not null && phase == PressPhase.Ended) ReleaseBox();
                if (m_Holding != HandleKind.None) Drag(world);
                if (m_Holding != HandleKind.None && phase == PressPhase.Ended) Release();
                break;
            case PressPhase.Cancelled:
                m_PanFrom = null;
                Cancel();
                break;
        }
    }

    static bool Adding => EditorKeys.Shift;

    bool Snaps => Session.Snap && !EditorKeys.Held(Key.LeftAlt) && !EditorKeys.Held(Key.RightAlt);

    void Press(Vector2 world)
    {
        var document = Session.Document;
        if (Session.Placing is { } tool)
        {
            Session.Placing = null;
            document.Do(new AddShapes(ShapeEdits.NewShape(tool.Kind, tool.Outline, Snaps ? Snapping.Point(world) : world)));
            Hold(HandleKind.Body, document.Level.Shapes.Count - 1, Vector2.Zero);
            return;
        }
        var (kind, index) = Handles.At(document.Level, document.Selected, world, Session.View.PixelsPerUnit);
        if (kind == HandleKind.None)
        {
            m_BoxFrom = world;
            m_BoxAdds = Adding;
            return;
        }
        if (kind == HandleKind.Body && Adding)
        {
            document.ToggleSelected(index);
            return;
        }
        // A press on a shape of the selection keeps the others, so they can be dragged together.
        if (index >= 0 && !document.IsSelected(index)) document.Select(index);
        else if (index >= 0) document.SelectShapes(document.Selection.Where(i => i != index).Append(index));
        if (kind == HandleKind.Rotate) m_RotateSide = Handles.RotateSide(document.Level.Shapes[index], Session.View.PixelsPerUnit);
        Hold(kind, index, kind == HandleKind.Body ? document.Level.Shapes[index].Position - world : Vector2.Zero);
    }

    void Hold(HandleKind kind, int shape, Vector2 grabOffset)
    {
        m_Holding = kind;
        m_Shape = shape;
        m_GrabOffset = grabOffset;
        m_Pending = null;
        m_LastPoint = new Vector2(float.NaN);
        m_PressedAt = Input.PointerPosition;
        m_Dragging = false;
    }

    void DragBox(Vector2 from, Vector2 world)
    {
        var pixels = Vector2.Distance(Session.View.ToScreen(from), Session.View.ToScreen(world));
        Session.SelectionBox = pixels < BOX_PIXELS ? null : Rect.FromMinMax(Vector2.Min(from, world), Vector2.Max(from, world));
    }

    void ReleaseBox()
    {
        var document = Session.Document;
        var box = Session.SelectionBox;
        m_BoxFrom = null;
        Session.SelectionBox = null;
        if (box is not { } area)
        {
            // A press and release on empty field lets go of the selection (Shift keeps it).
            if (!m_BoxAdds) document.Select(null);
            return;
        }
        var inside = Enumerable.Range(0, document.Level.Shapes.Count).Where(i => area.Contains(document.Level.Shapes[i].Position));
        document.SelectShapes(m_BoxAdds ? document.Selection.Concat(inside) : inside);
    }

    void Drag(Vector2 world)
    {
        m_Dragging |= Vector2.Distance(Input.PointerPosition, m_PressedAt) >= DRAG_PIXELS;
        if (!m_Dragging || world == m_LastPoint) return;
        m_LastPoint = world;
        var level = Session.Document.Level;
        var command = m_Holding switch
        {
            HandleKind.ShotPress or HandleKind.ShotRelease => ShotDrag(level, world),
            _ => m_Shape < level.Shapes.Count ? ShapeDrag(level, level.Shapes[m_Shape], world) : null,
        };
        if (command is null || command == m_Pending) return;
        m_Pending = command;
        Session.Document.Preview(command.Apply(level));
    }

    Vector2 SnappedPoint(Vector2 p) => Snaps ? Snapping.Point(p) : p;

    EditCommand? ShapeDrag(LevelDefinition level, ShapeDefinition shape, Vector2 world)
    {
        var snaps = Snaps;
        var (what, moved) = m_Holding switch
        {
            HandleKind.Body => ("Move", ShapeEdits.MovedTo(shape, SnappedPoint(world + m_GrabOffset))),
            HandleKind.Rotate => ("Rotate", ShapeEdits.RotatedTo(shape, Angle(world - shape.Position, snaps))),
            HandleKind.Resize => ("Resize", ShapeEdits.ResizedTo(shape, Local(shape, world, snaps))),
            HandleKind.PathStart => ("Move path start", ShapeEdits.WithPathEnd(shape, 1, SnappedPoint(world))),
            HandleKind.PathEnd => ("Move path end", ShapeEdits.WithPathEnd(shape, 2, SnappedPoint(world))),
            _ => ("", shape),
        };
        if (LevelDocument.Same(shape, moved)) return null;
        var selection = Session.Document.Selection;
        if (selection.Count < 2 || m_Holding is not (HandleKind.Body or HandleKind.Rotate)) return new ChangeShape(what, m_Shape, moved);
        // The others of the selection go the same way: moved by as much, or turned by as much about their middle.
        var changes = new List<(int, ShapeDefinition)>(selection.Count);
        var turn = moved.Rotation - shape.Rotation;
        var middle = Group.Middle(level, selection);
        foreach (var index in selection)
            changes.Add((index, m_Holding == HandleKind.Body
                ? ShapeEdits.MovedTo(level.Shapes[index], level.Shapes[index].Position + moved.Position - shape.Position)
                : Group.TurnedAbout(level.Shapes[index], middle, turn)));
        return new ChangeShapes(what, changes);
    }

    float Angle(Vector2 fromCentre, bool snaps)
    {
        var degrees = MathF.Atan2(fromCentre.Y, fromCentre.X) * 180f / MathF.PI - 90f - m_RotateSide;
        return snaps ? Snapping.Angle(degrees) : degrees;
    }

    static Vector2 Local(ShapeDefinition shape, Vector2 world, bool snaps)
    {
        var local = Handles.Turn(world - shape.Position, -shape.Rotation);
        if (!snaps) return local;
        // A round shape's handle sits on its rim: the radius goes by steps, wherever the pointer is round it.
        if (shape.Outline != ShapeOutline.Box) return Vector2.Normalize(local + new Vector2(1e-6f)) * Snapping.Length(local.Length());
        return Snapping.Size(local);
    }

    EditCommand? ShotDrag(LevelDefinition level, Vector2 world)
    {
        if (level.Shot is not { } shot) return null;
        var point = ShapeEdits.Round(SnappedPoint(world));
        // The press carries the aim with it; the release turns it.
        var moved = m_Holding == HandleKind.ShotPress
            ? new LevelShot(point, ShapeEdits.Round(point + shot.Release - shot.Press))
            : shot with { Release = point };
        return moved == shot ? null : new SetShot(moved);
    }

    void Release()
    {
        m_Holding = HandleKind.None;
        var command = m_Pending;
        m_Pending = null;
        if (command is not null) Session.Document.Do(command);
        else Session.Document.Preview(null);
    }

    /// <summary>A drag the scene ends from outside (the window lost the pointer, the scene is left): nothing is done.</summary>
    public void Cancel()
    {
        m_BoxFrom = null;
        Session.SelectionBox = null;
        if (m_Holding == HandleKind.None) return;
        m_Holding = HandleKind.None;
        m_Pending = null;
        Session.Document.Preview(null);
    }

    protected override void OnDisable()
    {
        Runtime.Current.Presses.Remove(this);
        Cancel();
    }
}
