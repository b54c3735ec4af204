/*
 * Handles the two ways on from the result popup: taking the bonus for an advert, and leaving for
 * the next battle. The bonus path pays first, then swaps the bonus offer for a plain continue
 * button. Next only shows effects and schedules Leave, which stores the level and reloads the
 * scene.
 */
using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Services;

namespace Mergefield.Game.Meta;

public partial class WinPopup
{
    /// <summary>The bonus: the shown multiplier's reward for a rewarded advert.</summary>
    public void GetBonus()
    {
        // Captured before the advert starts, so the payout stays the one shown at the click even
        // if bonusrw changes meanwhile.
        long reward = bonusrw.reward;
        var ads = AdsAdapter.instance;
        var ui = UIController.instace;
        if (ads is null)
        {
            ui?.NotiPopup?.ShowAdsNotAvailable();
            return;
        }
        ads.ShowRewardedVideo(() => TakeBonus(reward), () => UIController.instace?.NotiPopup?.ShowAdsNotAvailable(), "bonus_coin_win");
    }

    private void TakeBonus(long reward)
    {
        long balance = UIController.PayAdvertCoins(World, reward);
        var ui = UIController.instace;
        // The coins are already paid here; only the display is skipped when the popup has gone.
        if (!IsAlive || ui is null) return;
        got_bonus = true;
        // Stops a pending ieShowBtnNext, which would otherwise shrink the button set up below and
        // grow it in again.
        StopAllCoroutines();
        var from = PanelMoney.ScreenPointOf(btn_bonus_coin);
        bonus.SetActive(false);
        i_next.SetActive(true);
        btn_next.AnchoredPosition = new Vector2(0f, end_next_y);
        btn_next.Transform.LocalScale = Vector3.One;
        btn_next.GameObject.SetActive(true);
        txt_continue.Content = "Continue";
        ui.PanelMoney?.CountCoin(balance);
        ui.PanelMoney?.Effect(from);
        ui.NotiPopup?.ShowNoti("+" + Utils.GetNumberAroundString(reward) + " coin", true);
        SoundControl.Play(static s => s.collect_coin);
    }

    /// <summary>On to the next level after a win, the same level after a loss. Acts once.</summary>
    public void Next()
    {
        if (getcoin) return;
        // Set before the delayed Leave, since a second click within 0.6 seconds would schedule
        // another one and could raise the level twice.
        getcoin = true;
        var ui = UIController.instace;
        long battleCoins = LevelControl.instance?.coin ?? 0;
        ui?.NotiPopup?.ShowNoti("+" + Utils.GetNumberAroundString(battleCoins) + " coin", true);
        var from = btn_next.GameObject.ActiveInHierarchy ? btn_next : btn_next_lose_lv3;
        ui?.PanelMoney?.Effect(PanelMoney.ScreenPointOf(from));
        PlayClick();
        if (!got_bonus) AdsAdapter.instance?.ShowInterstitial();
        World.Tweens.DelayedCall(0.6f, Leave);
    }

    private void Leave()
    {
        if (!IsAlive) return;
        var ui = UIController.instace;
        if (isWin && ui is not null)
        {
            // One write of the final value: a stop between a raise and a clamp would leave a level past the table.
            int next = ui.level_unlock + 1;
            // Levels are stored from 0: with 30 levels, a win at 28 stores 29 and a win at 29
            // stores 29 again. A levelCount of 0 skips the clamp.
            if (LevelControl.levelCount > 0 && next >= LevelControl.levelCount) next = LevelControl.levelCount - 1;
            ui.level_unlock = next;
        }
        World.Scenes.LoadScene(0);
    }
}
