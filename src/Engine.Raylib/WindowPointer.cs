using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The window's mouse as the game's pointer. The game owns only what happens on its virtual screen: a press
/// that starts on a letterbox bar is no press at all (neither its hold nor its release reach the game), and a
/// drag that leaves the picture keeps its last position inside rather than sliding along the edge. A release
/// anywhere, outside the window too, ends the press that went down on the picture, where the pointer was last
/// seen on it. One edge a frame: a click that went down and up between two frames is its press in one frame and
/// its release in the next.
/// </summary>
/// <remarks>
/// The window library's reading of the button (an edge since the last frame, and whether it is down) misses two
/// things that the X server's own events show (<see cref="ServerButton"/>): a click quicker than a frame, and a
/// release outside the window after a drag out of it, after which the library holds the button down until it
/// is next let go inside. While it holds such a stale press, the server's events stand in for it.
/// </remarks>
public sealed class WindowPointer
{
    // Frames the server may show the button up while the library still holds it before that release counts as
    // one the library missed: the two hear of a release inside the window a moment apart.
    const int MISSED_RELEASE_FRAMES = 2;

    // The button's edges seen but not yet reported, oldest first: true a press, false a release.
    readonly Queue<bool> m_Edges = new();
    bool m_PressOwned;
    Vector2 m_Position;
    int m_ServerUpFrames;
    bool m_LibraryStale;
    bool m_ServerWasDown;

    /// <summary>Where the pointer was last seen on the virtual screen, in virtual pixels (y up).</summary>
    public Vector2 Position => m_Position;

    /// <summary>Writes this frame's pointer into <paramref name="input"/> from the mouse's window point and button.</summary>
    /// <param name="pressed">The window library saw the button go down since the last frame.</param>
    /// <param name="released">The window library saw the button go up since the last frame.</param>
    /// <param name="held">The window library holds the button down now.</param>
    /// <param name="server">What the server's events said of the button since the last frame, where they can be read.</param>
    /// <param name="pointerOnWindow">The pointer is over the window: a quick click elsewhere on the desktop is none of the game's.</param>
    public void Apply(InputState input, in Letterbox box, Vector2 window, bool pressed, bool released, bool held,
        ServerButton? server = null, bool pointerOnWindow = true)
    {
        if (server is { } s) held = Reconcile(pressed, released, held, s, pointerOnWindow);
        else
        {
            if (pressed) m_Edges.Enqueue(true);
            if (released) m_Edges.Enqueue(false);
        }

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

    /// <summary>Queues this frame's edges from both readings; returns whether the button is down now.</summary>
    bool Reconcile(bool pressed, bool released, bool held, ServerButton server, bool pointerOnWindow)
    {
        var serverWasDown = m_ServerWasDown;
        m_ServerWasDown = server.Down;
        if (m_LibraryStale)
        {
            // The library's press is one the server let go outside the window; the library lets go of it at the
            // release of the next press inside. Until then the server's edges are the button's.
            if (!held) m_LibraryStale = false;
            if (!serverWasDown && server.Down) { if (pointerOnWindow) m_Edges.Enqueue(true); }
            else if (serverWasDown && !server.Down) m_Edges.Enqueue(false);
            else if (!server.Down && server.Clicks > 0 && pointerOnWindow) EnqueueClick();
            return server.Down;
        }

        if (pressed) m_Edges.Enqueue(true);
        if (released) m_Edges.Enqueue(false);
        if (!pressed && !released && !held && server.Clicks > 0 && pointerOnWindow) EnqueueClick();

        m_ServerUpFrames = held && !server.Down ? m_ServerUpFrames + 1 : 0;
        if (m_ServerUpFrames < MISSED_RELEASE_FRAMES) return held;
        m_ServerUpFrames = 0;
        m_LibraryStale = true;
        m_Edges.Enqueue(false);
        return false;
    }

    void EnqueueClick()
    {
        m_Edges.Enqueue(true);
        m_Edges.Enqueue(false);
    }
}
