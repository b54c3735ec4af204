/*
 * Carries interstitial and rewarded adverts from load to close through one shared path, with a
 * channel per format holding its loaded units and its events. Load marks a unit ready after the
 * delay; Show uses that up, opens the presenter and keeps a Showing record in _showing until the
 * close. The presenter's callbacks carry that record back, so a late one is recognised and
 * ignored. Show, click and close events are posted, while load results are raised straight from
 * the timer callback.
 */
namespace Mergefield.Engine.Services;

public sealed partial class HouseAdSdk
{
    private readonly FullScreenChannel _interstitials;
    private readonly FullScreenChannel _rewarded;

    private void Show(FullScreenChannel channel, string adUnitId)
    {
        var info = Info(adUnitId, channel.Format);
        // Readiness is tested first, so an unloaded unit reports AdNotReady even while another
        // advert is open. Neither this refusal nor the next one uses up a loaded advert.
        if (!channel.Ready.Contains(adUnitId))
        {
            Post(() => channel.RaiseDisplayFailed(adUnitId, new AdError(AdErrorCode.AdNotReady, "The advert is not loaded"), info));
            return;
        }
        if (_showing != null || Presenter.IsShowing)
        {
            Post(() => channel.RaiseDisplayFailed(adUnitId, new AdError(AdErrorCode.AlreadyShowing, "Another full-screen advert is showing"), info));
            return;
        }

        // A loaded advert is used up by its show, displayed or not.
        channel.Ready.Remove(adUnitId);
        var showing = new Showing { Channel = channel, AdUnitId = adUnitId, Info = info };
        // Must be set before the presenter opens: it may close inside its Show, and OnClosed drops
        // any close whose record is not the current one.
        _showing = showing;
        bool opened = Presenter.Show(channel.Format, Settings.CountdownSeconds, watched => OnClosed(showing, watched), () => OnClicked(showing));
        if (!opened)
        {
            // Without this the refused advert would count as showing and block each later Show.
            // Its unit has been used up, so it needs a new Load.
            _showing = null;
            Post(() => channel.RaiseDisplayFailed(adUnitId, new AdError(AdErrorCode.DisplayFailed, "The advert could not be displayed"), info));
            return;
        }
        // From here on OnClosed posts the close itself; until now it could only note it in the
        // record.
        showing.Opened = true;
        Post(() =>
        {
            channel.RaiseDisplayed(adUnitId, info);
            channel.RaiseRevenue(adUnitId, info);
        });
        // A presenter may close at once; its close still reports after the display.
        if (showing.ClosedDuringShow is bool watchedAtOnce) PostClose(showing, watchedAtOnce);
    }

    private void OnClosed(Showing showing, bool watchedToEnd)
    {
        // A close can arrive for a record that has already ended; acting on it would raise Hidden
        // twice or end a newer advert.
        if (!ReferenceEquals(_showing, showing)) return;
        if (!showing.Opened)
        {
            // Presenter.Show has not returned, so Displayed is not queued yet. Show picks this
            // value up after queueing it, which keeps Hidden behind Displayed.
            showing.ClosedDuringShow = watchedToEnd;
            return;
        }
        PostClose(showing, watchedToEnd);
    }

    private void PostClose(Showing showing, bool watchedToEnd)
    {
        // Cleared at once rather than in the posted action, so the next advert can be shown before
        // Hidden has been delivered.
        _showing = null;
        var c = showing.Channel;
        Post(() =>
        {
            // The reward comes before the close, and only when the countdown ran out.
            if (watchedToEnd && c.Format == AdFormats.Rewarded) c.RaiseReward(showing.AdUnitId, new AdReward("reward", 1), showing.Info);
            c.RaiseHidden(showing.AdUnitId, showing.Info);
        });
    }

    private void OnClicked(Showing showing)
    {
        if (!ReferenceEquals(_showing, showing)) return;
        Post(() => showing.Channel.RaiseClicked(showing.AdUnitId, showing.Info));
    }

    private void Load(FullScreenChannel channel, string adUnitId)
    {
        Record($"{channel.Format}.Load {adUnitId}");
        if (!channel.Loading.Add(adUnitId)) return; // one load at a time per unit
        _timer.Schedule(Settings.LoadDelaySeconds, () =>
        {
            // Taken out before any event is raised, so a LoadFailed or Loaded handler can call
            // Load for the same unit again.
            channel.Loading.Remove(adUnitId);
            var error = LoadOutcome(channel.Format, adUnitId);
            if (error != null)
            {
                // A unit that is already ready can be loaded again; if that reload fails, the
                // earlier advert is lost and IsReady turns false.
                channel.Ready.Remove(adUnitId);
                channel.RaiseLoadFailed(adUnitId, error);
                return;
            }
            channel.Ready.Add(adUnitId);
            channel.RaiseLoaded(adUnitId, Info(adUnitId, channel.Format));
        });
    }

    /// <summary>Interstitial and rewarded adverts: the same life, different events.</summary>
    private sealed class FullScreenChannel(HouseAdSdk sdk, string format) : IInterstitialAds, IRewardedAds
    {
        public string Format { get; } = format;
        /// <summary>
        /// Both sets compare ordinally, so units differing only in case are separate. A unit can be
        /// in both at once, when it is reloaded while ready.
        /// </summary>
        public HashSet<string> Loading { get; } = new(StringComparer.Ordinal);
        public HashSet<string> Ready { get; } = new(StringComparer.Ordinal);

        public event Action<string, AdInfo>? Loaded;
        public event Action<string, AdError>? LoadFailed;
        public event Action<string, AdError, AdInfo>? DisplayFailed;
        public event Action<string, AdInfo>? Displayed;
        public event Action<string, AdInfo>? Clicked;
        public event Action<string, AdInfo>? Hidden;
        public event Action<string, AdReward, AdInfo>? RewardReceived;
        public event Action<string, AdInfo>? RevenuePaid;

        public void Load(string adUnitId) => sdk.Load(this, adUnitId ?? "");

        public bool IsReady(string adUnitId) => adUnitId != null && Ready.Contains(adUnitId);

        public void Show(string adUnitId)
        {
            sdk.Record($"{Format}.Show {adUnitId}");
            sdk.Show(this, adUnitId ?? "");
        }

        public void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
        public void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);
        public void RaiseDisplayFailed(string unit, AdError error, AdInfo info) => DisplayFailed?.Invoke(unit, error, info);
        public void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
        public void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);
        public void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
        public void RaiseReward(string unit, AdReward reward, AdInfo info) => RewardReceived?.Invoke(unit, reward, info);
        public void RaiseRevenue(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
    }
}
