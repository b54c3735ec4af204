/*
 * Drives the daily reward calendar in a started game: the day it highlights, what a claim pays,
 * and when a date counts as a new login day. DailyRewardTests mostly works through Open, which
 * seeds the profile before the start and then makes sure the popup is showing. DailyLoginDateTests
 * works through StartOn, which fixes the device clock and starts from seeded preferences or
 * resumes a given store. After a start, click or claim the tests step the host, then read the
 * balance, the popup and the stored day counters.
 */
using Mergefield.Engine.Services;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class DailyRewardTests
{
    /// <summary>
    /// Seeds the balance as invariant text under long_coin, so a test knows the exact sum that a
    /// claim adds to.
    /// </summary>
    private static (GameSession Game, DailyReward Popup) Open(int day, long coins = 0)
    {
        // Past the tutorial levels, which set the balance themselves.
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 5);
            p.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        var popup = (DailyReward)game.Ui.DailyRewardPopup!;
        // The day is passed on only if the start left the popup closed; a popup that is already
        // open keeps the day it opened with.
        if (!popup.GameObject.ActiveSelf) popup.Show(day);
        game.Host.StepSeconds(0.3f);
        return (game, popup);
    }

    /// <summary>
    /// In these rows the index is (day - 1) % 7, so the calendar wraps after a week: day 8 gives 7
    /// % 7 = 0 and pays the 2000 of day 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2000)]
    [InlineData(3, 2, 7000)]
    [InlineData(4, 3, 5000)]
    [InlineData(7, 6, 12000)]
    [InlineData(8, 0, 2000)]
    public void The_calendar_highlights_today_and_pays_its_coins(int day, int index, long pays)
    {
        var (game, popup) = Open(day, coins: 100);
        Assert.Same(popup.btns[index].Transform, popup.highlight.Transform.Parent);
        Assert.Equal(0, popup.highlight.Transform.GetSiblingIndex());
        for (int i = 0; i < 7; i++)
        {
            // On day 3 the index is 2: buttons 0 and 1 are off, 2 to 6 stay on. Future days must
            // stay clickable because a click on one answers with a notice.
            Assert.Equal(i >= index, popup.btns[i].Interactable);
            Assert.Equal(popup.rewards[i].ToString(System.Globalization.CultureInfo.InvariantCulture), popup.txt_coin[i].Content);
        }

        game.Click(popup.btn_claim.GameObject);
        Assert.Equal(100 + pays, game.Coins);
        // The claimed day is stored unwrapped, so day 8 is kept as 8 and not as 1.
        Assert.Equal(day, game.Ui.day_claimed);
        game.Host.StepSeconds(0.3f);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Past_days_do_nothing_today_does_nothing_and_a_future_day_says_it_is_tomorrows()
    {
        var (game, popup) = Open(3);
        // Index 0 is a past day and index 2 is today, both clicked before the null check so that
        // it covers the two of them. Index 4 is day 5, two days ahead, and still gets the next-day
        // text.
        game.Click(popup.btns[0].GameObject);
        game.Click(popup.btns[2].GameObject);
        Assert.Null(game.Notice);
        game.Click(popup.btns[4].GameObject);
        Assert.Equal("The next day's reward", game.Notice);
        Assert.Equal(0, game.Coins);
    }

    [Fact]
    public void Claiming_twice_pays_once_and_the_advert_claim_after_it_does_nothing()
    {
        var (game, popup) = Open(2);
        popup.Claim();
        popup.Claim();
        // Counted after both plain claims, so a rise could come only from ClaimByAds. Day 2 pays
        // 3000; a second payment would show as 6000.
        int ads = game.Presenter.Shown.Count;
        popup.ClaimByAds();
        game.Host.StepFrames(3);
        Assert.Equal(3000, game.Coins);
        Assert.Equal(ads, game.Presenter.Shown.Count);
    }

    [Fact]
    public void The_advert_claim_pays_the_same_amount_once_and_a_failed_advert_leaves_both_claims_open()
    {
        var (game, popup) = Open(5);
        // The outcome must be set before the claim that uses it. The failure leaves claimed false,
        // which is what lets the second attempt pay.
        game.Presenter.Outcome = HeadlessAdOutcome.FailDisplay;
        popup.ClaimByAds();
        game.Host.StepFrames(3);
        Assert.Equal("Try again", game.Notice);
        Assert.Equal(0, game.Coins);
        Assert.False(popup.claimed);

        game.Presenter.Outcome = HeadlessAdOutcome.WatchToEnd;
        popup.ClaimByAds();
        game.Host.StepFrames(3);
        Assert.Equal(6000, game.Coins);
        Assert.Equal(5, game.Ui.day_claimed);
        // The advert claim closes the plain one too: a further payment would make 12000.
        popup.Claim();
        Assert.Equal(6000, game.Coins);
    }

    [Fact]
    public void The_next_day_opens_the_calendar_on_its_own()
    {
        // The clock says the 10th while the seeded login day is 9, so the start itself must count
        // a new day and open the popup on button 0; nothing here calls Show.
        var today = new DateTime(2025, 3, 10, 12, 0, 0);
        var game = GameSession.Start(p =>
        {
            p.SetInt("login_day", 9);
            p.SetInt("day_count_from_install", 0);
        }, device: new Mergefield.Engine.Platform.DeviceInfo { IsDevelopmentBuild = true, Now = () => today });
        game.Host.StepSeconds(1.2f);
        var popup = (DailyReward)game.Ui.DailyRewardPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Same(popup.btns[0].Transform, popup.highlight.Transform.Parent);
    }
}

[Collection(GameCollection.Name)]
public class DailyLoginDateTests
{
    /// <summary>
    /// The profile callback is used only when no store is given; with a store the game resumes from
    /// what it holds and the callback is ignored.
    /// </summary>
    private static GameSession StartOn(DateTime today, Action<Mergefield.Engine.Storage.IPreferenceStore> profile, Mergefield.Engine.Storage.IPreferenceStore? prefs = null)
    {
        var device = new Mergefield.Engine.Platform.DeviceInfo { IsDevelopmentBuild = true, Now = () => today };
        var game = prefs is null ? GameSession.Start(profile, device: device) : GameSession.Resume(prefs, device: device);
        game.Host.StepSeconds(1.2f);
        return game;
    }

    [Theory]
    [InlineData("2025-03-10", "2025-03-10", false)] // the same day
    [InlineData("2025-03-10", "2025-04-10", true)]  // a month later: same day of the month, still a new day
    [InlineData("2025-03-10", "2024-03-10", false)] // the clock moved back a year
    [InlineData("2025-03-10", "2025-03-09", false)] // and back a day
    [InlineData("2025-12-31", "2026-01-01", true)]
    public void A_day_counts_once_and_only_a_later_date_is_a_new_day(string last, string now, bool counted)
    {
        var today = DateTime.ParseExact(now, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).AddHours(12);
        var game = StartOn(today, p =>
        {
            p.SetString("login_date", last);
            // The last two characters are the day of the month, 10 for "2025-03-10". In the row a
            // month later it equals today's day, so only the full login_date can tell the two
            // apart.
            p.SetInt("login_day", int.Parse(last[8..]));
            p.SetInt("day_count_from_install", 2);
            p.SetInt("day_claimed", 2);
        });
        Assert.Equal(counted ? 3 : 2, game.Prefs.GetInt("day_count_from_install"));
        Assert.Equal(counted, game.Ui.DailyRewardPopup!.GameObject.ActiveSelf);
        // A clock moved back must leave the stored date alone; storing the earlier date would make
        // the return to the real day count as new.
        Assert.Equal(counted ? now : last, game.Prefs.GetString("login_date"));
    }

    [Fact]
    public void Moving_the_clock_back_and_forth_pays_no_second_reward()
    {
        // One store serves all the passes, so each start sees what the earlier ones saved.
        var prefs = new Mergefield.Engine.Storage.MemoryPreferenceStore();
        prefs.SetInt("level_unlock", 5);
        prefs.SetInt("login_day", 9);
        prefs.SetInt("day_count_from_install", 0);
        var day = new DateTime(2025, 3, 10, 12, 0, 0);
        // The clock reads the 10th, 9th, 10th, 7th and 10th. Only the first pass is later than the
        // stored login, so the count goes from 0 to 1 and stays there.
        foreach (var when in new[] { day, day.AddDays(-1), day, day.AddDays(-3), day })
        {
            var game = StartOn(when, _ => { }, prefs);
            var popup = (DailyReward)game.Ui.DailyRewardPopup!;
            if (popup.GameObject.ActiveSelf) popup.Claim();
            game.Host.StepSeconds(0.5f);
        }
        Assert.Equal(1, prefs.GetInt("day_count_from_install"));
        Assert.Equal(1, prefs.GetInt("day_claimed"));
        Assert.Equal(2000, long.Parse(prefs.GetString("long_coin"))); // day 1 of the calendar, once
    }
}
