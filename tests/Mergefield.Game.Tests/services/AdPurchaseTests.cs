/*
 * Asks for free fighters in exchange for adverts and checks what the player gets, pays and is
 * told. A test sets the presenter's outcome first, makes the purchase, then steps ten frames so
 * that the result can reach the board. Allies, coins, price, advert count, notice and saved team
 * are then compared with their values before. The last test loads advert settings with an unusable
 * key and checks that coin purchases still work and that the key stays out of the log.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Services;
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Services;

[Collection(GameCollection.Name)]
public class AdPurchaseTests
{
    /// <summary>
    /// Two equal animals on cells 0 and 1 leave the other cells free, so a fighter found anywhere
    /// else must be the new one.
    /// </summary>
    private const string TwoAnimals = """{"positions":[{"type":0,"evolution":0,"index_pos":0},{"type":0,"evolution":0,"index_pos":1}]}""";

    private static GameSession Shop(Func<World, ServiceSet>? services = null) => GameSession.Start(p =>
    {
        p.SetInt("level_unlock", 8);
        p.SetString("long_coin", "100");
        p.SetString("current_team", TwoAnimals);
    }, services: services);

    /// <summary>
    /// Only the advert watched to its end adds an animal. Closing it early brings no notice, while
    /// an advert that cannot be shown asks the player to try again.
    /// </summary>
    [Theory]
    [InlineData(HeadlessAdOutcome.WatchToEnd, 1, null)]
    [InlineData(HeadlessAdOutcome.CloseEarly, 0, null)]
    [InlineData(HeadlessAdOutcome.FailDisplay, 0, "Try again")]
    public void A_free_animal_comes_only_from_a_watched_advert_and_costs_nothing(HeadlessAdOutcome outcome, int added, string? notice)
    {
        var game = Shop();
        var c = game.Control;
        long price = c.price_animal;
        string team = game.SavedTeam;
        game.Presenter.Outcome = outcome;

        c.BuyAnimalByAds();
        game.Host.StepFrames(10);

        Assert.Equal(2 + added, c.allies.Count);
        Assert.Equal(100, game.Coins);
        // The free animal must not raise the price of the next one bought with coins.
        Assert.Equal(price, c.price_animal);
        Assert.Equal(added, game.Prefs.GetInt("ads_count", 0));
        Assert.Equal(notice, game.Notice);
        if (added == 0)
        {
            // Without a reward the saved team must be the same text as before, not merely a team
            // of the same size.
            Assert.Equal(team, game.SavedTeam);
            return;
        }
        var free = Assert.Single(c.allies, a => a.grid != game.Cell(0) && a.grid != game.Cell(1));
        Assert.Equal((animal_type.animal, evolution.e1), (free.animalType, free.evolution));
        // Splitting at a word gives one piece more than the word occurs, so three saved fighters
        // make four pieces.
        Assert.Equal(3, game.SavedTeam.Split("index_pos").Length - 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_full_board_a_free_fighter_says_the_board_is_full_and_shows_no_advert(bool human)
    {
        // Fills cells 0 to 14 with the two types in turn; cell 3, for example, becomes
        // {"type":1,"evolution":0,"index_pos":3}. With two dollar signs, only doubled braces are
        // filled in and single ones stay as JSON.
        var full = string.Join(",", Enumerable.Range(0, 15).Select(c => $$"""{"type":{{c % 2}},"evolution":0,"index_pos":{{c}}}"""));
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 8);
            p.SetString("current_team", "{\"positions\":[" + full + "]}");
        });
        string team = game.SavedTeam;
        // Set to the outcome that would pay out, so an advert shown by mistake would also show up
        // in the advert count.
        game.Presenter.Outcome = HeadlessAdOutcome.WatchToEnd;

        if (human) game.Control.BuyBowByAds();
        else game.Control.BuyAnimalByAds();
        game.Host.StepFrames(10);

        Assert.Equal("The board is full!", game.Notice);
        Assert.Empty(game.Presenter.Shown);
        Assert.Equal(0, game.Prefs.GetInt("ads_count", 0));
        Assert.Equal(team, game.SavedTeam);
    }

    [Fact]
    public void A_malformed_sdk_key_leaves_the_game_playable_without_adverts_and_out_of_the_log()
    {
        // The key has a recognisable part in the middle, so that the log can be searched for a
        // shortened copy as well as for the whole.
        const string badKey = "not-a-key!mergefield-secret-0123";
        var game = Shop(world =>
        {
            // Stands in for the process environment, so variables set on the machine cannot change
            // the result. The unit ids are filled in, which leaves the key as the value under
            // test.
            string? Env(string name) => name switch
            {
                "MERGEFIELD_SDK_KEY" => badKey,
                "MERGEFIELD_INTERSTITIAL_UNIT" => "1111111111111111",
                "MERGEFIELD_REWARDED_UNIT" => "2222222222222222",
                "MERGEFIELD_BANNER_UNIT" => "3333333333333333",
                "MERGEFIELD_APP_OPEN_UNIT" => "4444444444444444",
                _ => null,
            };
            // The folder is never created and its name is new each time, so no settings file can
            // be found there.
            var dir = Path.Combine(Path.GetTempPath(), "mergefield-no-settings-" + Guid.NewGuid().ToString("N"));
            var settings = AdSettings.Load(dir, Env, world.Log);
            return TestServices.Fakes(world, settings);
        });
        Assert.False(game.World.Services.AdSettings.AdsAvailable);

        game.Control.BuyAnimalByAds();
        game.Host.StepFrames(10);
        Assert.Equal("Try again", game.Notice);
        Assert.Equal(2, game.Control.allies.Count);

        // The board still works: a coin purchase goes through.
        long price = game.Control.price_animal;
        // The price is read beforehand because the purchase may change it; the last assertion
        // needs the price that was really charged.
        game.Control.BuyAnimal();
        game.Host.StepFrames(3);
        Assert.Equal(3, game.Control.allies.Count);

        var lines = game.World.Log.Lines;
        // The log must name the variable, so that the player can find the setting, but never
        // repeat its value.
        Assert.Contains(lines, l => l.Contains("MERGEFIELD_SDK_KEY", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(badKey, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("mergefield-secret", StringComparison.Ordinal));
        Assert.Equal(100 - price, game.Coins);
    }
}
