/*
 * Builds a headless world's full service set, with one timer shared by the presenter, adverts,
 * push messaging and app core, so they all run on the same clock.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;

namespace Mergefield.Game.Tests.Support;

/// <summary>The recording fakes of a headless world, built on ad settings of the test's choosing.</summary>
public static class TestServices
{
    public static ServiceSet Fakes(World world, AdSettings settings)
    {
        var timer = new ServiceTimer();
        // Both advert classes get this one presenter, so a test can watch either kind through it.
        var presenter = new HeadlessAdPresenter(timer);
        var house = HouseAdSettings.Immediate();
        return new ServiceSet(timer, settings,
            new HouseAdSdk(world, house, presenter, timer),
            new HouseAppOpenAds(world, house, presenter, timer, settings.AppOpenUnit),
            new RecordingAnalytics(),
            new RecordingAttribution(),
            new RecordingPushMessaging(timer),
            new LocalAppCore(timer));
    }
}
