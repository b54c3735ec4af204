/*
 * Runs the advert facade inside a headless game session and checks what a caller and the reports
 * see: callbacks paid or failed, the stored advert count, attribution and analytics events, retry
 * timing and log lines. A test starts a session with Game, asks for an advert through
 * AdsAdapter.instance or its adapter, then steps the host, since the result of a shown advert
 * arrives on later frames. The presenter's Outcome decides how a shown advert ends, while NoFill
 * and FailNextLoads decide whether one is there to show. Event checks take a mark before the
 * action and compare what was added after it, so start-up events stay out of the result.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Services;
using Mergefield.Game.Services;
using Mergefield.Game.Tests.Support;
using ZELMediation;

namespace Mergefield.Game.Tests.Services;

/// <summary>
/// The facade is reached through a static instance, so these tests share one xUnit collection,
/// which keeps its tests from running in parallel and replacing each other's session.
/// </summary>
[Collection(GameCollection.Name)]
public class AdsFacadeTests
{
    /// <summary>
    /// Counts callbacks instead of setting flags, so a test can tell a request answered once from
    /// one answered twice, or answered with both success and failure.
    /// </summary>
    private sealed class Request
    {
        public int Completed, Failed;
        /// <summary>
        /// Each read builds a new delegate, but it captures this Request, so the calls end up in
        /// the same counter.
        /// </summary>
        public Action OnComplete => () => Completed++;
        public Action OnFail => () => Failed++;
    }

    /// <summary>
    /// The unlock level is stored before the session starts; configure gets the world so that a
    /// test can change the fake services.
    /// </summary>
    private static GameSession Game(int levelUnlock = 0, Action<World>? configure = null) =>
        GameSession.Start(p => p.SetInt("level_unlock", levelUnlock), configure: configure);

    /// <summary>
    /// The count of 10,000 outlasts the retries a test can cause, so a format named here stays
    /// without an advert for the whole session rather than just for its first load.
    /// </summary>
    private static Action<World> NoFill(params string[] formats) => world =>
    {
        foreach (var f in formats) ((HouseAdSdk)world.Services.Ads).FailNextLoads(f, 10_000);
    };

    /// <summary>
    /// The mark is an earlier Events.Count. Skipping that many leaves the names added since, in the
    /// order they were sent, and ToList fixes the result at this moment.
    /// </summary>
    private static List<string> EventsSince(GameSession game, int mark) =>
        game.Attribution.Events.Skip(mark).Select(e => e.Name).ToList();

    /// <summary>
    /// The default of 0 makes an installation that never counted an advert read the same as a
    /// stored zero.
    /// </summary>
    private static int AdsCount(GameSession game) => game.Prefs.GetInt(AdsAdapter.AdsCountKey, 0);

    [Fact]
    public void A_second_rewarded_request_while_one_is_open_is_refused_and_the_first_still_pays()
    {
        var game = Game(levelUnlock: 6);
        // Manual holds the advert open until Finish is called, which gives the second request
        // something to collide with.
        game.Presenter.Outcome = HeadlessAdOutcome.Manual;
        var first = new Request();
        var second = new Request();
        AdsAdapter.instance!.ShowRewardedVideo(first.OnComplete, first.OnFail, "bonus_coin_win");
        game.Host.StepFrames(3);
        AdsAdapter.instance.ShowRewardedVideo(second.OnComplete, second.OnFail, "buy_animal_start");
        // No frame is stepped between the second request and this check: the refusal has to come
        // inside the call itself.
        Assert.Equal((0, 1), (second.Completed, second.Failed));

        game.Presenter.Finish(watchedToEnd: true);
        game.Host.StepFrames(10);
        // The refused request must not have overwritten the callbacks of the open one; if it had,
        // this payout would go to the second request or get lost.
        Assert.Equal((1, 0), (first.Completed, first.Failed));
        Assert.Equal((0, 1), (second.Completed, second.Failed));
        Assert.Equal(1, AdsCount(game));
    }

    [Fact]
    public void A_watched_rewarded_advert_pays_once_after_it_closes_then_counts_at_the_level_of_the_request()
    {
        var game = Game(levelUnlock: 6);
        game.Presenter.Outcome = HeadlessAdOutcome.Manual;
        int mark = game.Attribution.Events.Count;
        var request = new Request();
        // Starts at -1, a value no event count can have, so a reward callback that never runs
        // cannot pass the comparison with mark.
        int eventsAtReward = -1;
        AdsAdapter.instance!.ShowRewardedVideo(() => { request.Completed++; eventsAtReward = game.Attribution.Events.Count; },
            request.OnFail, "buy_animal_start");
        game.Host.StepFrames(3);
        Assert.True(game.Presenter.IsShowing);
        // Showing the advert is not enough to earn the reward; it waits for the close.
        Assert.Equal(0, request.Completed);

        game.Prefs.SetInt("level_unlock", 9); // the level is the one at the request
        game.Presenter.Finish(watchedToEnd: true);
        game.Host.StepFrames(10);

        Assert.Equal((1, 0), (request.Completed, request.Failed));
        Assert.Equal(mark, eventsAtReward); // the reward comes before the counting events
        Assert.Equal(1, AdsCount(game));
        Assert.Equal(["unique_user", "level6 rw", "ads_count 1 at level 6"], EventsSince(game, mark));
        // Each counting event carries one value whose key and text are both the level, here 6,
        // even though the stored level is 9 by now.
        Assert.All(game.Attribution.Events.Skip(mark), e => Assert.Equal(new Dictionary<string, string> { ["6"] = "6" }, e.Values));

        // The second advert of the installation is not a unique user; no caller continuation is needed to count.
        game.Presenter.Outcome = HeadlessAdOutcome.WatchToEnd;
        // The mark is moved past the first advert's three events, so the next comparison sees the
        // second advert's events alone.
        mark = game.Attribution.Events.Count;
        game.Host.StepFrames(3); // the rewarded advert reloads
        AdsAdapter.instance.ShowRewardedVideo(null, null, "bonus_coin_win");
        game.Host.StepFrames(10);
        // The stored level was raised to 9 above, and this request was made after that, so it
        // counts at 9. The count was already 1, so unique_user is not sent again.
        Assert.Equal(["level9 rw", "ads_count 2 at level 9"], EventsSince(game, mark));
        Assert.Equal(2, AdsCount(game));
    }

    [Theory]
    [InlineData(HeadlessAdOutcome.CloseEarly, 0)]
    [InlineData(HeadlessAdOutcome.FailDisplay, 1)]
    public void A_rewarded_advert_not_watched_to_the_end_pays_nothing_and_counts_nothing(HeadlessAdOutcome outcome, int failures)
    {
        var game = Game(levelUnlock: 6);
        game.Presenter.Outcome = outcome;
        int mark = game.Attribution.Events.Count;
        // Loads made during start-up are counted first, so the check at the end can ask for
        // exactly one more.
        int loads = game.AdCalls.Count(c => c.StartsWith("REWARDED.Load", StringComparison.Ordinal));
        var request = new Request();
        AdsAdapter.instance!.ShowRewardedVideo(request.OnComplete, request.OnFail, "buy_animal_start");
        game.Host.StepFrames(10);

        // Closing early calls neither callback, giving (0, 0), while a display failure calls the
        // failure one, giving (0, 1). A caller cannot rely on being told about an early close.
        Assert.Equal((0, failures), (request.Completed, request.Failed));
        Assert.Equal(0, AdsCount(game));
        Assert.Empty(EventsSince(game, mark));
        var adapter = AdsAdapter.instance.adapter;
        // Callbacks left behind here would still belong to a request that is over, so both must be
        // cleared even when neither was called.
        Assert.Null(adapter.onVideoComplete);
        Assert.Null(adapter.onVideoFail);
        // Closed or failed, the used advert is replaced.
        Assert.Equal(loads + 1, game.AdCalls.Count(c => c.StartsWith("REWARDED.Load", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_rewarded_advert_a_ready_interstitial_stands_in_and_counts_as_rewarded()
    {
        var game = Game(levelUnlock: 4, configure: NoFill(AdFormats.Rewarded));
        // A precondition: the fallback can be tested only if the interstitial is loaded before the
        // request.
        Assert.Equal(ads_status.loaded, AdsAdapter.instance!.adapter.inter_status);
        int mark = game.Attribution.Events.Count;
        var request = new Request();
        AdsAdapter.instance.ShowRewardedVideo(request.OnComplete, request.OnFail, "buy_coin_gift");
        game.Host.StepFrames(10);

        Assert.Equal(AdFormats.Interstitial, Assert.Single(game.Presenter.Shown).Format);
        Assert.Equal((1, 0), (request.Completed, request.Failed));
        // The suffix is rw although an interstitial was shown: the event follows what the player
        // asked for, not the format that filled it.
        Assert.Equal(["unique_user", "level4 rw", "ads_count 1 at level 4"], EventsSince(game, mark));
    }

    [Fact]
    public void With_nothing_ready_the_request_fails_once_and_leaves_nothing_pending()
    {
        var game = Game(configure: NoFill(AdFormats.Rewarded, AdFormats.Interstitial));
        var request = new Request();
        AdsAdapter.instance!.ShowRewardedVideo(request.OnComplete, request.OnFail, "buy_human_start");
        // Several seconds are stepped, not a few frames, so that a late second failure would show
        // up in the count.
        game.Host.StepSeconds(3f);

        Assert.Equal((0, 1), (request.Completed, request.Failed));
        var adapter = AdsAdapter.instance.adapter;
        Assert.Null(adapter.onVideoComplete);
        Assert.Null(adapter.onVideoFail);
        Assert.Empty(game.Presenter.Shown);
        Assert.Equal(0, AdsCount(game));
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    public void Interstitials_show_from_the_fourth_level_and_count_only_when_one_was_loaded(int levelUnlock, bool loaded, bool counted)
    {
        // The level is stored counting from zero, so 3 means the fourth level. The case with 3 and
        // no loaded advert separates the level rule from the rule that an advert must be ready.
        var game = Game(levelUnlock, loaded ? null : NoFill(AdFormats.Interstitial));
        int mark = game.Attribution.Events.Count;
        AdsAdapter.instance!.ShowInterstitial();
        game.Host.StepFrames(10);

        bool asked = game.AdCalls.Any(c => c.StartsWith("INTER.Show", StringComparison.Ordinal));
        // Below the fourth level, or with nothing loaded, the SDK must not even be asked to show.
        Assert.Equal(counted, asked);
        Assert.Equal(counted ? 1 : 0, game.Presenter.Shown.Count);
        Assert.Equal(counted ? 1 : 0, AdsCount(game));
        // An interstitial reports the stored level plus one, so 3 gives level4, whereas a rewarded
        // advert reports the stored number as it stands, so 6 gives level6 in the tests above.
        Assert.Equal(counted ? ["unique_user", "level4 int", "ads_count 1 at level 4"] : [], EventsSince(game, mark));
        Assert.All(game.Attribution.Events.Skip(mark), e => Assert.Equal(new Dictionary<string, string> { ["4"] = "4" }, e.Values));
    }

    /// <summary>Game time of every interstitial load request from now until <paramref name="count"/> have been made.</summary>
    private static List<float> LoadTimes(GameSession game, int count)
    {
        var times = new List<float>();
        // Calls made before this point are skipped, so call this before stepping to the load that
        // should be the first one timed.
        int seen = game.AdCalls.Count;
        // The condition runs between steps and the cursor moves on with it, so each call is looked
        // at once and gets the game time at which it was noticed. The last argument limits the
        // wait; it has to cover the longest series, 2+4+8+16+32+64+64 = 190 seconds.
        game.Host.StepUntil(() =>
        {
            for (; seen < game.AdCalls.Count; seen++)
            {
                if (game.AdCalls[seen].StartsWith("INTER.Load", StringComparison.Ordinal)) times.Add(game.World.Time.Time);
            }
            return times.Count >= count;
        }, 60 * 300);
        return times;
    }

    /// <summary>
    /// Pairs each time with the next, so n times give n-1 gaps. Loads happen on whole frames and
    /// miss the exact delay by a little, which rounding to one decimal hides.
    /// </summary>
    private static float[] Gaps(List<float> times) =>
        times.Zip(times.Skip(1), (a, b) => MathF.Round(b - a, 1)).ToArray();

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_then_64_seconds_and_a_success_starts_again_at_2()
    {
        var game = Game();
        var adapter = AdsAdapter.instance!.adapter;
        // Seven failures mean eight loads, the last of which succeeds, and eight loads have seven
        // gaps between them. The seventh gap shows that the delay stays at 64 instead of going to
        // 128.
        game.Ads.FailNextLoads(AdFormats.Interstitial, 7);
        // The adapter is called directly because this session is at level 0, where the facade
        // shows no interstitial.
        adapter.ShowInterstitial(); // its close asks for the next one, which fails seven times
        var times = LoadTimes(game, 8);
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f], Gaps(times));
        game.Host.StepFrames(3);
        Assert.Equal(ads_status.loaded, adapter.inter_status);

        game.Ads.FailNextLoads(AdFormats.Interstitial, 1);
        adapter.ShowInterstitial();
        // Two loads give one gap. Without the reset on success it would be 64 again instead of 2.
        Assert.Equal([2f], Gaps(LoadTimes(game, 2)));
    }

    public static TheoryData<string> Impressions => new() { AdFormats.Rewarded, AdFormats.Interstitial, AdFormats.Banner, AdFormats.MediumRectangle };

    [Theory]
    [MemberData(nameof(Impressions))]
    public void Every_paid_impression_reports_ad_impression_with_its_six_parameters(string format)
    {
        var game = Game();
        var settings = game.World.Services.AdSettings;
        var house = game.Ads.Settings;
        (string unit, double revenue, string? line) = format switch
        {
            AdFormats.Rewarded => (settings.RewardedUnit, house.RewardedRevenue, "Rewarded ad revenue paid"),
            AdFormats.Interstitial => (settings.InterstitialUnit, house.InterstitialRevenue, "Interstitial revenue paid"),
            AdFormats.Banner => (settings.BannerUnit, house.BannerRevenue, null),
            _ => ("5555555555555555", 0.02, null),
        };
        int logs = game.World.Log.Lines.Count;
        // Null callbacks are enough: the revenue report does not depend on the caller asking for
        // an answer.
        if (format == AdFormats.Rewarded) AdsAdapter.instance!.ShowRewardedVideo(null, null, "bonus_coin_win");
        else if (format == AdFormats.Interstitial) AdsAdapter.instance!.adapter.ShowInterstitial();
        else if (format == AdFormats.Banner) AdsAdapter.instance!.ShowBanner();
        else game.Ads.RaiseMRecRevenue(unit, revenue);
        game.Host.StepFrames(10);

        var impression = Assert.Single(game.Analytics.Events, e => e.Name == "ad_impression");
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], impression.Parameters.Select(p => p.Name));
        Assert.Equal(["AppLovin", HouseAdSettings.NetworkName, unit, format, revenue, "USD"], impression.Parameters.Select(p => p.Value));
        // The value must stay a number; sent as text, it would still look right when printed.
        Assert.Equal(AnalyticsValueKind.Double, impression.Parameters[4].Kind);
        var newLines = game.World.Log.Lines.Skip(logs).ToList();
        if (line != null) Assert.Contains($"[info] {line}", newLines);
        else Assert.DoesNotContain(newLines, l => l.Contains("revenue paid", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 0)]
    public void Coming_back_to_the_foreground_shows_an_app_open_advert_when_one_is_loaded(float fillRate, int shown)
    {
        // A fill rate of 1 lets loads succeed and 0 makes them fail, which covers both the loaded
        // and the empty case.
        var game = Game(configure: w => ((HouseAdSdk)w.Services.Ads).Settings.FillRate = fillRate);
        var appOpen = (HouseAppOpenAds)game.World.Services.AppOpen;
        // This counts requests, not filled ones, so it is 1 even when the fill rate is 0.
        Assert.Equal(1, appOpen.LoadCount); // asked for once, portrait, when the facade started

        game.World.AppState.Raise(AppState.Background);
        game.Host.Step();
        Assert.Equal(0, appOpen.ShowCount);
        game.World.AppState.Raise(AppState.Foreground);
        game.Host.StepFrames(3);

        Assert.Equal(shown, appOpen.ShowCount);
        Assert.Equal(shown, game.Presenter.Shown.Count(s => s.Format == AdFormats.AppOpen));
        Assert.Contains("[info] App State is Background", game.World.Log.Lines);
        Assert.Contains("[info] App State is Foreground", game.World.Log.Lines);
    }

    [Fact]
    public void The_facade_of_a_reloaded_start_up_scene_removes_itself_and_the_first_keeps_serving()
    {
        var game = Game(levelUnlock: 5);
        var first = AdsAdapter.instance!;
        // Kept so that the wait below can tell the new scene's control from this one.
        var control = Mergefield.Game.Board.LevelControl.instance;
        game.World.Scenes.LoadScene(0);
        // Waits for a different, living control with a level above zero, which means the game
        // scene has been built again after the start-up scene.
        game.Host.StepUntil(() => Mergefield.Game.Board.LevelControl.instance is { IsAlive: true, cur_level: > 0 } c && c != control, 60 * 10);
        game.Host.StepFrames(3);

        Assert.Same(first, AdsAdapter.instance);
        Assert.True(first.IsAlive);
        var adapters = new List<ZELMediation_MAX_Adapter>();
        // Inactive objects are included, so a copy that was merely switched off would be found and
        // fail the check.
        game.World.Scenes.FindObjectsOfType(adapters, includeInactive: true);
        Assert.Single(adapters);
        Assert.Equal(1, game.AdCalls.Count(c => c == "InitializeSdk"));

        // Being alive is not enough: a full request shows that the surviving facade still reaches
        // its adapter after the reload.
        var request = new Request();
        first.ShowRewardedVideo(request.OnComplete, request.OnFail, "bonus_coin_win");
        game.Host.StepFrames(10);
        Assert.Equal((1, 0), (request.Completed, request.Failed));
    }
}
