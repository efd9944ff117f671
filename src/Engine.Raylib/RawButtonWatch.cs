using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>What the X server's own events said of the primary button since the last frame.</summary>
/// <param name="Presses">Presses since the last frame.</param>
/// <param name="Clicks">Presses since the last frame that were also let go since.</param>
/// <param name="Down">The button is down after them.</param>
public readonly record struct ServerButton(int Presses, int Clicks, bool Down);

/// <summary>
/// The primary button as the X server tells it, for what the window library misses: it reads the button's state
/// once a frame, so a click that goes down and back up between two frames (a touchpad tap, a quick mouse click)
/// leaves no edge at all there, and a release outside the window after a drag out of it never reaches it. The
/// server sends every button's raw events to any client that asks on the root window; this watch asks on a
/// connection of its own. Elsewhere (no X display, no XInput 2.1) it is not made, and the window reads the
/// button as before.
/// </summary>
public sealed unsafe class RawButtonWatch : IDisposable
{
    const int GENERIC_EVENT = 35;
    const int XI_RAW_BUTTON_PRESS = 15;
    const int XI_RAW_BUTTON_RELEASE = 16;
    const int XI_ALL_MASTER_DEVICES = 1;
    const int PRIMARY_BUTTON = 1;
    // An XEvent is a union of 24 longs.
    const int EVENT_SIZE = 24 * 8;

    readonly nint m_Display;
    int m_Opcode;
    readonly delegate* unmanaged<nint, int> m_Pending;
    readonly delegate* unmanaged<nint, byte*, int> m_NextEvent;
    readonly delegate* unmanaged<nint, Cookie*, int> m_GetEventData;
    readonly delegate* unmanaged<nint, Cookie*, void> m_FreeEventData;
    readonly delegate* unmanaged<nint, int> m_Close;
    bool m_Down;
    int m_Presses;
    int m_Clicks;
    bool m_Disposed;

    /// <summary>What every generic event of an extension starts with, as Xlib lays it out on 64-bit systems.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct GenericHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
    }

    /// <summary>An XGenericEventCookie: the head, and the event's data once fetched.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Cookie
    {
        public GenericHead Head;
        public uint CookieId;
        public nint Data;
    }

    /// <summary>The start of an XIRawEvent: enough to read which button it was.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent
    {
        public GenericHead Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    RawButtonWatch(nint display, nint x11)
    {
        m_Display = display;
        m_Pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        m_NextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        m_GetEventData = (delegate* unmanaged<nint, Cookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        m_FreeEventData = (delegate* unmanaged<nint, Cookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        m_Close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A watch on the X display the window is on, or null where there is none to be had.</summary>
    public static RawButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var root) || !NativeLibrary.TryGetExport(x11, "XFlush", out var flush)
            || !NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var version) || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var select)
            || !NativeLibrary.TryGetExport(x11, "XPending", out _) || !NativeLibrary.TryGetExport(x11, "XNextEvent", out _)
            || !NativeLibrary.TryGetExport(x11, "XGetEventData", out _) || !NativeLibrary.TryGetExport(x11, "XFreeEventData", out _)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out _))
            return null;
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0) return null;
        var watch = new RawButtonWatch(display, x11);
        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError) == 0)
                return watch.Closed();
        }
        watch.m_Opcode = opcode;
        // Raw events reach the root window whatever grab is active from XInput 2.1 on.
        int major = 2, minor = 1;
        if (((delegate* unmanaged<nint, int*, int*, int>)version)(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            return watch.Closed();
        // One bit per event type, for every master device.
        var bits = stackalloc byte[3];
        bits[0] = bits[1] = bits[2] = 0;
        bits[XI_RAW_BUTTON_PRESS / 8] |= 1 << (XI_RAW_BUTTON_PRESS % 8);
        bits[XI_RAW_BUTTON_RELEASE / 8] |= 1 << (XI_RAW_BUTTON_RELEASE % 8);
        var mask = new EventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 3, Mask = bits };
        var rootWindow = ((delegate* unmanaged<nint, nuint>)root)(display);
        if (((delegate* unmanaged<nint, nuint, EventMask*, int, int>)select)(display, rootWindow, &mask, 1) != 0) return watch.Closed();
        ((delegate* unmanaged<nint, int>)flush)(display);
        return watch;
    }

    RawButtonWatch? Closed()
    {
        Dispose();
        return null;
    }

    /// <summary>What the server's events said of the primary button since the last call.</summary>
    public ServerButton Read()
    {
        m_Presses = 0;
        m_Clicks = 0;
        Drain();
        return new ServerButton(m_Presses, m_Clicks, m_Down);
    }

    void Drain()
    {
        if (m_Disposed) return;
        var buffer = stackalloc byte[EVENT_SIZE];
        while (m_Pending(m_Display) > 0)
        {
            m_NextEvent(m_Display, buffer);
            var cookie = (Cookie*)buffer;
            if (cookie->Head.Type != GENERIC_EVENT || cookie->Head.Extension != m_Opcode) continue;
            if (m_GetEventData(m_Display, cookie) == 0) continue;
            var raw = (RawEvent*)cookie->Data;
            if (raw->Detail == PRIMARY_BUTTON)
            {
                if (cookie->Head.EventType == XI_RAW_BUTTON_PRESS)
                {
                    m_Down = true;
                    m_Presses++;
                }
                else if (cookie->Head.EventType == XI_RAW_BUTTON_RELEASE && m_Down)
                {
                    m_Down = false;
                    // A press and its release both since the last read: a click quicker than a frame.
                    if (m_Presses > 0) m_Clicks++;
                }
            }
            m_FreeEventData(m_Display, cookie);
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Close(m_Display);
    }
}
