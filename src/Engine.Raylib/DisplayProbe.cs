using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: its window layer crashes the process
/// (rather than failing) when the X server is missing, so the program checks first and reports in one line.
/// The bundled library talks to X11 only; on Wayland it needs XWayland's DISPLAY.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when one can be tried.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open a window on (DISPLAY is not set)"
                : "no X display to open a window on (WAYLAND_DISPLAY is set but DISPLAY is not: XWayland is needed)";
        }

        // The probed libraries stay loaded: the window library loads the very same ones next, and unloading X11
        // or GL (whose drivers register exit handlers) while the process goes on is a known source of crashes.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "cannot load libX11.so.6 to open a window (install libx11-6)";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query))
            return "libX11.so.6 lacks the functions to open a display";
        var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0) return $"cannot connect to the X display '{display}'";
        try
        {
            int opcode, firstEvent, firstError;
            fixed (byte* glx = "GLX\0"u8)
                if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(connection, glx, &opcode, &firstEvent, &firstError) == 0)
                    return $"the X display '{display}' has no OpenGL (GLX) support";
        }
        finally { ((delegate* unmanaged<nint, int>)close)(connection); }

        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "cannot load libGL.so.1 to draw in a window (install libgl1 and libgl1-mesa-dri)";
        return null;
    }
}
