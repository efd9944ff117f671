using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The window's mouse as the game's pointer. The game owns only what happens on its virtual screen: a press
/// that starts on a letterbox bar is no press at all (neither its hold nor its release reach the game), and a
/// drag that leaves the picture keeps its last position inside rather than sliding along the edge. A release
/// anywhere, out of the window too, ends the press that went down on the picture. One edge a frame: a click
/// that went down and up between two frames is its press in one frame and its release in the next.
/// </summary>
public sealed class WindowPointer
{
    // The button's edges seen but not yet reported, oldest first: true a press, false a release.
    readonly Queue<bool> m_Edges = new();
    bool m_PressOwned;
    Vector2 m_Position;

    /// <summary>Where the pointer was last seen on the virtual screen, in virtual pixels (y up).</summary>
    public Vector2 Position => m_Position;

    /// <summary>Writes this frame's pointer into <paramref name="input"/> from the mouse's window point and button.</summary>
    /// <param name="pressed">The button went down since the last frame and is still down.</param>
    /// <param name="released">The button went up since the last frame and is still up.</param>
    /// <param name="held">The button is down now.</param>
    /// <param name="clickBetweenFrames">The button went down and back up since the last frame, seen by neither edge above.</param>
    public void Apply(InputState input, in Letterbox box, Vector2 window, bool pressed, bool released, bool held, bool clickBetweenFrames = false)
    {
        if (clickBetweenFrames)
        {
            m_Edges.Enqueue(true);
            m_Edges.Enqueue(false);
        }
        if (pressed) m_Edges.Enqueue(true);
        if (released) m_Edges.Enqueue(false);

        var inside = box.Contains(window);
        if (inside) m_Position = box.ToVirtual(window);
        input.PointerPosition = m_Position;
        input.PointerOnScreen = inside;

        var down = held;
        var pressReaches = false;
        var releaseReaches = false;
        if (m_Edges.TryDequeue(out var edge))
        {
            // An edge with more behind it leaves the button as that edge did, whatever it is by now.
            if (m_Edges.Count > 0) down = edge;
            if (edge)
            {
                pressReaches = inside;
                m_PressOwned = inside;
            }
            else
            {
                releaseReaches = m_PressOwned;
                m_PressOwned = false;
            }
        }
        input.PointerPressed = pressReaches;
        input.PointerReleased = releaseReaches;
        input.PointerHeld = down && m_PressOwned;
    }
}
