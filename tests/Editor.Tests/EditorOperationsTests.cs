/*
 * Runs a table of editor operations through one shared test, and checks apart from it what a table
 * row can't show: a drag under way, taps that change nothing, nudges that merge and redo being
 * dropped. A row prepares the editor, makes one edit and checks the level; the shared test then
 * undoes and redoes it by keys and by buttons. Levels are compared as text, so a difference in any
 * written value counts. Each test has its own EditorRig, opened on a small level with a circle as
 * shape 0 and a wall as shape 1.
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
    /// Centre of shape 0, a consumable circle of radius 0.4. It has to match the rig's small level,
    /// because taps and drags aim at this point.
    /// </summary>
    static readonly Vector2 CIRCLE = new(0f, 2f);
    /// <summary>
    /// Centre of shape 1, a wall that stays, 1.4 wide and 0.3 high, so its outline runs from -0.7
    /// to 0.7 across and from -1.15 to -0.85 up.
    /// </summary>
    static readonly Vector2 WALL = new(0f, -1f);

    /// <summary>
    /// Setup may itself add commands to the history, as choosing a mover does; they are made before
    /// the count is taken. Act must come to exactly one command, however many clicks, keys or
    /// frames it needs. Check sees the level right after Act, before any undo.
    /// </summary>
    sealed record Operation(Action<EditorRig> Setup, Action<EditorRig> Act, Action<LevelDefinition> Check);

    /// <summary>
    /// Selecting is no command, so it can stand in Setup or inside Act without upsetting the count.
    /// </summary>
    static void SelectCircle(EditorRig rig) => rig.Tap(CIRCLE);
    static void SelectWall(EditorRig rig) => rig.Tap(WALL);

    /// <summary>
    /// Builds a Setup that selects first and then clicks in the inspector, in the order given. The
    /// selection has to come first, since the inspector's buttons act on the selected shapes.
    /// Then(SelectCircle, "Mover slide") gives the circle a path from (-1, 2) to (1, 2), whose ends
    /// the row can drag.
    /// </summary>
    static Action<EditorRig> Then(Action<EditorRig> first, params string[] clicks) => rig =>
    {
        first(rig);
        foreach (var path in clicks) rig.Click(INSPECTOR + path);
    };

    /// <summary>
    /// The key is both the case's name in the test report and the way back to its delegates, so it
    /// must be unique only in meaning as well as text: a repeated key would silently replace the
    /// earlier row. Expected values follow from the starting level. Dragging the wall's resize
    /// handle to (1, 0.5) from its centre gives size (2, 1), because the handle marks half the
    /// size; a turn of 37 degrees lands on 30, the nearest multiple of 15; a copy at (0.25, -1.25)
    /// is one grid step of 0.25 right of and below the wall.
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

        // Snapping: a drag lands on the grid and turns by whole steps; Alt lets it go free.
        ["a drag lands on the grid"] = new(_ => { }, rig => rig.Drag(CIRCLE, new Vector2(1.1f, 2.6f)),
            level => Assert.Equal(new Vector2(1f, 2.5f), level.Shapes[0].Position)),
        ["a drag with Alt lands where it is let go"] = new(_ => { }, rig => rig.DragFree(CIRCLE, new Vector2(1.1f, 2.6f)),
            level => Assert.Equal(new Vector2(1.1f, 2.6f), level.Shapes[0].Position)),
        ["a turn snaps to 15 degrees"] = new(SelectWall, rig => rig.Drag(Handles.RotateHandle(rig.Level.Shapes[1]), WALL + Handles.Turn(new Vector2(0f, 1f), 37f)),
            level => Assert.Equal(30f, level.Shapes[1].Rotation)),
        ["snapping switched off with its button"] = new(rig => rig.Click(TOOLS + "Snap"), rig => rig.Drag(CIRCLE, new Vector2(1.1f, 2.6f)),
            level => Assert.Equal(new Vector2(1.1f, 2.6f), level.Shapes[0].Position)),
        ["snapping switched off with G"] = new(rig => rig.Press(Key.G), rig => rig.Drag(CIRCLE, new Vector2(1.1f, 2.6f)),
            level => Assert.Equal(new Vector2(1.1f, 2.6f), level.Shapes[0].Position)),

        // Arrow keys nudge; Shift nudges a grid step.
        ["nudge with an arrow"] = new(SelectCircle, rig => rig.Press(Key.Right), level => Assert.Equal(new Vector2(0.05f, 2f), level.Shapes[0].Position)),
        ["nudge with Shift and an arrow"] = new(SelectCircle, rig => { rig.Host.HoldKey(Key.LeftShift); rig.Press(Key.Down); rig.Host.ReleaseKey(Key.LeftShift); },
            level => Assert.Equal(new Vector2(0f, 1.75f), level.Shapes[0].Position)),

        // Copies: a grid step right and down from what they copy, selected.
        ["duplicate with Ctrl+D"] = new(SelectWall, rig => rig.Chord(Key.D),
            level => Assert.Equal((3, new Vector2(0.25f, -1.25f), new Vector2(1.4f, 0.3f)), (level.Shapes.Count, level.Shapes[2].Position, level.Shapes[2].Size))),
        ["copy and paste"] = new(rig => { SelectCircle(rig); rig.Chord(Key.C); }, rig => rig.Chord(Key.V),
            level => Assert.Equal((3, new Vector2(0.25f, 1.75f)), (level.Shapes.Count, level.Shapes[2].Position))),
        ["cut"] = new(SelectWall, rig => rig.Chord(Key.X), level => Assert.Single(level.Shapes)),

        // Several shapes at once: selected by a box or by Shift and a press, then moved, turned, deleted, lined up.
        ["delete what a box selects"] = new(rig => rig.Drag(new Vector2(-2f, 3f), new Vector2(2f, -2f)), rig => rig.Press(Key.Delete),
            level => Assert.Empty(level.Shapes)),
        ["move two together"] = new(SelectBoth, rig => rig.Drag(WALL, WALL + new Vector2(1f, 0.5f)),
            level => Assert.Equal((new Vector2(1f, 2.5f), new Vector2(1f, -0.5f)), (level.Shapes[0].Position, level.Shapes[1].Position))),
        ["turn two together about their middle"] = new(SelectBoth, rig => rig.Drag(Handles.RotateHandle(rig.Level.Shapes[1]), WALL + new Vector2(-1f, 0f)),
            level =>
            {
                // A quarter turn about the middle of both outlines (0, 0.625) takes the circle left of it and stands the wall up right of it.
                Assert.Equal((90f, 90f), (level.Shapes[0].Rotation, level.Shapes[1].Rotation));
                // The outlines reach from -1.15 (the wall's lower edge) to 2.4 (the circle's top),
                // which puts the middle at 0.625. The circle lies 1.375 above it, and a quarter
                // turn anticlockwise carries that offset to 1.375 on the left. The small tolerance
                // leaves room for rounding.
                Assert.True(Vector2.Distance(new Vector2(-1.375f, 0.625f), level.Shapes[0].Position) < 0.02f, $"the circle is at {level.Shapes[0].Position}");
                // The wall starts 1.625 below the middle, so the same turn takes it 1.625 to the
                // right.
                Assert.True(Vector2.Distance(new Vector2(1.625f, 0.625f), level.Shapes[1].Position) < 0.02f, $"the wall is at {level.Shapes[1].Position}");
            }),
        ["a setting chosen for two"] = new(SelectBoth, rig => rig.Click(INSPECTOR + "Trigger"),
            level => Assert.True(level.Shapes[0].IsTrigger && level.Shapes[1].IsTrigger)),
        ["align left"] = new(SelectBoth, rig => rig.Click(INSPECTOR + "Group/Align Left"),
            level =>
            {
                // The wall's left edge (-0.7) is the outermost: the circle (radius 0.4) moves to meet it, the wall stays.
                Assert.Equal(-0.3f, level.Shapes[0].Position.X, 0.01f);
                // Compared exactly, unlike the circle: the outermost shape must not shift at all,
                // not even by a rounding error.
                Assert.Equal(0f, level.Shapes[1].Position.X);
            }),
        ["spread three evenly across"] = new(rig =>
            {
                // Becomes shape 2 at x = 1, the right-hand end of the row to be spread.
                rig.Document.Do(new AddShapes(ShapeEdits.NewShape(ShapeKind.NonConsumable, ShapeOutline.Circle, new Vector2(1f, 0.5f))));
                // Takes the wall to x = -2 as the left-hand end. The circle is still at x = 0, off
                // the half-way point of -0.5, so the spreading has something to change.
                rig.Document.Do(new ChangeShape("Move", 1, ShapeEdits.MovedTo(rig.Level.Shapes[1], new Vector2(-2f, -1f))));
                // Selects all three shapes, which the spreading needs; both commands above belong
                // to Setup and so stay out of the count.
                rig.Chord(Key.A);
            }, rig => rig.Click(INSPECTOR + "Group/Distribute across"),
            // Between the outermost two (-2 and 1) the circle goes half way.
            level => Assert.Equal((-0.5f, -2f, 1f), (level.Shapes[0].Position.X, level.Shapes[1].Position.X, level.Shapes[2].Position.X))),

        // Typed values: the number selected on a click, typing replaces it, Enter or Tab takes it.
        ["typed x"] = new(SelectCircle, rig => TypeInto(rig, "X", "1.5"), level => Assert.Equal(new Vector2(1.5f, 2f), level.Shapes[0].Position)),
        ["typed rotation"] = new(SelectWall, rig => TypeInto(rig, "Rotation", "-30"), level => Assert.Equal(-30f, level.Shapes[1].Rotation)),
        ["typed height"] = new(SelectWall, rig => TypeInto(rig, "Size 2", "0.45"), level => Assert.Equal(new Vector2(1.4f, 0.45f), level.Shapes[1].Size)),
        ["typed radius then Tab"] = new(SelectCircle, rig => TypeInto(rig, "Size 1", "0.55", Key.Tab), level => Assert.Equal(0.55f, level.Shapes[0].Radius)),
        ["typed mover speed"] = new(Then(SelectCircle, "Mover slide"), rig => TypeInto(rig, "Mover speed", "2.5"),
            level => Assert.Equal(2.5f, Assert.IsType<MoveBetweenTwoPointsMotion>(Assert.Single(level.Shapes[0].Motion)).Speed)),
        ["typed path end"] = new(Then(SelectCircle, "Mover swing"), rig => TypeInto(rig, "Path/Path 2 y", "3.25"),
            level => Assert.Equal(new Vector2(1f, 3.25f), Assert.IsType<MoveBetweenTwoPointsPendulumMotion>(Assert.Single(level.Shapes[0].Motion)).Pos2)),
        ["typed spin speed"] = new(Then(SelectWall, "Spin on"), rig => TypeInto(rig, "Spin speed", "200"),
            level => Assert.Equal(new RotateMotion(200f, -1f), Assert.Single(level.Shapes[1].Motion))),
        ["typed corners"] = new(Then(SelectCircle, "Outline star"), rig => TypeInto(rig, "Corners", "7"), level => Assert.Equal(7, level.Shapes[0].Corners)),
    };

    /// <summary>
    /// Selects the circle alone, then adds the wall with Shift held. Shift is let go at the end, or
    /// it would still be down during the drag or click that follows and could change what that
    /// does.
    /// </summary>
    static void SelectBoth(EditorRig rig)
    {
        rig.Tap(CIRCLE);
        rig.Host.HoldKey(Key.LeftShift);
        rig.Tap(WALL);
        rig.Host.ReleaseKey(Key.LeftShift);
    }

    /// <summary>
    /// The field is a path below the inspector, such as "Path/Path 2 y". Fields of a mover, a spin
    /// or corners need a Setup that gives the shape one first. Typing several characters must still
    /// end as one command, made when the take key is pressed.
    /// </summary>
    static void TypeInto(EditorRig rig, string field, string typed, Key take = Key.Enter)
    {
        rig.Click(INSPECTOR + field);
        rig.Type(typed);
        rig.Press(take);
    }

    /// <summary>
    /// Hands out only the names: strings can be serialized by the test runner, so each operation is
    /// listed and run as a case of its own, which delegates would not allow.
    /// </summary>
    public static TheoryData<string> Operations => new(OPERATIONS.Keys);

    /// <summary>
    /// Proves for every row of OPERATIONS that the edit adds one command and that undo and redo
    /// lead exactly between the two states. A new kind of edit is covered by adding a row; nothing
    /// here needs to change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_edit_is_one_command_that_undo_takes_back_and_redo_makes_again(string name)
    {
        var operation = OPERATIONS[name];
        using var rig = new EditorRig();
        operation.Setup(rig);
        // Taken after Setup, so undo is expected to lead back to the prepared level and not to the
        // one first opened. In "spin speed stepped" that is the wall already spinning at 90.
        var before = Text(rig.Level);
        var commands = rig.Document.History.Count;

        operation.Act(rig);
        operation.Check(rig.Level);
        var after = Text(rig.Level);
        // Without this an edit that did nothing would pass the undo and redo comparisons below, as
        // both texts would be equal.
        Assert.NotEqual(before, after);
        // Two commands for one gesture would leave a half-undone level after a single Ctrl+Z; none
        // would leave nothing to undo.
        Assert.Equal(commands + 1, rig.Document.History.Count);

        // The first round goes by keys and the second by the toolbar. The second starts from a
        // redone level, so it also shows that redo leaves the command ready to be undone again.
        rig.Chord(Key.Z);
        Assert.Equal(before, Text(rig.Level));
        rig.Chord(Key.Y);
        Assert.Equal(after, Text(rig.Level));
        rig.Click(TOOLS + "Undo");
        Assert.Equal(before, Text(rig.Level));
        rig.Click(TOOLS + "Redo");
        Assert.Equal(after, Text(rig.Level));
    }

    /// <summary>
    /// Drives the pointer by hand instead of through rig.Drag, because it has to look at the level
    /// between press and release.
    /// </summary>
    [Fact]
    public void A_drag_shows_the_shape_on_its_way_and_only_its_release_is_done()
    {
        using var rig = new EditorRig();
        rig.Host.Pointer.Down(Screen(CIRCLE));
        rig.Host.Step();
        rig.Host.Pointer.MoveTo(Screen(new Vector2(1f, 3f)));
        rig.Host.Step(2);
        // Shown carries the drag's preview while Level, the state that commands change, keeps the
        // old position until the release.
        Assert.Equal(new Vector2(1f, 3f), rig.Document.Shown.Shapes[0].Position);
        Assert.Equal(CIRCLE, rig.Level.Shapes[0].Position);
        // The field shows the level as the game's builder makes it, the moved shape where the drag has it.
        var shown = rig.Obj("Field/Shape 0").Transform.Position;
        // Depth is left out of the comparison, as a level position has only x and y.
        Assert.Equal(new Vector2(1f, 3f), new Vector2(shown.X, shown.Y));

        rig.Host.Pointer.Up(Screen(new Vector2(1f, 3f)));
        rig.Host.Step();
        Assert.Equal(new Vector2(1f, 3f), rig.Level.Shapes[0].Position);
        // The release makes one ChangeShape named "Move"; the positions passed on the way leave no
        // commands of their own.
        Assert.Equal("Move", Assert.IsType<ChangeShape>(rig.Document.History.NextUndo).Name);
    }

    [Fact]
    public void A_tap_selects_without_a_change_and_a_tap_on_nothing_lets_go()
    {
        // Off the grid: with snapping on, a tap must still move nothing.
        using var rig = new EditorRig(SMALL_LEVEL.Replace("[0, -1]", "[0.37, -1.13]"));
        // Neither coordinate is a multiple of the 0.25 grid step, so a tap that snapped the shape
        // would shift it and show up as a command in the history.
        rig.Tap(new Vector2(0.37f, -1.13f));
        Assert.Equal(1, rig.Document.Selected);
        Assert.Equal(0, rig.Document.History.Count);
        // A point away from both shapes, so the press hits nothing and clears the selection.
        rig.Tap(new Vector2(2f, -3f));
        Assert.Null(rig.Document.Selected);
    }

    /// <summary>
    /// Follows the merging of nudges through a save and a change of selection, first by counting
    /// commands and then by undoing them one at a time.
    /// </summary>
    [Fact]
    public void Nudges_one_after_another_are_one_change_until_something_else_comes_between()
    {
        using var rig = new EditorRig();
        rig.Tap(CIRCLE);
        for (var i = 0; i < 3; i++) rig.Press(Key.Right);
        // Three steps of 0.05 make 0.15 in a single command. The position is rounded first because
        // adding 0.05 repeatedly in floats needn't give exactly 0.15.
        Assert.Equal((1, new Vector2(0.15f, 2f)), (rig.Document.History.Count, ShapeEdits.Round(rig.Level.Shapes[0].Position)));
        rig.Chord(Key.S);
        rig.FinishWrites();
        // The saved level is a point of its own: the next nudge starts a new change, and so does one of another selection.
        rig.Press(Key.Up);
        rig.Tap(WALL);
        rig.Press(Key.Up);
        // One command for the three nudges to the right, one for the circle's nudge up after the
        // save and one for the wall's.
        Assert.Equal(3, rig.Document.History.Count);
        // These two undos take back the wall's nudge and then the circle's upward one, which is
        // the saved level again. Had the nudge after the save merged into the first command, no
        // undo could stop at that point.
        rig.Chord(Key.Z);
        rig.Chord(Key.Z);
        Assert.True(rig.Document.IsSaved);
        // Goes back past the save and takes all three nudges to the right away at once.
        rig.Chord(Key.Z);
        Assert.Equal(CIRCLE, rig.Level.Shapes[0].Position);
    }

    /// <summary>
    /// The drag leaves the circle selected and the undo keeps it so, which is why the Trigger click
    /// reaches shape 0. The circle ends at its old position with the new setting, and the undone
    /// move can't be redone on top of it.
    /// </summary>
    [Fact]
    public void A_new_change_after_an_undo_drops_the_change_undone()
    {
        using var rig = new EditorRig();
        rig.Drag(CIRCLE, new Vector2(1f, 2f));
        rig.Chord(Key.Z);
        rig.Click(INSPECTOR + "Trigger");
        Assert.False(rig.Document.History.CanRedo);
        Assert.Equal((CIRCLE, true), (rig.Level.Shapes[0].Position, rig.Level.Shapes[0].IsTrigger));
    }
}
