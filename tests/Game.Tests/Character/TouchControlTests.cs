/*
 * Drives a TouchControl through a headless host and checks which touch events it raises, in what
 * order and at what positions. The constructor builds a tagged main camera and the control, opens
 * its gate and logs each event as one line of text in m_Heard. The tests set the pointer, step
 * frames and compare that log, or call the static distance helpers directly. xUnit makes a new
 * instance for each test, so no host or log carries over.
 */
using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Rendering;
using Tollipan;

namespace Game.Tests.Character;

public class TouchControlTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// scene object is made.
    /// </summary>
    readonly HeadlessHost m_Host = new();
    readonly TouchControl m_Touch;
    readonly List<string> m_Heard = new();

    public TouchControlTests()
    {
        // A size of 5 gives 128 pixels per world unit around a centre at (360, 640): screen (488,
        // 768) lies 128 right and 128 up, so world (1, 1).
        new SceneObject("Main Camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>().Size = 5f;
        m_Touch = new SceneObject("Touch").AddComponent<TouchControl>();
        m_Touch.CanTouch = true;
        m_Touch.OnTouchBegan += d => Hear("began", d);
        m_Touch.OnTouchMoved += d => Hear("moved", d);
        m_Touch.OnTouchEnded += d => Hear("ended", d);
    }

    public void Dispose() => m_Host.Dispose();

    void Hear(string what, TouchData d) =>
        m_Heard.Add($"{what} {d.touchType} ({d.screenPosition.X}, {d.screenPosition.Y}) -> ({d.worldPosition.X}, {d.worldPosition.Y})");

    [Fact]
    public void A_press_held_still_and_released_raises_began_a_moved_per_held_frame_and_ended_with_world_positions()
    {
        m_Host.Pointer.Down(488f, 768f);
        // The frame that sees the press raises began alone, so three steps give one began and two
        // moved, even though the pointer stays still.
        m_Host.Step(3);
        m_Host.Pointer.Up(new Vector2(616f, 512f));
        m_Host.Step();

        Assert.Equal(new[]
        {
            "began Began (488, 768) -> (1, 1)",
            "moved Moved (488, 768) -> (1, 1)",
            "moved Moved (488, 768) -> (1, 1)",
            "ended Ended (616, 512) -> (2, -1)",
        }, m_Heard);
    }

    [Fact]
    public void Press_and_release_in_consecutive_frames_raise_no_moved()
    {
        m_Host.Pointer.Down(100f, 100f);
        m_Host.Step();
        m_Host.Pointer.Up();
        m_Host.Step();

        Assert.Equal(2, m_Heard.Count);
        Assert.StartsWith("began", m_Heard[0]);
        Assert.StartsWith("ended", m_Heard[1]);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Closing { Gate, SourceDisabled }

    [Theory]
    [InlineData(Closing.Gate)]
    [InlineData(Closing.SourceDisabled)]
    public void A_touch_cut_off_by_closing_ends_there_so_the_first_press_after_reopening_begins_a_new_one(Closing closing)
    {
        void Open(bool open)
        {
            if (closing == Closing.Gate) m_Touch.CanTouch = open;
            else m_Touch.Enabled = open;
        }
        m_Host.Pointer.Down(100f, 100f);
        m_Host.Step();
        // The pointer goes up while the control is closed. If the old touch were still remembered
        // after reopening, the next press would not raise began.
        Open(false);
        m_Host.Pointer.Up();
        m_Host.Step();
        Open(true);
        // Drops whatever the cut-off touch raised, so only the second press is judged.
        m_Heard.Clear();

        m_Host.Pointer.Down(200f, 200f);
        m_Host.Step(2);
        m_Host.Pointer.Up();
        m_Host.Step();

        Assert.Equal(["began", "moved", "ended"], m_Heard.Select(h => h.Split(' ')[0]));
    }

    [Fact]
    public void A_press_begun_while_touch_was_shut_is_never_the_sources_and_the_next_press_begins_anew()
    {
        m_Touch.CanTouch = false;
        m_Host.Pointer.Down(100f, 100f);
        m_Host.Step(2);
        m_Touch.CanTouch = true;
        // Moving the held pointer after reopening gives the control a chance to adopt the press,
        // which it must not do.
        m_Host.Pointer.MoveTo(120f, 100f);
        m_Host.Step();
        m_Host.Pointer.Up();
        m_Host.Step();
        Assert.Empty(m_Heard);

        m_Host.Pointer.Down(200f, 100f);
        m_Host.Step();
        m_Host.Pointer.Up();
        m_Host.Step();
        Assert.Equal(["began", "ended"], m_Heard.Select(h => h.Split(' ')[0]));
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_once_after_one_removal()
    {
        var calls = 0;
        Action<TouchData> handler = _ => calls++;
        m_Touch.OnTouchBegan += handler;
        m_Touch.OnTouchBegan += handler;

        m_Host.Pointer.Down(10f, 10f);
        m_Host.Step();
        m_Host.Pointer.Up();
        m_Host.Step();
        Assert.Equal(2, calls);

        // Removal takes away one of the two subscriptions, so the next press adds one call to the
        // two already counted.
        m_Touch.OnTouchBegan -= handler;
        m_Host.Pointer.Down(10f, 10f);
        m_Host.Step();
        Assert.Equal(3, calls);
    }

    [Theory]
    [InlineData(0f, 0f, 3f, 4f)]
    [InlineData(-1.5f, 2f, 0.25f, -3f)]
    [InlineData(0f, 0f, 0f, 1e-3f)]
    public void Distances_are_symmetric_and_the_direction_is_a_unit_vector_towards_the_second_point(float ax, float ay, float bx, float by)
    {
        var camera = Camera.Main!;
        TouchData At(float x, float y)
        {
            var s = camera.WorldToScreen(new Vector3(x, y, 0f));
            return new TouchData(TouchType.Moved, new Vector2(s.X, s.Y));
        }
        var a = At(ax, ay);
        var b = At(bx, by);

        Assert.Equal(TouchControl.CalculateWorldDistanceSquared(a, b), TouchControl.CalculateWorldDistanceSquared(b, a));
        Assert.Equal(TouchControl.CalculateDistanceSquared(a, b), TouchControl.CalculateDistanceSquared(b, a));
        // Squared lengths scale by 128 twice: the 3-4-5 case gives 25 in world units and 409600 in
        // pixels.
        Assert.Equal(TouchControl.CalculateWorldDistanceSquared(a, b) * 128f * 128f, TouchControl.CalculateDistanceSquared(a, b), 0.01f);
        var dir = TouchControl.CalculateDirection(a, b);
        Assert.Equal(1f, dir.Length(), 5);
        var expected = Vector2.Normalize(new Vector2(bx - ax, by - ay));
        Assert.Equal(expected.X, dir.X, 3);
        Assert.Equal(expected.Y, dir.Y, 3);
    }

    [Fact]
    public void While_closed_nothing_is_read_or_raised()
    {
        m_Touch.CanTouch = false;
        m_Host.Pointer.Down(10f, 10f);
        m_Host.Step(3);
        m_Host.Pointer.Up();
        m_Host.Step();
        Assert.Empty(m_Heard);
    }
}
