using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

/// <summary>The add-coin advert under the coin panel: its amount stays a real amount whatever the saved counters say.</summary>
[Collection(GameCollection.Name)]
public class AddCoinOfferTests
{
    [Theory]
    [InlineData(30, 60, 1, 0, true)] // a grade counter of 60 at level 31: prices at the cap, the offer 640 times that
    [InlineData(24, 1, 1, 2_000_000_000, true)] // spawn counts of 2 billion
    [InlineData(30, -40, -40, 0, false)] // damaged grades price every fighter at 0: nothing to offer
    public void Damaged_counters_give_an_offer_within_the_coin_cap_or_none(int levelUnlock, int animalLevel, int humanLevel, int spawns, bool offered)
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", levelUnlock);
            p.SetString("long_coin", "1000");
            p.SetInt("animal_level", animalLevel);
            p.SetInt("human_level", humanLevel);
            p.SetInt("animal_spawn_count", spawns);
            p.SetInt("human_spawn_count", spawns);
        });
        game.Host.StepSeconds(1.5f);
        var ui = game.Ui;

        Assert.InRange(ui.coin_add_video, 0, ShopPrices.Cap);
        Assert.DoesNotContain("-", ui.txt_add_coin!.Content);
        Assert.Equal(offered, ui.btn_add_coin!.ActiveSelf);
        Assert.Equal(offered, ui.coin_add_video > 0);

        game.Presenter.Outcome = Engine.Services.HeadlessAdOutcome.WatchToEnd;
        ui.ShowAddCoin();
        game.Host.StepFrames(10);
        Assert.True(game.Coins >= 1000, $"the advert took coins: {game.Coins}");
        Assert.Equal(offered ? 1 : 0, game.Presenter.Shown.Count);
    }
}
