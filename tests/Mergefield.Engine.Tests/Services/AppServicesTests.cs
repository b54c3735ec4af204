/*
 * Checks the services around the adverts: the app core's dependency check, app open adverts, the
 * shared service timer and the desktop service set. The services come from a HeadlessHost, whose
 * steps move the timer on, so a request is made first and its result expected after a step. Tests
 * that need control over the moment of completion hold the answer, or set the presenter to manual
 * and finish the advert themselves.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;

namespace Mergefield.Engine.Tests.Services;

public class AppServicesTests
{
    [Fact]
    public async Task The_app_core_answers_on_a_later_frame_and_can_be_held_or_set_to_fail()
    {
        var host = new HeadlessHost();
        var core = Assert.IsType<LocalAppCore>(host.World.Services.AppCore);

        var check = core.CheckAndFixDependenciesAsync();
        Assert.False(check.IsCompleted);
        host.Step();
        Assert.True(check.IsCompletedSuccessfully);
        Assert.Equal(DependencyStatus.Available, await check);

        core.Hold = true;
        core.Answer = DependencyStatus.NeedsUpdate;
        var held = core.CheckAndFixDependenciesAsync();
        host.StepFrames(5);
        Assert.False(held.IsCompleted);
        // Release completes the held task within the call, with no further frame, unlike the
        // normal answer above.
        core.Release();
        Assert.True(held.IsCompletedSuccessfully);
        Assert.Equal("NeedsUpdate", (await held).ToString());
    }

    [Fact]
    public void An_app_open_advert_loads_shows_once_and_loads_the_next_after_closing()
    {
        var host = new HeadlessHost();
        var appOpen = Assert.IsType<HouseAppOpenAds>(host.World.Services.AppOpen);
        var sdk = Assert.IsType<HouseAdSdk>(host.World.Services.Ads);
        var presenter = Assert.IsType<HeadlessAdPresenter>(sdk.Presenter);
        // Keeps the advert open until Finish is called, so that the state while showing can be
        // examined.
        presenter.Outcome = HeadlessAdOutcome.Manual;
        var paid = new List<AdInfo>();
        appOpen.RevenuePaid += paid.Add;

        appOpen.ShowAdIfAvailable(); // nothing loaded: nothing happens
        appOpen.LoadAd(ScreenOrientation.Portrait);
        host.Step();
        Assert.True(appOpen.IsAdAvailable);

        appOpen.ShowAdIfAvailable();
        // A second request before the frame has run must not open a second advert, hence the show
        // count of 1 below.
        appOpen.ShowAdIfAvailable();
        host.Step();
        Assert.True(appOpen.IsShowing);
        Assert.Equal(1, appOpen.ShowCount);
        // An app open advert is presented with 0 as its number, where a rewarded one gets 5.
        Assert.Equal(("APPOPEN", 0f), Assert.Single(presenter.Shown));
        Assert.Equal("APPOPEN", Assert.Single(paid).AdFormat);

        presenter.Finish(watchedToEnd: false);
        Assert.False(appOpen.IsShowing);
        host.Step();
        Assert.True(appOpen.IsAdAvailable);
        // One load was asked for by the test, the other was started by closing the advert.
        Assert.Equal(2, appOpen.LoadCount);
    }

    [Fact]
    public void Service_completions_due_in_the_same_frame_run_in_due_order_and_never_inside_the_caller()
    {
        var host = new HeadlessHost();
        var timer = host.World.Services.Timer;
        var ran = new List<string>();
        // Scheduled in the opposite order to their due times, so a timer that ran them as they
        // were added would fail.
        timer.Schedule(0.05f, () => ran.Add("late"));
        timer.Schedule(0.01f, () => ran.Add("early"));
        timer.Schedule(0f, () =>
        {
            ran.Add("now");
            // Added while the timer is running callbacks. Although already due, it must wait for
            // the following frame; otherwise a callback that reschedules itself with no delay
            // could keep one frame busy for ever.
            timer.Schedule(0f, () => ran.Add("next frame"));
        });
        Assert.Empty(ran);

        host.Step();
        // The first step is long enough for the delay of 0.01 but not for 0.05, which falls due
        // within the next three.
        Assert.Equal(["now", "early"], ran);
        host.StepFrames(3);
        Assert.Equal(["now", "early", "next frame", "late"], ran);
        Assert.Equal(0, timer.PendingCount);
    }

    [Fact]
    public void The_desktop_set_writes_its_files_in_the_data_folder()
    {
        using var dir = new TempDir();
        var host = new HeadlessHost();
        var presenter = new HeadlessAdPresenter(host.World.Services.Timer);
        using var set = ServiceSet.CreateDesktop(host.World, dir.Path, HouseAdSettings.Immediate(), presenter, AdSettings.ForTests());

        set.Analytics.LogEvent("level_passed", "level", "2");
        set.Attribution.SendEvent("level_passed", new Dictionary<string, string> { ["level"] = "2" });

        // The set is still open here, so an event has to be on disk by the time its call returns,
        // not at disposal.
        Assert.Single(File.ReadAllLines(dir.File("analytics.jsonl")));
        Assert.Single(File.ReadAllLines(dir.File("attribution.jsonl")));
        // No push call was made: creating the set is enough to write this file.
        Assert.True(File.Exists(dir.File("push.json")));
        Assert.IsType<HouseAdSdk>(set.Ads);
    }
}
