namespace Mergefield.Engine.Platform;

public enum AppState { Foreground, Background }

/// <summary>Tells subscribers when the application goes to the background and comes back (window focus on the desktop).</summary>
public sealed class AppStateNotifier
{
    public AppState Current { get; private set; } = AppState.Foreground;

    public event Action<AppState>? StateChanged;

    public void Raise(AppState state)
    {
        if (state == Current) return;
        Current = state;
        StateChanged?.Invoke(state);
    }
}
