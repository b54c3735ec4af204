using Mergefield.Engine.Platform;

namespace Mergefield.Desktop.Platform;

/// <summary>
/// When a desktop window counts as gone to the background and back, for the app-open advert: a window that was
/// minimised, or left unfocused for a long while, and never more often than once in a few minutes. A plain focus
/// change (alt-tab away and back) is not a return.
/// </summary>
internal sealed class ForegroundRule
{
    /// <summary>Unfocused this long, a window counts as left.</summary>
    public static readonly TimeSpan LongAbsence = TimeSpan.FromMinutes(1);

    /// <summary>The least time between two returns to the foreground.</summary>
    public static readonly TimeSpan Cooldown = TimeSpan.FromMinutes(3);

    private bool _away;
    private bool _background;
    private double _awaySince;
    private double _lastReturn = double.NegativeInfinity;

    /// <summary>What the window is now; returns the state to announce, or null when nothing changes.</summary>
    public AppState? Observe(bool focused, bool minimised, double nowSeconds)
    {
        if (!focused || minimised)
        {
            if (!_away)
            {
                _away = true;
                _awaySince = nowSeconds;
            }
            bool left = minimised || nowSeconds - _awaySince >= LongAbsence.TotalSeconds;
            if (!_background && left && nowSeconds - _lastReturn >= Cooldown.TotalSeconds)
            {
                _background = true;
                return AppState.Background;
            }
            return null;
        }

        _away = false;
        if (!_background) return null;
        _background = false;
        _lastReturn = nowSeconds;
        return AppState.Foreground;
    }
}
