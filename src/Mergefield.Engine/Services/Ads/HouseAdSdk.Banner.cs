/*
 * Runs the banner side of the ad SDK: one unit at a time, loaded on the service timer, reloaded at
 * an interval and paid once per loaded advert that is seen. Create starts the chain of loads,
 * while Show and Hide flip visibility; payment waits until a load and a Show have both happened,
 * in either order. The desktop reads the drawing properties and reports clicks through
 * ClickBanner. Medium rectangles have a channel that just forwards revenue.
 */
using Mergefield.Engine.Rendering;

namespace Mergefield.Engine.Services;

public sealed partial class HouseAdSdk
{
    private readonly BannerChannel _banners;
    private readonly MRecChannel _mrecs;

    /// <summary>The banner the desktop should draw, if any: its unit, place and colour, and whether it is visible.</summary>
    public string? BannerUnit => _banners.Unit;
    public BannerPosition BannerPosition => _banners.Position;
    public Color BannerBackground => _banners.Background;
    public bool IsBannerVisible => _banners.Visible && _banners.HasAdvert;

    /// <summary>The player clicked the visible banner (the desktop calls this).</summary>
    public void ClickBanner()
    {
        if (!IsBannerVisible) return;
        // Unit and record are fixed at the click, so a Create before the posted action runs cannot
        // change what is reported.
        string unit = _banners.Unit!;
        var info = Info(unit, AdFormats.Banner);
        Post(() => _banners.RaiseClicked(unit, info));
    }

    private sealed class BannerChannel(HouseAdSdk sdk) : IBannerAds
    {
        /// <summary>
        /// Goes up with each Create; a scheduled load carrying an older number stops, which ends
        /// that Create's refresh chain too.
        /// </summary>
        private int _generation;
        private bool _paidForCurrent;

        public string? Unit { get; private set; }
        public BannerPosition Position { get; private set; }
        public Color Background { get; private set; } = Color.Black;
        public bool Visible { get; private set; }
        public bool HasAdvert { get; private set; }

        public event Action<string, AdInfo>? Loaded;
        public event Action<string, AdError>? LoadFailed;
        public event Action<string, AdInfo>? Clicked;
        public event Action<string, AdInfo>? RevenuePaid;

        public void Create(string adUnitId, BannerPosition position)
        {
            sdk.Record($"BANNER.Create {adUnitId}");
            Unit = adUnitId ?? "";
            Position = position;
            // Visible keeps its value, so a banner already shown comes back by itself once the new
            // unit loads.
            HasAdvert = false;
            int generation = ++_generation;
            ScheduleLoad(generation, sdk.Settings.LoadDelaySeconds);
        }

        public void SetBackgroundColor(string adUnitId, Color color)
        {
            if (adUnitId == Unit) Background = color;
        }

        public void Show(string adUnitId)
        {
            sdk.Record($"BANNER.Show {adUnitId}");
            if (adUnitId != Unit) return;
            Visible = true;
            PayIfSeen();
        }

        public void Hide(string adUnitId)
        {
            sdk.Record($"BANNER.Hide {adUnitId}");
            if (adUnitId == Unit) Visible = false;
        }

        public void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);

        private void ScheduleLoad(int generation, float delay) => sdk._timer.Schedule(delay, () =>
        {
            if (generation != _generation || Unit == null) return; // replaced by a later Create
            string unit = Unit;
            var error = sdk.LoadOutcome(AdFormats.Banner, unit);
            if (error != null)
            {
                // A failed refresh leaves HasAdvert and _paidForCurrent alone: an advert loaded
                // earlier stays up and is not paid again.
                LoadFailed?.Invoke(unit, error);
            }
            else
            {
                HasAdvert = true;
                _paidForCurrent = false;
                Loaded?.Invoke(unit, sdk.Info(unit, AdFormats.Banner));
                // A Loaded handler may have called Show and paid already; the flag then makes this
                // call do nothing.
                PayIfSeen();
            }
            float refresh = sdk.Settings.BannerRefreshSeconds;
            // A failure reschedules as well. With the default settings, loads finish about 1, 31
            // and 61 seconds after Create; with 0 the chain ends at the first outcome.
            if (refresh > 0f) ScheduleLoad(generation, refresh);
        });

        // One impression per loaded banner, paid when it is first on screen.
        private void PayIfSeen()
        {
            if (!Visible || !HasAdvert || _paidForCurrent || Unit == null) return;
            // Set before posting, so a second call ahead of the posted event cannot pay twice.
            _paidForCurrent = true;
            string unit = Unit;
            var info = sdk.Info(unit, AdFormats.Banner);
            sdk.Post(() => RevenuePaid?.Invoke(unit, info));
        }
    }

    private sealed class MRecChannel : IMRecAds
    {
        public event Action<string, AdInfo>? RevenuePaid;

        public void RaiseRevenue(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
    }
}
