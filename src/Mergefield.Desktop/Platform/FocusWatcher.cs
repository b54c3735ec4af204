using Mergefield.Engine.Platform;
using Raylib_cs;

namespace Mergefield.Desktop.Platform;

/// <summary>Turns the window's focus and minimised state into the application-state notifications.</summary>
internal sealed class FocusWatcher
{
    private readonly AppStateNotifier _notifier;
    private readonly ForegroundRule _rule = new();

    public FocusWatcher(AppStateNotifier notifier) => _notifier = notifier;

    public void Poll()
    {
        var state = _rule.Observe(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.GetTime());
        if (state is { } s) _notifier.Raise(s);
    }
}
