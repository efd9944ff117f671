using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Where a UI rectangle sits on the screen: its own unscaled rectangle (pivot at the origin) and the mapping
/// of that local space to virtual-screen pixels. UI placement is translation and scale only.
/// </summary>
internal readonly struct UIFrame(Vector2 origin, Vector2 scale, Rect local)
{
    /// <summary>Screen position of the local origin (the pivot).</summary>
    public Vector2 Origin { get; } = origin;
    /// <summary>Screen pixels per local unit, per axis.</summary>
    public Vector2 Scale { get; } = scale;
    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Local { get; } = local;

    public Vector2 ToScreen(Vector2 local) => Origin + Scale * local;

    public bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (Scale.X == 0f || Scale.Y == 0f)
        {
            local = default;
            return false;
        }
        local = (screen - Origin) / Scale;
        return true;
    }

    /// <summary>The local rectangle on the screen (min/max swapped back where a scale is negative).</summary>
    public Rect ScreenRect
    {
        get
        {
            var a = ToScreen(Local.Min);
            var b = ToScreen(Local.Max);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>The whole virtual screen, the space canvases are laid out in.</summary>
    public static UIFrame Screen(PlatformInfo platform) =>
        new(Vector2.Zero, Vector2.One, new Rect(0, 0, platform.ScreenWidth, platform.ScreenHeight));
}
