using Mergefield.Engine.Hosting;

namespace Mergefield.Engine.Services;

/// <summary>
/// App-open house adverts over the same presenter as the full-screen ones. A shown advert is used up and the next
/// one is loaded when it closes. Loads follow the house-advert delay and fill rate.
/// </summary>
public sealed class HouseAppOpenAds : IAppOpenAds
{
    private readonly World _world;
    private readonly HouseAdSettings _settings;
    private readonly IAdPresenter _presenter;
    private readonly ServiceTimer _timer;
    private readonly string _adUnitId;
    private bool _loading;
    private ScreenOrientation _orientation;

    public HouseAppOpenAds(World world, HouseAdSettings settings, IAdPresenter presenter, ServiceTimer timer, string adUnitId)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _timer = timer ?? throw new ArgumentNullException(nameof(timer));
        _adUnitId = adUnitId ?? "";
    }

    public bool IsAdAvailable { get; private set; }
    public bool IsShowing { get; private set; }
    public int LoadCount { get; private set; }
    public int ShowCount { get; private set; }

    /// <summary>Raised when a shown app-open advert pays, with its record.</summary>
    public event Action<AdInfo>? RevenuePaid;

    public void LoadAd(ScreenOrientation orientation)
    {
        _orientation = orientation;
        if (_loading || IsAdAvailable) return;
        if (!AdSettings.IsValidUnitId(_adUnitId)) return; // adverts are off; the settings already said why
        _loading = true;
        LoadCount++;
        _timer.Schedule(_settings.LoadDelaySeconds, () =>
        {
            _loading = false;
            float fill = _settings.FillRate;
            IsAdAvailable = fill >= 1f || (fill > 0f && _world.Random.Value < fill);
        });
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || IsShowing || _presenter.IsShowing) return;
        IsAdAvailable = false;
        if (!_presenter.Show(AdFormats.AppOpen, 0f, _ => OnClosed())) return;
        IsShowing = true;
        ShowCount++;
        var info = new AdInfo(_adUnitId, AdFormats.AppOpen, HouseAdSettings.NetworkName, "", _settings.AppOpenRevenue);
        _world.MainThread.Post(() => RevenuePaid?.Invoke(info));
    }

    private void OnClosed()
    {
        IsShowing = false;
        LoadAd(_orientation);
    }
}
