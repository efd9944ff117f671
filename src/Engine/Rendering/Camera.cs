using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Maps world units onto the virtual screen for one orthographic camera: a point at the camera's position
/// lands in the middle of the screen, and <see cref="Camera.Size"/> world units fill half the screen's height.
/// </summary>
public readonly struct ScreenMapping
{
    readonly Vector2 m_CameraPosition;
    readonly Vector2 m_ScreenCenter;

    public ScreenMapping(Vector2 cameraPosition, float pixelsPerUnit, Vector2 screenSize)
    {
        m_CameraPosition = cameraPosition;
        m_ScreenCenter = screenSize * 0.5f;
        PixelsPerUnit = pixelsPerUnit;
    }

    public float PixelsPerUnit { get; }

    public Vector2 ToScreen(Vector2 world) => m_ScreenCenter + (world - m_CameraPosition) * PixelsPerUnit;

    public Vector2 ToWorld(Vector2 screen) => m_CameraPosition + (screen - m_ScreenCenter) / PixelsPerUnit;

    public float ToPixels(float worldLength) => worldLength * PixelsPerUnit;
}

/// <summary>
/// Paints a camera's background over <paramref name="area"/> (virtual pixels, y up) after the flat
/// <paramref name="background"/> is down. The area may reach past the virtual screen's edges, onto a window's bars,
/// so a painter speaks in virtual-screen coordinates and carries its picture on beyond them.
/// </summary>
public delegate void BackdropPainter(IDrawContext ctx, Rect area, Color background);

/// <summary>
/// An orthographic camera looking down the z axis at the play plane. Its position comes from its transform
/// (rotation is not applied); it clears the screen with <see cref="BackgroundColor"/> when it is the main camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MAIN_CAMERA_TAG = "MainCamera";

    float m_Size = 5f;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main => Runtime.Current.Rendering.MainCamera;

    /// <summary>Half of the view's height in world units.</summary>
    public float Size
    {
        get => m_Size;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Camera on '{Name}': the size (half-height in world units) must be a positive finite number");
            m_Size = value;
        }
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>What is painted over the flat background before anything else; null leaves it flat.</summary>
    public BackdropPainter? Backdrop { get; set; }

    /// <summary>Half of the view's width in world units, from the virtual screen's aspect.</summary>
    public float HalfWidth => m_Size * Platform.ScreenWidth / Platform.ScreenHeight;

    public float PixelsPerUnit => Platform.ScreenHeight / (2f * m_Size);

    public ScreenMapping Mapping
    {
        get
        {
            var p = Transform.Position;
            return new ScreenMapping(new Vector2(p.X, p.Y), PixelsPerUnit, new Vector2(Platform.ScreenWidth, Platform.ScreenHeight));
        }
    }

    /// <summary>The part of the play plane this camera sees.</summary>
    public Rect ViewRect
    {
        get
        {
            var p = Transform.Position;
            var hw = HalfWidth;
            return new Rect(p.X - hw, p.Y - m_Size, 2f * hw, 2f * m_Size);
        }
    }

    /// <summary>
    /// A virtual-screen point (pixels, y = 0 at the bottom; z = distance in front of the camera) to the world.
    /// Orthographic, so the depth never moves x and y: depth 0 gives the point on the camera's own plane.
    /// </summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var w = Mapping.ToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(w, Transform.Position.Z + screen.Z);
    }

    /// <summary>A world point to virtual-screen pixels; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var s = Mapping.ToScreen(new Vector2(world.X, world.Y));
        return new Vector3(s, world.Z - Transform.Position.Z);
    }

    protected internal override void OnEnable() => Runtime.Rendering.AddCamera(this);

    protected internal override void OnDisable() => Runtime.Rendering.RemoveCamera(this);
}
