namespace Engine;

/// <summary>The arrow the desktop draws for the mouse: the window shows and hides it, the headless host records what it was asked.</summary>
public interface ISystemPointer
{
    void SetVisible(bool visible);
}

/// <summary>
/// Which pointer the player sees: the system's arrow or the game's own stand-in (the canvases marked
/// <see cref="UI.Canvas.StandsInForPointer"/>), never both. The game asks for its own by hiding
/// the system's (<see cref="PlatformInfo.PointerVisible"/>); it gets it only where the screen is the game's: with
/// the pointer over the virtual screen, and no layer covering the game. On a letterbox bar or outside the window
/// a stand-in would be cut off at the picture's edge, and an overlay's card is drawn over it and must be usable.
/// </summary>
public sealed class PointerCursor
{
    bool? m_Applied;

    /// <summary>The system's pointer is shown in the frame being drawn.</summary>
    public bool SystemPointerShown { get; private set; } = true;

    /// <summary>The game's stand-in is drawn in the frame being drawn.</summary>
    public bool StandInShown => !SystemPointerShown;

    /// <summary>Decides the frame's pointer before it is drawn, and tells the host's pointer only when that changes.</summary>
    internal void Settle(bool gameWantsSystemPointer, bool pointerOnScreen, bool gameCovered, ISystemPointer? system)
    {
        SystemPointerShown = gameWantsSystemPointer || !pointerOnScreen || gameCovered;
        if (m_Applied == SystemPointerShown || system is null) return;
        system.SetVisible(SystemPointerShown);
        m_Applied = SystemPointerShown;
    }
}
