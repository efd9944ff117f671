/*
 * Checks how the level manager picks the starting level, moves between levels, stores completion
 * and reacts to menu events. Each test builds a PlayWorld from level plans, puts any stored
 * records in place, and steps the host so that the manager starts and the level's state machine
 * advances. Player and menu events then drive play, and the tests read back the current level, its
 * state and the preferences. Levels are addressed by zero-based index in LoadLevel and
 * CurrentLevelIndex, but by levelId in the completion records.
 */
using Engine;
using Engine.UI;
using Tollipan;
using Tollipan.EventManagement;
using Tollipan.StateMachine;

namespace Game.Tests.Level;

public class LevelManagerTests
{
    /// <summary>
    /// Gives ids 1 to count in order, so the level at index i has id i + 1.
    /// </summary>
    static LevelPlan[] Levels(int count)
    {
        var plans = new LevelPlan[count];
        for (var i = 0; i < count; i++) plans[i] = new LevelPlan(i + 1, 1, 0);
        return plans;
    }

    /// <summary>
    /// Turns text such as "1=1,3=0" into integer preferences keyed by level id. Empty entries are
    /// dropped, so "" stores nothing. The tests call it before the first step, so the records are
    /// there when the starting level is chosen.
    /// </summary>
    static void Store(PlayWorld world, string records)
    {
        foreach (var entry in records.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            world.Host.Runtime.Preferences.SetInt(parts[0], int.Parse(parts[1]));
        }
    }

    /// <summary>
    /// The highest completed id doubles as the index of the level after it: id 4 gives index 4,
    /// which is level 5. With all ten complete the index wraps to 0. Only a value of 1 counts, so
    /// "3=0,4=5" leaves 2 as the highest. With no records the highest id reads 1 although play
    /// starts at index 0.
    /// </summary>
    [Theory]
    [InlineData("", 0, 1)]
    [InlineData("1=1,2=1,3=1,4=1", 4, 4)]
    [InlineData("1=1", 1, 1)]
    [InlineData("1=1,2=1,3=1,4=1,5=1,6=1,7=1,8=1,9=1,10=1", 0, 10)]
    [InlineData("1=1,2=1,3=0,4=5", 2, 2)]
    public void Play_starts_after_the_highest_completed_level_by_the_stored_records(string records, int startIndex, int highest)
    {
        using var world = new PlayWorld(Levels(10));
        Store(world, records);

        world.Step();

        Assert.Equal(startIndex, world.Manager.CurrentLevelIndex);
        Assert.Equal(highest, world.Manager.GetHighestCompletedLevelID());
        Assert.Equal(FSMStateID.Start, world.State);
        for (var id = 1; id <= 10; id++)
            Assert.Equal(records.Split(',').Contains($"{id}=1"), world.Manager.IsLevelComplete(id));
        Assert.False(world.Manager.IsLevelComplete(0));
        Assert.False(world.Manager.IsLevelComplete(11));
    }

    [Fact]
    public void Levels_authored_3_1_2_play_as_1_2_3_and_wrap_to_the_first_after_the_last()
    {
        using var world = new PlayWorld(new LevelPlan(3, 1, 0), new LevelPlan(1, 1, 0), new LevelPlan(2, 1, 0));
        var debugLog = new SceneObject("Debug");
        var label = debugLog.AddComponent<Label>();
        debugLog.AddComponent<DebugLog>().shouldShowDebug = true;
        var newLevels = 0;
        world.Manager.OnNewLevelLoaded += () => newLevels++;
        world.Step();

        Assert.Equal([1, 2, 3], world.Manager.levels.Select(l => l.levelId));
        var played = new List<int> { world.Current.levelId };
        for (var i = 0; i < 3; i++)
        {
            var left = world.Current;
            // The switch is complete when this returns: without a step in between, the old level
            // is inactive, the new one is active and its machine is back in Entry.
            world.Manager.NextLevel();
            played.Add(world.Current.levelId);
            Assert.Equal(FSMStateID.Entry, world.State);
            Assert.False(left.SceneObject.ActiveSelf);
            Assert.True(world.Current.SceneObject.ActiveSelf);
        }

        Assert.Equal([1, 2, 3, 1], played);
        Assert.Equal(3, newLevels);
        Assert.Contains("Complete!", label.Text);
    }

    [Fact]
    public void LoadLevel_logs_and_moves_to_the_index_and_an_index_past_the_end_changes_nothing()
    {
        using var world = new PlayWorld(Levels(3));
        world.Step();

        // The argument is an index, so 2 selects the level with id 3.
        world.Manager.LoadLevel(2);
        Assert.Equal(3, world.Current.levelId);
        Assert.True(world.Host.Log.Contains("Load level: 2", LogLevel.Info));

        // Moves the loaded level from Entry on to Start, so the check below would notice if the
        // rejected load had restarted it.
        world.Step(2);
        // With three levels the last index is 2. The request is still logged, but unlike NextLevel
        // it does not wrap, so level 0 stays inactive.
        world.Manager.LoadLevel(3);
        Assert.True(world.Host.Log.Contains("Load level: 3", LogLevel.Info));
        Assert.Equal(3, world.Current.levelId);
        Assert.Equal(FSMStateID.Start, world.State);
        Assert.False(world.Manager.levels[0].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Completing_a_lower_level_keeps_the_highest_id_and_still_stores_its_record()
    {
        using var world = new PlayWorld(Levels(10));
        Store(world, "7=1");
        world.Step();
        // Only level 7 has a record, and play still starts at index 7: the gap below it does not
        // matter, since the highest id decides and not an unbroken run.
        Assert.Equal(7, world.Manager.CurrentLevelIndex);

        world.Manager.LoadLevel(2);
        // Index 2 is level 3, so the record goes under key "3" while the highest id stays at 7.
        world.Manager.OnLevelComplete();

        Assert.Equal(7, world.Manager.GetHighestCompletedLevelID());
        Assert.Equal(1, world.Host.Runtime.Preferences.GetInt("3", -1));
        Assert.True(world.Manager.IsLevelComplete(3));
    }

    [Fact]
    public void The_menus_additional_screen_pauses_and_hides_the_current_level_until_it_closes()
    {
        using var world = new PlayWorld(Levels(2));
        world.Step(30);

        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: true, isAdditionalVisible: true));
        // Raised while the level is paused. It is not kept for later: after the screen closes the
        // state is still Start, and only a second Fired brings InProgress.
        world.Raise(PlayerStatus.Fired);
        world.Step(5);

        Assert.False(world.Current.SceneObject.ActiveSelf);
        Assert.Equal(FSMStateID.Start, world.State);

        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: false, isAdditionalVisible: false));
        Assert.True(world.Current.SceneObject.ActiveSelf);
        world.Step();
        Assert.Equal(FSMStateID.Start, world.State);
        world.Raise(PlayerStatus.Fired);
        world.Step();
        Assert.Equal(FSMStateID.InProgress, world.State);
    }

    [Fact]
    public void A_menu_event_that_leaves_the_additional_screen_closed_neither_pauses_nor_rebuilds_the_level()
    {
        using var world = new PlayWorld(Levels(2));
        world.Step(30);
        world.Raise(PlayerStatus.Fired);
        world.Step();

        // The level is already InProgress here, so a rebuild would show as a fall back to an
        // earlier state.
        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: true, isAdditionalVisible: false));
        world.Step();

        Assert.Equal(FSMStateID.InProgress, world.State);
    }

    [Fact]
    public void Completion_records_persist_across_a_restart_of_the_host()
    {
        var folder = Directory.CreateTempSubdirectory("tollipan-play-");
        var path = Path.Combine(folder.FullName, "prefs.json");
        try
        {
            // The block disposes the first host before the second opens the same preferences file,
            // so what the second reads has to come from the file and not from memory.
            using (var first = new PlayWorld(path, Levels(3)))
            {
                first.Step();
                for (var i = 0; i < 2; i++)
                {
                    Complete(first);
                    first.Manager.NextLevel();
                }
                Assert.Equal(2, first.Manager.GetHighestCompletedLevelID());
            }

            using var second = new PlayWorld(path, Levels(3));
            second.Step();
            Assert.Equal(2, second.Manager.CurrentLevelIndex);
            Assert.True(second.Manager.IsLevelComplete(1));
            Assert.True(second.Manager.IsLevelComplete(2));
            Assert.False(second.Manager.IsLevelComplete(3));
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>Plays the current level to its end: fire, hit every consumable shape, leave the screen.</summary>
    static void Complete(PlayWorld world)
    {
        // The order matters: the level has to reach Start before Fired counts, and the shapes have
        // to be hit before OffScreen ends the shot. The steps between let the machine act on each
        // event. The method stops in Complete and leaves moving on to the caller.
        world.Step(30);
        world.Raise(PlayerStatus.Fired);
        world.Step(2);
        foreach (var shape in world.Current.ConsumableShapes) PlayWorld.Hit(shape);
        world.Step();
        world.Raise(PlayerStatus.OffScreen);
        world.Step();
        Assert.Equal(FSMStateID.Complete, world.State);
    }
}
