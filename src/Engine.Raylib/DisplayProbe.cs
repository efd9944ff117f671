using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Finds out whether a window can be opened before raylib tries: its window layer crashes the process
/// (rather than failing) when it cannot connect to the X server, so the program checks first and reports in
/// one line. The bundled library talks to X11 only; on Wayland it needs XWayland's DISPLAY.
/// The probe's own connection stays open until it is disposed, which is meant to happen once the window is
/// open: an X server with no other client (a bare virtual screen) resets itself when its last client leaves
/// and drops every connection that arrives meanwhile, so closing the probe's connection just before the
/// window library connects made that connection fail now and then, under load, and the process crash.
/// </summary>
public sealed unsafe class DisplayProbe : IDisposable
{
    readonly nint m_Connection;
    readonly delegate* unmanaged<nint, int> m_Close;
    bool m_Closed;

    DisplayProbe(string? whyNoWindow, nint connection = 0, delegate* unmanaged<nint, int> close = null)
    {
        WhyNoWindow = whyNoWindow;
        m_Connection = connection;
        m_Close = close;
    }

    /// <summary>Why no window can be opened here, or null when one can be tried.</summary>
    public string? WhyNoWindow { get; }

    /// <summary>Checks the display; dispose the result once the window is open (or has failed to open).</summary>
    public static DisplayProbe Run()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new(null);

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return new(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open a window on (DISPLAY is not set)"
                : "no X display to open a window on (WAYLAND_DISPLAY is set but DISPLAY is not: XWayland is needed)");
        }

        // The probed libraries stay loaded: the window library loads the very same ones next, and unloading X11
        // or GL (whose drivers register exit handlers) while the process goes on is a known source of crashes.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new("cannot load libX11.so.6 to open a window (install libx11-6)");
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query))
            return new("libX11.so.6 lacks the functions to open a display");
        var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0) return new($"cannot connect to the X display '{display}'");
        var probe = new DisplayProbe(null, connection, (delegate* unmanaged<nint, int>)close);

        int opcode, firstEvent, firstError;
        fixed (byte* glx = "GLX\0"u8)
        {
            if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(connection, glx, &opcode, &firstEvent, &firstError) == 0)
                return probe.Failed($"the X display '{display}' has no OpenGL (GLX) support");
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return probe.Failed("cannot load libGL.so.1 to draw in a window (install libgl1 and libgl1-mesa-dri)");
        return probe;
    }

    /// <summary>No window will be tried, so the connection has nothing to keep open.</summary>
    DisplayProbe Failed(string whyNoWindow)
    {
        Dispose();
        return new(whyNoWindow);
    }

    public void Dispose()
    {
        if (m_Connection == 0 || m_Closed) return;
        m_Closed = true;
        m_Close(m_Connection);
    }
}
