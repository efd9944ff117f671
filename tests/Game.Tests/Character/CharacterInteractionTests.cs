using System.Numerics;
using Engine.Physics;
using Tollipan;

namespace Game.Tests.Character;

/// <summary>Shots at shapes under the real physics, through the player's own gestures.</summary>
public class CharacterInteractionTests : IDisposable
{
    // With one fixed step a frame, the contact callback runs in frame F and the fourth end-of-frame wait ends in F + 3.
    const int FRAMES_AFTER_CONTACT = 3;

    readonly CharacterRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void A_head_on_bounce_off_a_solid_shape_interacts_four_end_of_frame_waits_after_the_contact_ends()
    {
        var shape = m_Rig.AddShape("Block", new Vector2(0f, 3f), new Vector2(2f, 0.5f));
        m_Rig.Shoot(new Vector2(0f, -2f), new Vector2(0f, 0f));

        Assert.True(m_Rig.Host.RunUntil(() => shape.FirstContactEndFrame is not null, 120), "the ball never left the block");
        Assert.True(m_Rig.Body.Velocity.Y < 0f, "the ball bounced back down");
        var endFrame = shape.FirstContactEndFrame!.Value;
        m_Rig.Host.Step(FRAMES_AFTER_CONTACT - 1);
        Assert.Empty(shape.InteractFrames);

        m_Rig.Host.Step(5);
        Assert.Equal([endFrame + FRAMES_AFTER_CONTACT], shape.InteractFrames);
    }

    [Fact]
    public void A_grazing_contact_that_turns_the_ball_by_two_degrees_or_less_does_not_interact()
    {
        // A block whose top face is at y = 0 and which ends on screen at x = 1.5, so the contact ends while the
        // ball still flies; the ball comes down onto it at about one degree.
        var shape = m_Rig.AddShape("Floor", new Vector2(-1f, -0.5f), new Vector2(5f, 1f));
        var from = new Vector2(-2.6f, 0.3f);
        m_Rig.Shoot(from, from + new Vector2(MathF.Cos(0.0175f), -MathF.Sin(0.0175f)) * 2f);

        Assert.True(m_Rig.Host.RunUntil(() => shape.FirstContactBeginFrame is not null, 200), "the ball never touched the floor");
        var before = m_Rig.Body.Velocity;
        Assert.True(m_Rig.Host.RunUntil(() => shape.FirstContactEndFrame is not null, 200), "the ball never left the floor");
        m_Rig.Host.Step(10);

        Assert.Empty(shape.InteractFrames);
        Assert.True(before.X > 17f, "it slid on along the floor");
    }

    [Fact]
    public void A_trigger_shape_interacts_on_entry_and_the_ball_flies_on_through_it()
    {
        var shape = m_Rig.AddShape("Gate", new Vector2(0f, 1.5f), new Vector2(2f, 0.5f), trigger: true);
        m_Rig.Shoot(new Vector2(0f, -3f), new Vector2(0f, -1f));
        m_Rig.Host.Step();
        var speed = m_Rig.Body.Velocity;

        Assert.True(m_Rig.Host.RunUntil(() => shape.FirstTriggerFrame is not null, 120));
        m_Rig.Host.Step(5);

        Assert.Equal([shape.FirstTriggerFrame!.Value + FRAMES_AFTER_CONTACT], shape.InteractFrames);
        Assert.Equal(speed, m_Rig.Body.Velocity);
    }

    [Fact]
    public void Before_the_first_shot_contacts_are_ignored()
    {
        var shape = m_Rig.AddShape("Gate", new Vector2(0f, 0f), new Vector2(2f, 2f), trigger: true);
        m_Rig.Press(new Vector2(0f, 0f));
        m_Rig.Host.Step(10);
        Assert.NotNull(shape.FirstTriggerFrame);
        Assert.Empty(shape.InteractFrames);
    }

    [Theory]
    [InlineData(1f, 0f, -1f, 0.001f, true)]     // head-on, back the way it came
    [InlineData(1f, 0f, 0.99863f, 0.05234f, true)] // 3 degrees
    [InlineData(1f, 0f, 0.99966f, 0.02618f, false)] // 1.5 degrees
    [InlineData(0f, 0f, 5f, 5f, false)]          // from rest: angle 0
    [InlineData(3f, 4f, 0f, 0f, false)]          // stopped dead: angle 0
    public void Only_a_turn_of_more_than_two_degrees_counts(float ax, float ay, float bx, float by, bool counts)
    {
        var angle = CharacterInteractionModel.DeflectionDegrees(new Vector2(ax, ay), new Vector2(bx, by));
        Assert.Equal(counts, angle > 2f);
    }

    [Theory]
    [InlineData(0.000009f, false)]
    [InlineData(0.00002f, true)]
    public void The_ball_moves_from_a_squared_speed_of_1e_minus_10(float speed, bool moving)
    {
        m_Rig.Press(Vector2.Zero);
        m_Rig.Body.Velocity = new Vector2(speed, 0f);
        Assert.Equal(moving, m_Rig.Player.GetComponent<CharacterMovementModel>()!.IsMoving());
    }
}
