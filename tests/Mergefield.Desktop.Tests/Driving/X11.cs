using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mergefield.Desktop.Tests.Driving;

/// <summary>
/// What a test needs from the X server besides input: a copy of a window's pixels (as a person sees them on the
/// virtual screen) and the close request a window manager sends when its close button is pressed.
/// </summary>
internal static unsafe class X11
{
    private const string Lib = "libX11.so.6";
    private const int ZPixmap = 2;
    private const int ClientMessage = 33;

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib, EntryPoint = "XOpenDisplay")] private static extern IntPtr XOpenNamedDisplay([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(Lib)] private static extern ulong XGetPixel(IntPtr image, int x, int y);
    [DllImport(Lib)] private static extern int XDestroyImage(IntPtr image);
    [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, byte* ev);
    [DllImport(Lib)] private static extern int XFlush(IntPtr display);
    [DllImport(Lib)] private static extern IntPtr XSetErrorHandler(IntPtr handler);

    private static bool _quietErrors;

    /// <summary>The window's current pixels, or null when it cannot be read (gone, unmapped).</summary>
    public static Picture? Grab(ulong window, int width, int height)
    {
        var d = Open();
        try
        {
            var img = XGetImage(d, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (img == IntPtr.Zero) return null;
            try
            {
                var px = new Color[width * height];
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                    {
                        ulong p = XGetPixel(img, x, y); // 24-bit TrueColor: 0xRRGGBB
                        px[y * width + x] = new Color((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                    }
                return new Picture(width, height, px);
            }
            finally
            {
                _ = XDestroyImage(img);
            }
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }

    /// <summary>Asks the window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(ulong window)
    {
        var d = Open();
        try
        {
            ulong protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            ulong delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on 64-bit Linux, inside the 192-byte XEvent union.
            byte* ev = stackalloc byte[192];
            new Span<byte>(ev, 192).Clear();
            *(int*)(ev + 0) = ClientMessage;
            *(ulong*)(ev + 32) = window;
            *(ulong*)(ev + 40) = protocols;
            *(int*)(ev + 48) = 32;
            *(ulong*)(ev + 56) = delete;
            Assert.True(XSendEvent(d, window, false, 0, ev) != 0, "the close request could not be sent");
            _ = XFlush(d);
        }
        finally
        {
            _ = XCloseDisplay(d);
        }
    }

    /// <summary>
    /// A connection to the X display. Xlib's default error handler exits the process, so the first connection
    /// installs a quiet one: a window that vanished between polls must give a null picture, and a damage watch
    /// freed with its window must not end the test process.
    /// </summary>
    internal static IntPtr Open()
    {
        if (!_quietErrors)
        {
            XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreError);
            _quietErrors = true;
        }
        var d = XDisplay.Name is { } name ? XOpenNamedDisplay(name) : XOpenDisplay(IntPtr.Zero);
        Assert.True(d != IntPtr.Zero, "cannot open the X display " + (XDisplay.Name ?? "$DISPLAY"));
        return d;
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;
}

/// <summary>
/// Counts the frames the program puts on the screen (DAMAGE events on its window), so input can be paced by frames
/// drawn rather than by guessed delays: software GL on a busy machine may draw only a few frames a second.
/// </summary>
internal sealed unsafe class FrameWatch : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const string DamageLib = "libXdamage.so.1";
    private const int ReportNonEmpty = 3;

    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern int XPending(IntPtr display);
    [DllImport(Lib)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(Lib)] private static extern int XFlush(IntPtr display);
    [DllImport(DamageLib)] private static extern int XDamageQueryExtension(IntPtr display, out int eventBase, out int errorBase);
    [DllImport(DamageLib)] private static extern ulong XDamageCreate(IntPtr display, ulong drawable, int level);
    [DllImport(DamageLib)] private static extern void XDamageSubtract(IntPtr display, ulong damage, ulong repair, ulong parts);
    [DllImport(DamageLib)] private static extern void XDamageDestroy(IntPtr display, ulong damage);

    private readonly IntPtr _display;
    private readonly ulong _damage;
    private readonly int _notify;

    public FrameWatch(ulong window)
    {
        _display = X11.Open();
        Assert.True(XDamageQueryExtension(_display, out int eventBase, out _) != 0, "the X server has no DAMAGE extension");
        _notify = eventBase; // XDamageNotify is the extension's first event
        _damage = XDamageCreate(_display, window, ReportNonEmpty);
        _ = XFlush(_display);
    }

    /// <summary>Frames drawn since the last call.</summary>
    public int Drain()
    {
        int frames = 0;
        byte* ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            if (*(int*)ev != _notify) continue;
            frames++;
            XDamageSubtract(_display, _damage, 0, 0); // re-arm: one event per new drawing
        }
        _ = XFlush(_display);
        return frames;
    }

    /// <summary>Waits until <paramref name="frames"/> more frames have been drawn; false on timeout.</summary>
    public bool Wait(int frames, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int seen = 0;
        Drain();
        while (seen < frames)
        {
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(4);
            seen += Drain();
        }
        return true;
    }

    public void Dispose()
    {
        XDamageDestroy(_display, _damage);
        _ = XCloseDisplay(_display);
    }
}
