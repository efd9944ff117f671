using System.Numerics;
using Engine;

namespace Tollipan;

/// <summary>
/// Turns the primary pointer into began, moved and ended touches. The callback lists are plain multicast
/// delegates: a handler added twice runs twice, and a removal takes out one entry.
/// </summary>
/// <remarks>
/// Runs ahead of every other update of the frame, whichever object was enabled first, so each frame's touch
/// is handled before anything judges the frame: the character's control checks whether the ball has left the
/// screen after a press this frame has put it back at the finger, and the level manager's update answers
/// this frame's <c>Placed</c> or <c>Fired</c> in the same frame.
/// </remarks>
[PhaseOrder(-100)]
public sealed class TouchControl : Component
{
    public Action<TouchData>? OnTouchBegan;
    public Action<TouchData>? OnTouchEnded;
    public Action<TouchData>? OnTouchMoved;

    bool m_TouchInProgress;
    bool m_CanTouch;

    /// <summary>
    /// Master switch, written by the shell: while false no input is read. Closing it ends a touch in progress
    /// for this source (without a callback), since its release will go unseen: otherwise the first press after
    /// the gate opens again would be taken for the same touch and begin nothing.
    /// </summary>
    public bool CanTouch
    {
        get => m_CanTouch;
        set
        {
            if (!value) m_TouchInProgress = false;
            m_CanTouch = value;
        }
    }

    /// <summary>A source switched off misses the release as a closed gate does, and ends the touch the same way.</summary>
    protected override void OnDisable() => m_TouchInProgress = false;

    protected override void Update()
    {
        if (!m_CanTouch) return;
        // A press that an interface claimed (a button, a panel, an ad) is that interface's from its press to
        // its release: this source takes presses that are nobody's, and those on its own object's interface.
        if (!Input.PressClaim.Reaches(SceneObject)) return;
        if (Input.PointerPressed) TouchBegan(Input.PointerPosition);
        else if (Input.PointerReleased) TouchEnded(Input.PointerPosition);
        else if (Input.PointerHeld) TouchMoved(Input.PointerPosition);
    }

    void TouchBegan(Vector2 touchPos)
    {
        if (m_TouchInProgress) return;
        m_TouchInProgress = true;
        OnTouchBegan?.Invoke(new TouchData(TouchType.Began, touchPos));
    }

    void TouchEnded(Vector2 touchPos)
    {
        OnTouchEnded?.Invoke(new TouchData(TouchType.Ended, touchPos));
        m_TouchInProgress = false;
    }

    void TouchMoved(Vector2 touchPos) => OnTouchMoved?.Invoke(new TouchData(TouchType.Moved, touchPos));

    /// <summary>Unit vector on the play plane from <paramref name="from"/> towards <paramref name="to"/>; the points must differ.</summary>
    public static Vector2 CalculateDirection(TouchData from, TouchData to)
    {
        var d = to.worldPosition - from.worldPosition;
        return d / MathF.Sqrt(d.X * d.X + d.Y * d.Y);
    }

    /// <summary>Squared distance on the play plane, in world units squared.</summary>
    public static float CalculateWorldDistanceSquared(TouchData from, TouchData to) =>
        Vector2.DistanceSquared(from.worldPosition, to.worldPosition);

    /// <summary>Squared distance on the screen, in pixels squared.</summary>
    public static float CalculateDistanceSquared(TouchData from, TouchData to) =>
        Vector2.DistanceSquared(from.screenPosition, to.screenPosition);
}
