using System.Numerics;
using Engine;

namespace Tollipan.Editor;

/// <summary>
/// How the field shows the level: at a zoom (1 shows the whole play area in the field) about a point of the
/// world at the field's centre. Zooming keeps the world point under the pointer where it is; panning moves the
/// view by the drag. Everything the field draws and every press it takes goes through here.
/// </summary>
public sealed class FieldCamera
{
    public const float MIN_ZOOM = 1f, MAX_ZOOM = 6f;
    /// <summary>One wheel notch zooms by this much.</summary>
    public const float WHEEL_STEP = 1.25f;

    public float Zoom { get; private set; } = 1f;

    /// <summary>The world point at the centre of the field.</summary>
    public Vector2 Centre { get; private set; } = LevelFormat.PlayArea.Center;

    public float PixelsPerUnit => EditorLayout.PixelsPerUnit * Zoom;

    public Vector2 ToScreen(Vector2 world) => EditorLayout.FIELD.Center + (world - Centre) * PixelsPerUnit;

    public Vector2 ToWorld(Vector2 screen) => Centre + (screen - EditorLayout.FIELD.Center) / PixelsPerUnit;

    /// <summary>Half the camera's height in world units, and where it stands, so that the shapes it draws line up with <see cref="ToScreen"/>.</summary>
    public float CameraSize => EditorLayout.CAMERA_SIZE / Zoom;

    public Vector2 CameraPosition
    {
        get
        {
            return ToWorld(EditorLayout.ScreenCentre);
        }
    }

    /// <summary>Zooms by <paramref name="factor"/> keeping the world point under <paramref name="screen"/> in place.</summary>
    public void ZoomAt(Vector2 screen, float factor)
    {
        var held = ToWorld(screen);
        Zoom = Math.Clamp(Zoom * factor, MIN_ZOOM, MAX_ZOOM);
        Centre = held - (screen - EditorLayout.FIELD.Center) / PixelsPerUnit;
        Keep();
    }

    /// <summary>Moves the view so that the world follows a drag of <paramref name="screenDelta"/> pixels.</summary>
    public void Pan(Vector2 screenDelta)
    {
        Centre -= screenDelta / PixelsPerUnit;
        Keep();
    }

    public void Reset()
    {
        Zoom = 1f;
        Centre = LevelFormat.PlayArea.Center;
    }

    // The view never leaves the play area: its centre stays where the field still shows some of it.
    void Keep()
    {
        var area = LevelFormat.PlayArea;
        Centre = Vector2.Clamp(Centre, area.Min, area.Max);
        if (Zoom <= MIN_ZOOM) Centre = area.Center;
    }
}

/// <summary>Keeps the scene's camera where the session's view is, so the shapes the game's builder made line up with the overlay.</summary>
public sealed class FieldCameraRig : Component
{
    public EditorSession Session = null!;
    Engine.Rendering.Camera m_Camera = null!;

    protected override void Start()
    {
        m_Camera = GetComponent<Engine.Rendering.Camera>()!;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        m_Camera.Size = Session.View.CameraSize;
        Transform.LocalPosition = new Vector3(Session.View.CameraPosition, 0f);
    }
}
