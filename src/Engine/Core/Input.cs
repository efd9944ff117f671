using System.Numerics;

namespace Engine;

public enum Key { Escape, F11, Enter, LeftAlt, RightAlt, Space, Backspace, Up, Down, Left, Right, Q, LeftControl, RightControl, LeftSuper, RightSuper }

/// <summary>
/// This frame's pointer and keyboard, written by the host at the start of the frame. Positions are in
/// virtual-screen pixels with y = 0 at the bottom edge. A press and a release may both fall in one frame.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> m_Pressed = new();

    public Vector2 PointerPosition { get; set; }
    /// <summary>The primary button is down at the end of the host's poll.</summary>
    public bool PointerHeld { get; set; }
    /// <summary>The primary button went down during this frame.</summary>
    public bool PointerPressed { get; set; }
    /// <summary>The primary button went up during this frame.</summary>
    public bool PointerReleased { get; set; }
    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float WheelDelta { get; set; }
    public bool HasFocus { get; set; } = true;

    public bool KeyPressed(Key key) => m_Pressed.Contains(key);
    public void SetKeyPressed(Key key) => m_Pressed.Add(key);

    /// <summary>Clears the per-frame edges before the host writes the next frame.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0f;
        m_Pressed.Clear();
    }

    /// <summary>Takes this frame's pointer, wheel and keys away from everything after the caller.</summary>
    public void Swallow()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerHeld = false;
        WheelDelta = 0f;
        m_Pressed.Clear();
    }
}

/// <summary>Static access to the current runtime's input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static float WheelDelta => S.WheelDelta;
    public static bool KeyPressed(Key key) => S.KeyPressed(key);
}
