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

    static readonly string?[] MOVERS = [null, LevelFormat.MOVE_BETWEEN_TWO_POINTS, LevelFormat.PENDULUM, LevelFormat.EASE_IN_OUT];
    static readonly string[] MOVER_NAMES = ["none", "slide", "swing", "shuttle"];
    const float MOVER_STEP = 0.25f;
    const float SPIN_STEP = 15f;
    // Written in letters every font of the game has: the chosen swatch says so in ink on its colour.
    const string CHOSEN = "on";

    public EditorSession Session = null!;

    Label m_Title = null!, m_Corners = null!, m_MoverSpeed = null!, m_SpinSpeed = null!;
    SceneObject m_Settings = null!;
    Button m_Consumable = null!, m_Stays = null!, m_Solid = null!, m_Trigger = null!, m_AutoColour = null!, m_Flip = null!;
    Button m_SpinOff = null!, m_SpinOn = null!, m_SpinWay = null!;
    readonly Button[] m_Outlines = new Button[4];
    readonly Button[] m_Swatches = new Button[SWATCHES.Length];
    readonly Button[] m_Movers = new Button[MOVERS.Length];
    (LevelDocument, int, PlacementTool?)? m_Shown;

    LevelDocument Document => Session.Document;

    void Edit(string what, Func<ShapeDefinition, ShapeDefinition> edit) => Document.EditSelected(what, edit);

    public static InspectorPanel Build(UIRect panel, EditorSession session, EditorActions actions)
    {
        var inspector = panel.SceneObject.AddComponent<InspectorPanel>();
        inspector.Session = session;
        inspector.m_Title = Widgets.Text(panel, "Title", "", 8f, 8f, 560f);
        var rows = new SceneObject("Settings", panel.Transform).AddComponent<UIRect>().Stretch();
        // The rows below the title are shown only while a shape is selected.
        inspector.m_Settings = rows.SceneObject;
        inspector.Lay(rows, actions);
        return inspector;
    }

    void Lay(UIRect rows, EditorActions actions)
    {
        Widgets.Button(rows, "Delete", "Delete", 600f, 8f, 96f, actions.DeleteSelected, Palette.HEART);

        var y = 48f;
        m_Consumable = Widgets.Button(rows, "To clear", "to clear", 8f, y, 96f, () => Edit("Kind", s => ShapeEdits.WithKind(s, ShapeKind.Consumable)));
        m_Stays = Widgets.Button(rows, "Stays", "stays", 108f, y, 96f, () => Edit("Kind", s => ShapeEdits.WithKind(s, ShapeKind.NonConsumable)));
        m_Solid = Widgets.Button(rows, "Solid", "solid", 216f, y, 90f, () => Edit("Solid", s => ShapeEdits.WithTrigger(s, false)));
        m_Trigger = Widgets.Button(rows, "Trigger", "trigger", 310f, y, 90f, () => Edit("Trigger", s => ShapeEdits.WithTrigger(s, true)));
        foreach (var outline in Enum.GetValues<ShapeOutline>())
        {
            var name = LevelFileReader.OutlineName(outline);
            m_Outlines[(int)outline] = Widgets.Button(rows, $"Outline {name}", name, 412f + 72f * (int)outline, y, 68f,
                () => Edit("Outline", s => ShapeEdits.WithOutline(s, outline)), null);
        }

        y += Widgets.ROW;
        Widgets.Text(rows, "Corners caption", "corners", 8f, y, 80f);
        Widgets.Button(rows, "Corners down", "-", 88f, y, 36f, () => Edit("Corners", s => ShapeEdits.WithCorners(s, s.Corners - 1)));
        m_Corners = Widgets.Text(rows, "Corners", "", 126f, y, 36f, align: TextAlign.Center);
        Widgets.Button(rows, "Corners up", "+", 164f, y, 36f, () => Edit("Corners", s => ShapeEdits.WithCorners(s, s.Corners + 1)));
        m_AutoColour = Widgets.Button(rows, "Colour auto", "auto", 216f, y, 60f, () => Edit("Colour", s => ShapeEdits.WithColour(s, null)));
        for (var i = 0; i < SWATCHES.Length; i++)
        {
            var colour = SWATCHES[i];
            m_Swatches[i] = Widgets.Button(rows, $"Colour {i}", " ", 282f + 46f * i, y, 40f, () => Edit("Colour", s => ShapeEdits.WithColour(s, colour)), colour);
            m_Swatches[i].GetComponentInChildren<Label>()!.Color = Palette.INK;
        }

        y += Widgets.ROW;
        Widgets.Text(rows, "Mover caption", "mover", 8f, y, 70f);
        for (var i = 0; i < MOVERS.Length; i++)
        {
            var type = MOVERS[i];
            m_Movers[i] = Widgets.Button(rows, $"Mover {MOVER_NAMES[i]}", MOVER_NAMES[i], 80f + 80f * i, y, 76f, () => Edit("Mover", s => ShapeEdits.WithMover(s, type)));
        }
        Widgets.Button(rows, "Mover slower", "-", 412f, y, 36f, () => Edit("Mover speed", s => ShapeEdits.WithMoverSpeed(s, -MOVER_STEP)));
        m_MoverSpeed = Widgets.Text(rows, "Mover speed", "", 450f, y, 80f, align: TextAlign.Center);
        Widgets.Button(rows, "Mover faster", "+", 532f, y, 36f, () => Edit("Mover speed", s => ShapeEdits.WithMoverSpeed(s, MOVER_STEP)));
        m_Flip = Widgets.Button(rows, "Shuttle way", " ", 576f, y, 120f, () => Edit("Shuttle way", ShapeEdits.WithShuttleFlipped));

        y += Widgets.ROW;
        Widgets.Text(rows, "Spin caption", "spin", 8f, y, 70f);
        m_SpinOff = Widgets.Button(rows, "Spin off", "none", 80f, y, 76f, () => Edit("Spin", s => ShapeEdits.WithSpin(s, false)));
        m_SpinOn = Widgets.Button(rows, "Spin on", "Rotate", 160f, y, 76f, () => Edit("Spin", s => ShapeEdits.WithSpin(s, true)));
        Widgets.Button(rows, "Spin slower", "-", 412f, y, 36f, () => Edit("Spin speed", s => ShapeEdits.WithSpinSpeed(s, -SPIN_STEP)));
        m_SpinSpeed = Widgets.Text(rows, "Spin speed", "", 450f, y, 80f, align: TextAlign.Center);
        Widgets.Button(rows, "Spin faster", "+", 532f, y, 36f, () => Edit("Spin speed", s => ShapeEdits.WithSpinSpeed(s, SPIN_STEP)));
        m_SpinWay = Widgets.Button(rows, "Spin way", " ", 576f, y, 120f, () => Edit("Spin way", ShapeEdits.WithSpinFlipped));
    }

    protected override void Update()
    {
        var shown = (Document, Document.Version, Session.Placing);
        if (shown == m_Shown) return;
        m_Shown = shown;
        var shape = Document.SelectedShape;
        m_Settings.SetActive(shape is not null);
        if (shape is null)
        {
            Widgets.SetText(m_Title, Session.Placing is { } tool
                ? $"Press the field to place a {LevelFileReader.OutlineName(tool.Outline)}"
                : "No shape selected: press one on the field, or add one from the tools");
            return;
        }
        var c = CultureInfo.InvariantCulture;
        var kind = shape.Kind == ShapeKind.Consumable ? "to clear" : "that stays";
        Widgets.SetText(m_Title, $"Shape {Document.Selected!.Value + 1} of {Document.Shown.Shapes.Count}: {LevelFileReader.OutlineName(shape.Outline)} {kind}, " +
            string.Create(c, $"at ({shape.Position.X:0.##}, {shape.Position.Y:0.##}), {shape.Rotation:0}°"));
        Widgets.Show(m_Consumable, shape.Kind == ShapeKind.Consumable);
        Widgets.Show(m_Stays, shape.Kind == ShapeKind.NonConsumable);
        Widgets.Show(m_Solid, !shape.IsTrigger);
        Widgets.Show(m_Trigger, shape.IsTrigger);
        for (var i = 0; i < m_Outlines.Length; i++) Widgets.Show(m_Outlines[i], (int)shape.Outline == i);
        var cornered = shape.Outline is ShapeOutline.Polygon or ShapeOutline.Star;
        Widgets.SetText(m_Corners, cornered ? shape.Corners.ToString(c) : "–");
        Widgets.Show(m_AutoColour, shape.Colour is null);
        for (var i = 0; i < SWATCHES.Length; i++)
            Widgets.SetText(m_Swatches[i].GetComponentInChildren<Label>()!, shape.Colour == SWATCHES[i] ? CHOSEN : " ");

        var mover = ShapeEdits.Mover(shape);
        for (var i = 0; i < MOVERS.Length; i++) Widgets.Show(m_Movers[i], mover?.Type == MOVERS[i]);
        Widgets.SetText(m_MoverSpeed, mover switch
        {
            MoveBetweenTwoPointsMotion m => string.Create(c, $"{m.Speed:0.##} /s"),
            MoveBetweenTwoPointsPendulumMotion m => string.Create(c, $"{m.Speed:0.##} rad/s"),
            MoveBetweenTwoPointsEaseInOutMotion m => string.Create(c, $"{m.Speed:0.##} u/s"),
            _ => "–",
        });
        var shuttle = mover as MoveBetweenTwoPointsEaseInOutMotion;
        m_Flip.SceneObject.SetActive(shuttle is not null);
        if (shuttle is not null) Widgets.SetText(m_Flip.GetComponentInChildren<Label>()!, shuttle.DirRight ? "sets off right" : "sets off left");

        var spin = ShapeEdits.Spin(shape);
        Widgets.Show(m_SpinOff, spin is null);
        Widgets.Show(m_SpinOn, spin is not null);
        Widgets.SetText(m_SpinSpeed, spin is null ? "–" : string.Create(c, $"{spin.Speed:0}°/s"));
        m_SpinWay.SceneObject.SetActive(spin is not null);
        if (spin is not null) Widgets.SetText(m_SpinWay.GetComponentInChildren<Label>()!, spin.Direction < 0f ? "clockwise" : "anticlockwise");
    }
}
