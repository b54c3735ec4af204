using System.Numerics;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Rendering;
using Mergefield.Engine.Platform;
using Raylib_cs;

namespace Mergefield.Desktop.Window;

/// <summary>
/// The desktop window's habits: opened at the asked, remembered or default size, never smaller than the layout
/// supports, at the remembered position when that lies on a monitor; F11 and Alt+Enter toggle borderless
/// fullscreen; the windowed size, position and fullscreen state are saved when the game closes.
/// </summary>
internal sealed class WindowHost
{
    private readonly string _dataDir;
    private readonly Log _log;
    private readonly CloseSignals? _signals;
    private int _width, _height;
    private int? _x, _y;
    private bool _closeRequested;

    private WindowHost(string dataDir, Log log, CloseSignals? signals)
    {
        _dataDir = dataDir;
        _log = log;
        _signals = signals;
    }

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>How the window will open: the asked, remembered or default size, never below the smallest layout.</summary>
    public static WindowOpening Plan(Options options, string dataDir, Log log)
    {
        // A scripted run (--frames) is a picture of the defaults: it neither reads nor writes the player's window.
        var saved = options.Frames is null && options.Autoplay is null ? WindowState.Load(dataDir, log) : null;
        var size = options.WindowSize ?? (saved is not null ? (saved.Width, saved.Height) : (DesktopApp.Width, DesktopApp.Height));
        return new WindowOpening(Math.Max(Options.MinWidth, size.Width), Math.Max(Options.MinHeight, size.Height), saved);
    }

    /// <summary>Opens the window as planned; null when there is no display to open it on. The signals close it too.</summary>
    public static WindowHost? Open(Options options, WindowOpening plan, string dataDir, Log log, CloseSignals? signals = null)
    {
        var host = new WindowHost(dataDir, log, signals);
        var saved = plan.Saved;
        var size = (plan.Width, plan.Height);

        Raylib.SetConfigFlags(WindowFlags.Opening(RenderSettings.Light.Multisampling));
        Raylib.InitWindow(size.Width, size.Height, "Mergefield");
        if (!Raylib.IsWindowReady()) return null;
        Raylib.SetWindowMinSize(Options.MinWidth, Options.MinHeight);
        WindowIcon.Apply();

        if (options.WindowSize is null && options.Frames is null && options.Autoplay is null) FitToMonitor();
        if (saved is not null && WindowState.UsablePosition(saved.X, saved.Y, Raylib.GetScreenWidth(), Monitors()) is { } at)
            Raylib.SetWindowPosition(at.X, at.Y);
        host.Remember();
        if (options.Fullscreen || (saved?.Fullscreen ?? false)) Raylib.ToggleBorderlessWindowed();
        return host;
    }

    /// <summary>
    /// A default or remembered window taller than the monitor it opens on (a laptop screen, a scaled desktop) is made
    /// smaller, keeping its shape, and centred: the whole game must be on the screen.
    /// </summary>
    private static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        var dpi = Raylib.GetWindowScaleDPI();
        float scale = dpi.Y > 0f ? dpi.Y : 1f;
        // The monitor in the window's own units, less room for a title bar and a task bar.
        int maxW = (int)(Raylib.GetMonitorWidth(m) / scale) - 16, maxH = (int)(Raylib.GetMonitorHeight(m) / scale) - 64;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (maxW <= 0 || maxH <= 0 || (w <= maxW && h <= maxH)) return;
        float k = MathF.Min((float)maxW / w, (float)maxH / h);
        w = Math.Max(Options.MinWidth, (int)(w * k));
        h = Math.Max(Options.MinHeight, (int)(h * k));
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)at.X + (int)((Raylib.GetMonitorWidth(m) / scale - w) / 2), (int)at.Y + (int)((Raylib.GetMonitorHeight(m) / scale - h) / 2));
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>
    /// True once the window has been asked to close. Raylib reports a close request only until the end of the next
    /// frame, so a loop that draws several frames between its checks (the held frames of a long world step) would
    /// lose it: every frame's <see cref="Poll"/> keeps it. SIGINT and SIGTERM ask the same.
    /// </summary>
    public bool CloseRequested => _closeRequested || (_signals?.Requested ?? false) || Raylib.WindowShouldClose();

    /// <summary>Once a frame, after it is drawn: the close request, the fullscreen keys, and the windowed size and position kept for the next start.</summary>
    public void Poll(KeyPresses keys)
    {
        _closeRequested |= Raylib.WindowShouldClose();
        if (keys.Has(KeyboardKey.F11) || keys.AltEnter)
        {
            if (!IsFullscreen) Remember();
            Raylib.ToggleBorderlessWindowed();
            _log.Info(IsFullscreen ? "window: fullscreen" : $"window: back to {_width}x{_height}");
        }
        else if (!IsFullscreen) Remember();
    }

    private void Remember()
    {
        if (Raylib.IsWindowMinimized()) return;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        var p = Raylib.GetWindowPosition();
        _x = (int)p.X;
        _y = (int)p.Y;
    }

    public void Save() =>
        new WindowState { Width = _width, Height = _height, X = _x, Y = _y, Fullscreen = IsFullscreen }.Save(_dataDir, _log);
}

/// <summary>The size a window is about to open at, and the state remembered from the last close (if read).</summary>
internal sealed record WindowOpening(int Width, int Height, WindowState? Saved);
