namespace Engine;

/// <summary>What the keyboard and the gamepad can do; each is bound to keys and pad buttons the player may change.</summary>
public enum HandAction
{
    /// <summary>Moves the cursor or the focus up; in a held aim, makes the shot line longer.</summary>
    Up,
    /// <summary>Moves the cursor or the focus down; in a held aim, makes the shot line shorter.</summary>
    Down,
    /// <summary>Moves the cursor or the focus left; in a held aim, turns the line anticlockwise.</summary>
    Left,
    /// <summary>Moves the cursor or the focus right; in a held aim, turns the line clockwise.</summary>
    Right,
    /// <summary>Presses the focused button; on the field puts the ball down, and again lets the shot go.</summary>
    Press,
    /// <summary>Puts the ball away without shooting.</summary>
    PutAway,
    /// <summary>The screen's way back, if it has one; else what Esc does in play.</summary>
    Back,
    /// <summary>Held with a move: fine steps.</summary>
    Fine,
}

/// <summary>
/// Which keys and pad buttons stand for each <see cref="HandAction"/>. Every key and every button stands for at most
/// one action: a rebinding that would give one to two actions is refused, naming the action that has it.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>How many keys an action may have: a main key and an alternative (the arrows and WASD).</summary>
    public const int KEYS_PER_ACTION = 2;

    public static readonly HandAction[] ACTIONS = Enum.GetValues<HandAction>();
    public static readonly PadButton[] PAD_BUTTONS = Enum.GetValues<PadButton>();

    // Never bindable: they keep their own meaning everywhere (focus order, fullscreen, the menu as Esc opens it).
    static readonly Key[] s_Reserved = [Key.Tab, Key.Escape, Key.F11, Key.LeftAlt, Key.RightAlt, Key.LeftControl, Key.RightControl, Key.LeftSuper, Key.RightSuper];
    static readonly PadButton[] s_ReservedPad = [PadButton.Start];

    readonly Key?[,] m_Keys = new Key?[ACTIONS.Length, KEYS_PER_ACTION];
    readonly PadButton?[] m_Pad = new PadButton?[ACTIONS.Length];

    public ControlBindings() => ResetToDefaults();

    public void ResetToDefaults()
    {
        Set(HandAction.Up, Key.Up, Key.W, PadButton.DpadUp);
        Set(HandAction.Down, Key.Down, Key.S, PadButton.DpadDown);
        Set(HandAction.Left, Key.Left, Key.A, PadButton.DpadLeft);
        Set(HandAction.Right, Key.Right, Key.D, PadButton.DpadRight);
        Set(HandAction.Press, Key.Space, Key.Enter, PadButton.A);
        Set(HandAction.PutAway, Key.Backspace, null, PadButton.B);
        Set(HandAction.Back, Key.Escape, null, PadButton.B);
        Set(HandAction.Fine, Key.LeftShift, Key.RightShift, PadButton.LeftShoulder);
    }

    void Set(HandAction action, Key? main, Key? alternative, PadButton? pad)
    {
        m_Keys[(int)action, 0] = main;
        m_Keys[(int)action, 1] = alternative;
        m_Pad[(int)action] = pad;
    }

    public Key? KeyOf(HandAction action, int slot) => m_Keys[(int)action, slot];

    public PadButton? PadOf(HandAction action) => m_Pad[(int)action];

    public bool Pressed(InputState input, HandAction action)
    {
        for (var s = 0; s < KEYS_PER_ACTION; s++)
            if (m_Keys[(int)action, s] is { } k && input.KeyPressed(k)) return true;
        return m_Pad[(int)action] is { } b && input.PadPressed(b);
    }

    public bool KeyHeld(InputState input, HandAction action)
    {
        for (var s = 0; s < KEYS_PER_ACTION; s++)
            if (m_Keys[(int)action, s] is { } k && input.KeyHeld(k)) return true;
        return false;
    }

    public bool PadHeld(InputState input, HandAction action) => m_Pad[(int)action] is { } b && input.PadHeld(b);

    public bool PadReleased(InputState input, HandAction action) => m_Pad[(int)action] is { } b && input.PadReleased(b);

    public bool Held(InputState input, HandAction action) => KeyHeld(input, action) || PadHeld(input, action);

    /// <summary>
    /// Makes <paramref name="key"/> the only key of <paramref name="action"/>. Refused with the reason when the key
    /// keeps a meaning of its own or another action has it; null when done.
    /// </summary>
    public string? Rebind(HandAction action, Key key)
    {
        if (Array.IndexOf(s_Reserved, key) >= 0 && !(action == HandAction.Back && key == Key.Escape))
            return $"{KeyName(key)} cannot be rebound";
        for (var a = 0; a < ACTIONS.Length; a++)
        {
            if (a == (int)action) continue;
            for (var s = 0; s < KEYS_PER_ACTION; s++)
                if (m_Keys[a, s] == key) return $"{KeyName(key)} is already {ActionName((HandAction)a)}";
        }
        m_Keys[(int)action, 0] = key;
        m_Keys[(int)action, 1] = null;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="button"/> <paramref name="action"/>'s pad button. B is both the way back and putting the
    /// ball away by default (they never meet: one is for screens, the other for the field), so those two may share.
    /// </summary>
    public string? Rebind(HandAction action, PadButton button)
    {
        if (Array.IndexOf(s_ReservedPad, button) >= 0) return $"{PadName(button)} cannot be rebound";
        for (var a = 0; a < ACTIONS.Length; a++)
        {
            if (a == (int)action || m_Pad[a] != button || MayShare(action, (HandAction)a)) continue;
            return $"{PadName(button)} is already {ActionName((HandAction)a)}";
        }
        m_Pad[(int)action] = button;
        return null;
    }

    static bool MayShare(HandAction a, HandAction b) => (a, b) is (HandAction.Back, HandAction.PutAway) or (HandAction.PutAway, HandAction.Back);

    /// <summary>
    /// Restores a binding as it was kept: out-of-range values, reserved keys and a key given twice are skipped, so
    /// a damaged store leaves the default in their place.
    /// </summary>
    public void Restore(HandAction action, int slot, Key? key)
    {
        if (slot is < 0 or >= KEYS_PER_ACTION || (key is { } k && (!Enum.IsDefined(k) || IsTaken(k, action)))) return;
        if (key is { } r && Array.IndexOf(s_Reserved, r) >= 0 && !(action == HandAction.Back && r == Key.Escape)) return;
        m_Keys[(int)action, slot] = key;
    }

    public void Restore(HandAction action, PadButton? button)
    {
        if (button is { } b && (!Enum.IsDefined(b) || Array.IndexOf(s_ReservedPad, b) >= 0)) return;
        m_Pad[(int)action] = button;
    }

    bool IsTaken(Key key, HandAction except)
    {
        for (var a = 0; a < ACTIONS.Length; a++)
            for (var s = 0; s < KEYS_PER_ACTION; s++)
                if (a != (int)except && m_Keys[a, s] == key) return true;
        return false;
    }

    public static string ActionName(HandAction action) => action switch
    {
        HandAction.Up => "Up",
        HandAction.Down => "Down",
        HandAction.Left => "Left",
        HandAction.Right => "Right",
        HandAction.Press => "Press / shoot",
        HandAction.PutAway => "Put the ball away",
        HandAction.Back => "Back",
        HandAction.Fine => "Fine steps",
        _ => action.ToString(),
    };

    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    public static string PadName(PadButton button) => button switch
    {
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => button.ToString(),
    };
}
