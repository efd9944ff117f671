/*
 * Plays the open level in the try scene and comes back, and finds or checks winning shots in the
 * background, through the headless rig. Try swaps the active scene while the session keeps the
 * document, so level, selection and history can be compared on return. After a scene change the
 * tests step one more frame before looking objects up. Solver work runs in real time on other
 * threads, so tests wait for it with WaitFor, and a recorded shot arrives as a command that undo
 * takes back.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tollipan;
using Tollipan.Editor;
using Tollipan.Solving;
using static Editor.Tests.EditorRig;

namespace Editor.Tests;

/// <summary>Trying the level in the game's own play scene and back, and solving it in the background.</summary>
public class EditorTrySolveTests
{
    [Fact]
    public void Try_plays_the_level_with_the_real_character_and_back_returns_to_the_editor_as_it_was()
    {
        using var rig = new EditorRig(PackLevel(7), "007.json");
        var shot = rig.Level.Shot!.Value;
        rig.Tap(rig.Level.Shapes[1].Position);
        // DragFree holds Alt, which keeps snapping from changing the 0.1 that the last assertion
        // counts on.
        rig.DragFree(rig.Level.Shapes[1].Position, rig.Level.Shapes[1].Position + new Vector2(0.1f, 0f));
        var history = rig.Document.History.Count;
        // Edits and undo give the document another level and leave this one unchanged, so it can
        // show on return that nothing was replaced, and after the undo where the moved shape lay.
        var level = rig.Level;

        rig.Click(TOOLS + "Try");
        rig.Host.Step();
        Assert.Equal(TRY, rig.Host.Runtime.Scenes.ActiveIndex);
        var manager = SceneObject.FindFirst<LevelManager>()!;
        var character = SceneObject.Find(PlayerCharacter.NAME)!;
        Assert.Equal(7, manager.CurrentLevel!.levelId);
        // Plays the shot stored with the level, which must still win with shape 1 lying 0.1
        // further right.
        Assert.True(ShotPlayer.Play(rig.Host, manager.CurrentLevel, character, shot).Won);
        rig.Host.Step();
        Assert.True(rig.Obj(TryScene.CANVAS_NAME + "/Again").ActiveSelf);

        rig.Click(TryScene.CANVAS_NAME + "/Back");
        rig.Host.Step();
        Assert.Equal(EDITOR, rig.Host.Runtime.Scenes.ActiveIndex);
        Assert.Same(level, rig.Level);
        Assert.Equal((1, history), (rig.Document.Selected, rig.Document.History.Count));
        Assert.Equal(2, rig.Obj("Field").Transform.ChildCount);
        rig.Chord(Key.Z);
        Assert.Equal(rig.Level.Shapes[1].Position + new Vector2(0.1f, 0f), level.Shapes[1].Position);
    }

    /// <summary>
    /// Each row is a press, then a release: the first drags by (1, 1), the second by (-1.5, -0.5),
    /// so both axes are tried in both directions.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, 1f, -1f)]    // up and right
    [InlineData(1f, -2f, -0.5f, -2.5f)] // down and left
    public void The_shot_arrow_points_the_way_the_ball_flies_when_the_shot_is_played_in_try(float px, float py, float rx, float ry)
    {
        using var rig = new EditorRig();
        var shot = new LevelShot(new Vector2(px, py), new Vector2(rx, ry));
        rig.Document.Do(new SetShot(shot));
        var (from, to) = FieldOverlay.FlightArrow(shot);
        var arrow = Vector2.Normalize(to - from);

        rig.Click(TOOLS + "Try");
        rig.Host.Step();
        var level = SceneObject.FindFirst<LevelManager>()!.CurrentLevel!;
        // The play scene needs some frames before it takes a shot; the limit of 600 makes a level
        // that is never ready fail instead of hang.
        Assert.True(rig.Host.RunUntil(() => ShotPlayer.ReadyForShot(level), 600));
        var character = SceneObject.Find(PlayerCharacter.NAME)!;
        // PressAndDrag returns the point to release at and leaves the release to the caller, so
        // the velocity can be read soon after it, early in the flight.
        rig.Host.Pointer.Up(ShotPlayer.PressAndDrag(rig.Host, Camera.Main!, shot));
        rig.Host.Step(3);
        var flight = Vector2.Normalize(character.GetComponent<ICharacterMovementModel>()!.GetVelocity());
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // 0.95 allows about 18 degrees.
        Assert.True(Vector2.Dot(arrow, flight) > 0.95f, $"the arrow points {arrow}, the ball flies {flight}");
    }

    [Fact]
    public void Try_says_so_when_the_ball_is_lost_with_shapes_left()
    {
        using var rig = new EditorRig();
        rig.Click(TOOLS + "Try");
        rig.Host.Step();
        var level = SceneObject.FindFirst<LevelManager>()!.CurrentLevel!;
        Assert.True(rig.Host.RunUntil(() => ShotPlayer.ReadyForShot(level), 600));
        var news = rig.Obj(TryScene.CANVAS_NAME + "/News").GetComponent<Engine.UI.Label>()!;
        // Straight down and away from both shapes.
        var character = SceneObject.Find(PlayerCharacter.NAME)!;
        Assert.Equal(ShotOutcome.Lost, ShotPlayer.Play(rig.Host, level, character, new LevelShot(new Vector2(2f, -2f), new Vector2(2f, -3.5f))).Outcome);
        // The message argument is evaluated after the wait, so a failure shows what the label said
        // last.
        Assert.True(rig.Host.RunUntil(() => news.Text.StartsWith("Ball lost"), 300), news.Text);
        Assert.Equal("Ball lost with shapes left: shoot again", news.Text);
    }

    [Fact]
    public void Escape_leaves_the_try_and_a_level_the_game_would_refuse_is_not_tried()
    {
        using var rig = new EditorRig();
        rig.Click(TOOLS + "Try");
        rig.Host.Step();
        rig.Press(Key.Escape);
        rig.Host.Step();
        Assert.Equal(EDITOR, rig.Host.Runtime.Scenes.ActiveIndex);

        // The tap selects the circle, the level's one consumable shape. Stays makes it a shape
        // that is not cleared, which leaves none to clear, and the loader refuses such a level.
        rig.Tap(new Vector2(0f, 2f));
        rig.Click(INSPECTOR + "Stays");
        rig.Click(TOOLS + "Try");
        rig.Host.Step();
        Assert.Equal(EDITOR, rig.Host.Runtime.Scenes.ActiveIndex);
        Assert.Equal("Cannot try: the game would not load the level (shapes: must hold at least one consumable shape)", rig.Session.Status);
    }

    [Fact]
    public void Solve_runs_in_the_background_and_records_its_best_shot_as_a_command()
    {
        // The stored shot is dropped, so a shot that turns up later must come from the solve.
        var unsolved = LevelFileReader.Parse("007.json", PackLevel(7)) with { Shot = null };
        using var rig = new EditorRig(LevelFileWriter.Write(unsolved), "007.json");
        rig.Session.SolveSettings = new SolveSettings { Shots = 1500, Rounds = 4 };

        rig.Click(TOOLS + "Solve");
        Assert.True(rig.WaitFor(() => rig.Obj(TOOLS + "Progress").ActiveSelf), "no progress bar while solving");
        Assert.True(rig.WaitFor(() => rig.Level.Shot is not null), $"no shot recorded: {rig.Session.Status}");

        var shot = rig.Level.Shot!.Value;
        // Plays the recorded shot afresh in a scene of its own, so the win does not rest on the
        // solver's word.
        Assert.True(ShotPlayer.PlayInOwnScene(rig.Level, shot).Won);
        Assert.Matches(@"^\d+ of 1500 random shots won \(\d+\.\d %\); best shot recorded", rig.Session.Status);
        Assert.IsType<SetShot>(rig.Document.History.NextUndo);
        rig.Host.Step();
        Assert.False(rig.Obj(TOOLS + "Progress").ActiveSelf);

        // The findings are of the level solved: an edit since leaves them behind, and its undo brings the level back.
        var wall = rig.Level.Shapes[1].Position;
        rig.Drag(wall, wall + new Vector2(0.3f, 0f));
        Assert.Equal("", rig.Session.Status);
        rig.Chord(Key.Z);
        Assert.IsType<SetShot>(rig.Document.History.NextUndo);

        rig.Chord(Key.S);
        rig.FinishWrites();
        Assert.Equal(shot, LevelFileReader.ReadFile(rig.Path).Shot);
        // Undo reaches back past the save: the file keeps the shot while the open level has none
        // again.
        rig.Chord(Key.Z);
        Assert.Null(rig.Level.Shot);
    }

    [Fact]
    public void A_shot_that_clears_the_level_in_try_is_checked_as_the_solver_checks_and_recorded_as_one_command()
    {
        var solved = LevelFileReader.Parse("007.json", PackLevel(7));
        using var rig = new EditorRig(LevelFileWriter.Write(solved with { Shot = null }), "007.json");
        rig.Click(TOOLS + "Try");
        rig.Host.Step();
        var manager = SceneObject.FindFirst<LevelManager>()!;
        Assert.False(rig.Obj(TryScene.CANVAS_NAME + "/Record").ActiveSelf);
        // The player's own drag, through the pointer as the game takes it.
        Assert.True(ShotPlayer.Play(rig.Host, manager.CurrentLevel!, SceneObject.Find(PlayerCharacter.NAME)!, solved.Shot!.Value).Won);
        rig.Host.Step();
        var played = SceneObject.FindFirst<TryControls>()!.Played!.Value;
        // The drag goes through screen points and back to world points, so its ends are compared
        // within 0.02 and not exactly.
        Assert.True(Vector2.Distance(played.Press, solved.Shot.Value.Press) < 0.02f && Vector2.Distance(played.Release, solved.Shot.Value.Release) < 0.02f, $"{played}");

        rig.Click(TryScene.CANVAS_NAME + "/Record");
        rig.Host.Step();
        Assert.Equal(EDITOR, rig.Host.Runtime.Scenes.ActiveIndex);
        // Record returns to the editor first; the shot is set later, once the background check has
        // passed it.
        Assert.True(rig.WaitFor(() => rig.Level.Shot is not null), rig.Session.Status);
        // The shot stored is the drag as it was played, not the level's old shot that it followed.
        Assert.Equal(played, rig.Level.Shot);
        Assert.StartsWith("The shot you played wins at", rig.Session.Status);
        Assert.Equal("Record shot", rig.Document.History.NextUndo!.Name);
        rig.Chord(Key.Z);
        Assert.Null(rig.Level.Shot);
    }

    [Fact]
    public void A_solve_is_cancelled_with_its_button_and_records_nothing()
    {
        using var rig = new EditorRig(LevelFileWriter.Write(LevelFileReader.Parse("048.json", PackLevel(48)) with { Shot = null }), "048.json");
        // So many shots that the solve is still running when the same button is clicked again two
        // frames later, which cancels it.
        rig.Session.SolveSettings = new SolveSettings { Shots = 1_000_000 };
        rig.Click(TOOLS + "Solve");
        rig.Host.Step(2);
        rig.Click(TOOLS + "Solve");
        Assert.True(rig.WaitFor(() => rig.Session.Status == "Solve cancelled", 60), rig.Session.Status);
        Assert.Null(rig.Level.Shot);
        // A cancelled solve leaves no command behind, so there is nothing to undo.
        Assert.Equal(0, rig.Document.History.Count);
    }
}
