using System.Numerics;
using Engine;

/// <summary>
/// One thing a keyboard player does: taps <see cref="Key"/> <see cref="Count"/> times (with Shift held for fine
/// steps), or holds <see cref="Keys"/> down together for <see cref="Seconds"/>.
/// </summary>
readonly record struct KeyStroke(Key Key, int Count = 1, bool Fine = false, Key[]? Keys = null, float Seconds = 0f)
{
    public static KeyStroke Hold(float seconds, params Key[] keys) => new(keys[0], 0, false, keys, seconds);
    public bool IsHold => Keys is not null;
}

/// <summary>
/// The keystrokes of a shot with the default keys, counted rather than timed so the headless host and the window
/// make the same shot: the cursor is first held into the bottom-left corner (the screen's edge stops it there),
/// then tapped to the press point, the ball put down, the aim turned from straight up and stretched, and let go.
/// A tap moves one step whatever its length, so no count depends on the frame rate.
/// </summary>
static class KeyStrokes
{
    const float AIM_LENGTH = 200f;

    public static List<KeyStroke> Shot(Vector2 from, Vector2 towards, float cursorSensitivity = 1f, float aimSensitivity = 1f)
    {
        var strokes = new List<KeyStroke> { KeyStroke.Hold(3f, Key.Left, Key.Down) };
        var step = Hands.CURSOR_SPEED * cursorSensitivity * Hands.TAP;
        Taps(strokes, from.X, step, Key.Right);
        Taps(strokes, from.Y, step, Key.Up);
        strokes.Add(new KeyStroke(Key.Space));
        var want = MathF.Atan2(towards.Y - from.Y, towards.X - from.X) * 180f / MathF.PI;
        var turn = ((want - 90f) % 360f + 540f) % 360f - 180f;
        Taps(strokes, MathF.Abs(turn), Hands.TURN_SPEED * aimSensitivity * Hands.TAP, turn > 0 ? Key.Left : Key.Right);
        Taps(strokes, AIM_LENGTH, Hands.STRETCH_SPEED * aimSensitivity * Hands.TAP, Key.Up);
        strokes.Add(new KeyStroke(Key.Space));
        return strokes;
    }

    /// <summary>Whole steps, then fine steps for the rest to within half a fine step.</summary>
    static void Taps(List<KeyStroke> strokes, float distance, float step, Key key)
    {
        var whole = (int)(distance / step);
        var fine = (int)MathF.Round((distance - whole * step) / (step * Hands.FINE));
        if (whole > 0) strokes.Add(new KeyStroke(key, whole));
        if (fine > 0) strokes.Add(new KeyStroke(key, fine, Fine: true));
    }
}
