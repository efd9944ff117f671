using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Where the virtual screen sits in a window: as large as fits, centred, with bars on the two spare sides.
/// Window coordinates have y down from the top-left corner; virtual ones have y up from the bottom-left.
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, int VirtualWidth, int VirtualHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(virtualWidth), $"The virtual screen must have a positive size, not {virtualWidth}x{virtualHeight}");
        // A minimised window reports 0x0: keep a usable, if invisible, mapping.
        var scale = Math.Max(1e-3f, Math.Min(windowWidth / (float)virtualWidth, windowHeight / (float)virtualHeight));
        return new Letterbox((windowWidth - virtualWidth * scale) / 2f, (windowHeight - virtualHeight * scale) / 2f, scale, virtualWidth, virtualHeight);
    }

    public float Width => VirtualWidth * Scale;
    public float Height => VirtualHeight * Scale;

    /// <summary>Whether a window point lies on the picture (its edges included) rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= OffsetX && window.X <= OffsetX + Width && window.Y >= OffsetY && window.Y <= OffsetY + Height;

    /// <summary>A window point in virtual-screen pixels (y up), held to the virtual screen's edges.</summary>
    public Vector2 ToVirtual(Vector2 window)
    {
        var x = (window.X - OffsetX) / Scale;
        var yDown = (window.Y - OffsetY) / Scale;
        return new Vector2(Math.Clamp(x, 0f, VirtualWidth), Math.Clamp(VirtualHeight - yDown, 0f, VirtualHeight));
    }
}
