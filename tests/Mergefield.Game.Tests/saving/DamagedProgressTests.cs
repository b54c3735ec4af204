/*
 * Starts game sessions on stored values that are extreme, out of range or unreadable, and checks
 * that balances, prices, the level and the team come out within bounds. A test writes its keys
 * before the session starts, because the game reads them at the start, then makes purchases and
 * steps the host's frames before it looks at the outcome. Results are read from the control, the
 * on-screen notice and the preference store, so that what is in memory and what is stored are both
 * covered. The last test keeps hold of its store to switch save failures on and off while the game
 * runs.
 */
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Saving;

/// <summary>Damaged or extreme stored values: they must never pay the player, wrap a balance or empty the game.</summary>
[Collection(GameCollection.Name)]
public class DamagedProgressTests
{
    /// <summary>
    /// A readable team of one fighter on cell 3, so that the damaged value beside it is the only
    /// thing a test puts to the proof.
    /// </summary>
    private const string OneFighter = """{"positions":[{"type":0,"evolution":0,"index_pos":3}]}""";

    /// <summary>
    /// The first case still fits below the limit. In the second, 10 is left and 11 is added, one
    /// too many, so the sum stops at long.MaxValue. In the third, a plain 64-bit sum would wrap to
    /// -2.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue - 10, 5, long.MaxValue - 5)]
    [InlineData(long.MaxValue - 10, 11, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(0, 7, 7)]
    public void Coin_additions_stop_at_the_largest_balance(long balance, long add, long expected)
    {
        var prefs = new MemoryPreferenceStore();
        var profile = new Profile(prefs);
        profile.long_coin = balance;
        profile.AddCoins(add);
        Assert.Equal(expected, profile.long_coin);
        // The stored text is checked as well as the property, since the balance is read back from
        // it at the next start.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), prefs.GetString("long_coin"));
    }

    /// <summary>
    /// Each row gives a label, the animal level, one count used for both spawn counters, and the
    /// trap JSON. A count of 20000 makes 16 × 20000 × 20000 = 6,400,000,000, beyond the
    /// 2,147,483,647 an int holds.
    /// </summary>
    public static TheoryData<string, int, int, string> HostileCounters => new()
    {
        // a 32-bit product 16 × c × c would wrap negative
        { "huge spawn count", 1, 20000, "" },
        { "grade far past e15", 70, 5, "" },
        { "negative grade", -40, 0, "" },
        { "26 traps", 1, 3, "{\"levels\":[" + string.Join(",", Enumerable.Repeat(1, 26)) + "]}" },
        { "traps of huge levels", 1, 3, "{\"levels\":[2147483647,2147483647,2147483647,2147483647,2147483647]}" },
        { "traps of negative levels", 1, 3, "{\"levels\":[-2147483647,-2147483647,-2147483647,-2147483647,-2147483647]}" },
    };

    [Theory]
    [MemberData(nameof(HostileCounters))]
    public void Prices_from_damaged_counters_are_never_negative_and_no_purchase_pays_the_player(string _, int animalLevel, int count, string traps)
    {
        // The starting balance is also the upper bound at the end: more than 1000 would mean that
        // a purchase had paid the player.
        const long coins = 1000;
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 8);
            p.SetInt("animal_level", animalLevel);
            p.SetInt("animal_spawn_count", count);
            p.SetInt("human_spawn_count", count);
            p.SetString("current_team", OneFighter);
            p.SetString("current_trap", traps);
            p.SetString("long_coin", coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        var c = game.Control;
        // Prices are checked before anything is bought, while they still come from the damaged
        // counters alone.
        Assert.All(new[] { c.price_animal, c.price_human, c.trap_upgrade_pirce, c.trap_price }, p => Assert.InRange(p, 0, ShopPrices.Cap));

        c.BuyAnimal();
        c.BuyBow();
        c.BuyAnimal2();
        c.BuyTrap();
        c.UpgradeTrap();
        game.Host.StepFrames(3);
        // It does not matter which purchases went through, only that together they neither
        // overdrew the balance nor added to it.
        Assert.InRange(game.Coins, 0, coins);
    }

    [Theory]
    [InlineData(9999)]
    [InlineData(-3)]
    public void A_stored_level_outside_the_level_table_plays_the_nearest_level_with_its_enemies(int stored)
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", stored);
            p.SetString("current_team", OneFighter);
        });
        // The stored number is one below the level played (8 is level 9), so -3 is held at the
        // first level, 1, and 9999 at the last.
        int expected = stored < 0 ? 1 : LevelControl.levelCount;
        Assert.Equal(expected, game.Control.cur_level);
        Assert.NotEmpty(game.Control.enemies);
        Assert.Single(game.Control.allies);
    }

    [Fact]
    public void An_unreadable_team_with_no_coins_gets_the_first_animal_of_a_fresh_profile()
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 5);
            p.SetString("current_team", "{{{not a team");
        });
        var ally = Assert.Single(game.Control.allies);
        Assert.Equal((animal_type.animal, evolution.e1), (ally.animalType, ally.evolution));
        Assert.Same(game.Cell(2), ally.grid);
        // The unreadable text is kept word for word under the backup key, while the team key
        // itself now holds the new animal.
        Assert.Equal("{{{not a team", game.Prefs.GetString(TeamRecords.TeamBackupKey));
        Assert.Contains("\"index_pos\":2", game.SavedTeam);
    }

    /// <summary>
    /// A purchase made while saving fails is only in memory: the notice says so in the next frame and stays on screen
    /// (also over the other notices that come and go) until the purchase is saved.
    /// </summary>
    [Fact]
    public void Saving_that_fails_mid_game_says_so_at_once_until_it_is_saved_and_says_when_it_works_again()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("level_unlock", 8);
        prefs.SetString("long_coin", "5000");
        prefs.SetString("current_team", OneFighter);
        var game = GameSession.Resume(prefs);

        // Saving breaks only after the session has started, so the purchase is the first thing the
        // player does that cannot be stored.
        prefs.FailSavesWith = "disk is full";
        game.Control.BuyAnimal();
        game.Host.StepFrames(2);
        Assert.Equal(UIController.SaveFailedPrefix + "disk is full", game.Notice);
        game.Host.StepSeconds(8f);
        Assert.Equal(UIController.SaveFailedPrefix + "disk is full", game.Notice);
        // Another notice takes the same place for a while. Three seconds later the failure must be
        // showing again, because the purchase is still unsaved.
        game.Ui.NotiPopup!.ShowNoti("Not enough money", false);
        game.Host.StepSeconds(3f);
        Assert.Equal(UIController.SaveFailedPrefix + "disk is full", game.Notice);

        // Counted before saving works again, so that the difference below is just what the retry
        // wrote.
        int commits = prefs.Commits.Count;
        prefs.FailSavesWith = null;
        // Nothing is bought here: the game must retry by itself within 0.7 seconds.
        game.Host.StepSeconds(0.7f);
        Assert.Equal(UIController.SavedAgainText, game.Notice);
        // The purchase (and the login counted meanwhile) in one commit, in the order written, once the disk allowed it.
        Assert.Equal(commits + 1, prefs.Commits.Count);
        // Only the first three keys are compared, since the login keys may follow them in the same
        // commit.
        Assert.Equal(["long_coin", "current_team", "animal_spawn_count"], prefs.Commits[^1].Take(3));
        game.Host.StepSeconds(3f);
        Assert.Null(game.Notice);
    }
}
