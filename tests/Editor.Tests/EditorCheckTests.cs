/*
 * Checks the problems and warnings the editor reports for a level. The table test hands levels
 * built in memory straight to LevelProblems.Of, without an editor. The others work an EditorRig by
 * pointer, clicks and keys, then compare the document's own lists with the text the ProblemList in
 * the inspector shows. A problem is something the game's loader would refuse; a warning leaves the
 * level loadable and can be saved.
 */
using System.Numerics;
using Tollipan;
using Tollipan.Editor;
using static Editor.Tests.EditorRig;

namespace Editor.Tests;

/// <summary>The game's loader run on the level after every change: each problem on the shape it concerns, in the loader's words.</summary>
public class EditorCheckTests
{
    /// <summary>
    /// The radius of 0.4 decides which cases cross a zone: at y = -4.7 the circle spans -5.1 to
    /// -4.3, below the banner's line at -4.03125, while at y = 2 it is clear of both zones.
    /// </summary>
    static ShapeDefinition Circle(float x, float y, ShapeKind kind = ShapeKind.Consumable) =>
        new() { Kind = kind, Outline = ShapeOutline.Circle, Position = new Vector2(x, y), Radius = 0.4f };

    static LevelDefinition Level(params ShapeDefinition[] shapes) => new() { FileName = "009.json", LevelId = 9, Shapes = shapes };

    /// <summary>
    /// An expected line is the index of the shape, or "-" when the problem belongs to the level as
    /// a whole, then the message. Indices count from 0 and the order of the lines matters.
    /// </summary>
    public static TheoryData<string, LevelDefinition, string[]> Levels => new()
    {
        { "clean", Level(Circle(0, 2), Circle(1, 0, ShapeKind.NonConsumable)), [] },
        { "two shapes under the zones, each on its own",
            Level(Circle(0, 2), Circle(0, -4.7f), Circle(1, 1), Circle(-2.5f, 4.8f)),
            ["1 shapes[1]: a shape to clear reaches under the ad banner (y below -4.03125)",
             "3 shapes[3]: a shape to clear reaches under the hearts (x below 0, y above 4.1875)"] },
        { "a shape off the screen after one whose radius is out of range",
            Level(Circle(0, 2) with { Radius = 9f }, Circle(0, 7)),
            ["0 shapes[0].radius: must be a number from 0.0078125 to 6", "1 shapes[1].position: must lie on the screen (x from -2.8125 to 2.8125, y from -5 to 5)"] },
        { "no shape to clear", Level(Circle(1, 0, ShapeKind.NonConsumable)), ["- shapes: must hold at least one consumable shape"] },
        // Every shape to clear has a problem of its own: setting them aside to read on is no problem of the level.
        { "only shapes to clear with problems", Level(Circle(0, -4.7f), Circle(1, 0, ShapeKind.NonConsumable)),
            ["0 shapes[0]: a shape to clear reaches under the ad banner (y below -4.03125)"] },
        { "a shot pressed under the banner", Level(Circle(0, 2)) with { Shot = new LevelShot(new(0, -4.5f), new(0, -3)) },
            ["- shot.press: lies under the ad banner (y below -4.03125)"] },
        { "a mover carrying a shape to clear under the HUD",
            Level(Circle(0, 2) with { Motion = [new MoveBetweenTwoPointsMotion(new(0, 2), new(0, 4.5f), 1f)] }),
            ["0 shapes[0].motion[0]: carries a shape to clear under the hearts (x below 0, y above 4.1875)"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_problem_the_loader_finds_is_named_with_its_shape(string name, LevelDefinition level, string[] expected)
    {
        // The name just labels the case in the test output; the discard counts as a use, so
        // xUnit's analyzer does not report the parameter.
        _ = name;
        var problems = LevelProblems.Of(level).Select(p => $"{(p.Shape is { } i ? i.ToString() : "-")} {p.Message}");
        // Joined into one text, so that a missing, surplus or misplaced problem shows with its
        // full wording; a clean level compares two empty texts.
        Assert.Equal(string.Join("\n", expected), string.Join("\n", problems));
    }

    [Fact]
    public void A_problem_shows_as_it_happens_and_goes_when_it_is_undone()
    {
        using var rig = new EditorRig();
        var list = rig.Obj(EditorScene.CANVAS_NAME + "/Inspector").GetComponent<ProblemList>()!;
        Assert.Empty(rig.Document.Problems);
        Assert.Equal("No problems: the game loads this level as it is.", list.ProblemsText);

        // Mid-drag already: the circle is under the banner before it is let go.
        rig.Host.Pointer.Down(Screen(new Vector2(0f, 2f)));
        // The press gets a step of its own, so the editor sees it land on the circle before the
        // pointer moves away.
        rig.Host.Step();
        rig.Host.Pointer.MoveTo(Screen(new Vector2(0f, -4.6f)));
        rig.Host.Step(2);
        var problem = Assert.Single(rig.Document.Problems);
        Assert.Equal(0, problem.Shape);
        // The panel numbers its entries from 1, while the message keeps the loader's index from 0.
        Assert.Equal("1. shapes[0]: a shape to clear reaches under the ad banner (y below -4.03125)", list.ProblemsText);

        rig.Host.Pointer.Up(Screen(new Vector2(0f, -4.6f)));
        rig.Host.Step();
        Assert.Single(rig.Document.Problems);
        // A single undo takes back the whole drag, although the problem was first reported halfway
        // through it.
        rig.Chord(Engine.Key.Z);
        Assert.Empty(rig.Document.Problems);
        Assert.Equal("No problems: the game loads this level as it is.", list.ProblemsText);
    }

    [Fact]
    public void A_shape_coloured_as_the_other_behaviour_is_warned_of_and_still_saves()
    {
        using var rig = new EditorRig();
        var list = rig.Obj(EditorScene.CANVAS_NAME + "/Inspector").GetComponent<ProblemList>()!;
        // Selects the circle, which the inspector's buttons then act on.
        rig.Tap(new Vector2(0f, 2f));
        // The palette's second swatch is the pass-through green, on a solid circle.
        Assert.Equal(LevelBuilder.CONSUMABLE_TRIGGER_COLOUR, InspectorPanel.SWATCHES[1]);
        rig.Click(INSPECTOR + "Colour 1");
        var warning = Assert.Single(rig.Document.Warnings);
        Assert.Equal((0, "shapes[0].colour: a solid shape in the pass-through green: players will expect the ball to fly through it"), (warning.Shape, warning.Message));
        // The warning comes after the line saying there are no problems: it does not count as one,
        // and the save below goes through.
        Assert.Equal("No problems: the game loads this level as it is.\nWarning: " + warning.Message, list.ProblemsText);
        rig.Chord(Engine.Key.S);
        rig.FinishWrites();
        Assert.True(rig.Document.IsSaved);

        // The colour stays green and the behaviour changes to match it, which clears the warning.
        // Gold on the same trigger then brings the opposite one.
        rig.Click(INSPECTOR + "Trigger");
        Assert.Empty(rig.Document.Warnings);
        rig.Click(INSPECTOR + "Colour 0");
        Assert.Equal("shapes[0].colour: a pass-through shape in the solid gold: players will expect the ball to bounce off it", Assert.Single(rig.Document.Warnings).Message);
    }
}
