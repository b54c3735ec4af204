/*
 * Buys fighters and upgrades or buys traps in a running session, then checks the coins spent, what
 * appears on the board and the text saved under current_team and current_trap. A session starts
 * from given coins, team and traps; the test clicks a button or calls the control directly, and
 * steps the host before it reads the result. Refused purchases must leave both the coins and the
 * saved record as they were.
 */
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Board;

[Collection(GameCollection.Name)]
public class PurchaseTests
{
    /// <summary>
    /// The coin count is a long stored as text, so it is written in the invariant culture to read
    /// the same under any locale.
    /// </summary>
    private static GameSession Shop(long coins, string team, int levelUnlock = 8, string traps = "") => GameSession.Start(p =>
    {
        p.SetInt("level_unlock", levelUnlock);
        p.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        p.SetString("current_team", team);
        p.SetString("current_trap", traps);
    });

    /// <summary>
    /// Places one animal of grade 0 on each given cell, in the given order. As all are equal, any
    /// two of them can merge.
    /// </summary>
    private static string Team(params int[] cells) =>
        "{\"positions\":[" + string.Join(",", cells.Select(c => $$"""{"type":0,"evolution":0,"index_pos":{{c}}}""")) + "]}";

    [Fact]
    public void Buying_spends_coins_places_an_e1_on_a_free_cell_and_counts_it()
    {
        var game = Shop(100, Team(0, 1));
        var c = game.Control;
        // Read before the click, because a purchase can change the price of the next one.
        long price = c.price_human;
        game.Click(c.buy_human);
        game.Host.StepFrames(2);

        Assert.Equal(100 - price, game.Coins);
        Assert.Equal(3, c.allies.Count);
        // The starting team holds only animals, so a single human must be the one just bought.
        var bought = Assert.Single(c.allies, a => a.animalType == animal_type.human);
        Assert.Equal(evolution.e1, bought.evolution);
        Assert.NotSame(game.Cell(0), bought.grid);
        Assert.NotSame(game.Cell(1), bought.grid);
        Assert.Equal(1, game.Prefs.GetInt("human_spawn_count"));
        Assert.Contains("\"type\":1", game.SavedTeam);
        Assert.Contains("spawn", game.PlayedSounds());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_fighter_bought_right_after_a_merge_never_lands_on_the_merged_cell(int seed)
    {
        // The merged fighter registers on the board two frames after the drop; a purchase meanwhile must see its cell taken.
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 8);
            p.SetString("long_coin", "100000000");
            p.SetInt("animal_level", 6); // no new-evolution popup over the shop
            // Cells 0 to 12 are taken. Merging 12 into 11 leaves 12 fighters, and the purchase
            // brings them back to 13.
            p.SetString("current_team", Team(Enumerable.Range(0, 13).ToArray()));
        }, seed);
        var c = game.Control;
        var pointer = game.Host.Pointer;
        // The pointer is stepped by hand because the drag helper would spend more frames after the
        // release. Here the buy button is pressed in the very next frame, while the merge is still
        // settling.
        pointer.MoveTo(game.ScreenOf(game.AllyOn(12)!.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0)));
        pointer.Press();
        game.Host.Step();
        pointer.MoveTo(game.ScreenOf(game.Cell(11).Position));
        game.Host.Step();
        pointer.Release();
        game.Host.Step();
        pointer.MoveTo(game.World.Ui.GetScreenRect(c.buy_animal.Rect()).Center);
        pointer.Press();
        game.Host.Step();
        pointer.Release();
        game.Host.Step();
        game.Host.StepFrames(5);

        var cells = c.allies.Select(a => Array.IndexOf(c.grid.grids, a.grid)).ToList();
        Assert.Equal(evolution.e2, game.AllyOn(11)!.evolution);
        Assert.Equal(13, cells.Count);
        // Two fighters on one cell would make the distinct count smaller than the full count.
        Assert.Equal(cells.Count, cells.Distinct().Count());
        Assert.Equal(13, System.Text.RegularExpressions.Regex.Count(game.SavedTeam, "index_pos"));
    }

    [Fact]
    public void Four_animals_bought_in_a_row_cost_2_2_66_146()
    {
        // Only the first animal was ever placed (count 1, no merge); level 3 has no tutorial in the way.
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 2);
            p.SetString("long_coin", "1000");
            p.SetInt("animal_spawn_count", 1);
            p.SetString("current_team", """{"positions":[{"type":0,"evolution":0,"index_pos":2}]}""");
        });
        var costs = new List<long>();
        for (int i = 0; i < 4; i++)
        {
            // Measures the coins really taken by each purchase. The four costs add up to 216 of
            // the 1000 coins, so none is refused for lack of money.
            long before = game.Coins;
            game.Control.BuyAnimal();
            game.Host.StepFrames(2);
            costs.Add(before - game.Coins);
        }
        Assert.Equal(new long[] { 2, 2, 66, 146 }, costs);
    }

    [Fact]
    public void Not_enough_money_changes_nothing()
    {
        var game = Shop(1, Team(0, 1));
        string team = game.SavedTeam;
        game.Control.BuyBow();
        game.Host.Step();
        Assert.Equal("Not enough money", game.Notice);
        Assert.Equal(1, game.Coins);
        Assert.Equal(team, game.SavedTeam);
    }

    [Fact]
    public void Buying_the_last_free_cell_fills_the_board()
    {
        // Cells 0 to 13 are taken, so the purchase can only land on cell 14, whatever the random
        // choice.
        var game = Shop(100000, Team(Enumerable.Range(0, 14).ToArray()));
        var c = game.Control;
        game.Control.BuyAnimal();
        game.Host.StepFrames(2);
        Assert.Equal(15, c.allies.Count);
        Assert.NotNull(game.AllyOn(14));
        // On a full board this text shows and both buy buttons are hidden.
        Assert.True(c.txt_all_positio_filled.ActiveSelf);
        Assert.False(c.buy_animal.ActiveSelf);
        Assert.False(c.buy_human.ActiveSelf);
    }

    [Fact]
    public void Trap_purchase_shows_the_slot_and_saves_the_record()
    {
        // The new trap is appended at level 1 behind the saved level 2. It costs 1000 - 980 = 20
        // coins, and the price shown afterwards is 40.
        var game = Shop(1000, Team(0, 1), traps: """{"levels":[2]}""");
        var c = game.Control;
        game.Click(c.txt_buy_trap.Transform.Parent!.GameObject);
        game.Host.Step();
        Assert.Equal("""{"levels":[2,1]}""", game.Prefs.GetString("current_trap"));
        Assert.True(c.traps[1].GameObject.ActiveSelf);
        Assert.Equal(1, c.traps[1].levels.Count(l => l.ActiveSelf));
        Assert.Equal(40, c.trap_price);
        Assert.Equal(980, game.Coins);
    }

    [Theory]
    [InlineData("", "Unlock new trap first!")]
    [InlineData("""{"levels":[5,5]}""", "Unlock new trap")]
    public void Upgrade_refusals_say_why(string traps, string notice)
    {
        // With this many coins, neither refusal can come from the price.
        var game = Shop(10_000_000, Team(0, 1), traps: traps);
        long coins = game.Coins;
        game.Control.UpgradeTrap();
        game.Host.Step();
        Assert.Equal(notice, game.Notice);
        Assert.Equal(coins, game.Coins);
        Assert.Equal(traps, game.Prefs.GetString("current_trap"));
    }

    [Fact]
    public void Upgrade_raises_the_chosen_trap_and_its_damage()
    {
        // Two traps share the lowest level, and the later one is raised: [2,1,1] becomes [2,1,2].
        var game = Shop(10_000_000, Team(0, 1), traps: """{"levels":[2,1,1]}""");
        var c = game.Control;
        long price = c.trap_upgrade_pirce;
        c.UpgradeTrap();
        game.Host.Step();
        Assert.Equal("""{"levels":[2,1,2]}""", game.Prefs.GetString("current_trap"));
        // Levels count from one and the table from zero, so level 2 reads index 1. Trap damage
        // comes from the human table.
        Assert.Equal(c.animal_level_data.human_levels[1].damage, c.traps[2].damage);
        Assert.Equal(10_000_000 - price, game.Coins);
    }
}
