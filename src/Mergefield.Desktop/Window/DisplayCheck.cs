using System.Runtime.InteropServices;

namespace Mergefield.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before the window library tries: without a display or OpenGL it
/// does not fail, it crashes the process. Only Linux is checked; elsewhere the system always has a desktop.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can open; else what is missing, for the player to read.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    private static string? X11Problem(string? display)
    {
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        nint connection;
        try
        {
            connection = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no X11 library (libX11.so.6) to reach the display";
        }
        if (connection == 0) return $"cannot connect to the display {display}";
        try
        {
            return glXQueryExtension(connection, out _, out _) ? null : $"the display {display} has no OpenGL (GLX)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no OpenGL library (libGL.so.1)";
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(nint display, out int errorBase, out int eventBase);
}
