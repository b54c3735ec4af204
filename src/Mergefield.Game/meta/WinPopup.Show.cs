/*
 * Turns a battle outcome into the result screen and its coin payout. Show appends the outcome to
 * the static win_chains, takes a factor from the level and the losing streak, and leaves the
 * multiplied payout in the static coin. It then chooses the next button: a delayed one, brought in
 * by the ieShowBtnNext coroutine, or an immediate one after an early loss. OfferRating runs last.
 */
using System.Globalization;
using System.Numerics;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Timing;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

public partial class WinPopup
{
    private static readonly WaitForSeconds NextButtonDelay = new(2f);

    /// <summary>Opens the result for a battle outcome (<c>true</c> for a win).</summary>
    public override void Show(object? data)
    {
        // The unboxing cast throws on null or on anything but a bool, before any state has
        // changed.
        bool win = (bool)data!;
        main.LocalScale = Vector3.Zero;
        // IsAlive covers a popup that is removed during the 0.7 seconds of waiting.
        World.Tweens.DelayedCall(0.7f, () => { if (IsAlive) main.TweenScale(1f, 0.3f); });
        GameObject.SetActive(true);
        PlayClick();

        var control = LevelControl.instance;
        long battleCoins = 0;
        if (control is not null)
        {
            // Written back, so the text, the payout and control.coin share one figure; without a
            // controller the battle counts as 0 coins.
            control.coin = Utils.GetNumberAround(control.coin);
            battleCoins = control.coin;
        }

        isWin = win;
        if (endlevel_fade is not null)
        {
            endlevel_fade.Play("endlevel_in");
            var fade = endlevel_fade.GetComponent<Image>();
            if (fade is not null) fade.SpriteName = win ? fade_win : fade_lose;
        }

        // Added before counting, so a loss includes itself: win, loss, loss gives 2, and a win
        // gives 0.
        win_chains.Add(win);
        int losses = LosingStreak(win_chains);
        var ui = UIController.instace;
        int level = LevelRules.Of(ui?.level_unlock ?? 0);
        string levelText = level.ToString(CultureInfo.InvariantCulture);

        if (win)
        {
            if (level != LevelRules.First)
            {
                x10Coin = WinFactor(level, x10Coin);
                bonus_x10_coin.SetActive(true);
            }
            UIController.LogAFAndFB(World, "level_completed", "level", levelText);
        }
        else
        {
            // A second loss in a row at level 8 gives 4 + 1.5 = 5.5, so 1000 battle coins pay
            // 5500.
            x10Coin = LossFactor(level, x10Coin) + StreakStep(losses);
            bonus_x10_coin.SetActive(false);
            UIController.LogAFAndFB(World, "level_failed", "level", levelText);
            UIController.LogAFAndFB(World, "level_failed_count", levelText, losses.ToString(CultureInfo.InvariantCulture));
        }

        // The cast drops the fraction: 5 coins at factor 1.5 give 7. The coin texts below show the
        // amount before the factor.
        coin = (long)(x10Coin * (float)battleCoins);
        bonusrw?.ShowFactors(x10Coin);
        string shown = "+" + Utils.GetNumberAroundString(battleCoins);
        foreach (var t in txt_coin_levels) t.Content = shown;

        win_obj.SetActive(win);
        lose_obj.SetActive(!win);

        bool offerBonus = win || level >= LevelRules.BonusAfterLossFrom;
        bonus.SetActive(offerBonus);
        if (offerBonus)
        {
            StartCoroutine(ieShowBtnNext());
        }
        else
        {
            btn_next.GameObject.SetActive(false);
            btn_next_lose_lv3.GameObject.SetActive(true);
        }

        i_next.SetActive(false);
        btn_next.AnchoredPosition = new Vector2(0f, start_next_y);

        OfferRating(win, level, ui);
    }

    /// <summary>Hides the next button, then lets it grow in after two seconds of game time.</summary>
    public System.Collections.IEnumerator ieShowBtnNext()
    {
        btn_next.GameObject.SetActive(false);
        yield return NextButtonDelay;
        btn_next.Transform.LocalScale = new Vector3(0.8f);
        btn_next.GameObject.SetActive(true);
        btn_next.Transform.TweenScale(1f, 1f);
    }

    /// <summary>At most once per run of the application, after a win from level 4 on, and never once answered.</summary>
    private void OfferRating(bool win, int level, UIController? ui)
    {
        if (!win || World.Device.Platform == RuntimePlatform.IPhonePlayer || level < LevelRules.RatingFrom) return;
        if (ui is null || UIController.show_rate_in_day || ui.rate_use) return;
        // Set before opening, so the offer is spent even when RatingPopup is null.
        UIController.show_rate_in_day = true;
        ui.RatingPopup?.Show(null);
    }
}
