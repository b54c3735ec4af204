/*
 * Computes the shop's prices and decides which buy buttons the player sees. UpdatePrice derives
 * the prices from trap levels, fighter levels and spawn counters, stores them in the fields that
 * the purchase methods charge, writes the labels and ends in UpdateButtonBuy. It has to run again
 * after a change to any of those inputs or to the coins; when only the occupied cells change,
 * UpdateButtonBuy is enough.
 */
using Mergefield.Engine.Scenes;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Board;

public sealed partial class LevelControl
{
    public void UpdatePrice()
    {
        var profile = Profile;
        trap_price = ShopPrices.Trap(currentTrap.levels);
        trap_upgrade_pirce = ShopPrices.TrapUpgrade(currentTrap.levels);
        // The fighter prices are stored after rounding, so the amount charged and the e4 and e7
        // multiples start from the rounded number.
        price_animal = Utils.GetNumberAround(ShopPrices.Fighter(profile.animal_level, profile.animal_spawn_count, countOfOneIsTwo: true));
        price_human = Utils.GetNumberAround(ShopPrices.Fighter(profile.human_level, profile.human_spawn_count, countOfOneIsTwo: false));

        txt_buy_trap.Content = Utils.GetNumberAroundString(trap_price);
        txt_upgrade_trap.Content = Utils.GetNumberAroundString(trap_upgrade_pirce);
        SetPriceLabel(txt_animal, price_animal);
        SetPriceLabel(txt_human, price_human);

        long balance = profile.long_coin;
        SetSecondLabel(txt_animal2, price_animal, balance);
        SetSecondLabel(txt_human2, price_human, balance);

        UpdateButtonBuy();
        UIController.instace?.UpdateAddCoinText();
    }

    private static void SetPriceLabel(Engine.UI.Text label, long price)
    {
        string s = Utils.GetNumberAroundString(price);
        label.Content = s;
        // A label whose first child is also a text shows the same string there, so both must
        // change together.
        if (label.Transform.ChildCount > 0 && label.Transform.GetChild(0).GameObject.GetComponent<Engine.UI.Text>() is { } echo) echo.Content = s;
    }

    /// <summary>
    /// Shows the dearer step the balance covers. With multipliers 48 and 640, a price of 100 puts
    /// the steps near 4,800 and 64,000. Below the first step the old text stays, but SwitchKind
    /// hides that button then.
    /// </summary>
    private void SetSecondLabel(Engine.UI.Text label, long price, long balance)
    {
        long p7 = ShopPrices.Times(price, bonus_price7), p4 = ShopPrices.Times(price, bonus_price4);
        if (balance >= p7) label.Content = Utils.GetNumberAroundString(p7);
        else if (balance >= p4) label.Content = Utils.GetNumberAroundString(p4);
    }

    public void UpdateButtonBuy()
    {
        var profile = Profile;
        txt_all_positio_filled.SetActive(false);
        // During the tutorial levels, a second registered fighter hides the whole shop until the
        // first merge, which lifts animal_level or human_level to at least 2 and so ends this
        // case.
        if (LevelRules.Of(profile.level_unlock) <= LevelRules.LastTutorial && profile.animal_level == 1 && profile.human_level == 1 && allies.Count > 1)
        {
            buy_animal.SetActive(false);
            notbuy_animal.SetActive(false);
            buy_human.SetActive(false);
            notbuy_human.SetActive(false);
            buy_animal2.SetActive(false);
            buy_human2.SetActive(false);
            return;
        }

        long balance = profile.long_coin;
        int level = LevelRules.Of(profile.level_unlock);
        SwitchKind(price_animal, balance, level, buy_animal, notbuy_animal, buy_animal2, i_animal4, i_animal7);
        SwitchKind(price_human, balance, level, buy_human, notbuy_human, buy_human2, i_human4, i_human7);

        // Must come last: a full board overrides the buttons SwitchKind has just shown.
        if (FreeCellCount() == 0) deactiveIfAllPositionFilled();
    }

    private void SwitchKind(long price, long balance, int level, GameObject buy, GameObject notbuy, GameObject buy2, GameObject i4, GameObject i7)
    {
        if (balance < price)
        {
            buy.SetActive(false);
            notbuy.SetActive(true);
            buy2.SetActive(false);
            return;
        }
        buy.SetActive(true);
        notbuy.SetActive(false);
        long p7 = ShopPrices.Times(price, bonus_price7), p4 = ShopPrices.Times(price, bonus_price4);
        // The larger multiple is tested first, since a balance that covers p7 covers p4 too. The
        // badge set here is more than decoration: BuySecond reads whether i7 is active to choose
        // between e7 and e4 and the amount to charge.
        if (level >= LevelRules.HigherEvolutionFrom && balance >= p7)
        {
            i4.SetActive(false);
            i7.SetActive(true);
            buy2.SetActive(true);
        }
        else if (level >= LevelRules.HigherEvolutionFrom && balance >= p4)
        {
            i4.SetActive(true);
            i7.SetActive(false);
            buy2.SetActive(true);
        }
        else buy2.SetActive(false);
    }

    /// <summary>
    /// Uses the same Taken rule as FreeCells, arriving fighters included, but builds no list.
    /// </summary>
    private int FreeCellCount()
    {
        int free = 0;
        foreach (var cell in grid.grids)
            if (!Taken(cell)) free++;
        return free;
    }
}
