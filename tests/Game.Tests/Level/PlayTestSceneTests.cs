/*
 * Loads the playable test scene into a headless host and plays its first level to completion,
 * driving it with raised statuses and direct shape hits. The recorder is attached before the scene
 * loads, and the clips it collects are counted at the end.
 */
using Engine;
using Engine.Audio;
using Engine.Headless;
using Engine.Physics;
using Tollipan;
using Tollipan.Scenes;
using Tollipan.StateMachine;

namespace Game.Tests.Level;

public class PlayTestSceneTests
{
    [Fact]
    public void The_test_scene_plays_its_first_level_through_to_the_win_with_synthesized_hit_sounds()
    {
        using var host = new HeadlessHost();
        var recorder = AudioRecorder.Attach(host);
        host.Runtime.Scenes.Register(0, new PlayTestScene());
        host.Runtime.Scenes.LoadNow(0);
        var manager = SceneObject.FindFirst<LevelManager>()!;

        host.Step(60);

        Assert.Equal([1, 2], manager.levels.Select(l => l.levelId));
        var level = manager.CurrentLevel!;
        Assert.Equal(1, level.levelId);
        var colliders = level.SceneObject.GetComponentsInChildren<Collider2D>();
        Assert.Contains(colliders, c => c.IsTrigger);
        Assert.Contains(colliders, c => !c.IsTrigger);
        Assert.All(colliders, c => Assert.True(c.Enabled));
        // The second level's colliders must be off while the first is being played.
        Assert.All(manager.levels[1].SceneObject.GetComponentsInChildren<Collider2D>(), c => Assert.False(c.Enabled));
        Assert.NotEmpty(level.NonConsumableShapes);

        Tollipan.EventManagement.Events.instance.Raise(new PlayerStatusChangeEvent(PlayerStatus.Fired));
        host.Step(2);   // entering InProgress empties the consumed list a frame later
        foreach (var shape in level.ConsumableShapes) PlayWorld.Hit(shape);
        PlayWorld.Hit(level.NonConsumableShapes[0]);
        host.Step(5);
        // With every shape consumed, going off screen completes the level at the next update,
        // without waiting for the two-second timer.
        Tollipan.EventManagement.Events.instance.Raise(new PlayerStatusChangeEvent(PlayerStatus.OffScreen));
        host.Step();

        Assert.Equal(FSMStateID.Complete, level.StateMachine.CurrentStateID);
        Assert.True(manager.IsLevelComplete(1));
        // One clip for each consumable shape, hit once, plus one for the single non-consumable
        // hit.
        Assert.Equal(level.ConsumableShapes.Count + 1, recorder.Played.Count);
        Assert.All(recorder.Played, p => Assert.True(p.Clip.SampleCount > 0));
    }
}
