using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The window's mouse as the game's pointer. The game owns only what happens on its virtual screen: a press
/// that starts on a letterbox bar is no press at all (neither its hold nor its release reach the game), and a
/// drag that leaves the picture keeps its last position inside rather than sliding along the edge.
/// </summary>
public sealed class WindowPointer
{
    bool m_PressOwned;
    Vector2 m_Position;

    /// <summary>Where the pointer was last seen on the virtual screen, in virtual pixels (y up).</summary>
    public Vector2 Position => m_Position;

    /// <summary>Writes this frame's pointer into <paramref name="input"/> from the mouse's window point and button edges.</summary>
    public void Apply(InputState input, in Letterbox box, Vector2 window, bool pressed, bool released, bool held)
    {
        var inside = box.Contains(window);
        if (inside) m_Position = box.ToVirtual(window);
        input.PointerPosition = m_Position;
        input.PointerOnScreen = inside;

        bool pressReaches, releaseReaches;
        if (pressed && released)
        {
            // Still held at the end: the old press ended and a new one began. Not held: one quick click.
            releaseReaches = held ? m_PressOwned : inside;
            pressReaches = inside;
        }
        else
        {
            releaseReaches = released && m_PressOwned;
            pressReaches = pressed && inside;
        }
        if (pressed) m_PressOwned = inside;
        if (!held) m_PressOwned = false;

        input.PointerPressed = pressReaches;
        input.PointerReleased = releaseReaches;
        input.PointerHeld = held && m_PressOwned;
    }
}
