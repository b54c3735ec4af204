using Mergefield.Engine.Platform;
using Raylib_cs;

namespace Mergefield.Desktop.Platform;

/// <summary>Turns the window's focus and minimised state into the application's state, raised at the next step.</summary>
internal sealed class FocusWatcher
{
    private readonly ForegroundRule _rule = new();

    /// <summary>The state the application has just come into, or null when it stays as it was.</summary>
    public AppState? Poll() => _rule.Observe(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.GetTime());
}
