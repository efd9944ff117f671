/*
 * Drives the player character with pointer gestures and checks the ball, its aim line, its trail
 * and the statuses it raises. CharacterRig supplies the scene and the gestures, and xUnit creates
 * a fresh rig for each test, with touch already open. Press, DragTo and Release move the pointer
 * and then run frames, so their effects can be asserted straight afterwards. Statuses collects
 * events in the order raised, and tests clear it when only the later ones matter. Menu events,
 * CanTouch and direct handler calls cover the cases where touches must be ignored or counted once.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tollipan;
using Tollipan.EventManagement;

namespace Game.Tests.Character;

public class CharacterAimingTests : IDisposable
{
    readonly CharacterRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void A_press_places_the_visible_ball_at_the_finger_and_raises_placed()
    {
        m_Rig.Press(new Vector2(1f, -2f));
        m_Rig.Host.Step();

        Assert.Equal([PlayerStatus.Placed], m_Rig.Statuses);
        Assert.Equal(new Vector2(1f, -2f), m_Rig.BallPosition);
        Assert.True(m_Rig.Sprite.IsVisible);
        Assert.True(m_Rig.Collider.Enabled);
        Assert.Equal(Vector2.Zero, m_Rig.Body.Velocity);
    }

    [Fact]
    public void A_drag_of_exactly_the_minimum_distance_does_not_shoot_and_hides_the_ball()
    {
        // The drag length equals the limit, so this pins the comparison as strict: a drag has to
        // be longer than minTouchDistance to shoot.
        m_Rig.Shoot(Vector2.Zero, new Vector2(m_Rig.Control.minTouchDistance, 0f));
        m_Rig.Host.Step(5);

        Assert.Equal([PlayerStatus.Placed], m_Rig.Statuses);
        Assert.False(m_Rig.Sprite.Enabled);
        Assert.False(m_Rig.Collider.Enabled);
        Assert.Equal(Vector2.Zero, m_Rig.Body.Velocity);
        Assert.Equal(Vector2.Zero, m_Rig.BallPosition);
        Assert.False(m_Rig.Line.Enabled);
    }

    [Theory]
    [InlineData(1.01f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(-2f, -2f)]
    [InlineData(0.8f, -0.7f)]
    public void Any_longer_drag_shoots_with_the_same_push_from_the_press_towards_the_release(float dx, float dy)
    {
        var from = new Vector2(0.5f, -1f);
        m_Rig.Shoot(from, from + new Vector2(dx, dy));
        m_Rig.Host.Step(); // the push acts during the next fixed step

        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Rig.Statuses);
        // Only the direction of the drag counts, not its length. The drag (-2, -2) is about 2.83
        // long, yet each velocity component is expected to be -0.707 times ShotSpeed, the same
        // total speed as for the drag of 1.01.
        var expected = Vector2.Normalize(new Vector2(dx, dy)) * CharacterRig.ShotSpeed;
        Assert.Equal(expected.X, m_Rig.Body.Velocity.X, 3);
        Assert.Equal(expected.Y, m_Rig.Body.Velocity.Y, 3);
        Assert.False(m_Rig.Line.Enabled);
    }

    [Fact]
    public void The_aim_line_runs_from_the_press_to_the_finger_while_dragging_and_press_then_release_never_shows_it()
    {
        m_Rig.Press(new Vector2(0f, 0f));
        Assert.False(m_Rig.Line.Enabled);
        // A release at the press point is a drag of length zero: it raises no Fired and hides the
        // ball again, and no held frame came between to draw the line.
        m_Rig.Release(new Vector2(0f, 0f));
        Assert.False(m_Rig.Line.Enabled);
        Assert.Equal([PlayerStatus.Placed], m_Rig.Statuses);
        Assert.False(m_Rig.Sprite.Enabled);

        m_Rig.Press(new Vector2(-1f, 1f));
        m_Rig.DragTo(new Vector2(1f, 2f));
        Assert.True(m_Rig.Line.Enabled);
        Assert.Equal(2, m_Rig.Line.PositionCount);
        Assert.Equal(new Vector3(-1f, 1f, 0f), m_Rig.Line.GetPosition(0));
        Assert.Equal(new Vector3(1f, 2f, 0f), m_Rig.Line.GetPosition(1));
        Assert.Equal(0.2f, m_Rig.Line.StartWidth);
        Assert.Equal(0.2f, m_Rig.Line.EndWidth);
    }

    [Fact]
    public void The_tail_is_empty_until_a_shot_and_is_cleared_by_the_next_press()
    {
        m_Rig.Press(new Vector2(0f, -3f));
        m_Rig.DragTo(new Vector2(0f, -1f), 3);
        Assert.Equal(0, m_Rig.Trail.PointCount);
        m_Rig.Release(new Vector2(0f, -1f));

        m_Rig.Host.Step(10);
        Assert.True(m_Rig.Trail.PointCount > 2, "a flying ball lays a trail");

        m_Rig.Press(new Vector2(0f, 0f));
        Assert.Equal(0, m_Rig.Trail.PointCount);
    }

    [Fact]
    public void Flying_off_screen_hides_the_ball_and_raises_off_screen_once()
    {
        m_Rig.Shoot(new Vector2(0f, 3f), new Vector2(0f, 4.5f));

        Assert.True(m_Rig.Host.RunUntil(() => m_Rig.Statuses.Contains(PlayerStatus.OffScreen), 120));
        // The ball is still out of view during these frames, so a check that reported it again on
        // each update would add more OffScreen entries.
        m_Rig.Host.Step(30);

        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired, PlayerStatus.OffScreen], m_Rig.Statuses);
        Assert.False(m_Rig.Sprite.Enabled);
        Assert.Equal(Vector2.Zero, m_Rig.Body.Velocity);
        Assert.InRange(m_Rig.BallPosition.Y, 5f, 6f); // just past the top edge, and it stays there
    }

    [Fact]
    public void A_press_in_the_frame_the_ball_leaves_the_screen_puts_it_back_without_a_miss_even_with_the_touch_source_enabled_last()
    {
        // Switching the touch source off and on makes it the last component enabled. The press
        // must win over the off-screen check in that order too.
        m_Rig.Touch.Enabled = false;
        m_Rig.Touch.Enabled = true;
        m_Rig.Shoot(new Vector2(0f, 3f), new Vector2(0f, 4.5f));
        var view = m_Rig.Player.GetComponent<ICharacterMovementView>()!;
        // Drawn nowhere in the last frame: the next update's off-screen check would take it for a miss.
        Assert.True(m_Rig.Host.RunUntil(() => !view.IsVisible(), 120));

        m_Rig.Press(new Vector2(0f, 0f));

        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired, PlayerStatus.Placed], m_Rig.Statuses);
        Assert.True(m_Rig.Sprite.Enabled);
        Assert.Equal(Vector2.Zero, m_Rig.Body.Velocity);
    }

    [Fact]
    public void A_ball_at_rest_off_screen_is_never_reported()
    {
        m_Rig.Press(new Vector2(0f, 0f));
        m_Rig.Host.Pointer.Up();
        // No frame runs between the pointer going up and this move, so the next one meets both the
        // release and a ball at y = 20, well above the camera's top edge at 5. The ball was placed
        // but never fired, so leaving the view is not a miss.
        m_Rig.Player.Transform.Position = new Vector3(0f, 20f, 0f);
        m_Rig.Host.Step(10);
        Assert.DoesNotContain(PlayerStatus.OffScreen, m_Rig.Statuses);
    }

    [Fact]
    public void A_second_subscription_without_a_removal_still_shoots_once()
    {
        // Closing a menu that was never opened asks for the touch handlers once more.
        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: false, isAdditionalVisible: false));
        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: false, isAdditionalVisible: false));

        m_Rig.Shoot(Vector2.Zero, new Vector2(0f, 2f));
        m_Rig.Host.Step();

        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Rig.Statuses);
        // Guards against a push applied twice: two pushes in the same fixed step would give twice
        // ShotSpeed.
        Assert.Equal(CharacterRig.ShotSpeed, m_Rig.Body.Velocity.Length(), 3);
    }

    [Fact]
    public void An_open_menu_hides_the_ball_and_stops_touches_until_it_closes()
    {
        m_Rig.Press(Vector2.Zero);
        m_Rig.Release(Vector2.Zero);
        // Drops the Placed raised by the press above, so the empty list below speaks only for the
        // gesture made under the open menu.
        m_Rig.Statuses.Clear();

        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: true, isAdditionalVisible: false));
        m_Rig.Shoot(Vector2.Zero, new Vector2(0f, 2f));
        Assert.Empty(m_Rig.Statuses);
        Assert.False(m_Rig.Sprite.Enabled);

        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: false, isAdditionalVisible: false));
        m_Rig.Shoot(Vector2.Zero, new Vector2(0f, 2f));
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Rig.Statuses);
    }

    [Fact]
    public void All_shapes_consumed_stops_touches_and_the_shell_opening_the_gate_for_play_brings_them_back()
    {
        // A late hit of an attempt already lost can consume the last shape; the same level is then played again.
        Events.instance.Raise(new AllShapesConsumedEvent());
        m_Rig.Shoot(Vector2.Zero, new Vector2(0f, 2f));
        Assert.Empty(m_Rig.Statuses);

        // Touches are already stopped by the event at this point, so closing again must do no harm
        // and the opening after it must still subscribe.
        m_Rig.Control.CanTouch(false);
        // Opened twice, it still listens once: one shot, one push.
        m_Rig.Control.CanTouch(true);
        m_Rig.Control.CanTouch(true);
        m_Rig.Shoot(Vector2.Zero, new Vector2(0f, 2f));
        m_Rig.Host.Step();
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Rig.Statuses);
        Assert.Equal(CharacterRig.ShotSpeed, m_Rig.Body.Velocity.Length(), 3);
    }

    [Fact]
    public void A_press_held_while_touch_opens_draws_no_line_and_its_release_does_nothing()
    {
        // The shell opens touch while the button is already down: the press is nobody's to its release.
        m_Rig.Control.CanTouch(false);
        m_Rig.Host.Pointer.Down(m_Rig.ToScreen(new Vector2(1f, 0f)));
        // This frame uses up the start of the press while touch is closed. The handlers opened
        // next see the pointer held and then released, but never a beginning.
        m_Rig.Host.Step();
        m_Rig.Control.CanTouch(true);
        for (var i = 0; i < 3; i++)
        {
            m_Rig.DragTo(new Vector2(1f, 1f + i), 1);
            Assert.False(m_Rig.Line.Enabled, $"held frame {i} drew the line");
        }

        // The release is about 3.16 units from where the button went down, far enough to shoot if
        // that press had counted.
        m_Rig.Release(new Vector2(0f, 3f));
        m_Rig.Host.Step();

        Assert.False(m_Rig.Line.Enabled);
        Assert.Empty(m_Rig.Statuses);
        Assert.Equal(Vector2.Zero, m_Rig.Body.Velocity);
        Assert.Empty(m_Rig.Host.Log.At(LogLevel.Error));

        m_Rig.Shoot(Vector2.Zero, new Vector2(0f, 2f));
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Rig.Statuses);
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter; C# does not allow a less
    /// accessible type there.
    /// </summary>
    public enum Handler { Began, Moved, Ended }

    [Theory]
    [InlineData(Handler.Began, TouchType.Ended)]
    [InlineData(Handler.Moved, TouchType.Began)]
    [InlineData(Handler.Ended, TouchType.Moved)]
    public void A_sample_of_the_wrong_kind_is_rejected_with_a_warning_and_changes_nothing(Handler handler, TouchType wrongKind)
    {
        m_Rig.Press(new Vector2(1f, 1f));
        m_Rig.DragTo(new Vector2(1f, 3f));
        m_Rig.Statuses.Clear();
        // The position differs from both the ball at (1, 1) and the line's end at (1, 3), so a
        // handler that acted on the sample would visibly move one of them.
        var sample = new TouchData(wrongKind, m_Rig.ToScreen(new Vector2(-2f, -2f)));

        var list = handler switch
        {
            Handler.Began => m_Rig.Touch.OnTouchBegan,
            Handler.Moved => m_Rig.Touch.OnTouchMoved,
            _ => m_Rig.Touch.OnTouchEnded,
        };
        // Calling the delegate directly bypasses the touch source and so delivers a kind that does
        // not belong to the list. With no subscriber the list would be null and the call would
        // throw, failing the test.
        list!(sample);

        Assert.Contains("Incorrect data provided", m_Rig.Host.Log.At(LogLevel.Warning));
        Assert.Empty(m_Rig.Statuses);
        Assert.Equal(new Vector2(1f, 1f), m_Rig.BallPosition);
        Assert.True(m_Rig.Line.Enabled);
        Assert.Equal(new Vector3(1f, 3f, 0f), m_Rig.Line.GetPosition(1));
    }

    [Fact]
    public void The_debug_log_gets_the_placement_each_held_frame_and_the_measured_distance()
    {
        var logObject = new SceneObject("Log");
        var label = logObject.AddComponent<Engine.UI.Label>();
        var log = logObject.AddComponent<DebugLog>();
        log.shouldShowDebug = true;
        log.numOfLinesToShow = 40;
        m_Rig.Host.Step();

        m_Rig.Shoot(new Vector2(0.5f, 0.25f), new Vector2(0.5f, 2.25f));

        var lines = label.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The three "Touch Moved" lines match the three drag frames of Shoot; the press and
        // release frames add none. The last line is the squared length of the drag: from y = 0.25
        // to 2.25 is 2 units, so 4.
        Assert.Equal(["Showing at position: (0.50, 0.25)", "Touch Moved", "Touch Moved", "Touch Moved", "Distance sqr: 4"], lines);
    }
}
