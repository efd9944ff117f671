using System.Numerics;
using Engine;

namespace Tollipan.Editor;

/// <summary>
/// The pointer on the field: a press places the shape the tool column armed, or takes hold of what lies under it
/// (a handle of the selected shape, the shot's ends, a shape) and selects that shape; the drag is shown as it goes
/// and becomes one command on release, so one undo takes back one drag.
/// </summary>
public sealed class FieldPointer : Component
{
    public EditorSession Session = null!;
    /// <summary>While a path is being typed the field takes no press: the level waits for the file it goes to.</summary>
    public PathField? PathField;

    HandleKind m_Holding;
    int m_Shape;
    Vector2 m_GrabOffset;
    EditCommand? m_Pending;
    Vector2 m_LastPoint;
    // The side of the shape the rotate handle stood on when it was taken: the turn is measured from there.
    float m_RotateSide;

    /// <summary>What the pointer holds now; None between drags.</summary>
    public HandleKind Holding => m_Holding;

    protected override void Update()
    {
        var screen = Input.PointerPosition;
        var world = EditorLayout.ToWorld(screen);
        if (Input.PointerPressed && !Input.PressClaimed && EditorLayout.FIELD.Contains(screen) && PathField is not { IsOpen: true }) Press(world);
        if (m_Holding != HandleKind.None && (Input.PointerHeld || Input.PointerReleased)) Drag(world);
        if (m_Holding != HandleKind.None && Input.PointerReleased) Release();
    }

    void Press(Vector2 world)
    {
        var document = Session.Document;
        if (Session.Placing is { } tool)
        {
            Session.Placing = null;
            document.Do(new AddShapes(ShapeEdits.NewShape(tool.Kind, tool.Outline, world)));
            Hold(HandleKind.Body, document.Level.Shapes.Count - 1, Vector2.Zero);
            return;
        }
        var (kind, index) = Handles.At(document.Level, document.Selected, world);
        if (kind == HandleKind.None)
        {
            document.Select(null);
            return;
        }
        if (index >= 0) document.Select(index);
        if (kind == HandleKind.Rotate) m_RotateSide = Handles.RotateSide(document.Level.Shapes[index]);
        Hold(kind, index, kind == HandleKind.Body ? document.Level.Shapes[index].Position - world : Vector2.Zero);
    }

    void Hold(HandleKind kind, int shape, Vector2 grabOffset)
    {
        m_Holding = kind;
        m_Shape = shape;
        m_GrabOffset = grabOffset;
        m_Pending = null;
        m_LastPoint = new Vector2(float.NaN);
    }

    void Drag(Vector2 world)
    {
        if (world == m_LastPoint) return;
        m_LastPoint = world;
        var level = Session.Document.Level;
        var command = m_Holding switch
        {
            HandleKind.ShotPress or HandleKind.ShotRelease => ShotDrag(level, world),
            _ => m_Shape < level.Shapes.Count ? ShapeDrag(level.Shapes[m_Shape], world) : null,
        };
        if (command is null || command == m_Pending) return;
        m_Pending = command;
        Session.Document.Preview(command.Apply(level));
    }

    EditCommand? ShapeDrag(ShapeDefinition shape, Vector2 world)
    {
        var (what, moved) = m_Holding switch
        {
            HandleKind.Body => ("Move", ShapeEdits.MovedTo(shape, world + m_GrabOffset)),
            HandleKind.Rotate => ("Rotate", ShapeEdits.RotatedTo(shape, Degrees(world - shape.Position) - 90f - m_RotateSide)),
            HandleKind.Resize => ("Resize", ShapeEdits.ResizedTo(shape, Handles.Turn(world - shape.Position, -shape.Rotation))),
            HandleKind.PathStart => ("Move path start", ShapeEdits.WithPathEnd(shape, 1, world)),
            HandleKind.PathEnd => ("Move path end", ShapeEdits.WithPathEnd(shape, 2, world)),
            _ => ("", shape),
        };
        return LevelDocument.Same(shape, moved) ? null : new ChangeShape(what, m_Shape, moved);
    }

    EditCommand? ShotDrag(LevelDefinition level, Vector2 world)
    {
        if (level.Shot is not { } shot) return null;
        var point = ShapeEdits.Round(world);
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
        if (m_Holding == HandleKind.None) return;
        m_Holding = HandleKind.None;
        m_Pending = null;
        Session.Document.Preview(null);
    }

    protected override void OnDisable() => Cancel();

    static float Degrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
}
