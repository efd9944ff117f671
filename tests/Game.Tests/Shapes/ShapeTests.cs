/*
 * Follows one consumable shape through show, hit, reset and hide, checking its collider, sprite
 * and animator state frame by frame. The constructor builds the shape and steps one frame, which
 * leaves it dormant; most tests then call BringIn before acting. Listeners are called inside
 * Interact itself, whereas the clips change the collider and sprite only while the host steps, so
 * whether an assertion comes before or after a step is part of what it tests.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Headless;
using Engine.Physics;
using Engine.Rendering;
using Tollipan;

namespace Game.Tests.Shapes;

/// <summary>A shape built as the game builds it, with its real show and hit clips, at 60 frames a second.</summary>
public class ShapeTests : IDisposable
{
    // The hit clip at 60 frames a second, plus the frame in which it starts.
    static readonly int HIT_FRAMES = (int)MathF.Ceiling(ShapeAnimations.HIT_LENGTH * 60f) + 1;

    readonly HeadlessHost m_Host = new();
    readonly ConsumableShapeControl m_Shape;
    readonly ShapeView m_View;
    readonly Animator m_Animator;

    public ShapeTests()
    {
        var level = new SceneObject("Level");
        // The cast holds because the kind asked for is Consumable; another kind would need another
        // control type.
        m_Shape = (ConsumableShapeControl)ShapeBuilder.Build(level.Transform, "Shape", ShapeKind.Consumable, Vector2.Zero,
            Sprite.Circle(1f), Color.White, isTrigger: true, ShapeAnimations.CreateController());
        m_View = m_Shape.GetComponent<ShapeView>()!;
        m_Animator = m_View.animator!;
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Read afresh on each use, so the same name before and after a step can give different
    /// answers.
    /// </summary>
    bool Collidable => m_Shape.GetComponent<Collider2D>()!.Enabled;
    bool Shown => m_View.spriteRenderer!.Enabled;

    /// <summary>
    /// Half a second of frames takes the show clip to full scale, so a test's own action starts
    /// from a settled shape.
    /// </summary>
    void BringIn()
    {
        m_Shape.Reset();
        m_Host.Step(30);
    }

    [Fact]
    public void A_shape_starts_out_of_reach_and_unseen_and_a_reset_brings_it_in_with_the_show_clip()
    {
        Assert.False(Collidable);
        Assert.False(Shown);

        m_Shape.Reset();
        m_Host.Step();

        Assert.True(Collidable);
        Assert.True(Shown);
        Assert.True(m_Animator.IsInState(ShapeAnimations.SHOW));
        // The show clip begins at scale 0: the sprite is enabled but has no size yet in this
        // frame.
        Assert.Equal(0f, m_Animator.Transform.LocalScale.X);
        m_Host.Step(30);
        Assert.Equal(1f, m_Animator.Transform.LocalScale.X, 3);
        Assert.True(Collidable);   // the show clip calls no event
    }

    [Fact]
    public void A_hit_tells_the_listener_first_then_the_clip_switches_the_collider_off_at_its_start_and_the_sprite_at_its_end()
    {
        BringIn();
        var order = new List<string>();
        // The listener records whether the trigger is already set when it is called, which pins
        // down that Interact notifies first and starts the animation afterwards.
        m_Shape.AddListener(hit => order.Add(m_Animator.IsTriggerSet(Animator.StringToHash("Hit")) ? "after trigger" : "before trigger"));

        m_Shape.Interact();
        Assert.Equal(["before trigger"], order);
        Assert.True(Collidable);   // until the hit clip starts the character can count the shape again

        m_Host.Step();
        Assert.True(m_Animator.IsInState(ShapeAnimations.HIT));
        Assert.False(Collidable);
        Assert.True(Shown);

        // One frame of the hit has already run, so this reaches frame HIT_FRAMES - 1, the last
        // with the sprite on. With a clip of 0.25 s, HIT_FRAMES would be 16: still shown after 1 +
        // 14 frames, gone after the 16th.
        m_Host.Step(HIT_FRAMES - 2);
        Assert.True(Shown);
        m_Host.Step();
        Assert.False(Shown);
    }

    [Fact]
    public void Only_the_latest_listener_hears_a_hit_and_two_hits_before_the_clip_starts_are_both_heard()
    {
        BringIn();
        var first = 0;
        var latest = 0;
        m_Shape.AddListener(_ => first++);
        m_Shape.AddListener(_ => latest++);

        // No frame passes between the two hits, so both meet the shape before its collider goes
        // off.
        m_Shape.Interact();
        m_Shape.Interact();

        Assert.Equal(0, first);
        Assert.Equal(2, latest);
        m_Host.Step();
        Assert.True(m_Animator.IsInState(ShapeAnimations.HIT));

        m_Shape.RemoveAllListeners();
        m_Shape.Interact();   // no listener: the animation still plays
        Assert.Equal(2, latest);
        // The earlier trigger was used up on entering the hit state, so a set trigger here can
        // only come from the last Interact.
        Assert.True(m_Animator.IsTriggerSet(Animator.StringToHash("Hit")));
    }

    [Fact]
    public void Reset_after_a_completed_hit_makes_the_shape_collidable_and_visible_and_shows_it_again()
    {
        BringIn();
        m_Shape.Interact();
        m_Host.Step(HIT_FRAMES + 2);
        Assert.False(Shown || Collidable);

        m_Shape.Reset();
        m_Host.Step();

        Assert.True(Shown && Collidable);
        Assert.True(m_Animator.IsInState(ShapeAnimations.SHOW));
    }

    [Fact]
    public void Disable_puts_the_shape_away_at_once_without_an_animation()
    {
        BringIn();

        m_Shape.Disable();
        m_Host.Step(2);

        Assert.False(Shown || Collidable);
        // Still being in the show state proves that the hit clip was not used to put the shape
        // away.
        Assert.True(m_Animator.IsInState(ShapeAnimations.SHOW));
    }

    [Fact]
    public void HideMeNow_runs_the_hit_clip_through_to_gone_and_ShowMeNow_brings_the_shape_back()
    {
        BringIn();

        m_View.HideMeNow();
        Assert.False(Shown || Collidable);
        m_Host.Step();
        Assert.True(Shown);   // the hit clip's start shows the sprite while it plays
        Assert.False(Collidable);
        // With the frame above this makes HIT_FRAMES + 1, one past the clip's end event that hides
        // the sprite.
        m_Host.Step(HIT_FRAMES);
        Assert.False(Shown || Collidable);

        m_View.ShowMeNow();
        m_Host.Step();
        Assert.True(Shown && Collidable);
        Assert.True(m_Animator.IsInState(ShapeAnimations.SHOW));
    }

    [Fact]
    public void The_animation_listener_reaches_the_shape_two_levels_up_and_does_nothing_without_one()
    {
        var listener = m_Animator.GetComponent<InteractableAnimationListener>()!;
        BringIn();
        // Calls the clip's event handler by hand, so the collider can only have gone off through
        // the listener's link to the shape.
        listener.OnAnimationStart();
        Assert.False(Collidable);

        // This object has no parent, so the lookup finds no shape; both calls must neither throw
        // nor log an error.
        var loose = new SceneObject("Loose").AddComponent<InteractableAnimationListener>();
        loose.OnAnimationStart();
        loose.OnAnimationFinished();
        Assert.Empty(m_Host.Log.At(LogLevel.Error));
    }
}
