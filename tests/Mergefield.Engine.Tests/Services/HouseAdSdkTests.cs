/*
 * Checks the house advert SDK from start-up to closing, for interstitials, rewarded adverts and
 * banners. A Rig joins a headless host, settings, a scripted presenter, the SDK and a recorder
 * that turns SDK events into text lines such as "INTER.Loaded". A typical test calls Started,
 * loads an advert, steps some frames, shows it, steps again and compares the lines in order.
 * Stepping is essential, since loads, shows and failures report on a later frame and not inside
 * the call. Take hands over the recorded lines and empties them, so each comparison covers just
 * what happened since the last one.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;

namespace Mergefield.Engine.Tests.Services;

public class HouseAdSdkTests
{
    private const string Inter = "1111111111111111";
    private const string Reward = "2222222222222222";
    private const string Banner = "3333333333333333";

    /// <summary>
    /// The presenter and the SDK share the host's timer, so stepping the host moves loading,
    /// showing and closing forward together.
    /// </summary>
    private sealed class Rig
    {
        public Rig(Action<HouseAdSettings>? tune = null, int seed = 1)
        {
            Host = new HeadlessHost(seed);
            Settings = HouseAdSettings.Immediate();
            // Runs before the SDK is built, so the SDK sees tuned values from the start.
            tune?.Invoke(Settings);
            Presenter = new HeadlessAdPresenter(Host.World.Services.Timer);
            Sdk = new HouseAdSdk(Host.World, Settings, Presenter, Host.World.Services.Timer);
            // Subscribed before anything is started, so that the SdkInitialized event is caught as
            // well.
            Events = new AdEventRecorder(Sdk);
        }

        public HeadlessHost Host { get; }
        public HouseAdSettings Settings { get; }
        public HeadlessAdPresenter Presenter { get; }
        public HouseAdSdk Sdk { get; }
        public AdEventRecorder Events { get; }

        /// <summary>
        /// Discards what was recorded so far, including SdkInitialized, and lets a test begin with
        /// an empty list. It returns the rig so that it can be chained to the constructor.
        /// </summary>
        public Rig Started()
        {
            Sdk.SetSdkKey(AdSettings.ForTests().SdkKey);
            Sdk.InitializeSdk();
            Host.StepUntil(() => Sdk.IsInitialized);
            Events.Take();
            return this;
        }

        public void Steps(int frames = 3) => Host.StepFrames(frames);
    }

    [Fact]
    public void The_sdk_starts_once_with_a_valid_key_and_not_at_all_with_a_bad_one()
    {
        var rig = new Rig();
        rig.Sdk.SetSdkKey(AdSettings.ForTests().SdkKey);
        rig.Sdk.InitializeSdk();
        // The repeated call must not start the SDK twice: one SdkInitialized is expected below.
        rig.Sdk.InitializeSdk();
        Assert.Empty(rig.Events.Lines); // never inside the call
        rig.Steps();
        Assert.Equal(["SdkInitialized"], rig.Events.Take());

        var bad = new Rig();
        string key = "not-a-key-" + new string('x', 20);
        bad.Sdk.SetSdkKey(key);
        bad.Sdk.InitializeSdk();
        bad.Sdk.InitializeSdk();
        // Long enough for a delayed start to show itself, so the missing event is not merely late.
        bad.Host.StepSeconds(5);
        Assert.False(bad.Sdk.IsInitialized);
        Assert.Empty(bad.Events.Lines);
        // Two attempts with the bad key give one log line, and it does not quote the key.
        var line = Assert.Single(bad.Host.World.Log.Lines);
        Assert.DoesNotContain(key, line);
    }

    [Fact]
    public void A_load_reports_after_its_delay_on_unscaled_time()
    {
        var rig = new Rig(s => s.LoadDelaySeconds = 1f).Started();
        rig.Host.World.Time.TimeScale = 0f; // a paused game still gets its adverts
        rig.Sdk.Interstitials.Load(Inter);
        // The delay is 1 second: at 0.9 nothing may be reported, and at 0.9 + 0.2 = 1.1 the advert
        // is there. With the time scale at 0, a load counted in game time would never finish.
        rig.Host.StepSeconds(0.9f);
        Assert.Empty(rig.Events.Lines);
        Assert.False(rig.Sdk.Interstitials.IsReady(Inter));
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(["INTER.Loaded"], rig.Events.Take());
        Assert.True(rig.Sdk.Interstitials.IsReady(Inter));
    }

    /// <summary>
    /// The rates 1 and 0 leave nothing to chance, so the outcome is certain with the rig's seed or
    /// another.
    /// </summary>
    [Theory]
    [InlineData(1f, "REWARDED.Loaded")]
    [InlineData(0f, "REWARDED.LoadFailed NoFill")]
    public void The_fill_rate_decides_whether_a_load_is_filled(float fillRate, string expected)
    {
        var rig = new Rig(s => s.FillRate = fillRate).Started();
        rig.Sdk.Rewarded.Load(Reward);
        rig.Steps();
        Assert.Equal([expected], rig.Events.Take());
        Assert.Equal(fillRate >= 1f, rig.Sdk.Rewarded.IsReady(Reward));
    }

    /// <summary>
    /// Writes 40 loads as a string, 'F' for filled and '-' for not, and compares two runs with seed
    /// 7. Both signs must occur, since a string of equal signs would match without proving that
    /// anything was drawn.
    /// </summary>
    [Fact]
    public void A_partial_fill_rate_draws_from_the_world_random_numbers_and_replays_with_the_seed()
    {
        string Run(int seed)
        {
            var rig = new Rig(s => s.FillRate = 0.5f, seed).Started();
            var outcomes = new System.Text.StringBuilder();
            for (int i = 0; i < 40; i++)
            {
                rig.Sdk.Interstitials.Load(Inter);
                rig.Steps(2);
                outcomes.Append(rig.Sdk.Interstitials.IsReady(Inter) ? 'F' : '-');
                // A filled advert is shown and closed to use it up; left in place, it would make
                // IsReady true in the next round whatever that load drew.
                if (rig.Sdk.Interstitials.IsReady(Inter))
                {
                    rig.Presenter.Outcome = HeadlessAdOutcome.CloseEarly;
                    rig.Sdk.Interstitials.Show(Inter);
                    rig.Steps(3);
                }
            }
            return outcomes.ToString();
        }

        string a = Run(7);
        Assert.Contains('F', a);
        Assert.Contains('-', a);
        Assert.Equal(a, Run(7));
    }

    [Fact]
    public void Forced_failures_carry_their_code_and_then_loads_fill_again()
    {
        var rig = new Rig().Started();
        // The count is used up by loads: the first two fail with the given code and the third
        // fills normally.
        rig.Sdk.FailNextLoads(AdFormats.Interstitial, 2, AdErrorCode.NetworkTimeout);
        for (int i = 0; i < 3; i++)
        {
            rig.Sdk.Interstitials.Load(Inter);
            rig.Steps();
        }
        Assert.Equal(["INTER.LoadFailed NetworkTimeout", "INTER.LoadFailed NetworkTimeout", "INTER.Loaded"], rig.Events.Take());
        // Errors, like Revenue further down, can still be read after Take, which empties the text
        // lines.
        Assert.Equal((int)AdErrorCode.NetworkTimeout, rig.Events.Errors[0].Code);
    }

    [Fact]
    public void A_watched_rewarded_advert_pays_then_rewards_then_closes_and_is_used_up()
    {
        var rig = new Rig().Started();
        rig.Sdk.Rewarded.Load(Reward);
        rig.Steps();
        rig.Events.Take();

        rig.Sdk.Rewarded.Show(Reward);
        Assert.Empty(rig.Events.Lines);
        // The advert counts as used from the call to Show, before a frame has passed, so it cannot
        // be shown twice.
        Assert.False(rig.Sdk.Rewarded.IsReady(Reward));
        rig.Steps();

        // The order matters to listeners: the reward arrives before Hidden, so code that reacts to
        // the closing already knows whether the player earned it.
        Assert.Equal(["REWARDED.Displayed", "REWARDED.RevenuePaid", "REWARDED.RewardReceived", "REWARDED.Hidden"], rig.Events.Take());
        var paid = Assert.Single(rig.Events.Revenue);
        Assert.Equal(new AdInfo(Reward, "REWARDED", "HouseAds", "", rig.Settings.RewardedRevenue), paid);
        // The presenter is given a countdown of 5, yet the reward came within three frames,
        // because it does not wait unless HonourCountdown is set.
        Assert.Equal(("REWARDED", 5f), Assert.Single(rig.Presenter.Shown));
    }

    [Fact]
    public void A_rewarded_advert_closed_before_its_countdown_closes_without_a_reward()
    {
        var rig = new Rig().Started();
        rig.Sdk.Rewarded.Load(Reward);
        rig.Steps();
        rig.Events.Take();
        rig.Presenter.Outcome = HeadlessAdOutcome.CloseEarly;

        rig.Sdk.Rewarded.Show(Reward);
        rig.Steps();

        // Revenue is still paid, as it depends on the advert being displayed and not on it being
        // watched to the end.
        Assert.Equal(["REWARDED.Displayed", "REWARDED.RevenuePaid", "REWARDED.Hidden"], rig.Events.Take());
    }

    [Fact]
    public void The_reward_waits_for_the_countdown_when_the_presenter_honours_it()
    {
        var rig = new Rig(s => s.CountdownSeconds = 5f).Started();
        rig.Presenter.HonourCountdown = true;
        rig.Sdk.Rewarded.Load(Reward);
        rig.Steps();
        rig.Events.Take();

        rig.Sdk.Rewarded.Show(Reward);
        // At 4.5 of 5 seconds the advert is open and paid for but not rewarded; one more second
        // makes 5.5 and brings the reward and the closing.
        rig.Host.StepSeconds(4.5f);
        Assert.Equal(["REWARDED.Displayed", "REWARDED.RevenuePaid"], rig.Events.Take());
        Assert.True(rig.Sdk.IsShowingFullScreen);
        rig.Host.StepSeconds(1f);
        Assert.Equal(["REWARDED.RewardReceived", "REWARDED.Hidden"], rig.Events.Take());
        Assert.False(rig.Sdk.IsShowingFullScreen);
    }

    [Fact]
    public void Display_failures_say_why_and_are_never_followed_by_hidden()
    {
        var rig = new Rig().Started();

        rig.Sdk.Rewarded.Show(Reward); // nothing loaded
        rig.Steps();
        Assert.Equal(["REWARDED.DisplayFailed AdNotReady"], rig.Events.Take());

        rig.Sdk.Rewarded.Load(Reward);
        rig.Steps();
        rig.Events.Take();
        rig.Presenter.Outcome = HeadlessAdOutcome.FailDisplay;
        rig.Sdk.Rewarded.Show(Reward);
        // More frames than usual, to give a wrongly sent Hidden time to appear.
        rig.Steps(5);
        Assert.Equal(["REWARDED.DisplayFailed DisplayFailed"], rig.Events.Take());
        // A failed display uses up the loaded advert, so a new load is needed, and it releases the
        // full screen for the next one.
        Assert.False(rig.Sdk.Rewarded.IsReady(Reward));
        Assert.False(rig.Sdk.IsShowingFullScreen);
    }

    [Fact]
    public void While_one_advert_is_open_another_cannot_show_and_an_interstitial_never_rewards()
    {
        var rig = new Rig().Started();
        rig.Sdk.Interstitials.Load(Inter);
        rig.Sdk.Rewarded.Load(Reward);
        rig.Steps();
        rig.Events.Take();
        rig.Presenter.Outcome = HeadlessAdOutcome.Manual;

        rig.Sdk.Interstitials.Show(Inter);
        rig.Sdk.Rewarded.Show(Reward);
        rig.Steps();
        // The interstitial stays open under the manual outcome, so the rewarded request is
        // refused. No Displayed line is recorded for an interstitial; its first sign is the
        // revenue.
        Assert.Equal(["INTER.RevenuePaid", "REWARDED.DisplayFailed AlreadyShowing"], rig.Events.Take());
        Assert.True(rig.Sdk.Rewarded.IsReady(Reward)); // the refused one is still loaded

        // Even when watched to the end, an interstitial gives Hidden without RewardReceived.
        rig.Presenter.Finish(watchedToEnd: true);
        rig.Steps();
        Assert.Equal(["INTER.Hidden"], rig.Events.Take());
    }

    [Fact]
    public void A_banner_loads_pays_once_per_load_when_shown_and_refreshes()
    {
        var rig = new Rig(s => s.BannerRefreshSeconds = 10f).Started();
        rig.Sdk.Banners.Create(Banner, BannerPosition.BottomCenter);
        rig.Sdk.Banners.SetBackgroundColor(Banner, Rendering.Color.Black);
        rig.Steps();
        Assert.Equal(["BANNER.Loaded"], rig.Events.Take());
        // Creating a banner loads it but leaves it hidden, so no revenue is paid yet.
        Assert.False(rig.Sdk.IsBannerVisible);

        rig.Sdk.Banners.Show(Banner);
        // Showing a visible banner again must not pay a second time for the same load.
        rig.Sdk.Banners.Show(Banner);
        rig.Steps();
        Assert.Equal(["BANNER.RevenuePaid"], rig.Events.Take());
        Assert.True(rig.Sdk.IsBannerVisible);
        Assert.Equal("BANNER", rig.Events.Revenue[0].AdFormat);

        rig.Sdk.ClickBanner();
        // Just past the refresh interval of 10 seconds, so exactly one new load happens. It is
        // paid at once because the banner is on screen.
        rig.Host.StepSeconds(10.1f);
        Assert.Equal(["BANNER.Clicked", "BANNER.Loaded", "BANNER.RevenuePaid"], rig.Events.Take());

        rig.Sdk.Banners.Hide(Banner);
        rig.Host.StepSeconds(10.1f);
        // A hidden banner goes on refreshing, but a load nobody sees pays nothing.
        Assert.Equal(["BANNER.Loaded"], rig.Events.Take());
        Assert.False(rig.Sdk.IsBannerVisible);
    }

    [Fact]
    public void Loads_before_the_sdk_started_or_with_a_bad_unit_fail_with_their_code()
    {
        var rig = new Rig();
        rig.Sdk.Interstitials.Load(Inter);
        rig.Steps();
        Assert.Equal(["INTER.LoadFailed NotInitialized"], rig.Events.Take());

        rig.Started();
        // Has the right 16 hexadecimal digits but in upper case, which a unit id does not allow.
        rig.Sdk.Interstitials.Load("ABCDEF0123456789");
        rig.Steps();
        Assert.Equal(["INTER.LoadFailed InvalidAdUnit"], rig.Events.Take());
    }

    [Fact]
    public void The_fake_set_of_a_headless_world_serves_adverts_without_set_up()
    {
        var host = new HeadlessHost();
        var services = host.World.Services;
        var sdk = Assert.IsType<HouseAdSdk>(services.Ads);
        var events = new AdEventRecorder(sdk);
        sdk.SetSdkKey(services.AdSettings.SdkKey);
        sdk.InitializeSdk();
        // Waits for the state instead of counting frames, so the test does not rely on the delays
        // of the default settings.
        host.StepUntil(() => sdk.IsInitialized);
        sdk.Rewarded.Load(services.AdSettings.RewardedUnit);
        host.StepUntil(() => sdk.Rewarded.IsReady(services.AdSettings.RewardedUnit));
        sdk.Rewarded.Show(services.AdSettings.RewardedUnit);
        host.StepFrames(3);
        Assert.Contains("REWARDED.RewardReceived", events.Lines);
        // No Take was called, so the lines reach back to the start of the SDK; the test checks
        // that the reward is among them and that closing comes last.
        Assert.Equal("REWARDED.Hidden", events.Lines[^1]);
    }
}
