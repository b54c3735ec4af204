using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Services;

/// <summary>
/// The desktop's ad mediation: house adverts shown through an <see cref="IAdPresenter"/>. Loads take
/// <see cref="HouseAdSettings.LoadDelaySeconds"/> of unscaled time and are filled at <see cref="HouseAdSettings.FillRate"/>;
/// a rewarded advert grants its reward only when the player let the countdown run out. Every callback is delivered
/// on the main thread on a later frame than the call that caused it. Tests also use it as the recording fake.
/// </summary>
public sealed partial class HouseAdSdk : IAdMediationSdk
{
    private readonly World _world;
    private readonly ServiceTimer _timer;
    private readonly Dictionary<string, (int Count, AdErrorCode Code)> _forcedFailures = new(StringComparer.Ordinal);
    private string _sdkKey = "";
    private bool _initializing;
    private bool _refusedLogged;
    private Showing? _showing;

    public HouseAdSdk(World world, HouseAdSettings settings, IAdPresenter presenter, ServiceTimer timer)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        _interstitials = new FullScreenChannel(this, AdFormats.Interstitial);
        _rewarded = new FullScreenChannel(this, AdFormats.Rewarded);
        _banners = new BannerChannel(this);
        _mrecs = new MRecChannel();
    }

    public HouseAdSettings Settings { get; }
    public IAdPresenter Presenter { get; }

    /// <summary>Each call the game makes, as it makes it ("SetSdkKey", "InitializeSdk", "INTER.Load &lt;unit&gt;", ...), for a test to record.</summary>
    public event Action<string>? Called;

    internal void Record(string call) => Called?.Invoke(call);

    public bool IsInitialized { get; private set; }

    public event Action? SdkInitialized;

    public IInterstitialAds Interstitials => _interstitials;
    public IRewardedAds Rewarded => _rewarded;
    public IBannerAds Banners => _banners;
    public IMRecAds MRecs => _mrecs;

    /// <summary>A full-screen house advert is open.</summary>
    public bool IsShowingFullScreen => _showing != null;

    public void SetSdkKey(string sdkKey)
    {
        Record("SetSdkKey");
        _sdkKey = sdkKey ?? "";
    }

    public void InitializeSdk()
    {
        Record("InitializeSdk");
        if (IsInitialized || _initializing) return;
        if (!AdSettings.IsValidSdkKey(_sdkKey))
        {
            // The key itself is never written out.
            if (!_refusedLogged) _world.Log.Warning("ads: the SDK was started without a valid SDK key; adverts stay off");
            _refusedLogged = true;
            return;
        }
        _initializing = true;
        _timer.Schedule(Settings.LoadDelaySeconds * 0.5f, () =>
        {
            _initializing = false;
            IsInitialized = true;
            SdkInitialized?.Invoke();
        });
    }

    /// <summary>The next <paramref name="count"/> loads of a format fail with the code, whatever the fill rate.</summary>
    public void FailNextLoads(string adFormat, int count, AdErrorCode code = AdErrorCode.NoFill)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _forcedFailures[adFormat] = (count, code);
    }

    /// <summary>Reports a medium-rectangle impression; house adverts have no such format, tests drive it.</summary>
    public void RaiseMRecRevenue(string adUnitId, double revenue) =>
        Post(() => _mrecs.RaiseRevenue(adUnitId, new AdInfo(adUnitId, AdFormats.MediumRectangle, HouseAdSettings.NetworkName, "", revenue)));

    /// <summary>Decides the outcome of a finished load: forced failure, then the fill rate from the world's random numbers.</summary>
    private AdError? LoadOutcome(string format, string adUnitId)
    {
        if (!IsInitialized) return new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised");
        if (!AdSettings.IsValidUnitId(adUnitId)) return new AdError(AdErrorCode.InvalidAdUnit, "The advert unit is not valid");
        if (_forcedFailures.TryGetValue(format, out var forced) && forced.Count > 0)
        {
            _forcedFailures[format] = (forced.Count - 1, forced.Code);
            return new AdError(forced.Code, "Load failed on request");
        }
        float fill = Settings.FillRate;
        // Only an uncertain fill draws from the world's random numbers, so certain settings leave battles unchanged.
        bool filled = fill >= 1f || (fill > 0f && _world.Random.Value < fill);
        return filled ? null : new AdError(AdErrorCode.NoFill, "No house advert to fill the request");
    }

    private AdInfo Info(string adUnitId, string format) => new(adUnitId, format, HouseAdSettings.NetworkName, "", format switch
    {
        AdFormats.Interstitial => Settings.InterstitialRevenue,
        AdFormats.Rewarded => Settings.RewardedRevenue,
        AdFormats.Banner => Settings.BannerRevenue,
        AdFormats.AppOpen => Settings.AppOpenRevenue,
        _ => 0.0,
    });

    private void Post(Action action) => _world.MainThread.Post(action);

    private sealed class Showing
    {
        public required FullScreenChannel Channel { get; init; }
        public required string AdUnitId { get; init; }
        public required AdInfo Info { get; init; }
        public bool Opened { get; set; }
        public bool? ClosedDuringShow { get; set; }
    }
}
