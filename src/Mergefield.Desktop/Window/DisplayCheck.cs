using System.Runtime.InteropServices;

namespace Mergefield.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before the window library tries: without a display or OpenGL it
/// does not fail, it crashes the process. Only Linux is checked; elsewhere the system always has a desktop.
/// The connection it asked on stays open until the window is: a virtual screen with no other client (xvfb-run)
/// resets itself when its last client leaves, and the window's opening would wait some 20 ms for that.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    private nint _connection;

    private DisplayCheck(string? problem, nint connection)
    {
        Problem = problem;
        _connection = connection;
    }

    /// <summary>Null when a window can open; else what is missing, for the player to read.</summary>
    public string? Problem { get; }

    /// <summary>Asks the display; dispose once the window is open (or when it will not be).</summary>
    public static DisplayCheck Ask() => OperatingSystem.IsLinux() ? AskX11(Environment.GetEnvironmentVariable("DISPLAY")) : new(null, 0);

    private static DisplayCheck AskX11(string? display)
    {
        if (string.IsNullOrEmpty(display)) return new("no display (DISPLAY is not set)", 0);
        nint connection;
        try
        {
            connection = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new("no X11 library (libX11.so.6) to reach the display", 0);
        }
        if (connection == 0) return new($"cannot connect to the display {display}", 0);
        var check = new DisplayCheck(null, connection);
        try
        {
            return glXQueryExtension(connection, out _, out _) ? check : Failed(check, $"the display {display} has no OpenGL (GLX)");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Failed(check, "no OpenGL library (libGL.so.1)");
        }
    }

    private static DisplayCheck Failed(DisplayCheck check, string problem)
    {
        check.Dispose();
        return new(problem, 0);
    }

    public void Dispose()
    {
        if (_connection == 0) return;
        _ = XCloseDisplay(_connection);
        _connection = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(nint display, out int errorBase, out int eventBase);
}
