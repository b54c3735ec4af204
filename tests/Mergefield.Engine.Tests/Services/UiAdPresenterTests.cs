/*
 * Drives a rewarded house advert through its panel in a headless host, to pin down when the viewer
 * earns the reward. Rig wires the presenter, the SDK and an event recorder to one world, and
 * LoadAndShow brings an advert on screen. Each test then steps the host, presses the panel's
 * buttons, and compares the countdown text and the recorded events.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;

namespace Mergefield.Engine.Tests.Services;

public class UiAdPresenterTests
{
    private const string Reward = "2222222222222222";

    /// <summary>
    /// The recorder is attached before initialization, and the host is stepped until the SDK is
    /// initialized, so a test can load an advert at once.
    /// </summary>
    private static (HeadlessHost Host, UiAdPresenter Presenter, HouseAdSdk Sdk, AdEventRecorder Events) Rig()
    {
        var host = new HeadlessHost();
        var presenter = new UiAdPresenter(host.World);
        var settings = HouseAdSettings.Immediate();
        settings.CountdownSeconds = 5f;
        var sdk = new HouseAdSdk(host.World, settings, presenter, host.World.Services.Timer);
        var events = new AdEventRecorder(sdk);
        sdk.SetSdkKey(AdSettings.ForTests().SdkKey);
        sdk.InitializeSdk();
        host.StepUntil(() => sdk.IsInitialized);
        return (host, presenter, sdk, events);
    }

    /// <summary>
    /// Drains the recorder at the end, so a test's next Take returns only the events that follow
    /// the showing.
    /// </summary>
    private static void LoadAndShow(HeadlessHost host, HouseAdSdk sdk, AdEventRecorder events)
    {
        sdk.Rewarded.Load(Reward);
        host.StepUntil(() => sdk.Rewarded.IsReady(Reward));
        sdk.Rewarded.Show(Reward);
        host.StepFrames(2);
        events.Take();
    }

    [Fact]
    public void Closing_the_panel_before_the_countdown_ends_forfeits_the_reward()
    {
        var (host, presenter, sdk, events) = Rig();
        LoadAndShow(host, sdk, events);
        Assert.True(presenter.IsShowing);
        Assert.Equal("Reward in 5 s", presenter.CountdownText!.text);

        host.StepSeconds(2f);
        Assert.Equal("Reward in 3 s", presenter.CountdownText.text);
        presenter.CloseButton!.onClick.Invoke();
        host.StepFrames(2);

        Assert.False(presenter.IsShowing);
        Assert.Equal(["REWARDED.Hidden"], events.Take());
    }

    [Fact]
    public void The_countdown_runs_on_unscaled_time_and_a_close_after_it_grants_the_reward()
    {
        var (host, presenter, sdk, events) = Rig();
        host.World.Time.timeScale = 0f; // the game may be paused behind the advert
        LoadAndShow(host, sdk, events);

        // This goes a tenth of a second past the 5 s countdown. With timeScale at 0, a countdown
        // on scaled time would still read 5 s here.
        host.StepSeconds(5.1f);
        Assert.Equal("Reward earned: close the advert", presenter.CountdownText!.text);
        presenter.AdvertButton!.onClick.Invoke();
        presenter.CloseButton!.onClick.Invoke();
        host.StepFrames(2);

        Assert.Equal(["REWARDED.Clicked", "REWARDED.RewardReceived", "REWARDED.Hidden"], events.Take());

        // The panel is reused for the next advert and starts its countdown again.
        LoadAndShow(host, sdk, events);
        Assert.Equal("Reward in 5 s", presenter.CountdownText.text);
    }
}
