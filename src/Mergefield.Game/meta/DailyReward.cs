/*
 * Show turns the login day into a calendar index, moves the highlight there, writes the coin
 * texts, dims past days and wires the buttons. The plain claim and the advert claim share the
 * claimed flag, so whichever finishes first pays and the other returns. Both normally end in Pay,
 * which records the day with the coins, plays the coin effect and closes the popup. If the popup
 * is gone when the advert ends, UIController pays instead.
 */
using System.Globalization;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;
using Mergefield.Game.Services;

namespace Mergefield.Game.Meta;

/// <summary>The seven-day login calendar: today's coins, claimed directly or through a rewarded advert.</summary>
public sealed class DailyReward : Popup
{
    public List<ButtonEffectLogic> btns = new();
    public List<Text> txt_coin = new();
    public Button btn_claim = null!;
    public Button btn_claimx2 = null!;
    public RectTransform highlight = null!;
    public bool claimed;
    public List<int> rewards = new() { 2000, 3000, 7000, 5000, 6000, 7000, 12000 };

    /// <summary>Optional marks over past days (the calendar's ticks); not part of the day logic.</summary>
    public List<GameObject> past_marks = new();
    public Color past_tint = new(0.55f, 0.58f, 0.66f);

    private int _day;
    private int _today;
    private readonly List<Text> _texts = new();

    /// <summary>Opens on login day N (1 = the first counted day); the calendar repeats every seven days.</summary>
    public override void Show(object? data)
    {
        base.Show(data);
        // The data must be a boxed int; null or another type throws here.
        _day = (int)data!;
        // With seven buttons, day 7 gives index 6 and day 8 wraps to ((8 - 1) % 7 + 7) % 7 = 0.
        // The button count is the divisor, so btns must not be empty.
        _today = TodayIndex(_day, btns.Count);

        var marker = highlight.Transform;
        marker.SetParent(btns[_today].Transform, false);
        marker.SetAsFirstSibling();
        highlight.AnchoredPosition = System.Numerics.Vector2.Zero;

        for (int i = 0; i < btns.Count; i++)
        {
            WriteCoins(i);
            bool past = i < _today;
            if (past)
            {
                btns[i].Interactable = false;
                var image = btns[i].GetComponent<Image>();
                if (image is not null) image.Color = past_tint;
            }
            if (i < past_marks.Count) past_marks[i].SetActive(past);
            // A copy for each pass: a listener capturing i itself would see its final value,
            // btns.Count, on every press.
            int day = i;
            btns[i].OnClick.AddListener(() => PressDay(day));
        }
        btn_claim.OnClick.AddListener(Claim);
        btn_claimx2.OnClick.AddListener(ClaimByAds);
    }

    /// <summary>The calendar index of login day N (N ≥ 1).</summary>
    public static int TodayIndex(int day, int days = 7) => ((day - 1) % days + days) % days;

    private void WriteCoins(int i)
    {
        // Either list may be shorter than btns; days without a text or an amount are skipped.
        if (i >= txt_coin.Count || i >= rewards.Count) return;
        string text = rewards[i].ToString(CultureInfo.InvariantCulture);
        _texts.Clear();
        txt_coin[i].GameObject.GetComponentsInChildren(_texts, includeInactive: true);
        foreach (var t in _texts) t.Content = text;
    }

    private void PressDay(int day)
    {
        // Only days after today answer with a notice; pressing today or a past day does nothing
        // here.
        if (day > _today) UIController.instace?.NotiPopup?.ShowNoti("The next day's reward", false);
    }

    public void Claim()
    {
        if (claimed) return;
        // Set before paying, so a second press or a late advert callback returns early.
        claimed = true;
        Pay();
    }

    public void ClaimByAds()
    {
        if (claimed) return;
        var ads = AdsAdapter.instance;
        // Without an advert service claimed stays false, so the player can still use either
        // button.
        if (ads is null)
        {
            UIController.instace?.NotiPopup?.ShowNoti("Try again", false);
            return;
        }
        // Day and amount are read before the advert opens, so the callback can still pay them once
        // this popup is no longer alive.
        int day = _day;
        long coins = rewards[_today];
        ads.ShowRewardedVideo(() =>
        {
            // The plain claim may have paid while the advert was open.
            if (claimed) return;
            claimed = true;
            if (IsAlive) Pay();
            else UIController.PayAdvertCoins(World, coins, p => p.day_claimed = day); // the popup went with its scene
        }, () => UIController.instace?.NotiPopup?.ShowNoti("Try again", false), "claimx2_daily_reward");
    }

    private void Pay()
    {
        var ui = UIController.instace;
        if (ui is null) return;
        // The day mark and the coins change inside one transaction, which is closed before the
        // panel reads the new balance. The amount is rewards[_today] as it stands, whichever
        // button led here.
        using (ui.Transaction())
        {
            ui.day_claimed = _day;
            ui.AddCoins(rewards[_today]);
        }
        ui.PanelMoney?.CountCoin(ui.long_coin);
        ui.PanelMoney?.Effect(PanelMoney.ScreenPointOf(main));
        // The scene may take the popup away during the delay, so it is hidden only if still alive.
        World.Tweens.DelayedCall(0.2f, () => { if (IsAlive) Hide(); });
    }
}
