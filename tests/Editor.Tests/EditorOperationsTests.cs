/*
 * Drives each edit of the editor through the pointer, the panels and the keys, and checks that it
 * adds exactly one command to the history. The table OPERATIONS describes an edit as a setup, an
 * act and a check, and a single theory runs every entry through undo and redo, by keys and by
 * buttons. The remaining tests cover what the table cannot: the state in the middle of a drag, a
 * selection that changes nothing, and a redo that is dropped.
 */
using System.Numerics;
using Engine;
using Tollipan;
using Tollipan.Editor;
using static Editor.Tests.EditorRig;

namespace Editor.Tests;

/// <summary>
/// Every edit the editor makes, as a person makes it (the pointer on the field and the panels, the keys), and its
/// undo and redo: each one is a single command that undo takes back to the level before and redo makes again.
/// </summary>
public class EditorOperationsTests
{
    /// <summary>
    /// These two points must match the positions in EditorRig.SMALL_LEVEL, where the circle is
    /// shape 0 and the wall is shape 1.
    /// </summary>
    static readonly Vector2 CIRCLE = new(0f, 2f);
    static readonly Vector2 WALL = new(0f, -1f);

    /// <summary>
    /// Setup runs before the level's text and the command count are noted, so it may make commands
    /// of its own. Act must make exactly one, and Check gets the level right after it. Anything an
    /// edit needs first, such as a selection, belongs in Setup.
    /// </summary>
    sealed record Operation(Action<EditorRig> Setup, Action<EditorRig> Act, Action<LevelDefinition> Check);

    /// <summary>
    /// A tap that selects adds no command, so these can serve as a setup or as the first step of
    /// one.
    /// </summary>
    static void SelectCircle(EditorRig rig) => rig.Tap(CIRCLE);
    static void SelectWall(EditorRig rig) => rig.Tap(WALL);

    /// <summary>
    /// Builds a setup that runs the first action and then clicks the given inspector buttons in
    /// order. The selection has to come first, because the buttons act on the selected shape.
    /// "Mover slide" given here, for instance, is already in the history when the act begins.
    /// </summary>
    static Action<EditorRig> Then(Action<EditorRig> first, params string[] clicks) => rig =>
    {
        first(rig);
        foreach (var path in clicks) rig.Click(INSPECTOR + path);
    };

    /// <summary>
    /// The key names the test case. Handle drags are measured from the shape's centre: letting go
    /// of the resize handle at (1, 0.5) gives half the box, so its size becomes (2, 1), and 0.6
    /// beside a circle is its new radius. The rotate handle pulled straight left gives 90 degrees.
    /// A new slide runs one unit to either side of the circle, from (-1, 2) to (1, 2), and moving
    /// the shape by (0.5, -1) shifts both ends to (-0.5, 1) and (1.5, 1). One step changes the
    /// slide's speed by 0.25 and the spin's by 15.
    /// </summary>
    static readonly Dictionary<string, Operation> OPERATIONS = new()
    {
        ["place a star to clear"] = new(_ => { }, rig => { rig.Click(TOOLS + "Add consumable star"); rig.Tap(new Vector2(1f, 1f)); },
            level => Assert.Equal((3, ShapeOutline.Star, ShapeKind.Consumable, new Vector2(1f, 1f)),
                (level.Shapes.Count, level.Shapes[2].Outline, level.Shapes[2].Kind, level.Shapes[2].Position))),
        ["place a box that stays"] = new(_ => { }, rig => { rig.Click(TOOLS + "Add nonConsumable box"); rig.Tap(new Vector2(-1.5f, 0f)); },
            level => Assert.Equal((ShapeOutline.Box, ShapeKind.NonConsumable), (level.Shapes[2].Outline, level.Shapes[2].Kind))),
        ["move by dragging"] = new(_ => { }, rig => rig.Drag(CIRCLE, new Vector2(1f, 2.5f)),
            level => Assert.Equal(new Vector2(1f, 2.5f), level.Shapes[0].Position)),
        ["rotate with the handle"] = new(SelectWall, rig => rig.Drag(Handles.RotateHandle(rig.Level.Shapes[1]), WALL + new Vector2(-1f, 0f)),
            level => Assert.Equal(90f, level.Shapes[1].Rotation)),
        ["resize with the handle"] = new(SelectWall, rig => rig.Drag(Handles.ResizeHandle(rig.Level.Shapes[1]), WALL + new Vector2(1f, 0.5f)),
            level => Assert.Equal(new Vector2(2f, 1f), level.Shapes[1].Size)),
        ["resize a circle"] = new(SelectCircle, rig => rig.Drag(Handles.ResizeHandle(rig.Level.Shapes[0]), CIRCLE + new Vector2(0.6f, 0f)),
            level => Assert.Equal(0.6f, level.Shapes[0].Radius)),
        ["kind: stays"] = new(SelectCircle, rig => rig.Click(INSPECTOR + "Stays"),
            level => Assert.Equal(ShapeKind.NonConsumable, level.Shapes[0].Kind)),
        ["trigger"] = new(SelectCircle, rig => rig.Click(INSPECTOR + "Trigger"), level => Assert.True(level.Shapes[0].IsTrigger)),
        ["colour from the palette"] = new(SelectCircle, rig => rig.Click(INSPECTOR + "Colour 5"),
            level => Assert.Equal(InspectorPanel.SWATCHES[5], level.Shapes[0].Colour)),
        ["outline"] = new(SelectCircle, rig => rig.Click(INSPECTOR + "Outline polygon"),
            level => Assert.Equal((ShapeOutline.Polygon, 6, 0.4f), (level.Shapes[0].Outline, level.Shapes[0].Corners, level.Shapes[0].Radius))),
        ["delete with the key"] = new(SelectWall, rig => rig.Press(Key.Delete), level => Assert.Single(level.Shapes)),
        ["delete with the button"] = new(SelectCircle, rig => rig.Click(INSPECTOR + "Delete"),
            level => Assert.Equal(ShapeKind.NonConsumable, Assert.Single(level.Shapes).Kind)),
        ["slide"] = new(SelectCircle, rig => rig.Click(INSPECTOR + "Mover slide"),
            level => Assert.Equal(new MoveBetweenTwoPointsMotion(new(-1f, 2f), new(1f, 2f), 1f), Assert.Single(level.Shapes[0].Motion))),
        ["swing"] = new(SelectCircle, rig => rig.Click(INSPECTOR + "Mover swing"),
            level => Assert.IsType<MoveBetweenTwoPointsPendulumMotion>(Assert.Single(level.Shapes[0].Motion))),
        ["shuttle"] = new(SelectCircle, rig => rig.Click(INSPECTOR + "Mover shuttle"),
            level => Assert.Equal(new MoveBetweenTwoPointsEaseInOutMotion(new(-1f, 2f), new(1f, 2f), 1f, true), Assert.Single(level.Shapes[0].Motion))),
        ["path end dragged"] = new(Then(SelectCircle, "Mover swing"), rig => rig.Drag(new Vector2(1f, 2f), new Vector2(1.5f, 3f)),
            level => Assert.Equal(new Vector2(1.5f, 3f), Assert.IsType<MoveBetweenTwoPointsPendulumMotion>(Assert.Single(level.Shapes[0].Motion)).Pos2)),
        ["path start dragged"] = new(Then(SelectCircle, "Mover slide"), rig => rig.Drag(new Vector2(-1f, 2f), new Vector2(-2f, 1f)),
            level => Assert.Equal(new Vector2(-2f, 1f), Assert.IsType<MoveBetweenTwoPointsMotion>(Assert.Single(level.Shapes[0].Motion)).Pos1)),
        ["moving a shape takes its path along"] = new(Then(SelectCircle, "Mover slide"), rig => rig.Drag(CIRCLE, CIRCLE + new Vector2(0.5f, -1f)),
            level => Assert.Equal(new MoveBetweenTwoPointsMotion(new(-0.5f, 1f), new(1.5f, 1f), 1f), Assert.Single(level.Shapes[0].Motion))),
        ["mover speed stepped"] = new(Then(SelectCircle, "Mover slide"), rig => rig.Click(INSPECTOR + "Mover faster"),
            level => Assert.Equal(1.25f, Assert.IsType<MoveBetweenTwoPointsMotion>(Assert.Single(level.Shapes[0].Motion)).Speed)),
        ["shuttle sets off the other way"] = new(Then(SelectCircle, "Mover shuttle"), rig => rig.Click(INSPECTOR + "Shuttle way"),
            level => Assert.False(Assert.IsType<MoveBetweenTwoPointsEaseInOutMotion>(Assert.Single(level.Shapes[0].Motion)).DirRight)),
        ["mover taken off"] = new(Then(SelectCircle, "Mover slide"), rig => rig.Click(INSPECTOR + "Mover none"),
            level => Assert.Empty(level.Shapes[0].Motion)),
        ["spin"] = new(SelectWall, rig => rig.Click(INSPECTOR + "Spin on"),
            level => Assert.Equal(new RotateMotion(90f, -1f), Assert.Single(level.Shapes[1].Motion))),
        ["spin speed stepped"] = new(Then(SelectWall, "Spin on"), rig => rig.Click(INSPECTOR + "Spin slower"),
            level => Assert.Equal(new RotateMotion(75f, -1f), Assert.Single(level.Shapes[1].Motion))),
        ["spin the other way"] = new(Then(SelectWall, "Spin on"), rig => rig.Click(INSPECTOR + "Spin way"),
            level => Assert.Equal(new RotateMotion(90f, 1f), Assert.Single(level.Shapes[1].Motion))),
        ["spin beside a mover"] = new(Then(SelectWall, "Mover swing"), rig => rig.Click(INSPECTOR + "Spin on"),
            level => Assert.Equal([LevelFormat.PENDULUM, LevelFormat.ROTATE], level.Shapes[1].Motion.Select(m => m.Type))),
        ["level id stepped"] = new(_ => { }, rig => rig.Click(TOOLS + "Level id up"), level => Assert.Equal(2, level.LevelId)),
    };

    /// <summary>
    /// Only the names go to the theory; the delegates stay in the table and the test looks them up
    /// by name, so a new entry there is run without further wiring.
    /// </summary>
    public static TheoryData<string> Operations => new(OPERATIONS.Keys);

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_edit_is_one_command_that_undo_takes_back_and_redo_makes_again(string name)
    {
        var operation = OPERATIONS[name];
        using var rig = new EditorRig();
        operation.Setup(rig);
        // Noted after the setup, so that undo is expected to return to the prepared level and not
        // to the one in the file.
        var before = Text(rig.Level);
        var commands = rig.Document.History.Count;

        operation.Act(rig);
        operation.Check(rig.Level);
        var after = Text(rig.Level);
        // Without this, an act that did nothing to the level would still pass the text comparisons
        // for undo and redo below.
        Assert.NotEqual(before, after);
        Assert.Equal(commands + 1, rig.Document.History.Count);

        rig.Chord(Key.Z);
        Assert.Equal(before, Text(rig.Level));
        rig.Chord(Key.Y);
        Assert.Equal(after, Text(rig.Level));
        // Ctrl+Y has just brought the edit back, so the buttons start from the same state as the
        // keys did and must walk the same history.
        rig.Click(TOOLS + "Undo");
        Assert.Equal(before, Text(rig.Level));
        rig.Click(TOOLS + "Redo");
        Assert.Equal(after, Text(rig.Level));
    }

    [Fact]
    public void A_drag_shows_the_shape_on_its_way_and_only_its_release_is_done()
    {
        using var rig = new EditorRig();
        rig.Host.Pointer.Down(Screen(CIRCLE));
        rig.Host.Step();
        rig.Host.Pointer.MoveTo(Screen(new Vector2(1f, 3f)));
        rig.Host.Step(2);
        // During the drag, Shown carries the moved shape while Level keeps the last committed
        // state; the two agree again only once the release makes the command.
        Assert.Equal(new Vector2(1f, 3f), rig.Document.Shown.Shapes[0].Position);
        Assert.Equal(CIRCLE, rig.Level.Shapes[0].Position);
        // The field shows the level as the game's builder makes it, the moved shape where the drag has it.
        var shown = rig.Obj("Field/Shape 0").Transform.Position;
        Assert.Equal(new Vector2(1f, 3f), new Vector2(shown.X, shown.Y));

        rig.Host.Pointer.Up(Screen(new Vector2(1f, 3f)));
        rig.Host.Step();
        Assert.Equal(new Vector2(1f, 3f), rig.Level.Shapes[0].Position);
        // The whole drag is one ChangeShape, named "Move", however many frames the pointer took on
        // its way.
        Assert.Equal("Move", Assert.IsType<ChangeShape>(rig.Document.History.NextUndo).Name);
    }

    [Fact]
    public void A_tap_selects_without_a_change_and_a_tap_on_nothing_lets_go()
    {
        using var rig = new EditorRig();
        rig.Tap(WALL);
        Assert.Equal(1, rig.Document.Selected);
        Assert.Equal(0, rig.Document.History.Count);
        // This point is clear of both shapes: the wall covers x from -0.7 to 0.7 and y from -1.15
        // to -0.85, and the circle lies higher up.
        rig.Tap(new Vector2(2f, -3f));
        Assert.Null(rig.Document.Selected);
    }

    [Fact]
    public void A_new_change_after_an_undo_drops_the_change_undone()
    {
        using var rig = new EditorRig();
        rig.Drag(CIRCLE, new Vector2(1f, 2f));
        rig.Chord(Key.Z);
        // The circle is still selected after the undo, so the click changes it. This new command
        // takes the place of the undone move, which leaves the circle at its old position with the
        // trigger set.
        rig.Click(INSPECTOR + "Trigger");
        Assert.False(rig.Document.History.CanRedo);
        Assert.Equal((CIRCLE, true), (rig.Level.Shapes[0].Position, rig.Level.Shapes[0].IsTrigger));
    }
}
