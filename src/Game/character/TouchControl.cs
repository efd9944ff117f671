using System.Numerics;
using Engine;

namespace Tollipan;

/// <summary>
/// Turns the presses the engine's router hands it into began, moved and ended touches. The router has applied
/// the press claim already: this source gets presses that are nobody's, and those on its own object's interface.
/// The callback lists are plain multicast delegates: a handler added twice runs twice, and a removal takes out one
/// entry.
/// </summary>
/// <remarks>
/// The router runs ahead of every update of the frame, so each frame's touch is handled before anything judges
/// the frame: the character's control checks whether the ball has left the screen after a press this frame has
/// put it back at the finger, and the level manager's update answers this frame's <c>Placed</c> or <c>Fired</c>
/// in the same frame. A press that began while the source was shut or off is not its own later: its held frames
/// and its release never arrive here.
/// </remarks>
public sealed class TouchControl : Component, IPressListener
{
    public Action<TouchData>? OnTouchBegan;
    public Action<TouchData>? OnTouchEnded;
    public Action<TouchData>? OnTouchMoved;
    /// <summary>The touch in progress was taken away before its release (a cover opened, the screen changed).</summary>
    public Action? OnTouchCancelled;

    bool m_CanTouch;

    /// <summary>
    /// Master switch, written by the shell: while false no press is taken. Closing it ends a touch in progress
    /// for this source without a callback, since its release will go unseen.
    /// </summary>
    public bool CanTouch
    {
        get => m_CanTouch;
        set
        {
            if (!value) Runtime.Current.Presses.Drop(this);
            m_CanTouch = value;
        }
    }

    /// <summary>Whether this source holds a touch now: it was given the press in progress.</summary>
    public bool TouchInProgress => Runtime.Current.Presses.IsHolding(this);

    /// <summary>Whether a tap made without the pointer at <paramref name="screenPoint"/> (a key) would be this source's.</summary>
    public bool TapReaches(Vector2 screenPoint) => Runtime.Current.Presses.TapReaches(this, screenPoint);

    SceneObject IPressListener.PressOwner => SceneObject;

    bool IPressListener.TakesPresses => m_CanTouch;

    protected override void OnEnable() => Runtime.Current.Presses.Add(this);

    /// <summary>A source switched off misses the release as a closed gate does, and ends the touch the same way.</summary>
    protected override void OnDisable() => Runtime.Current.Presses.Remove(this);

    void IPressListener.OnPress(PressPhase phase, Vector2 position)
    {
        switch (phase)
        {
            case PressPhase.Began: OnTouchBegan?.Invoke(new TouchData(TouchType.Began, position)); break;
            case PressPhase.Moved: OnTouchMoved?.Invoke(new TouchData(TouchType.Moved, position)); break;
            case PressPhase.Ended: OnTouchEnded?.Invoke(new TouchData(TouchType.Ended, position)); break;
            case PressPhase.Cancelled: OnTouchCancelled?.Invoke(); break;
        }
    }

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
