using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tollipan;

public enum TouchType
{
    Began = 0,
    Moved = 1,
    Ended = 2,
}

/// <summary>One pointer sample: where it was on the screen, the same point on the play plane, and which event it belongs to.</summary>
public sealed class TouchData
{
    public TouchData(TouchType touchType, Vector2 touchPosition)
    {
        screenPosition = touchPosition;
        worldPosition = ScreenToWorldPosition(touchPosition);
        this.touchType = touchType;
    }

    /// <summary>Virtual-screen pixels, y = 0 at the bottom.</summary>
    public Vector2 screenPosition { get; private set; }
    /// <summary>World units on the play plane, through the main camera.</summary>
    public Vector2 worldPosition { get; private set; }
    public TouchType touchType { get; private set; }

    static Vector2 ScreenToWorldPosition(Vector2 screen)
    {
        var camera = Camera.Main
            ?? throw new InvalidOperationException("TouchData: the scene has no enabled camera to turn the pointer position into a world position");
        var world = camera.ScreenToWorld(new Vector3(screen.X, screen.Y, 0f));
        return new Vector2(world.X, world.Y);
    }
}
