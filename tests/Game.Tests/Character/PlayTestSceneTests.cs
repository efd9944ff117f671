using System.Numerics;
using Engine;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using Tollipan;
using Tollipan.EventManagement;
using Tollipan.Scenes;
using Tollipan.StateMachine;

namespace Game.Tests.Character;

/// <summary>
/// The test scene played with the pointer alone, at 60 frames a second: shapes, level manager and character
/// as authored, with no game handler. What a shot costs in hearts is played on the game scene (Shell tests).
/// </summary>
public sealed class PlayTestSceneTests : IDisposable
{
    // Level 1: triggers at (±1.3, 2.2) either side of a solid block whose underside is at y = 2.6. A shot from
    // the left edge through the left disc glances off the block's underside into the right disc and off screen.
    static readonly Vector2 THREE_IN_ONE_FROM = new(-2.6f, 2.05f);
    static readonly Vector2 THREE_IN_ONE_TOWARDS = new(1.3f, 0.15f);

    readonly HeadlessHost m_Host = new();
    readonly LevelManager m_Manager;
    readonly CharacterTouchControl m_Character;
    readonly List<PlayerStatus> m_Statuses = new();

    public PlayTestSceneTests()
    {
        m_Host.Runtime.Scenes.Register(0, new PlayTestScene());
        m_Host.Runtime.Scenes.LoadNow(0);
        m_Manager = SceneObject.FindFirst<LevelManager>()!;
        m_Character = SceneObject.FindFirst<CharacterTouchControl>()!;
        Events.instance.AddListener<PlayerStatusChangeEvent>(OnStatus);
        m_Host.RunSeconds(1f); // the level shows its shapes one by one
    }

    public void Dispose()
    {
        Events.instance.RemoveListener<PlayerStatusChangeEvent>(OnStatus);
        m_Host.Dispose();
    }

    void OnStatus(PlayerStatusChangeEvent e) => m_Statuses.Add(e.currentPlayerStatus);

    Tollipan.Level Current => m_Manager.CurrentLevel!;

    void Shoot(Vector2 from, Vector2 direction) => ScriptedShot.Shoot(m_Host, from, direction);

    [Fact]
    public void A_shot_that_takes_every_shape_wins_the_level_and_the_next_level_follows()
    {
        Assert.Equal(1, Current.levelId);
        Shoot(THREE_IN_ONE_FROM, THREE_IN_ONE_TOWARDS);

        Assert.True(m_Host.RunUntil(() => m_Statuses.Contains(PlayerStatus.OffScreen), 300), "the ball never left the screen");
        m_Host.Step(2);

        Assert.True(Current.AllConsumed(), $"consumed {Current.m_ConsumedShapes.Count} of {Current.ConsumableShapes.Count}");
        Assert.Equal(FSMStateID.Complete, Current.StateMachine.CurrentStateID);
        Assert.True(m_Manager.IsLevelComplete(1));

        // The stand-in shell moves on after the mission's 2 s, and the new level takes touches again.
        m_Host.RunSeconds(3f);
        Assert.Equal(2, Current.levelId);
        m_Statuses.Clear();
        Shoot(new Vector2(0f, -3f), new Vector2(0f, -1f));
        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Statuses);
    }

    [Fact]
    public void Closing_the_menu_just_before_a_level_completes_does_not_double_the_next_levels_shots()
    {
        Shoot(THREE_IN_ONE_FROM, THREE_IN_ONE_TOWARDS);
        Assert.True(m_Host.RunUntil(() => Current.AllConsumed(), 300));
        // In the 2 s before completion: the menu closes (its hide subscribes touches), then the next level loads.
        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: false, isAdditionalVisible: false));
        m_Host.RunSeconds(4f);
        Assert.Equal(2, Current.levelId);

        m_Statuses.Clear();
        Shoot(new Vector2(0f, -3f), new Vector2(0f, -1f));
        m_Host.Step(2); // a fixed step has come by, whatever the frame's phase

        Assert.Equal([PlayerStatus.Placed, PlayerStatus.Fired], m_Statuses);
        Assert.Equal(CharacterRig.ShotSpeed, m_Character.SceneObject.GetComponent<RigidBody2D>()!.Velocity.Length(), 2);
    }

    [Fact]
    public void Opening_the_menu_hides_the_ball_and_without_a_shell_asks_for_no_heart()
    {
        m_Host.Pointer.Down(new Vector2(360f, 300f));
        m_Host.Step();
        Assert.True(BallShown);

        Events.instance.Raise(new MenuStatusChangedEvent(isVisible: true, isAdditionalVisible: false));

        Assert.False(BallShown);
        Assert.Empty(m_Host.Log.At(LogLevel.Error));
    }

    bool BallShown => m_Character.SceneObject.GetComponent<SpriteRenderer>()!.Enabled;
}
