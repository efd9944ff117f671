using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Tollipan.Scenes;

namespace Tollipan.Shell;

/// <summary>
/// On the first level, for a player who has not won a level yet, a hand over the field shows the first gesture
/// on the level itself: it presses below the first shape to clear, drags towards it with the aim line following,
/// and lets go, again and again while the level waits for a shot. It never takes a press: the player's own
/// press goes straight through it to the ball, and the hand is gone while the ball is on the board.
/// </summary>
public sealed class FirstShotHand : Component
{
    const float LOOP = 2.6f;
    const float PRESS_AT = 0.5f;
    const float DRAG_AT = 0.7f;
    const float RELEASE_AT = 1.7f;
    const float BELOW_SHAPE = 2.6f;
    const float DRAG = 1.4f;
    const float LOWEST_PRESS = -3.4f;
    static readonly Vector2 HAND_SIZE = new(56f, 76f);

    public Image image = null!;
    public MyGameHandler handler = null!;

    float m_Seconds;
    Vector2 m_Press, m_Towards;

    /// <summary>Whether the hand is showing the gesture this frame.</summary>
    public bool Showing => image.Enabled;

    protected override void OnCreate()
    {
        image.Painter = Paint;
        image.BlocksPointer = false;
        image.Enabled = false;
    }

    protected override void Update()
    {
        var show = Due(out var shape);
        if (show && !image.Enabled)
        {
            m_Seconds = 0f;
            // The press below the shape (kept above the banner), the drag straight at it.
            m_Press = new Vector2(shape.X, MathF.Max(LOWEST_PRESS, shape.Y - BELOW_SHAPE));
            m_Towards = shape - m_Press is { } d && d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitY;
        }
        image.Enabled = show;
        if (!show) return;
        m_Seconds += Time.Delta;
        if (m_Seconds >= LOOP) m_Seconds -= LOOP;
    }

    /// <summary>Level 1 in play for a player yet to win, with no ball on the board and a shape to aim at.</summary>
    bool Due(out Vector2 shape)
    {
        shape = default;
        if (ShellScreens.Of(handler) != ShellScreen.Playing || StoredPreferences.TutorialSeen) return false;
        var lm = handler.LM;
        if (!lm.IsAlive() || lm.CurrentLevelIndex != 0 || lm.CurrentLevel is not { } level) return false;
        if (handler.Player.GetComponent<SpriteRenderer>() is { Enabled: true }) return false;
        foreach (var s in level.ConsumableShapes)
        {
            shape = new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
            return true;
        }
        return false;
    }

    void Paint(IDrawContext ctx, Rect rect, Color tint)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var t = m_Seconds;
        var dragged = t < DRAG_AT ? 0f : MathF.Min(1f, (t - DRAG_AT) / (RELEASE_AT - DRAG_AT));
        var finger = m_Press + m_Towards * DRAG * dragged;
        Vector2 Screen(Vector2 world)
        {
            var s = camera.WorldToScreen(new Vector3(world, 0f));
            return new Vector2(s.X, s.Y);
        }
        var press = Screen(m_Press);
        var at = Screen(finger);
        var pressed = t >= PRESS_AT && t < RELEASE_AT;
        if (t < PRESS_AT) at += new Vector2(40f, -50f) * (1f - t / PRESS_AT);
        else if (t >= RELEASE_AT) at += new Vector2(30f, -40f) * MathF.Min(1f, (t - RELEASE_AT) / 0.4f);
        if (pressed)
        {
            ctx.FillCircle(press, 20f, (Palette.BALL * tint).WithAlpha(0.5f * tint.A));
            if (dragged > 0f) ctx.DrawLine(press, at, 7f, (Palette.ACCENT * tint).WithAlpha(0.8f * tint.A));
        }
        var scale = pressed ? 0.94f : 1f;
        var w = HAND_SIZE.X * scale;
        var h = HAND_SIZE.Y * scale;
        ShellWidgets.PaintHand(ctx, new Rect(at.X - 0.3f * w, at.Y - h, w, h), tint.WithAlpha(t >= RELEASE_AT ? 0.7f * tint.A : tint.A));
    }
}
