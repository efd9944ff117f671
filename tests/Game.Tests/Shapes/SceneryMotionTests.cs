/*
 * Steps a headless host by exact frame counts and checks where the scenery components have put
 * their objects. A test places objects, adds a mover and sets its fields before the first step,
 * because the expected poses count from that frame. The slider, pendulum, shuttle and spinner are
 * first checked alone against hand-computed positions, then with game time frozen. The last test
 * runs them inside a parsed level that is entered repeatedly through the level manager, where only
 * sameness between entries matters.
 */
using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Rendering;
using Tollipan;

namespace Game.Tests.Shapes;

public class SceneryMotionTests : IDisposable
{
    // 0.05 s frames land exactly on the times the cases look at.
    readonly HeadlessHost m_Host = new(frameTime: 0.05f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, and
    /// disposes it afterwards, so no case inherits another's host or elapsed time.
    /// </summary>
    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Takes no host: the object is stepped by the one the instance field has already created.
    /// </summary>
    static SceneObject Placed(Vector3 at)
    {
        var o = new SceneObject("Scenery");
        o.Transform.Position = at;
        return o;
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 5)]
    [InlineData(0.5f, 20)]
    public void The_slider_sits_halfway_at_half_over_speed_and_at_the_far_point_at_one_over_speed(float speed, int halfwayFrames)
    {
        // Starts well off the path, z included, so the checks also prove that the mover sets the
        // whole position and puts z at 0.
        var mover = Placed(new Vector3(9f, 9f, 9f)).AddComponent<MoveBetweenTwoPoints>();
        mover.pos1 = new Vector2(-2f, 1f);
        mover.pos2 = new Vector2(4f, -3f);
        mover.speed = speed;

        // At speed 2, 5 frames are 0.25 s, and 0.25 * 2 = 0.5 of the way: x = -2 + 0.5 * 6 = 1, y
        // = 1 - 0.5 * 4 = -1.
        m_Host.Step(halfwayFrames);
        AssertAt(new Vector3(1f, -1f, 0f), mover.Transform);
        m_Host.Step(halfwayFrames);
        AssertAt(new Vector3(4f, -3f, 0f), mover.Transform);
        // The way back takes as long as the way out, so twice the halfway count ends at the first
        // point again.
        m_Host.Step(2 * halfwayFrames);
        AssertAt(new Vector3(-2f, 1f, 0f), mover.Transform);
    }

    [Fact]
    public void The_slider_holds_still_with_equal_points_or_no_speed()
    {
        var same = Placed(Vector3.Zero).AddComponent<MoveBetweenTwoPoints>();
        same.pos1 = same.pos2 = new Vector2(1f, 2f);
        var stopped = Placed(Vector3.Zero).AddComponent<MoveBetweenTwoPoints>();
        // The points stay at their defaults here; with no progress the slider is held at the first
        // one, which is the (-4, 0) expected below.
        stopped.speed = 0f;

        m_Host.Step(7);

        AssertAt(new Vector3(1f, 2f, 0f), same.Transform);
        AssertAt(new Vector3(-4f, 0f, 0f), stopped.Transform);
    }

    [Fact]
    public void The_pendulum_with_its_defaults_holds_the_origin_and_otherwise_starts_at_the_midpoint_towards_the_second_point()
    {
        var still = Placed(new Vector3(3f, 3f, 3f)).AddComponent<MoveBetweenTwoPointsPendulum>();
        var swinging = Placed(Vector3.Zero).AddComponent<MoveBetweenTwoPointsPendulum>();
        swinging.pos1 = new Vector2(-1f, 0f);
        swinging.pos2 = new Vector2(1f, 0f);
        swinging.speed = MathF.PI; // one swing in 2 s

        // 0.5 s * pi is a quarter of a full cycle, the peak of a sine; after 1 s the phase is pi
        // and the sine is back at zero, the midpoint.
        m_Host.Step(10); // 0.5 s: a quarter swing, at the second point
        AssertAt(Vector3.Zero, still.Transform);
        AssertAt(new Vector3(1f, 0f, 0f), swinging.Transform);
        m_Host.Step(10);
        AssertAt(Vector3.Zero, swinging.Transform);
    }

    [Theory]
    [InlineData(5f, true, 5.1f, 5.0f)]   // past the far bound heading on: one more step out, then back
    [InlineData(-5f, false, -5.1f, -5.0f)] // below the near bound heading away: the same, mirrored
    [InlineData(0f, true, 0.1f, 0.2f)]   // between the bounds: straight on
    public void The_shuttle_keeps_its_overshoot_for_one_frame_before_it_turns(float startX, bool dirRight, float afterOne, float afterTwo)
    {
        var shuttle = Placed(new Vector3(startX, 1f, 0f)).AddComponent<MoveBetweenTwoPointsEaseInOut>();
        // A frame moves it 2 * 0.05 = 0.1, so from 5 heading right it reaches 5.1 and only the
        // next frame brings it back to 5.0.
        shuttle.speed = 2f;
        shuttle.DirRight = dirRight;

        m_Host.Step();
        Assert.Equal(afterOne, shuttle.Transform.Position.X, 4);
        m_Host.Step();
        Assert.Equal(afterTwo, shuttle.Transform.Position.X, 4);
        Assert.Equal(1f, shuttle.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_shuttle_moves_along_its_own_turned_axis_and_not_at_all_with_its_default_speed()
    {
        var turned = Placed(Vector3.Zero);
        // A quarter turn points the object's own x axis along world y, so 5 frames * 0.05 s * 2 =
        // 0.5 shows up in y and x stays 0.
        turned.Transform.Rotation = 90f;
        var shuttle = turned.AddComponent<MoveBetweenTwoPointsEaseInOut>();
        shuttle.speed = 2f;
        var idle = Placed(new Vector3(1f, 1f, 0f)).AddComponent<MoveBetweenTwoPointsEaseInOut>();

        m_Host.Step(5);

        AssertAt(new Vector3(0f, 0.5f, 0f), shuttle.Transform);
        AssertAt(new Vector3(1f, 1f, 0f), idle.Transform);
    }

    [Fact]
    public void Rotate_at_90_with_the_default_direction_turns_minus_90_degrees_a_second()
    {
        var spinner = Placed(Vector3.Zero).AddComponent<Rotate>();
        spinner.speed = 90f;

        m_Host.Step(20);

        Assert.Equal(-90f, spinner.Transform.Rotation, 3);
    }

    [Fact]
    public void Scenery_stands_still_while_game_time_is_frozen()
    {
        var spinner = Placed(Vector3.Zero).AddComponent<Rotate>();
        spinner.speed = 90f;
        var slider = Placed(Vector3.Zero).AddComponent<MoveBetweenTwoPoints>();
        // Lets the spinner turn first (0.15 s * 90 = 13.5 degrees), so a frozen pose differs from
        // the starting one.
        m_Host.Step(3);
        var position = slider.Transform.Position;
        var rotation = spinner.Transform.Rotation;

        Time.Scale = 0f;
        m_Host.Step(10);

        // Compared exactly, without tolerance: frozen frames must not add even a rounding error.
        Assert.Equal(position, slider.Transform.Position);
        Assert.Equal(rotation, spinner.Transform.Rotation);
    }

    [Fact]
    public void The_mesh_follows_the_sprite_being_switched_and_faded_in_the_same_frame()
    {
        var glow = Placed(Vector3.Zero);
        var sprite = glow.AddComponent<SpriteRenderer>();
        var mesh = glow.AddComponent<MeshRenderer>();
        var follower = glow.AddComponent<DisableMeshRendererOnRendererDisabled>();
        follower.spriteRenderer = sprite;
        m_Host.Step();
        Assert.True(mesh.Enabled);

        sprite.Alpha = 0f;
        m_Host.Step();
        Assert.False(mesh.Enabled);

        sprite.Alpha = 0.3f;
        m_Host.Step();
        Assert.True(mesh.Enabled);

        // Also leaves the mesh off for the last case, where staying off shows that nothing
        // switched it back on.
        sprite.Enabled = false;
        m_Host.Step();
        Assert.False(mesh.Enabled);

        // Enabled with a negative alpha: neither rule applies and the mesh keeps what it had.
        sprite.Enabled = true;
        sprite.Alpha = -1f;
        m_Host.Step();
        Assert.False(mesh.Enabled);
    }

    [Fact]
    public void A_level_entered_again_starts_all_of_its_scenery_over()
    {
        // One shape of each mover, a shuttle that also spins: a retry or a replay of the level must meet them
        // where they were on the first entry, however long the game had been running.
        var level = LevelFileReader.Parse("t.json", """
            {"levelId":1,"shapes":[
              {"kind":"consumable","outline":"circle","position":[0,2],"radius":0.3,
               "motion":[{"type":"MoveBetweenTwoPoints","pos1":[-1,2],"pos2":[1,2],"speed":0.7}]},
              {"kind":"consumable","outline":"circle","position":[0,0],"radius":0.3,
               "motion":[{"type":"MoveBetweenTwoPointsPendulum","pos1":[-1,0],"pos2":[1,0],"speed":1.3}]},
              {"kind":"nonConsumable","outline":"box","position":[0,-2],"rotation":10,"size":[1,0.2],
               "motion":[{"type":"MoveBetweenTwoPointsEaseInOut","pos1":[-1,-2],"pos2":[1,-2],"speed":0.9}]},
              {"kind":"nonConsumable","outline":"box","position":[1,3],"size":[1,0.2],"motion":[{"type":"Rotate","speed":77}]}]}
            """);
        m_Host.Runtime.Scenes.Register(0, new Tollipan.Scenes.LevelPackScene([level], withSound: false));
        m_Host.Runtime.Scenes.LoadNow(0);
        var manager = SceneObject.FindFirst<LevelManager>()!;
        // Fetched once and read after each reload, so the comparison relies on LoadLevel resetting
        // these same objects rather than building new ones.
        var shapes = manager.CurrentLevel!.SceneObject.GetComponentsInChildren<ShapeControl>();
        // Rounded: the slider's time is counted from a later origin, which moves the last float digit.
        List<(float, float, float)> Poses() => [.. shapes.Select(s => (MathF.Round(s.Transform.Position.X, 4), MathF.Round(s.Transform.Position.Y, 4), MathF.Round(s.Transform.Rotation, 3)))];

        m_Host.Step(13);
        var first = Poses();
        // Two different lengths make the re-entries fall at unrelated clock times, so a mover that
        // still read the global time would end up elsewhere.
        foreach (var extra in (int[])[7, 31])
        {
            m_Host.Step(extra);
            // Guards the equality below: without it, scenery that never moved would pass.
            Assert.NotEqual(first, Poses());
            manager.LoadLevel(0);
            // Must match the 13 frames (0.65 s) stepped before the first poses were taken.
            m_Host.Step(13);
            Assert.Equal(first, Poses());
        }
    }

    /// <summary>
    /// Measures the distance over all three axes, so a stray z fails too. The tolerance absorbs
    /// float rounding over many frames, and a NaN position fails because its comparison is false.
    /// </summary>
    static void AssertAt(Vector3 expected, Transform t)
    {
        var p = t.Position;
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"expected {expected}, was {p}");
    }
}
