using System.Numerics;
using Engine;
using Engine.UI;
using Tollipan;
using Tollipan.Editor;
using static Editor.Tests.EditorRig;

namespace Editor.Tests;

/// <summary>The handles on the field: each where it does what it shows, none hidden under another.</summary>
public class EditorHandleTests
{
    static float DistanceToLine(Vector2 point, Vector2 through, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var normal = new Vector2(-sin, cos);
        return MathF.Abs(Vector2.Dot(point - through, normal));
    }

    [Fact]
    public void A_shuttle_on_a_turned_shape_has_its_end_handles_on_its_track_and_a_dragged_end_stays_there()
    {
        using var rig = new EditorRig();
        rig.Document.Select(1);
        rig.Document.EditSelected("Rotate", s => ShapeEdits.RotatedTo(ShapeEdits.WithMover(s, LevelFormat.EASE_IN_OUT), 30f));
        var wall = rig.Level.Shapes[1];
        var (start, end) = Handles.PathEnds(wall)!.Value;
        Assert.True(DistanceToLine(start, wall.Position, 30f) < 1e-3f && DistanceToLine(end, wall.Position, 30f) < 1e-3f, $"{start} {end} off the track");

        rig.Drag(end, end + new Vector2(0.5f, 1f));
        var shuttle = Assert.IsType<MoveBetweenTwoPointsEaseInOutMotion>(Assert.Single(rig.Level.Shapes[1].Motion));
        // The x the shuttle turns at follows the pointer; the end stays on the track the shape runs along.
        Assert.Equal(end.X + 0.5f, shuttle.Pos2.X, 2);
        Assert.True(DistanceToLine(shuttle.Pos2, wall.Position, 30f) < 0.01f);
        Assert.Empty(rig.Document.Problems);
    }

    [Fact]
    public void Handles_that_would_overlap_stand_apart_and_each_press_takes_the_nearest()
    {
        using var rig = new EditorRig();
        rig.Tap(new Vector2(0f, 2f));
        // A slide through the circle's centre along x, and one straight up to where the rotate handle stands.
        rig.Click(INSPECTOR + "Mover slide");
        var circle = rig.Level.Shapes[0];
        var resize = Handles.ResizeHandle(circle);
        Assert.True(MathF.Abs(resize.Y - circle.Position.Y) > circle.Radius * 0.5f, "the resize handle lies on the path's line");

        var up = Handles.RotateHandle(circle);
        rig.DragFree(Handles.PathEnds(circle)!.Value.End, up);
        circle = rig.Level.Shapes[0];
        Assert.Equal(ShapeEdits.Round(up), Handles.PathEnds(circle)!.Value.End);
        var rotate = Handles.RotateHandle(circle);
        Assert.True(Vector2.Distance(rotate, up) > 2f * Handles.GRAB_PIXELS / EditorLayout.PixelsPerUnit, "the rotate handle sits on the path's end");
        Assert.Equal(HandleKind.PathEnd, Handles.At(rig.Level, 0, up).Kind);
        Assert.Equal(HandleKind.Rotate, Handles.At(rig.Level, 0, rotate).Kind);

        // The rotate handle, wherever it stands, turns the shape by the angle the pointer goes round.
        var turned = circle.Position + Handles.Turn(rotate - circle.Position, 45f);
        rig.Drag(rotate, turned);
        Assert.Equal(45f, rig.Level.Shapes[0].Rotation);
    }

    [Fact]
    public void The_recorded_release_over_a_shape_is_still_taken_and_a_press_beside_it_takes_the_shape()
    {
        using var rig = new EditorRig();
        var release = new Vector2(0.1f, -1f);
        rig.Document.Do(new SetShot(new LevelShot(new Vector2(0f, -3f), release)));
        rig.Document.Select(null);
        Assert.Equal(HandleKind.ShotRelease, Handles.At(rig.Level, null, release).Kind);
        Assert.Equal((HandleKind.Body, 1), Handles.At(rig.Level, null, new Vector2(0.55f, -1f)));
    }
}

/// <summary>Zooming and panning the field: what is drawn, what a press takes and the camera all keep to one view.</summary>
public class EditorViewTests
{
    [Fact]
    public void The_wheel_zooms_about_the_pointer_and_presses_and_the_drawn_shapes_follow_the_view()
    {
        using var rig = new EditorRig();
        var view = rig.Session.View;
        var wall = new Vector2(0f, -1f);
        var under = Screen(wall);
        rig.Host.Pointer.MoveTo(under);
        rig.Host.Scroll(3f);
        rig.Host.Step(2);
        Assert.True(view.Zoom > 1.9f, $"zoom {view.Zoom}");
        Assert.True(Vector2.Distance(wall, view.ToWorld(under)) < 1e-3f);
        var camera = Engine.Rendering.Camera.Main!;
        var circle = new Vector2(0f, 2f);
        var drawn = camera.WorldToScreen(new System.Numerics.Vector3(circle, 0f));
        Assert.True(Vector2.Distance(view.ToScreen(circle), new Vector2(drawn.X, drawn.Y)) < 0.5f, "the camera draws the shapes off the overlay");

        // Space and a drag move the view; a press then takes the shape where the view now shows it.
        rig.Host.HoldKey(Engine.Key.Space);
        rig.Host.Pointer.Down(under);
        rig.Host.Step();
        rig.Host.Pointer.MoveTo(under + new Vector2(60f, 0f));
        rig.Host.Step();
        rig.Host.Pointer.Up(under + new Vector2(60f, 0f));
        rig.Host.Step();
        rig.Host.ReleaseKey(Engine.Key.Space);
        Assert.True(Vector2.Distance(view.ToScreen(wall), under + new Vector2(60f, 0f)) < 0.5f);
        Assert.Equal(0, rig.Document.History.Count);
        var at = view.ToScreen(wall);
        rig.Host.Pointer.Down(at);
        rig.Host.Step();
        rig.Host.Pointer.Up(at);
        rig.Host.Step();
        Assert.Equal(1, rig.Document.Selected);

        rig.Chord(Engine.Key.Zero);
        Assert.Equal(1f, view.Zoom);
        Assert.True(Vector2.Distance(Screen(wall), view.ToScreen(wall)) < 1e-3f);
    }
}

/// <summary>What the editor tells of itself: tooltips with the keys, and the help card.</summary>
public class EditorHelpTests
{
    [Fact]
    public void A_button_the_pointer_rests_on_tells_what_it_does_and_its_key()
    {
        using var rig = new EditorRig();
        var tips = SceneObject.FindFirst<Tooltips>()!;
        var undo = rig.Obj(TOOLS + "Undo").GetComponent<Button>()!.Rect.ScreenRect.Center;
        rig.Host.Pointer.MoveTo(undo);
        rig.Host.Step();
        Assert.Null(tips.Shown);
        rig.Host.RunSeconds(Tooltips.REST_SECONDS + 0.1f);
        Assert.Equal("Undo the last change (Ctrl+Z)", tips.Shown);
        rig.Host.Pointer.MoveTo(Screen(new Vector2(0f, 0f)));
        rig.Host.Step();
        Assert.Null(tips.Shown);
    }

    [Theory]
    [InlineData("F1")]
    [InlineData("?")]
    [InlineData("button")]
    public void The_help_card_opens_by_F1_by_question_mark_and_by_its_button_and_Escape_closes_it(string how)
    {
        using var rig = new EditorRig();
        var help = rig.Obj("HelpCanvas/Help");
        if (how == "F1") rig.Press(Key.F1);
        else if (how == "?") rig.Type("?");
        else rig.Click(TOOLS + "Help");
        Assert.True(help.ActiveSelf);
        Assert.Contains("Ctrl+D duplicate", help.GetComponentInChildren<Label>()!.Text);
        // While it is up the keys are its own: Delete removes nothing.
        rig.Tap(new Vector2(0f, 2f));
        rig.Press(Key.Delete);
        Assert.Equal(2, rig.Level.Shapes.Count);
        rig.Press(Key.Escape);
        Assert.False(help.ActiveSelf);
    }
}
