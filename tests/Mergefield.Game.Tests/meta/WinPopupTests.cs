/*
 * Checks the popup that ends a battle: how it multiplies the coins, which buttons it offers and
 * when, what the next button and the bonus advert do, and what is logged and remembered for the
 * next scene. The factor tables and the streak count are tested as plain static functions; the
 * other tests start a session at a chosen level, end a battle and work the popup it returns. Time
 * moves only when the host is stepped, so delays can be checked from both sides. The result flag
 * and the win history are static and carry over scene reloads, which several tests depend on.
 */
using System.Numerics;
using Mergefield.Engine.Services;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class WinPopupTests
{
    /// <summary>
    /// The stored level counts from zero while the factor tables and the logged level count from
    /// one: AtLevel(11) plays level 12. Coins are stored as text, written with the invariant
    /// culture.
    /// </summary>
    private static GameSession AtLevel(int levelUnlock, long coins = 0) => GameSession.Start(p =>
    {
        p.SetInt("level_unlock", levelUnlock);
        p.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        p.SetInt("rate_use", 1);
    });

    /// <summary>
    /// The rows sit on both ends of the level bands, so a shifted boundary fails. The factor does
    /// not simply grow: it peaks at 22 on levels 19 and 20, then falls to 6 from level 25 on.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.5f)]
    [InlineData(4, 1.5f)]
    [InlineData(5, 2f)]
    [InlineData(6, 2f)]
    [InlineData(7, 5f)]
    [InlineData(9, 5f)]
    [InlineData(10, 10f)]
    [InlineData(14, 10f)]
    [InlineData(15, 15f)]
    [InlineData(16, 15f)]
    [InlineData(17, 20f)]
    [InlineData(18, 20f)]
    [InlineData(19, 22f)]
    [InlineData(20, 22f)]
    [InlineData(21, 20f)]
    [InlineData(22, 10f)]
    [InlineData(24, 10f)]
    [InlineData(25, 6f)]
    [InlineData(60, 6f)]
    public void Win_factor_by_level(int level, float factor) => Assert.Equal(factor, WinPopup.WinFactor(level, 1f));

    /// <summary>
    /// The loss table has its own bands, so a level can pay differently by result: level 12 gives
    /// 13 here but 10 for a win. It too peaks, at 18 on level 21, and ends at 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(4, 1f)]
    [InlineData(5, 2f)]
    [InlineData(6, 2f)]
    [InlineData(7, 4f)]
    [InlineData(9, 4f)]
    [InlineData(10, 7f)]
    [InlineData(11, 7f)]
    [InlineData(12, 13f)]
    [InlineData(14, 13f)]
    [InlineData(15, 15f)]
    [InlineData(20, 15f)]
    [InlineData(21, 18f)]
    [InlineData(22, 10f)]
    [InlineData(23, 6f)]
    [InlineData(60, 6f)]
    public void Loss_factor_by_level(int level, float factor) => Assert.Equal(factor, WinPopup.LossFactor(level, 1f));

    /// <summary>
    /// From ten losses on the step stays at 30. The step is added to the loss factor, not
    /// multiplied with it, as the test with three losses on level 12 shows.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.5f)]
    [InlineData(3, 3f)]
    [InlineData(4, 4f)]
    [InlineData(5, 7f)]
    [InlineData(6, 10f)]
    [InlineData(7, 15f)]
    [InlineData(8, 20f)]
    [InlineData(9, 25f)]
    [InlineData(10, 30f)]
    [InlineData(40, 30f)]
    public void Streak_step_by_losses_in_a_row(int losses, float step) => Assert.Equal(step, WinPopup.StreakStep(losses));

    [Fact]
    public void Streak_counts_back_to_the_last_win()
    {
        Assert.Equal(0, WinPopup.LosingStreak(new List<bool>()));
        Assert.Equal(0, WinPopup.LosingStreak(new List<bool> { false, false, true }));
        // The newest result is last in the list. Counting from the end finds two losses and stops
        // at the win, so the loss before it is ignored; a list ending in a win gives 0.
        Assert.Equal(2, WinPopup.LosingStreak(new List<bool> { false, true, false, false }));
    }

    [Fact]
    public void Win_on_level_1_keeps_factor_1_and_the_badge_and_multiplies_the_rounded_coins()
    {
        var game = AtLevel(0);
        var popup = game.EndBattle(win: true, battleCoins: 5678);

        Assert.Equal(1f, popup.x10Coin);
        // 5678 is rounded to 5000 before the factor is applied, so the shown, stored and
        // multiplied amounts all start from the same round number.
        Assert.Equal(5000, game.Control.coin);
        Assert.Equal(5000, WinPopup.coin);
        Assert.False(popup.bonus_x10_coin.ActiveSelf);
        Assert.Equal("+5K", popup.txt_coin_levels[0].Content);
        Assert.True(popup.win_obj.ActiveSelf);
        Assert.False(popup.lose_obj.ActiveSelf);
        Assert.Equal("1", game.Sent("level_completed").Single().Value);
    }

    [Fact]
    public void Three_losses_on_level_12_give_13_plus_3_and_log_the_count_under_the_level()
    {
        var game = AtLevel(11);
        // Each round but the last presses the next button and waits for the reload, so the streak
        // must survive two scene loads. In round 3 the factor is 13 for level 12 plus 3 for the
        // streak, and 100 coins become 1600.
        for (int round = 1; round <= 3; round++)
        {
            var popup = game.EndBattle(win: false, battleCoins: 100);
            Assert.Equal(round, WinPopup.LosingStreak(WinPopup.win_chains));
            if (round == 3)
            {
                Assert.Equal(16f, popup.x10Coin);
                Assert.Equal(1600, WinPopup.coin);
                Assert.False(popup.bonus_x10_coin.ActiveSelf);
                break;
            }
            popup.Next();
            game.WaitForReload();
            Assert.Equal(11, game.Ui.level_unlock); // a loss repeats the level
        }

        var counts = game.Sent("level_failed_count");
        Assert.Equal(new[] { "1", "2", "3" }, counts.Select(c => c.Value));
        // The event's key is the level and its value is the length of the streak, so the three
        // entries share key 12.
        Assert.All(counts, c => Assert.Equal("12", c.Key));
        Assert.All(game.Sent("level_failed"), c => Assert.Equal(new KeyValuePair<string, string>("level", "12"), c));
    }

    [Fact]
    public void A_win_after_a_losing_streak_uses_the_win_table_alone()
    {
        var game = AtLevel(9);
        // The history is seeded directly instead of playing three losses. Level 10 must still give
        // its plain win factor of 10, with nothing added for the streak.
        WinPopup.win_chains.AddRange(new[] { false, false, false });
        var popup = game.EndBattle(win: true, battleCoins: 10);
        Assert.Equal(10f, popup.x10Coin);
        Assert.True(popup.bonus_x10_coin.ActiveSelf);
    }

    [Fact]
    public void Loss_on_level_2_swaps_in_the_retry_button_at_once_and_offers_no_bonus()
    {
        var game = AtLevel(1);
        var popup = game.EndBattle(win: false);

        Assert.False(popup.bonus.ActiveSelf);
        Assert.False(popup.btn_next.GameObject.ActiveSelf);
        Assert.True(popup.btn_next_lose_lv3.GameObject.ActiveSelf);
        // Three seconds is well past the two-second reveal, so a reveal still waiting would have
        // brought the ordinary button back by now.
        game.Host.StepSeconds(3f);
        Assert.False(popup.btn_next.GameObject.ActiveSelf); // no reveal is pending
    }

    [Fact]
    public void Next_button_appears_after_two_seconds_of_game_time()
    {
        var game = AtLevel(4);
        var popup = game.EndBattle(win: true);
        Assert.True(popup.bonus.ActiveSelf);
        Assert.False(popup.btn_next.GameObject.ActiveSelf);
        Assert.False(popup.i_next.ActiveSelf);
        Assert.Equal(new Vector2(0, popup.start_next_y), popup.btn_next.AnchoredPosition);

        // 1.9 s and 2.1 s bracket the reveal. Just after it the button is active but still
        // growing, and a further 1.1 s brings it to full scale.
        game.Host.StepSeconds(1.9f);
        Assert.False(popup.btn_next.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.2f);
        Assert.True(popup.btn_next.GameObject.ActiveSelf);
        Assert.True(popup.btn_next.Transform.LocalScale.X < 1f, $"was {popup.btn_next.Transform.LocalScale.X}");
        game.Host.StepSeconds(1.1f);
        Assert.Equal(1f, popup.btn_next.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Next_pressed_twice_advances_one_level_after_an_interstitial()
    {
        var game = AtLevel(4);
        var popup = game.EndBattle(win: true, battleCoins: 300);
        game.Host.StepSeconds(2.5f);
        int before = game.Interstitials();

        // Two clicks with no frame between them must count as one: a single interstitial, one
        // level_passed event and one level gained. The notice names 300, the battle's coins
        // without level 5's win factor of 2.
        game.Click(popup.btn_next.GameObject);
        game.Click(popup.btn_next.GameObject);
        Assert.Equal("+300 coin", game.Notice);
        game.Host.StepFrames(3);
        Assert.Equal(before + 1, game.Interstitials());

        game.WaitForReload();
        // The stored level goes from 4 to 5, and the level now being played, counted from one, is
        // 6.
        Assert.Equal(5, game.Ui.level_unlock);
        Assert.Equal(6, game.Control.cur_level);
        Assert.Single(game.Sent("level_passed"));
    }

    [Fact]
    public void The_bonus_pays_the_shown_reward_stops_the_reveal_and_skips_the_interstitial()
    {
        var game = AtLevel(4, coins: 50);
        var popup = game.EndBattle(win: true, battleCoins: 100);
        game.Host.StepFrames(2);
        // The reward follows the moving arrow, so it is read after the frames have run and
        // GetBonus is called before another one passes; otherwise the amount paid could differ
        // from the one noted.
        long reward = popup.bonusrw.reward;
        Assert.Equal(WinPopup.coin * popup.bonusrw.arrow.bonus, reward);
        Assert.True(reward > 0, $"was {reward}");

        popup.GetBonus();
        game.Host.StepFrames(3);
        Assert.True(popup.got_bonus);
        // Only the reward joins the 50 coins held at the start; the battle's own coins are not
        // paid on top of it.
        Assert.Equal(50 + reward, game.Coins);
        Assert.False(popup.bonus.ActiveSelf);
        Assert.True(popup.i_next.ActiveSelf);
        Assert.Equal("Continue", popup.txt_continue.Content);
        Assert.True(popup.btn_next.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(0, popup.end_next_y), popup.btn_next.AnchoredPosition);
        Assert.Contains("collect_coin", game.PlayedSounds());

        game.Host.StepSeconds(2.5f);
        Assert.Equal(1f, popup.btn_next.Transform.LocalScale.X); // the cancelled reveal did not shrink it again
        int before = game.Interstitials();
        // On this level the next button would normally bring an interstitial; having taken the
        // bonus suppresses it.
        popup.Next();
        game.Host.StepFrames(3);
        Assert.Equal(before, game.Interstitials());
    }

    /// <summary>
    /// Level 3's win factor is 1.5: the strip prints the multipliers it really applies to the "+5K" shown, the button
    /// shows the sum it pays, and pressing it holds the pointer so the sum under the finger is the one paid.
    /// </summary>
    [Fact]
    public void The_strip_prints_the_factor_it_applies_and_the_button_pays_the_sum_it_shows()
    {
        var game = AtLevel(2, coins: 0);
        var popup = game.EndBattle(win: true, battleCoins: 5000);
        game.Host.StepFrames(2);
        var rw = popup.bonusrw;
        Assert.Equal("+5K", popup.txt_coin_levels[0].Content);
        // The label combines both factors: a box whose RW is 3 would read x4.5, with at most one
        // decimal and a point in any culture.
        foreach (var b in rw.arrow.box_rws)
            Assert.Equal("x" + (1.5f * b.RW).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture), b.label!.Content);

        var swing = rw.arrow.child.GameObject.GetComponent<ArrowSwing>()!;
        // Holding the swing freezes the arrow, which the unchanged position after half a second
        // confirms, so the box index read next stays valid until the payment.
        swing.held = true;
        var at = rw.arrow.child.LocalPosition;
        game.Host.StepSeconds(0.5f);
        Assert.Equal(at, rw.arrow.child.LocalPosition);
        int box = rw.arrow.last_index;
        // The sum is 7500 times the value of the box under the arrow. The same rounding is then
        // applied for the button's text and for the payment, so what is shown equals what is paid.
        long shownSum = (long)(5000 * 1.5f * rw.arrow.box_rws[box].RW);
        Assert.Equal(Mergefield.Game.Framework.Utils.GetNumberAroundString(Mergefield.Game.Framework.Utils.GetNumberAround(shownSum)), rw.txtBonus[0].Content);

        game.Presenter.Outcome = Mergefield.Engine.Services.HeadlessAdOutcome.WatchToEnd;
        popup.GetBonus();
        game.Host.StepFrames(3);
        // The session began with no coins, so the balance is the payment itself.
        Assert.Equal(Mergefield.Game.Framework.Utils.GetNumberAround(shownSum), game.Coins);
    }

    [Fact]
    public void A_bonus_advert_watched_to_the_end_pays_once_even_after_its_popup_went_with_the_scene()
    {
        var game = AtLevel(1, coins: 50); // below level 4: no interstitial on the next button
        var popup = game.EndBattle(win: true, battleCoins: 100);
        game.Host.StepFrames(2);
        long reward = popup.bonusrw.reward;
        // A manual outcome keeps the advert open until Finish is called, which lets the scene
        // change while it is still showing.
        game.Presenter.Outcome = HeadlessAdOutcome.Manual;

        popup.Next();
        game.Host.StepFrames(5);
        popup.GetBonus(); // in the 0.6 s before the next scene loads
        game.Host.StepFrames(3);
        Assert.True(game.Presenter.IsShowing);
        game.WaitForReload();
        Assert.False(popup.IsAlive);

        // The popup is already gone, so the payment must not depend on it being alive. The balance
        // is checked again 3 s later to catch a second payment.
        game.Presenter.Finish(watchedToEnd: true);
        game.Host.StepFrames(10);
        Assert.Equal(50 + reward, game.Coins);
        game.Host.StepSeconds(3f);
        Assert.Equal(50 + reward, game.Coins);
    }

    [Fact]
    public void A_failed_bonus_advert_pays_nothing_and_says_so()
    {
        var game = AtLevel(4, coins: 50);
        var popup = game.EndBattle(win: true, battleCoins: 100);
        game.Host.StepFrames(2);
        game.Presenter.Outcome = HeadlessAdOutcome.FailDisplay;

        popup.GetBonus();
        game.Host.StepFrames(3);
        Assert.Equal("Load failed! Please try again", game.Notice);
        Assert.Equal(50, game.Coins);
        // After a failure the bonus must remain on offer, so neither the flag nor the button may
        // change.
        Assert.False(popup.got_bonus);
        Assert.True(popup.bonus.ActiveSelf);
    }

    [Fact]
    public void Winning_the_last_level_writes_the_clamped_level_once_and_plays_it_again()
    {
        var game = AtLevel(0);
        int last = LevelControl.levelCount - 1;
        // The level is moved to the last index after the session has started, and the events are
        // cleared so that only this win is counted below.
        game.Ui.level_unlock = last;
        game.Attribution.Events.Clear();

        var popup = game.EndBattle(win: true);
        popup.Next();
        game.WaitForReload();

        var passed = game.Sent("level_passed").Select(p => p.Value).ToList();
        // The log carries the level counted from one, last + 1, while the stored index stays at
        // last because there is no level to move on to.
        Assert.Equal(new[] { (last + 1).ToString() }, passed);
        Assert.Equal(last, game.Ui.level_unlock);
        Assert.Equal(last + 1, game.Control.cur_level);
    }

    [Fact]
    public void A_loss_is_remembered_across_the_reload_and_warned_about()
    {
        var game = AtLevel(5);
        game.EndBattle(win: false).Next();
        game.WaitForReload();
        Assert.False(WinPopup.isWin);
        // 1.2 s leaves a margin over the one-second delay before the warning.
        game.Host.StepSeconds(1.2f);
        Assert.Contains("warning_lose", game.PlayedSounds());
    }
}
