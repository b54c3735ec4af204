using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;

namespace Mergefield.Engine.Services;

/// <summary>
/// The outside services a world talks to. Their delayed completions run on the main thread on the world's
/// unscaled clock, ticked by the host once a frame right after the main-thread queue.
/// </summary>
public sealed class ServiceSet : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public ServiceSet(ServiceTimer timer, AdSettings adSettings, IAdMediationSdk ads, IAppOpenAds appOpen, IAnalytics analytics,
        IAttribution attribution, IPushMessaging push, IAppCore appCore)
    {
        Timer = timer ?? throw new ArgumentNullException(nameof(timer));
        AdSettings = adSettings ?? throw new ArgumentNullException(nameof(adSettings));
        Ads = ads ?? throw new ArgumentNullException(nameof(ads));
        AppOpen = appOpen ?? throw new ArgumentNullException(nameof(appOpen));
        Analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        Attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        Push = push ?? throw new ArgumentNullException(nameof(push));
        AppCore = appCore ?? throw new ArgumentNullException(nameof(appCore));
    }

    public ServiceTimer Timer { get; }

    /// <summary>The SDK key and advert units the mediation adapter uses.</summary>
    public AdSettings AdSettings { get; }

    public IAdMediationSdk Ads { get; }
    public IAppOpenAds AppOpen { get; }
    public IAnalytics Analytics { get; }
    public IAttribution Attribution { get; }
    public IPushMessaging Push { get; }
    public IAppCore AppCore { get; }

    /// <summary>
    /// Recording fakes: house adverts through a <see cref="HeadlessAdPresenter"/> that loads on the next frame and
    /// are watched to the end unless the test says otherwise, recording analytics and attribution, scripted push,
    /// and an application core that answers Available.
    /// </summary>
    /// <param name="houseAds">How the house adverts load and fill (the simulator's fill rate); immediate and always filled unless given.</param>
    public static ServiceSet CreateFakes(World world, HouseAdSettings? houseAds = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var timer = new ServiceTimer();
        var settings = AdSettings.ForTests(houseAds);
        var presenter = new HeadlessAdPresenter(timer);
        return new ServiceSet(timer, settings,
            new HouseAdSdk(world, settings.HouseAds, presenter, timer),
            new HouseAppOpenAds(world, settings.HouseAds, presenter, timer, settings.AppOpenUnit),
            new RecordingAnalytics(),
            new RecordingAttribution(),
            new RecordingPushMessaging(timer),
            new LocalAppCore(timer));
    }

    /// <summary>
    /// The desktop's local services in <paramref name="dataDir"/>: house adverts drawn by <paramref name="presenter"/>,
    /// analytics and attribution as JSON lines, push topics in a local file. Without <paramref name="adSettings"/>
    /// they are read from the data folder and the process environment.
    /// </summary>
    public static ServiceSet CreateDesktop(World world, string dataDir, HouseAdSettings houseAds, IAdPresenter presenter, AdSettings? adSettings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(houseAds);
        ArgumentNullException.ThrowIfNull(presenter);
        Log log = world.Log;
        adSettings ??= AdSettings.Load(dataDir, Environment.GetEnvironmentVariable, log);
        var timer = new ServiceTimer();
        var analytics = new JsonlAnalytics(Path.Combine(dataDir, JsonlAnalytics.FileName), log);
        var attribution = new JsonlAttribution(Path.Combine(dataDir, JsonlAttribution.FileName), log, adSettings.AttributionStopped);
        var set = new ServiceSet(timer, adSettings,
            new HouseAdSdk(world, houseAds, presenter, timer),
            new HouseAppOpenAds(world, houseAds, presenter, timer, adSettings.AppOpenUnit),
            analytics,
            attribution,
            new LocalPushMessaging(Path.Combine(dataDir, LocalPushMessaging.FileName), timer, log),
            new LocalAppCore(timer, adSettings.AppCoreStatus));
        set._owned.Add(analytics);
        set._owned.Add(attribution);
        return set;
    }

    /// <summary>Runs the services' due completions; the host calls it once a frame.</summary>
    internal void Tick(World world) => Timer.Tick(world.Time.UnscaledTime, world);

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        _owned.Clear();
    }
}
