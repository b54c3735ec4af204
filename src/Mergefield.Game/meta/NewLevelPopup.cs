/*
 * Opens on a kind and an index, shows the one matching animal or human figure and fills in its
 * damage and hp from the level table. Half a second later OfferCoins works out the advert reward
 * and keeps it in coin_add_video. ShowAddCoin reads that field once the rewarded advert reports
 * back, so the amount on the label and the amount paid come from the same value.
 */
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Meta;

/// <summary>Announces an evolution the player never had before, with its stats and an advert for extra coins.</summary>
public sealed class NewLevelPopup : Popup
{
    public AnimalLevelData AnimalLevelData = null!;
    public Text txt_damage = null!, txt_hp = null!;
    public List<GameObject> animals = new(), humans = new();
    public Text txt_add_coin = null!;
    public long coin_add_video;

    public override void Show(object? data)
    {
        base.Show(data);
        // The data must be a List<int> holding the kind, then a zero-based index. That index picks
        // both the figure and the table row, so the two lists must keep the same order.
        var args = (List<int>)data!;
        int kind = args[0], index = args[1];
        foreach (var a in animals) a.SetActive(false);
        foreach (var h in humans) h.SetActive(false);
        bool human = kind == (int)animal_type.human;
        (human ? humans : animals)[index].SetActive(true);
        var row = (human ? AnimalLevelData.human_levels : AnimalLevelData.animal_levels)[index];
        txt_damage.Content = Utils.GetNumberAroundString(row.damage);
        txt_hp.Content = Utils.GetNumberAroundString(row.hp);
        World.Tweens.DelayedCall(0.5f, OfferCoins);
    }

    private void OfferCoins()
    {
        var control = LevelControl.instance;
        if (!IsAlive || control is null) return;
        // Twenty times the dearer of the two buy prices: prices of 100 and 150 give 3000 before
        // GetNumberAround.
        coin_add_video = Utils.GetNumberAround(20 * Math.Max(control.price_animal, control.price_human));
        txt_add_coin.Content = Utils.GetNumberFormat(coin_add_video);
    }

    public void ShowAddCoin()
    {
        var ads = Services.AdsAdapter.instance;
        var ui = UIController.instace;
        if (ads is null || ui is null)
        {
            ui?.NotiPopup?.ShowNoti("Try again!", false);
            return;
        }
        ads.ShowRewardedVideo(() =>
        {
            // Paid before the IsAlive check, so a popup destroyed during the advert still credits
            // the coins and only the panel updates are skipped.
            long balance = UIController.PayAdvertCoins(World, coin_add_video);
            if (!IsAlive) return;
            ui.PanelMoney?.CountCoin(balance);
            ui.PanelMoney?.Effect(PanelMoney.ScreenPointOf(txt_add_coin));
            LevelControl.instance?.UpdateButtonBuy();
        }, () => ui.NotiPopup?.ShowNoti("Try again!", false), "bonus_new_level");
    }

    public override void Hide()
    {
        base.Hide();
        var dictionary = UIController.instace?.btn_dictionary;
        dictionary?.GetComponent<Engine.Animation.Animator>()?.Play("btn_dictionary");
    }
}
