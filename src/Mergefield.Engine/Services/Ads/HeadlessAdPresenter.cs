namespace Mergefield.Engine.Services;

public enum HeadlessAdOutcome
{
    /// <summary>The player waits for the countdown, then closes.</summary>
    WatchToEnd,
    /// <summary>The player closes before the countdown ends.</summary>
    CloseEarly,
    /// <summary>The advert cannot be displayed.</summary>
    FailDisplay,
    /// <summary>The advert stays open until the test calls <see cref="HeadlessAdPresenter.Finish"/>.</summary>
    Manual,
}

/// <summary>A presenter without a screen: the test chooses how each advert ends.</summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly ServiceTimer? _timer;
    private Action<bool>? _onClosed;
    private Action? _onClicked;
    private int _generation;

    /// <param name="timer">Closes automatic outcomes on the next service tick; without one they close inside Show.</param>
    public HeadlessAdPresenter(ServiceTimer? timer = null) => _timer = timer;

    public HeadlessAdOutcome Outcome { get; set; } = HeadlessAdOutcome.WatchToEnd;

    /// <summary>When set, a watched advert stays open for its countdown on the service timer instead of one tick.</summary>
    public bool HonourCountdown { get; set; }

    public bool IsShowing => _onClosed != null;

    /// <summary>Every advert opened, with its format and countdown.</summary>
    public List<(string Format, float CountdownSeconds)> Shown { get; } = new();

    public bool Show(string adFormat, float countdownSeconds, Action<bool> onClosed, Action? onClicked = null)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        if (IsShowing || Outcome == HeadlessAdOutcome.FailDisplay) return false;
        Shown.Add((adFormat, countdownSeconds));
        _onClosed = onClosed;
        _onClicked = onClicked;
        int generation = ++_generation;
        if (Outcome == HeadlessAdOutcome.Manual) return true;

        bool watched = Outcome == HeadlessAdOutcome.WatchToEnd;
        if (_timer == null)
        {
            Finish(watched);
        }
        else
        {
            float delay = watched && HonourCountdown ? countdownSeconds : 0f;
            _timer.Schedule(delay, () =>
            {
                if (generation == _generation) Finish(watched);
            });
        }
        return true;
    }

    /// <summary>The player clicks the open advert.</summary>
    public void Click() => _onClicked?.Invoke();

    /// <summary>Closes the open advert; <paramref name="watchedToEnd"/> says whether its countdown had finished.</summary>
    public void Finish(bool watchedToEnd)
    {
        var closed = _onClosed ?? throw new InvalidOperationException("No advert is showing.");
        _onClosed = null;
        _onClicked = null;
        closed(watchedToEnd);
    }
}
