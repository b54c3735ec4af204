using Mergefield.Engine.Scenes;
using Mergefield.Game.Meta;
using Mergefield.Game.Services;

namespace Mergefield.Game.Board;

public sealed partial class LevelControl
{
    public void BuyAnimal() => BuyOne(animal_type.animal);

    public void BuyBow() => BuyOne(animal_type.human);

    /// <summary>One e1 fighter for coins. The prices shown right after lag the new fighter by one purchase.</summary>
    private void BuyOne(animal_type kind)
    {
        var profile = Profile;
        using var save = profile.Transaction();
        long price = kind == animal_type.animal ? price_animal : price_human;
        if (price <= 0) return; // only damaged counters give such a price; it must never pay the player
        if (profile.long_coin < price)
        {
            Notice("Not enough money", false);
            return;
        }
        var free = FreeCells();
        if (free.Count == 0) return; // the buttons are hidden on a full board; refuse without charging
        profile.long_coin -= price;
        Paid();
        profile.PanelMoney?.CountCoin(profile.long_coin);
        UpdatePrice();
        if (free.Count == 1) deactiveIfAllPositionFilled();

        Transform cell;
        if (kind == animal_type.animal && LevelRules.Of(profile.level_unlock) == LevelRules.MergeTutorial && allies.Count == 2 && free.Contains(grid.grids[11])) cell = grid.grids[11];
        else if (kind == animal_type.human && LevelRules.Of(profile.level_unlock) == LevelRules.MoveTutorial && allies.Count == 1 && free.Contains(grid.grids[1])) cell = grid.grids[1];
        else cell = free[World.Random.Range(0, free.Count)];

        SpawnAlly(cell, evolution.e1, kind, addToCached: true, startAtk: false, is_merge: false);
        if (kind == animal_type.animal) tutorial.OnClickBuyAnimal();
        else tutorial.OnClickBuyHuman();
    }

    public void BuyAnimal2() => BuySecond(animal_type.animal);

    public void BuyBow2() => BuySecond(animal_type.human);

    /// <summary>An e4 or e7 fighter for a multiple of the price, as the badge on the button says.</summary>
    private void BuySecond(animal_type kind)
    {
        var profile = Profile;
        using var save = profile.Transaction();
        long price = kind == animal_type.animal ? price_animal : price_human;
        long p7 = ShopPrices.Times(price, bonus_price7), p4 = ShopPrices.Times(price, bonus_price4);
        bool seven = (kind == animal_type.animal ? i_animal7 : i_human7).ActiveSelf;
        long amount = seven ? p7 : p4;
        if (amount <= 0) return;
        if (profile.long_coin < amount)
        {
            Notice("Not enough money", false);
            return;
        }
        var free = FreeCells();
        if (free.Count == 0) return;
        profile.long_coin -= amount;
        Paid();
        var cell = free[World.Random.Range(0, free.Count)];
        SpawnAlly(cell, seven ? evolution.e7 : evolution.e4, kind, addToCached: true, startAtk: false, is_merge: false);
        profile.PanelMoney?.CountCoin(profile.long_coin);
        UpdatePrice();
        if (free.Count == 1) deactiveIfAllPositionFilled();
        tutorial.OnClickBuyAnimal();
    }

    public void BuyAnimalByAds() => BuyByAds(animal_type.animal, "buy_animal_start");

    public void BuyBowByAds() => BuyByAds(animal_type.human, "buy_human_start");

    /// <summary>On a full board the player is told so instead of watching an advert that could give nothing.</summary>
    private void BuyByAds(animal_type kind, string where)
    {
        var free = FreeCells();
        if (free.Count == 0)
        {
            Notice(BoardFullNotice, false);
            return;
        }
        SpawnForAdvert(free, kind, startAtk: false, where);
    }

    /// <summary>
    /// An e1 fighter on one of the cells free before the advert, once the advert has paid; "Try again" when it failed.
    /// No coins change and no prices are recomputed. When <paramref name="wanted"/> says no by the time the advert
    /// has paid, the reward goes nowhere and the advert does not count as watched.
    /// </summary>
    private void SpawnForAdvert(List<Transform> free, animal_type kind, bool startAtk, string where, Func<bool>? wanted = null)
    {
        var ads = AdsAdapter.instance;
        if (ads is null)
        {
            Notice("Try again", false);
            return;
        }
        ads.ShowRewardedVideo(() =>
        {
            if (!IsAlive || free.Count == 0) return;
            using var save = Profile.Transaction();
            if (free.Count == 1) deactiveIfAllPositionFilled();
            SpawnAlly(free[World.Random.Range(0, free.Count)], evolution.e1, kind, addToCached: true, startAtk: startAtk, is_merge: false);
        }, () => Notice("Try again", false), where, wanted);
    }

    public void BuyTrap()
    {
        var profile = Profile;
        using var save = profile.Transaction();
        // The first trap is free; no trap has a negative price.
        if (trap_price < 0 || (trap_price == 0 && currentTrap.levels.Count > 0)) return;
        if (profile.long_coin < trap_price)
        {
            Notice("Not enough money", false);
            return;
        }
        if (currentTrap.levels.Count >= 15) return;
        profile.long_coin -= trap_price;
        Paid();
        profile.PanelMoney?.CountCoin(profile.long_coin);
        currentTrap.levels.Add(1);
        int slot = currentTrap.levels.Count - 1;
        if (slot < traps.Count)
        {
            traps[slot].GameObject.SetActive(true);
            traps[slot].SetDamage(1, animal_level_data.human_levels[0].damage);
        }
        SaveTraps();
        UpdatePrice();
    }

    public void UpgradeTrap()
    {
        var profile = Profile;
        using var save = profile.Transaction();
        if (trap_upgrade_pirce <= 0) return;
        if (profile.long_coin < trap_upgrade_pirce)
        {
            Notice("Not enough money", false);
            return;
        }
        var levels = currentTrap.levels;
        if (levels.Count == 0)
        {
            Notice("Unlock new trap first!", true);
            return;
        }
        int chosen = ChooseTrapToUpgrade(levels);
        if (chosen >= 0)
        {
            profile.long_coin -= trap_upgrade_pirce;
            Paid();
            profile.PanelMoney?.CountCoin(profile.long_coin);
            levels[chosen] += 1;
            SaveTraps();
            int level = levels[chosen];
            if (chosen < traps.Count) traps[chosen].SetDamage(level, animal_level_data.human_levels[Math.Clamp(level, 1, 6) - 1].damage);
        }
        else if (levels.Count < 15) Notice("Unlock new trap", true);
        UpdatePrice();
    }

    /// <summary>The lowest trap below level 5, scanning from the last: among equals the highest index wins; -1 when all are at 5.</summary>
    public static int ChooseTrapToUpgrade(IReadOnlyList<int> levels)
    {
        int chosen = -1, lowest = 5;
        for (int i = levels.Count - 1; i >= 0; i--)
        {
            if (levels[i] < lowest)
            {
                lowest = levels[i];
                chosen = i;
            }
        }
        return chosen;
    }

    private static void Notice(string text, bool success) => UIController.instace?.NotiPopup?.ShowNoti(text, success);

    /// <summary>A purchase has its own cue, besides the spawn of what was bought.</summary>
    private static void Paid() => SoundControl.Play(static s => s.buy);
}
