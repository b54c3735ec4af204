using Mergefield.Engine.Platform;
using Raylib_cs;

namespace Mergefield.Desktop.Platform;

/// <summary>Turns window focus changes into the application-state notifications (background and foreground).</summary>
internal sealed class FocusWatcher
{
    private readonly AppStateNotifier _notifier;
    private bool _focused;

    public FocusWatcher(AppStateNotifier notifier)
    {
        _notifier = notifier;
        // Start from what the window has now; a window manager may not focus a new window at once.
        _focused = Raylib.IsWindowFocused();
    }

    public void Poll()
    {
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now == _focused) return;
        _focused = now;
        _notifier.Raise(now ? AppState.Foreground : AppState.Background);
    }
}
