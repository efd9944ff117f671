using Tollipan;
using Tollipan.EventManagement;
using Tollipan.StateMachine;

namespace Game.Tests.Level;

/// <summary>A level played headless at 60 frames a second, with hits and character statuses raised as the character raises them.</summary>
public class LevelTests
{
    // 0.1 s and 0.15 s at 60 frames a second.
    const int SHOW_STEP_FRAMES = 6;
    const int RESHOW_STEP_FRAMES = 9;

    /// <summary>Steps past the entry and the shapes' appearance, fires, and lets the attempt begin.</summary>
    static void StartAttempt(PlayWorld world)
    {
        world.Step(60);
        world.Raise(PlayerStatus.Fired);
        world.Step();
        Assert.Equal(FSMStateID.InProgress, world.State);
        world.Step();
    }

    [Fact]
    public void Entering_shows_the_shapes_one_frame_later_and_a_tenth_of_a_second_apart_consumable_ones_first()
    {
        using var world = new PlayWorld(new LevelPlan(1, Consumables: 3, NonConsumables: 2));
        var shapes = world.Shapes();
        Assert.IsType<ConsumableShapeControl>(shapes[2]);
        Assert.IsType<NonConsumableShapeControl>(shapes[3]);

        world.Step();   // frame 1: the manager enters the level, and its first update leaves Entry
        Assert.Equal(FSMStateID.Start, world.State);
        Assert.DoesNotContain(shapes, PlayWorld.IsCollidable);

        var cameIn = world.FramesShapesShow(shapes, 40);

        long first = 2;
        Assert.Equal([first, first + SHOW_STEP_FRAMES, first + 2 * SHOW_STEP_FRAMES, first + 3 * SHOW_STEP_FRAMES, first + 4 * SHOW_STEP_FRAMES], cameIn);
        Assert.All(shapes, s => Assert.True(PlayWorld.IsShown(s)));
        Assert.Equal(FSMStateID.Start, world.State);
    }

    [Fact]
    public void Hitting_one_shape_twice_counts_it_once_but_plays_two_successive_clips_in_successive_frames()
    {
        using var world = new PlayWorld(new LevelPlan(1, 3, 0));
        StartAttempt(world);
        var shape = world.Current.ConsumableShapes[1];

        PlayWorld.Hit(shape);
        PlayWorld.Hit(shape);
        world.Step(3);

        Assert.Equal([shape], world.Current.m_ConsumedShapes);
        var played = world.Recorder.Played;
        Assert.Equal(2, played.Count);
        var start = Array.IndexOf(world.ConsumableClips, played[0].Clip);
        Assert.Same(world.ConsumableClips[start + 1], played[1].Clip);
        Assert.Equal(played[0].Frame + 1, played[1].Frame);
    }

    [Fact]
    public void All_consumed_completes_at_the_first_update_after_the_two_second_timer_ran_out()
    {
        using var world = new PlayWorld(new LevelPlan(1, 3, 1));
        var consumedEvents = 0;
        Events.EventDelegate<AllShapesConsumedEvent> onConsumed = _ => consumedEvents++;
        Events.instance.AddListener(onConsumed);
        StartAttempt(world);

        foreach (var shape in world.Current.ConsumableShapes) PlayWorld.Hit(shape);
        var seenFrame = world.Frame + 1;   // the update that first sees every shape consumed
        Assert.Equal(1, consumedEvents);

        var completedAt = 0L;
        while (completedAt == 0 && world.Frame < seenFrame + 200)
        {
            world.Step();
            if (world.State == FSMStateID.Complete) completedAt = world.Frame;
        }

        // The timer is started by that update, takes its first step a frame later and then waits 2 s; it runs
        // out in the routine phase, after that frame's update, so the next update completes the level.
        Assert.Equal(seenFrame + 1 + 120 + 1, completedAt);
        // Without a game handler the mission end is skipped, and nothing else fails on its way.
        Assert.Empty(world.Host.Log.At(Engine.LogLevel.Error));
        Assert.Equal(1, world.Host.Runtime.Preferences.GetInt("1", -1));
        Assert.True(world.Current.completed);
        var bumper = world.Current.NonConsumableShapes[0];
        Assert.False(PlayWorld.IsShown(bumper));
        Assert.False(PlayWorld.IsCollidable(bumper));
    }

    [Fact]
    public void Leaving_the_screen_after_all_are_consumed_completes_at_the_next_update()
    {
        using var world = new PlayWorld(new LevelPlan(1, 2, 0));
        StartAttempt(world);
        foreach (var shape in world.Current.ConsumableShapes) PlayWorld.Hit(shape);
        world.Step(30);
        Assert.Equal(FSMStateID.InProgress, world.State);

        world.Raise(PlayerStatus.OffScreen);
        world.Step();

        Assert.Equal(FSMStateID.Complete, world.State);
    }

    [Theory]
    [InlineData(PlayerStatus.OffScreen)]
    [InlineData(PlayerStatus.Placed)]
    public void A_failed_or_restarted_attempt_shows_the_consumed_shapes_again_in_consumed_order(PlayerStatus status)
    {
        using var world = new PlayWorld(new LevelPlan(1, 5, 0));
        StartAttempt(world);
        var shapes = world.Current.ConsumableShapes;
        PlayWorld.Hit(shapes[3]);
        PlayWorld.Hit(shapes[1]);
        world.Step(30);   // the hit clips switch the colliders off at their start
        Assert.False(PlayWorld.IsCollidable(shapes[3]));
        Assert.False(PlayWorld.IsShown(shapes[1]));

        world.Raise(status);
        world.Step();   // the update re-enters InProgress; the consumed list is still that of the attempt that ended
        var reentered = world.Frame;
        Assert.Equal(FSMStateID.InProgress, world.State);
        Assert.Equal(2, world.Current.m_ConsumedShapes.Count);

        var cameIn = world.FramesShapesShow([shapes[3], shapes[1], shapes[0]], 20);

        Assert.Equal([reentered + 1, reentered + 1 + RESHOW_STEP_FRAMES, 0], cameIn);
        Assert.Empty(world.Current.m_ConsumedShapes);
        Assert.Equal(FSMStateID.InProgress, world.State);
    }

    [Fact]
    public void ShowShapes_brings_consumed_shapes_back_but_they_still_count_as_consumed()
    {
        using var world = new PlayWorld(new LevelPlan(1, 2, 1));
        StartAttempt(world);
        foreach (var shape in world.Current.ConsumableShapes) PlayWorld.Hit(shape);
        world.Step(30);

        world.Manager.ShowShapes();

        Assert.All(world.Shapes(), s => Assert.True(PlayWorld.IsCollidable(s) && PlayWorld.IsShown(s)));
        Assert.True(world.Manager.AllConsumed());
    }

    [Fact]
    public void HideShapes_takes_every_shape_out_through_the_hit_animation()
    {
        using var world = new PlayWorld(new LevelPlan(1, 2, 1));
        world.Step(60);

        world.Manager.HideShapes();
        Assert.All(world.Shapes(), s => Assert.False(PlayWorld.IsShown(s) || PlayWorld.IsCollidable(s)));
        world.Step();   // the hit clip starts: a shape to clear shows while it plays; a bumper's knock has no events and it stays hidden
        Assert.All(world.Current.ConsumableShapes, s => Assert.True(PlayWorld.IsShown(s)));
        Assert.All(world.Current.NonConsumableShapes, s => Assert.False(PlayWorld.IsShown(s)));
        world.Step(30);
        Assert.All(world.Shapes(), s => Assert.False(PlayWorld.IsShown(s) || PlayWorld.IsCollidable(s)));
        Assert.Empty(world.Current.m_ConsumedShapes);
    }

    [Fact]
    public void Entering_the_same_level_again_rebuilds_the_graph_and_shows_the_shapes_from_the_first()
    {
        using var world = new PlayWorld(new LevelPlan(1, 2, 0));
        StartAttempt(world);
        var shapes = world.Shapes();
        PlayWorld.Hit(shapes[0]);
        world.Step(30);
        var oldEntry = world.Current.StateMachine.CurrentState;

        world.Manager.LoadLevel(0);

        Assert.Equal(FSMStateID.Entry, world.State);
        Assert.NotSame(oldEntry, world.Current.StateMachine.CurrentState);
        Assert.Empty(world.Current.m_ConsumedShapes);
        var entered = world.Frame;
        var shownAt = world.FramesShapesShow(shapes, 10);
        Assert.Equal([entered + 1, entered + 1 + SHOW_STEP_FRAMES], shownAt);
        Assert.Equal(FSMStateID.Start, world.State);
    }

    [Fact]
    public void A_level_switched_off_and_on_without_a_new_entry_rebuilds_itself_and_plays_on()
    {
        using var world = new PlayWorld(new LevelPlan(1, 2, 0));
        StartAttempt(world);
        var shapes = world.Shapes();
        PlayWorld.Hit(shapes[1]);
        world.Step(30);

        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: true, isAdditionalVisible: true));
        Assert.False(world.Current.SceneObject.ActiveSelf);
        world.Raise(PlayerStatus.Placed);
        world.Step(30);

        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: false, isAdditionalVisible: false));
        var reactivated = world.Frame;
        Assert.Equal(FSMStateID.Entry, world.State);
        Assert.Empty(world.Current.m_ConsumedShapes);

        var cameIn = world.FramesShapesShow(shapes, 20);
        Assert.Equal(FSMStateID.Start, world.State);
        Assert.Equal([reactivated + 1, reactivated + 1 + SHOW_STEP_FRAMES], cameIn);

        world.Raise(PlayerStatus.Fired);
        world.Step();
        Assert.Equal(FSMStateID.InProgress, world.State);
    }

    [Fact]
    public void Shapes_come_in_only_once_a_closed_sub_screen_has_left_and_no_run_of_the_build_before_brings_one_earlier()
    {
        using var world = new PlayWorld(new LevelPlan(1, 4, 1));
        StartAttempt(world);
        var shapes = world.Shapes();
        foreach (var shape in world.Current.ConsumableShapes.Take(3)) PlayWorld.Hit(shape);
        world.Step(30);
        // A new touch starts the consumed shapes coming back; the grid opens while that is under way.
        world.Raise(PlayerStatus.Placed);
        world.Step(2);
        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: true, isAdditionalVisible: true));
        world.Step(2);

        Events.instance.Raise(new MenuSubScreenLeavingEvent(true));
        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: false, isAdditionalVisible: false));
        Assert.True(world.Current.SceneObject.ActiveSelf);
        Assert.All(world.FramesShapesShow(shapes, 30), f => Assert.Equal(0, f));
        Assert.All(shapes, s => Assert.False(PlayWorld.IsShown(s) || PlayWorld.IsCollidable(s)));

        Events.instance.Raise(new MenuSubScreenLeavingEvent(false));
        var left = world.Frame;
        var cameIn = world.FramesShapesShow(shapes, 40);
        Assert.Equal(Enumerable.Range(0, shapes.Length).Select(i => left + 1 + i * SHOW_STEP_FRAMES), cameIn);
        Assert.All(shapes, s => Assert.True(PlayWorld.IsShown(s) && PlayWorld.IsCollidable(s)));
    }

    [Fact]
    public void A_non_consumable_hit_sounds_its_own_clips_and_without_a_shell_vibrates_nothing()
    {
        using var world = new PlayWorld(new LevelPlan(1, 1, 1));
        world.Step(30);

        PlayWorld.Hit(world.Current.NonConsumableShapes[0]);
        world.Step(2);

        Assert.Empty(world.Host.Runtime.Haptics.Played);
        Assert.Empty(world.Host.Log.At(Engine.LogLevel.Error));
        Assert.Contains(world.Recorder.Played[0].Clip, world.NonConsumableClips);
        Assert.Empty(world.Current.m_ConsumedShapes);
    }
}

public class LevelSteadyFrameTests
{
    [Fact]
    public void A_steady_frame_of_play_allocates_nothing()
    {
        using var world = new PlayWorld(new LevelPlan(1, 3, 2));
        world.Step(60);
        world.Raise(PlayerStatus.Fired);
        world.Step(60);

        // Three windows of a second each: an allocation of our own would show in every one of them, while the
        // runtime's one-off work on this thread (a method compiled again, a type set up) lands in one at most.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(60);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(windows.Min() == 0, $"bytes allocated per second of play: {string.Join(", ", windows)}");
    }
}
