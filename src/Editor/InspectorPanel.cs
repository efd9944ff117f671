/*
 * Shows the settings of the selected shape and turns clicks and typed numbers into edits of the
 * document. Build puts the component on the panel and has Lay make the widgets once; after that
 * Update changes what they show, and only when the document, its version or the armed tool differs
 * from the last time. A button never touches a shape itself: it hands Edit a name and a function
 * from one shape definition to the next, and the document applies it. The number fields work the
 * same way, through a pair of functions that read and write one value.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tollipan.Shell;

namespace Tollipan.Editor;

/// <summary>
/// The selected shape's settings, each a button that makes one command: its kind, solid or trigger, outline,
/// corners, colour from the palette, its mover (with the speed stepped and a shuttle's first way) and its spin
/// (speed and way round); and delete. The path's ends are dragged on the field.
/// </summary>
public sealed class InspectorPanel : Component
{
    /// <summary>The palette's colours a shape can take; "auto" leaves the look's colour for its kind.</summary>
    public static readonly Color[] SWATCHES =
    [
        Palette.CONSUMABLE, Palette.CONSUMABLE_TRIGGER, Palette.BUMPER, Palette.ACCENT, Palette.GOOD,
        Palette.CALM, Palette.HEART, Palette.MUTED, Palette.CARD,
    ];

    /// <summary>
    /// Goes index by index with MOVER_NAMES and m_Movers, so a new mover needs an entry in both
    /// lists at the same place. The null stands for no mover.
    /// </summary>
    static readonly string?[] MOVERS = [null, LevelFormat.MOVE_BETWEEN_TWO_POINTS, LevelFormat.PENDULUM, LevelFormat.EASE_IN_OUT];
    static readonly string[] MOVER_NAMES = ["none", "slide", "swing", "shuttle"];
    const float MOVER_STEP = 0.25f;
    const float SPIN_STEP = 15f;
    // Written in letters every font of the game has: the chosen swatch says so in ink on its colour.
    const string CHOSEN = "on";

    public EditorSession Session = null!;

    Label m_Title = null!, m_SizeCaption = null!;
    UIRect m_PathRow = null!, m_GroupRow = null!;
    /// <summary>
    /// In the order they are made, which is the order Field links them in for Tab.
    /// </summary>
    readonly List<ValueField> m_Fields = new();
    Tooltips m_Tips = null!;
    SceneObject m_Settings = null!;
    Button m_Consumable = null!, m_Stays = null!, m_Solid = null!, m_Trigger = null!, m_AutoColour = null!, m_Flip = null!;
    Button m_SpinOff = null!, m_SpinOn = null!, m_SpinWay = null!;
    /// <summary>
    /// Indexed by the number of the ShapeOutline value, so the length has to cover the highest one.
    /// </summary>
    readonly Button[] m_Outlines = new Button[4];
    readonly Button[] m_Swatches = new Button[SWATCHES.Length];
    readonly Button[] m_Movers = new Button[MOVERS.Length];
    (LevelDocument, int, PlacementTool?)? m_Shown;

    /// <summary>
    /// Asked of the session each time, so the panel follows when the session goes over to another
    /// document.
    /// </summary>
    LevelDocument Document => Session.Document;

    /// <summary>
    /// The function is given the shape when the click comes, so a button made once works for
    /// whatever is selected then.
    /// </summary>
    void Edit(string what, Func<ShapeDefinition, ShapeDefinition> edit) => Document.EditSelected(what, edit);

    public static InspectorPanel Build(UIRect panel, EditorSession session, EditorActions actions, Tooltips tips)
    {
        var inspector = panel.SceneObject.AddComponent<InspectorPanel>();
        inspector.Session = session;
        inspector.m_Title = Widgets.Text(panel, "Title", "", 8f, 4f, 580f);
        // The rows hang under an object of their own, so they can be hidden while the title stays
        // to say what to do.
        var rows = new SceneObject("Settings", panel.Transform).AddComponent<UIRect>().Stretch();
        // The rows below the title are shown only while a shape is selected.
        inspector.m_Settings = rows.SceneObject;
        // Has to be set before Lay, which adds tips from its first button on, as does Session,
        // which Field passes to the fields it makes.
        inspector.m_Tips = tips;
        inspector.Lay(rows, actions);
        return inspector;
    }

    /// <summary>The rows' tops, from the panel's top: one row of buttons each, then the problem list below them.</summary>
    public const float ROW = 36f;
    /// <summary>
    /// Row 0 starts at 40, below the title, and row 5 at 40 + 36 × 5 = 220.
    /// </summary>
    static float Row(int n) => 40f + ROW * n;
    /// <summary>
    /// The rows in use are 0 to 5, so row 6 is the first free place: 40 + 216 + 2 = 258. Another
    /// row of settings means a higher number here.
    /// </summary>
    public static readonly float PROBLEMS_TOP = Row(6) + 2f;

    /// <summary>
    /// Makes a number field and its tip. The read function gives null where a shape has no such
    /// value, as a box has no corners; the name in what serves both the edit and the tip.
    /// </summary>
    ValueField Field(UIRect rows, string name, float x, int row, float width, string what,
        Func<ShapeDefinition, float?> read, Func<ShapeDefinition, float, ShapeDefinition> write, string format = "0.##")
    {
        var field = ValueField.Build(rows, name, x, Row(row), width, Session, what, read, write, format);
        m_Tips.Add(field.GetComponent<Button>()!, $"{what}: click and type a number; Enter or Tab takes it, Escape leaves it");
        // Links the field made before to this one, across rows too: corners, x, y, rotation, the
        // sizes, mover speed, the path, spin speed. Moving a call of Field in Lay therefore moves
        // its place in the Tab order.
        if (m_Fields.Count > 0) m_Fields[^1].Next = field;
        m_Fields.Add(field);
        return field;
    }

    void Lay(UIRect rows, EditorActions actions)
    {
        m_Tips.Add(Widgets.Button(rows, "Delete", "Delete", 600f, 4f, 96f, actions.DeleteSelected, Palette.HEART), "Remove the selected shapes (Delete or Backspace)");

        var y = Row(0);
        m_Consumable = Widgets.Button(rows, "To clear", "to clear", 8f, y, 96f, () => Edit("Kind", s => ShapeEdits.WithKind(s, ShapeKind.Consumable)));
        m_Stays = Widgets.Button(rows, "Stays", "stays", 108f, y, 96f, () => Edit("Kind", s => ShapeEdits.WithKind(s, ShapeKind.NonConsumable)));
        m_Solid = Widgets.Button(rows, "Solid", "solid", 216f, y, 90f, () => Edit("Solid", s => ShapeEdits.WithTrigger(s, false)));
        m_Trigger = Widgets.Button(rows, "Trigger", "trigger", 310f, y, 90f, () => Edit("Trigger", s => ShapeEdits.WithTrigger(s, true)));
        foreach (var outline in Enum.GetValues<ShapeOutline>())
        {
            var name = LevelFileReader.OutlineName(outline);
            // The enum's number places the button as well as storing it: value 3 stands at 412 +
            // 72 × 3 = 628.
            m_Outlines[(int)outline] = Widgets.Button(rows, $"Outline {name}", name, 412f + 72f * (int)outline, y, 68f,
                () => Edit("Outline", s => ShapeEdits.WithOutline(s, outline)), null);
        }

        y = Row(1);
        Widgets.Text(rows, "Corners caption", "corners", 8f, y, 80f);
        // Counts from the corners of the shape handed in, not from the number on the panel; no
        // limit is applied here.
        Widgets.Button(rows, "Corners down", "-", 88f, y, 36f, () => Edit("Corners", s => ShapeEdits.WithCorners(s, s.Corners - 1)));
        Widgets.Button(rows, "Corners up", "+", 174f, y, 36f, () => Edit("Corners", s => ShapeEdits.WithCorners(s, s.Corners + 1)));
        // Corners are whole, so a typed 5.6 becomes 6. MathF.Round takes a half to the even
        // number: 6.5 gives 6 and 7.5 gives 8.
        Field(rows, "Corners", 126f, 1, 46f, "Corners", s => s.Outline is ShapeOutline.Polygon or ShapeOutline.Star ? s.Corners : null,
            (s, v) => ShapeEdits.WithCorners(s, (int)MathF.Round(v)), "0");
        m_AutoColour = Widgets.Button(rows, "Colour auto", "auto", 216f, y, 60f, () => Edit("Colour", s => ShapeEdits.WithColour(s, null)));
        for (var i = 0; i < SWATCHES.Length; i++)
        {
            // A copy for this pass: the function runs at the click, long after the loop, when i
            // has reached SWATCHES.Length and would index past the end.
            var colour = SWATCHES[i];
            m_Swatches[i] = Widgets.Button(rows, $"Colour {i}", " ", 282f + 46f * i, y, 40f, () => Edit("Colour", s => ShapeEdits.WithColour(s, colour)), colour);
            m_Swatches[i].GetComponentInChildren<Label>()!.Color = Palette.INK;
        }

        y = Row(2);
        Widgets.Text(rows, "Place caption", "at", 8f, y, 26f);
        Field(rows, "X", 34f, 2, 70f, "Move", s => s.Position.X, ShapeEdits.WithX);
        Field(rows, "Y", 108f, 2, 70f, "Move", s => s.Position.Y, ShapeEdits.WithY);
        Widgets.Text(rows, "Turn caption", "turn", 190f, y, 44f);
        Field(rows, "Rotation", 236f, 2, 64f, "Rotate", s => s.Rotation, ShapeEdits.RotatedTo, "0");
        m_SizeCaption = Widgets.Text(rows, "Size caption", "size", 312f, y, 80f);
        // One field for two meanings: the width of a box, the radius of any other outline. Read
        // and write have to choose by the same test, or a typed number would land in a value other
        // than the one shown.
        Field(rows, "Size 1", 394f, 2, 70f, "Resize", s => s.Outline == ShapeOutline.Box ? s.Size.X : s.Radius,
            (s, v) => s.Outline == ShapeOutline.Box ? ShapeEdits.WithWidth(s, v) : ShapeEdits.WithRadius(s, v));
        // The height of a box or the inner radius of a star; other outlines read null.
        Field(rows, "Size 2", 468f, 2, 70f, "Resize", s => s.Outline switch { ShapeOutline.Box => s.Size.Y, ShapeOutline.Star => s.InnerRadius, _ => null },
            (s, v) => s.Outline == ShapeOutline.Box ? ShapeEdits.WithHeight(s, v) : ShapeEdits.WithInnerRadius(s, v));

        y = Row(3);
        Widgets.Text(rows, "Mover caption", "mover", 8f, y, 70f);
        for (var i = 0; i < MOVERS.Length; i++)
        {
            // Copied for the same reason as the colour above. It is null for the first button,
            // which thus asks WithMover for no mover.
            var type = MOVERS[i];
            m_Movers[i] = Widgets.Button(rows, $"Mover {MOVER_NAMES[i]}", MOVER_NAMES[i], 80f + 80f * i, y, 76f, () => Edit("Mover", s => ShapeEdits.WithMover(s, type)));
        }
        // WithMoverSpeed takes a change, here a negative one, while the field beside it uses
        // WithMoverSpeedOf, which takes the speed itself. The spin's buttons and field are split
        // the same way.
        Widgets.Button(rows, "Mover slower", "-", 412f, y, 36f, () => Edit("Mover speed", s => ShapeEdits.WithMoverSpeed(s, -MOVER_STEP)));
        Field(rows, "Mover speed", 450f, 3, 80f, "Mover speed", ShapeEdits.MoverSpeed, ShapeEdits.WithMoverSpeedOf);
        Widgets.Button(rows, "Mover faster", "+", 532f, y, 36f, () => Edit("Mover speed", s => ShapeEdits.WithMoverSpeed(s, MOVER_STEP)));
        m_Flip = Widgets.Button(rows, "Shuttle way", " ", 576f, y, 120f, () => Edit("Shuttle way", ShapeEdits.WithShuttleFlipped));

        // The path's ends, or with several shapes selected the ways to line them up.
        y = Row(4);
        // Shares row 4 with the group row made below; Update keeps one of the two hidden, so their
        // widgets may overlap.
        m_PathRow = new SceneObject("Path", rows.Transform).AddComponent<UIRect>().Stretch();
        Widgets.Text(m_PathRow, "Path caption", "path 1", 8f, y, 60f);
        // The numbers passed on are the end of the path, 1 or 2, and the coordinate, 0 for x and 1
        // for y.
        Field(m_PathRow, "Path 1 x", 70f, 4, 70f, "Move path start", s => ShapeEdits.PathPoint(s, 1)?.X, (s, v) => ShapeEdits.WithPathCoordinate(s, 1, 0, v));
        Field(m_PathRow, "Path 1 y", 144f, 4, 70f, "Move path start", s => ShapeEdits.PathPoint(s, 1)?.Y, (s, v) => ShapeEdits.WithPathCoordinate(s, 1, 1, v));
        Widgets.Text(m_PathRow, "Path 2 caption", "2", 226f, y, 20f);
        Field(m_PathRow, "Path 2 x", 248f, 4, 70f, "Move path end", s => ShapeEdits.PathPoint(s, 2)?.X, (s, v) => ShapeEdits.WithPathCoordinate(s, 2, 0, v));
        Field(m_PathRow, "Path 2 y", 322f, 4, 70f, "Move path end", s => ShapeEdits.PathPoint(s, 2)?.Y, (s, v) => ShapeEdits.WithPathCoordinate(s, 2, 1, v));
        m_GroupRow = new SceneObject("Group", rows.Transform).AddComponent<UIRect>().Stretch();
        Widgets.Text(m_GroupRow, "Align caption", "align", 8f, y, 56f);
        var x = 64f;
        foreach (var (alignment, caption) in ALIGNMENTS)
        {
            m_Tips.Add(Widgets.Button(m_GroupRow, $"Align {alignment}", caption, x, y, 70f, () => actions.Align(alignment)), $"Line the selected shapes up by their {caption} {(alignment is Alignment.CentreX or Alignment.CentreY ? "line" : "edges")}");
            x += 74f;
        }
        // After six buttons of 74 each x has gone from 64 to 508, so the two spread buttons stand
        // at 516 and 612.
        m_Tips.Add(Widgets.Button(m_GroupRow, "Distribute across", "spread x", x + 8f, y, 92f, () => actions.Distribute(true)), "Space three or more shapes evenly across");
        m_Tips.Add(Widgets.Button(m_GroupRow, "Distribute up", "spread y", x + 104f, y, 92f, () => actions.Distribute(false)), "Space three or more shapes evenly up");

        y = Row(5);
        Widgets.Text(rows, "Spin caption", "spin", 8f, y, 70f);
        m_SpinOff = Widgets.Button(rows, "Spin off", "none", 80f, y, 76f, () => Edit("Spin", s => ShapeEdits.WithSpin(s, false)));
        m_SpinOn = Widgets.Button(rows, "Spin on", "Rotate", 160f, y, 76f, () => Edit("Spin", s => ShapeEdits.WithSpin(s, true)));
        Widgets.Button(rows, "Spin slower", "-", 412f, y, 36f, () => Edit("Spin speed", s => ShapeEdits.WithSpinSpeed(s, -SPIN_STEP)));
        Field(rows, "Spin speed", 450f, 5, 80f, "Spin speed", s => ShapeEdits.Spin(s)?.Speed, ShapeEdits.WithSpinSpeedOf, "0");
        Widgets.Button(rows, "Spin faster", "+", 532f, y, 36f, () => Edit("Spin speed", s => ShapeEdits.WithSpinSpeed(s, SPIN_STEP)));
        m_SpinWay = Widgets.Button(rows, "Spin way", " ", 576f, y, 120f, () => Edit("Spin way", ShapeEdits.WithSpinFlipped));
    }

    /// <summary>
    /// Gives the buttons their order and captions; Lay walks it from left to right.
    /// </summary>
    static readonly (Alignment, string)[] ALIGNMENTS =
    [
        (Alignment.Left, "left"), (Alignment.CentreX, "middle"), (Alignment.Right, "right"),
        (Alignment.Bottom, "bottom"), (Alignment.CentreY, "centre"), (Alignment.Top, "top"),
    ];

    protected override void Update()
    {
        // An edit leaves the document the same object, so the version is what tells of it; the
        // tool is included because the title names it. m_Shown starts as null, so the first frame
        // always fills the panel.
        var shown = (Document, Document.Version, Session.Placing);
        if (shown == m_Shown) return;
        m_Shown = shown;
        var shape = Document.SelectedShape;
        m_Settings.SetActive(shape is not null);
        // Leaving here is what lets the lines below read Document.Selected without a check.
        if (shape is null)
        {
            Widgets.SetText(m_Title, Session.Placing is { } tool
                ? $"Press the field to place a {LevelFileReader.OutlineName(tool.Outline)}"
                : "No shape selected: press one on the field, or add one from the tools");
            return;
        }
        var kind = shape.Kind == ShapeKind.Consumable ? "to clear" : "that stays";
        var count = Document.Selection.Count;
        // Selected counts from 0 and the title from 1, so index 2 reads as shape 3. With several
        // selected the panel still shows the values of this one shape.
        Widgets.SetText(m_Title, count > 1
            ? $"{count} shapes: settings go to all, numbers are shape {Document.Selected!.Value + 1}'s"
            : $"Shape {Document.Selected!.Value + 1} of {Document.Shown.Shapes.Count}: {LevelFileReader.OutlineName(shape.Outline)} {kind}");
        m_PathRow.SceneObject.SetActive(count == 1);
        m_GroupRow.SceneObject.SetActive(count > 1);
        Widgets.SetText(m_SizeCaption, shape.Outline switch { ShapeOutline.Box => "w × h", ShapeOutline.Star => "radii", _ => "radius" });
        Widgets.Show(m_Consumable, shape.Kind == ShapeKind.Consumable);
        Widgets.Show(m_Stays, shape.Kind == ShapeKind.NonConsumable);
        Widgets.Show(m_Solid, !shape.IsTrigger);
        Widgets.Show(m_Trigger, shape.IsTrigger);
        for (var i = 0; i < m_Outlines.Length; i++) Widgets.Show(m_Outlines[i], (int)shape.Outline == i);
        Widgets.Show(m_AutoColour, shape.Colour is null);
        // Needs the exact colour: a shape whose colour is not in the palette marks no swatch, and
        // not "auto" either.
        for (var i = 0; i < SWATCHES.Length; i++)
            Widgets.SetText(m_Swatches[i].GetComponentInChildren<Label>()!, shape.Colour == SWATCHES[i] ? CHOSEN : " ");

        var mover = ShapeEdits.Mover(shape);
        // A shape without a mover gives a null type, which equals the null at the head of MOVERS,
        // so "none" is marked without a case of its own.
        for (var i = 0; i < MOVERS.Length; i++) Widgets.Show(m_Movers[i], mover?.Type == MOVERS[i]);
        // Null for the other movers as well as for none, so the button for the first way appears
        // for a shuttle alone.
        var shuttle = mover as MoveBetweenTwoPointsEaseInOutMotion;
        m_Flip.SceneObject.SetActive(shuttle is not null);
        if (shuttle is not null) Widgets.SetText(m_Flip.GetComponentInChildren<Label>()!, shuttle.DirRight ? "sets off right" : "sets off left");

        var spin = ShapeEdits.Spin(shape);
        Widgets.Show(m_SpinOff, spin is null);
        Widgets.Show(m_SpinOn, spin is not null);
        m_SpinWay.SceneObject.SetActive(spin is not null);
        // The sign of the direction decides: below zero is clockwise, and zero counts as
        // anticlockwise.
        if (spin is not null) Widgets.SetText(m_SpinWay.GetComponentInChildren<Label>()!, spin.Direction < 0f ? "clockwise" : "anticlockwise");
    }
}
