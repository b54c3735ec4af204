namespace Mergefield.Engine.Services;

/// <summary>
/// Puts a full-screen house advert in front of the player: the desktop draws a panel with a countdown and a close
/// button; tests decide the outcome. Callbacks come on the main thread.
/// </summary>
public interface IAdPresenter
{
    bool IsShowing { get; }

    /// <summary>
    /// Opens the advert. Returns false when it cannot be displayed (nothing is shown and no callback follows).
    /// Otherwise <paramref name="onClosed"/> runs once when the player closes it, with true when the countdown had
    /// run out before the close; <paramref name="onClicked"/> runs when the player clicks the advert itself.
    /// </summary>
    bool Show(string adFormat, float countdownSeconds, Action<bool> onClosed, Action? onClicked = null);
}
