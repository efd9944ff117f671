using System.Numerics;

namespace Engine;

public enum Key
{
    Escape, F11, Enter, LeftAlt, RightAlt, Space, Backspace, Up, Down, Left, Right, Q, LeftControl, RightControl, LeftSuper, RightSuper, Delete, S, Y, Z,
    Home, End, A, C, V, X, D, G, LeftShift, RightShift, F1, Minus, Equal, Zero, Tab, N,
    W, E, F, R, I, J, K, L,
}

/// <summary>A gamepad's buttons, named by their place on a common pad (A the lower face button).</summary>
public enum PadButton { A, B, X, Y, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder }

/// <summary>What took a press: the interface it went down on, or nothing.</summary>
public enum PressClaimant
{
    /// <summary>The press landed on no interface: it is the game's.</summary>
    None,
    /// <summary>A button that can be pressed now.</summary>
    Button,
    /// <summary>Any other part of the UI that takes the pointer: a graphic that blocks it, a scroll view, a button that cannot be pressed now.</summary>
    Panel,
    /// <summary>A full-screen card of an overlay (an ad, the consent form): every press while one is up, wherever it lands.</summary>
    Card,
    /// <summary>A banner strip of an overlay.</summary>
    Banner,
}

/// <summary>
/// The owner of a press: what claimed it, and for the UI the object it landed on (the topmost one under the
/// pointer). The press belongs to that interface; the game's listeners get only presses that are nobody's.
/// </summary>
public readonly record struct PressClaim(PressClaimant By, SceneObject? Target = null)
{
    public static PressClaim Card => new(PressClaimant.Card);
    public static PressClaim Banner => new(PressClaimant.Banner);

    public bool IsClaimed => By != PressClaimant.None;

    /// <summary>Claimed by an overlay drawn over the UI, so none of the UI's.</summary>
    public bool ByOverlay => By is PressClaimant.Card or PressClaimant.Banner;

    /// <summary>
    /// Whether the press is <paramref name="listener"/>'s to handle: a press that is nobody's reaches every
    /// listener, a claimed one only the object it landed on and the objects above it (a menu whose own button
    /// was pressed).
    /// </summary>
    public bool Reaches(SceneObject listener)
    {
        if (!IsClaimed) return true;
        for (var t = Target?.Transform; t is not null; t = t.Parent)
            if (t == listener.Transform) return true;
        return false;
    }
}

/// <summary>
/// This frame's pointer and keyboard, written by the host at the start of the frame. Positions are in
/// virtual-screen pixels with y = 0 at the bottom edge. A frame holds at most one edge of the primary button: a
/// host that sees a press and its release between two frames reports the press in the first and the release in
/// the next, so every reader sees each press begin and end. The raw edges are never taken away: the input phase only records who owns the press (<see cref="PressClaim"/>).
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> m_Pressed = new();
    readonly HashSet<Key> m_Held = new();
    bool m_PointerPressed;
    PressClaim m_PressClaim;
    int m_PadPressed, m_PadHeld, m_PadReleased;

    public Vector2 PointerPosition { get; set; }
    /// <summary>
    /// The pointer lies over the virtual screen: not on a letterbox bar nor outside the window. Off it,
    /// <see cref="PointerPosition"/> stays where the pointer was last seen on the screen.
    /// </summary>
    public bool PointerOnScreen { get; set; } = true;
    /// <summary>The primary button is down at the end of the host's poll.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The primary button went down during this frame. A press going down starts unclaimed.</summary>
    public bool PointerPressed
    {
        get => m_PointerPressed;
        set
        {
            m_PointerPressed = value;
            if (value) m_PressClaim = default;
        }
    }

    /// <summary>The primary button went up during this frame.</summary>
    public bool PointerReleased { get; set; }
    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float WheelDelta { get; set; }
    /// <summary>The window is in front and not minimised: the player can see the game.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>
    /// Who owns the current press: set in the frame it goes down and kept through its held frames and the
    /// frame of its release, then cleared. A press that went down on nothing stays nobody's wherever it moves.
    /// </summary>
    public PressClaim PressClaim => m_PressClaim;

    public bool PressClaimed => m_PressClaim.IsClaimed;

    /// <summary>
    /// Gives the press that went down this frame to <paramref name="claim"/>. The layers of the input phase
    /// claim topmost first, and the first claim of a press holds: false when no press went down this frame or
    /// it is already claimed.
    /// </summary>
    public bool ClaimPress(PressClaim claim)
    {
        if (!m_PointerPressed || m_PressClaim.IsClaimed) return false;
        m_PressClaim = claim;
        return true;
    }

    public bool KeyPressed(Key key) => m_Pressed.Contains(key);
    public void SetKeyPressed(Key key) => m_Pressed.Add(key);

    /// <summary>The key is down at the end of the host's poll: a modifier held with another key's press.</summary>
    public bool KeyHeld(Key key) => m_Held.Contains(key);
    public void SetKeyHeld(Key key) => m_Held.Add(key);

    /// <summary>Takes a key's press out of this frame: for a key that did its work before the layers (a way back it pressed).</summary>
    public void ClearKeyPressed(Key key) => m_Pressed.Remove(key);

    /// <summary>A gamepad is connected this frame; a pad plugged in mid-game is read from its first frame.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The left stick, each axis -1..1 with y up, dead zone already applied by the host.</summary>
    public Vector2 PadStick { get; set; }

    public bool PadPressed(PadButton button) => (m_PadPressed & Bit(button)) != 0;
    public bool PadHeld(PadButton button) => (m_PadHeld & Bit(button)) != 0;
    public bool PadReleased(PadButton button) => (m_PadReleased & Bit(button)) != 0;
    /// <summary>Any pad button went down this frame.</summary>
    public bool AnyPadPressed => m_PadPressed != 0;

    /// <summary>The host's report of one pad button for this frame.</summary>
    public void SetPad(PadButton button, bool pressed, bool held, bool released)
    {
        var bit = Bit(button);
        if (pressed) m_PadPressed |= bit;
        if (held) m_PadHeld |= bit;
        if (released) m_PadReleased |= bit;
    }

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyPressed => m_Pressed.Count > 0;

    /// <summary>The keys that went down this frame, for a screen that waits for any key (a control being rebound).</summary>
    public IReadOnlyCollection<Key> KeysPressed => m_Pressed;

    static int Bit(PadButton button) => 1 << (int)button;

    /// <summary>The characters typed during this frame, as the keyboard layout makes them; empty most frames.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Clears the per-frame edges before the host writes the next frame; a claim ends with the frame its press was released in.</summary>
    public void BeginFrame()
    {
        if (!PointerHeld) m_PressClaim = default;
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0f;
        m_Pressed.Clear();
        m_Held.Clear();
        m_PadPressed = m_PadHeld = m_PadReleased = 0;
        PadStick = Vector2.Zero;
        PadConnected = false;
        TypedText = "";
    }
}

/// <summary>Static access to the current runtime's input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerOnScreen => S.PointerOnScreen;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static float WheelDelta => S.WheelDelta;
    public static bool KeyPressed(Key key) => S.KeyPressed(key);
    public static bool KeyHeld(Key key) => S.KeyHeld(key);
    public static string TypedText => S.TypedText;
}
