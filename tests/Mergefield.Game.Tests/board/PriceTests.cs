/*
 * Pins the shop's prices and the rules for which buy buttons show. The At helper starts a session
 * with chosen grades, spawn counts, traps, coins and level, and the tests read the prices and
 * button flags that the control has worked out by then. One test goes on to click a button and
 * checks the coins really taken.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Board;

[Collection(GameCollection.Name)]
public class PriceTests
{
    /// <summary>
    /// Having a saved team matters: a fresh profile would place an animal and set its spawn count
    /// to 1, while a restored team leaves the counts as given.
    /// </summary>
    private const string TwoFighters = """{"positions":[{"type":0,"evolution":1,"index_pos":3},{"type":1,"evolution":1,"index_pos":4}]}""";

    private static GameSession At(int animalLevel, int animalCount, int humanLevel = 1, int humanCount = 0, string traps = "", long coins = 0, int levelUnlock = 8) =>
        GameSession.Start(p =>
        {
            p.SetInt("level_unlock", levelUnlock);
            p.SetInt("animal_level", animalLevel);
            p.SetInt("animal_spawn_count", animalCount);
            p.SetInt("human_level", humanLevel);
            p.SetInt("human_spawn_count", humanCount);
            p.SetString("current_team", TwoFighters);
            p.SetString("current_trap", traps);
            p.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });

    /// <summary>
    /// The rows fit 2^level + 16 * count², with a count of one charged as zero: count 2 gives 2 +
    /// 64 = 66. For the last row the sum is 64 + 6400 = 6464 but the price is 6000, so the cut to
    /// thousands is in the price itself, not just in the label.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2L, "2")]
    [InlineData(1, 1, 2L, "2")]
    [InlineData(1, 2, 66L, "66")]
    [InlineData(1, 3, 146L, "146")]
    [InlineData(6, 20, 6000L, "6K")]
    public void Animal_price_grows_with_count_and_grade(int level, int count, long price, string label)
    {
        var c = At(level, count).Control;
        Assert.Equal(price, c.price_animal);
        Assert.Equal(label, c.txt_animal.Content);
        // The label has a second text as its first child, which must carry the same content.
        Assert.Equal(label, c.txt_animal.Transform.GetChild(0).GetComponent<Mergefield.Engine.UI.Text>()!.Content);
    }

    /// <summary>
    /// 2 + 16 * 1 = 18, where an animal at the same count costs 2.
    /// </summary>
    [Fact]
    public void Human_price_has_no_exception_for_a_count_of_one() =>
        Assert.Equal(18, At(1, 0, humanLevel: 1, humanCount: 1).Control.price_human);

    /// <summary>
    /// The first trap is free, and the price then depends on how many are owned.
    /// </summary>
    [Theory]
    [InlineData("", 0L)]
    [InlineData("""{"levels":[1]}""", 20L)]
    [InlineData("""{"levels":[1,1]}""", 40L)]
    [InlineData("""{"levels":[1,1,1]}""", 80L)]
    [InlineData("""{"levels":[1,1,1,1]}""", 120L)]
    [InlineData("""{"levels":[1,1,1,1,1]}""", 225792L)]
    public void Trap_price_follows_the_traps_owned(string traps, long price) =>
        Assert.Equal(price, At(1, 0, traps: traps).Control.trap_price);

    [Fact]
    public void Trap_upgrade_price_with_one_trap_at_level_one() =>
        Assert.Equal(60004, At(1, 0, traps: """{"levels":[1]}""").Control.trap_upgrade_pirce);

    /// <summary>
    /// Ties go to the later trap, so { 3, 3, 3 } gives 2. A trap at level 5 is not a candidate, and
    /// -1 means there is nothing left to raise.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 1 }, 2)]
    [InlineData(new[] { 2, 1, 2 }, 1)]
    [InlineData(new[] { 3, 3, 3 }, 2)]
    [InlineData(new[] { 5, 5 }, -1)]
    [InlineData(new[] { 1, 5, 4 }, 0)]
    public void Upgrade_picks_the_lowest_trap_from_the_end(int[] levels, int chosen) =>
        Assert.Equal(chosen, LevelControl.ChooseTrapToUpgrade(levels));

    [Theory]
    [InlineData(5, 100L, false, false, false)]   // below the sixth level the second button never shows
    [InlineData(6, 100L, true, true, false)]     // between 48 and 640 times the price: e4
    [InlineData(6, 1300L, true, false, true)]    // 640 times the price or more: e7
    [InlineData(6, 50L, false, false, false)]
    public void Second_buy_button_appears_from_the_seventh_level(int levelUnlock, long coins, bool shown, bool e4, bool e7)
    {
        var c = At(1, 0, coins: coins, levelUnlock: levelUnlock).Control; // animal price 2: P4 = 96, P7 = 1280
        Assert.Equal(shown, c.buy_animal2.ActiveSelf);
        // With the button hidden, its two icons have no expected state.
        if (!shown) return;
        Assert.Equal(e4, c.i_animal4.ActiveSelf);
        Assert.Equal(e7, c.i_animal7.ActiveSelf);
    }

    [Fact]
    public void Second_button_buys_an_e4_for_48_times_the_price()
    {
        var game = At(1, 0, coins: 100, levelUnlock: 6);
        game.Click(game.Control.buy_animal2);
        game.Host.StepFrames(2);
        // 100 - 48 * 2 = 4.
        Assert.Equal(4, game.Coins);
        Assert.Contains(game.Control.allies, a => a.evolution == evolution.e4 && a.animalType == animal_type.animal);
    }

    [Fact]
    public void Unaffordable_buttons_turn_grey()
    {
        var c = At(3, 4, coins: 10).Control; // animal price 8 + 256
        Assert.False(c.buy_animal.ActiveSelf);
        // The buy and notbuy objects are a pair: lack of money swaps one for the other, whereas
        // the second button just disappears.
        Assert.True(c.notbuy_animal.ActiveSelf);
        Assert.False(c.buy_animal2.ActiveSelf);
    }

    [Fact]
    public void First_two_levels_hide_the_shop_before_any_merge_once_two_fighters_stand()
    {
        // An animal costs 2 here and there are 50 coins, so money is not what hides the buttons.
        var c = At(1, 1, coins: 50, levelUnlock: 1).Control;
        foreach (var b in new[] { c.buy_animal, c.notbuy_animal, c.buy_human, c.notbuy_human, c.buy_animal2, c.buy_human2 })
            Assert.False(b.ActiveSelf, b.Name);
    }
}
