using System.Runtime.InteropServices;

namespace Desktop.Tests.EndToEnd;

/// <summary>
/// What the window tests ask of the X server directly rather than through xdotool: a picture of a window as the
/// server shows it, the icon a window gives the desktop, and the close request a window manager sends when the
/// player closes a window.
/// </summary>
static class X11
{
    const string LIB = "libX11.so.6";
    const int Z_PIXMAP = 2;
    const int CLIENT_MESSAGE = 33;

    [DllImport(LIB)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(LIB)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(LIB)] static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(LIB)] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(LIB)] static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, ref ClientMessage e);
    [DllImport(LIB)] static extern int XFlush(IntPtr display);
    [DllImport(LIB)]
    static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(LIB)] static extern int XFree(IntPtr data);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int DestroyImage(IntPtr image);

    // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    // Fields of XImage on 64-bit Linux.
    const int IMAGE_DATA = 16, IMAGE_BYTES_PER_LINE = 44, IMAGE_BITS_PER_PIXEL = 48, IMAGE_DESTROY = 96;

    static IntPtr Open(string display)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open the X display {display}");
        return d;
    }

    /// <summary>The window's contents as 0xRRGGBBAA pixels, top row first.</summary>
    public static Png.Image Capture(string display, ulong window, int width, int height)
    {
        var d = Open(display);
        try
        {
            var image = XGetImage(d, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, Z_PIXMAP);
            if (image == IntPtr.Zero) throw new InvalidOperationException($"the X server gave no picture of window {window}");
            try
            {
                if (Marshal.ReadInt32(image, IMAGE_BITS_PER_PIXEL) != 32)
                    throw new InvalidOperationException("only 32-bit X pictures are read (the virtual screen runs at depth 24)");
                var data = Marshal.ReadIntPtr(image, IMAGE_DATA);
                var stride = Marshal.ReadInt32(image, IMAGE_BYTES_PER_LINE);
                var pixels = new uint[width * height];
                for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                {
                    var bgrx = (uint)Marshal.ReadInt32(data, y * stride + x * 4);
                    pixels[y * width + x] = (bgrx & 0xFFFFFF) << 8 | 0xFF;
                }
                return new Png.Image(width, height, pixels);
            }
            finally
            {
                Marshal.GetDelegateForFunctionPointer<DestroyImage>(Marshal.ReadIntPtr(image, IMAGE_DESTROY))(image);
            }
        }
        finally { XCloseDisplay(d); }
    }

    const ulong XA_CARDINAL = 6;
    const int SUCCESS = 0;

    /// <summary>The pictures the window offers the desktop as its icon (_NET_WM_ICON), as 0xRRGGBBAA pixels.</summary>
    public static IReadOnlyList<Png.Image> Icons(string display, ulong window)
    {
        var d = Open(display);
        try
        {
            var property = XInternAtom(d, "_NET_WM_ICON", false);
            if (XGetWindowProperty(d, window, property, 0, int.MaxValue, false, XA_CARDINAL, out _, out var format, out var count, out _, out var data) != SUCCESS)
                throw new InvalidOperationException($"the X server did not give the icon of window {window}");
            if (data == IntPtr.Zero) return [];
            try
            {
                if (format != 32) throw new InvalidOperationException($"the icon of window {window} has {format}-bit values, not 32");
                // Values of 32 bits come one to a C long (8 bytes here): width, height, then ARGB pixels, per picture.
                var values = new long[count];
                Marshal.Copy(data, values, 0, values.Length);
                var icons = new List<Png.Image>();
                for (var at = 0; at + 2 <= values.Length;)
                {
                    int width = (int)values[at], height = (int)values[at + 1];
                    var pixels = values.AsSpan(at + 2, width * height).ToArray().Select(argb => (uint)(argb & 0xFFFFFF) << 8 | (uint)(argb >> 24 & 0xFF)).ToArray();
                    icons.Add(new Png.Image(width, height, pixels));
                    at += 2 + width * height;
                }
                return icons;
            }
            finally { XFree(data); }
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Asks the window to close, as its close button would through a window manager.</summary>
    public static void RequestClose(string display, ulong window)
    {
        var d = Open(display);
        try
        {
            var message = new ClientMessage
            {
                Type = CLIENT_MESSAGE,
                SendEvent = 1,
                Display = d,
                Window = window,
                MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", false),
                Data1 = 0,   // CurrentTime
            };
            if (XSendEvent(d, window, false, 0, ref message) == 0) throw new InvalidOperationException($"the close request to window {window} was not sent");
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
