/*
 * Checks the coin gift from its formula to its payout. Two theories call the static
 * GiftPopup.Amount directly, one for exact values before rounding and one for bounds under damaged
 * counters. The other tests start a whole game: one taps the gift on the map and follows the popup
 * through the advert to the balance, the other opens the popup with a given amount and lets the
 * advert fail.
 */
using Mergefield.Engine.Services;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class GiftPopupTests
{
    /// <summary>
    /// The second and third rows differ only in their losses: three give 60928 and one gives 50688,
    /// so the longer streak is worth 10240 here.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 0, 128)]
    [InlineData(10, 4, 9, 3, 4, 3, 60928)]
    [InlineData(10, 4, 9, 3, 4, 1, 50688)] // one loss adds nothing
    [InlineData(22, 0, 5, 1, 1, 12, 4160)] // S = 0; x = 15 + 50
    public void Gift_amount_before_rounding(int levelsPassed, int humanSpawns, int animalSpawns, int humanLevel, int animalLevel, int lossesInARow, long amount)
    {
        // The leading win bounds the streak and the losses follow it, so lossesInARow = 3 gives
        // true, false, false, false.
        var outcomes = new List<bool> { true };
        outcomes.AddRange(Enumerable.Repeat(false, lossesInARow));
        Assert.Equal(amount, GiftPopup.Amount(levelsPassed, outcomes, humanSpawns, animalSpawns, humanLevel, animalLevel));
    }

    /// <summary>
    /// Only the range is checked, with 0 and the cap both allowed, because the inputs are far
    /// outside normal play.
    /// </summary>
    [Theory]
    [InlineData(30, 2_000_000_000, 2_000_000_000, 1, 1)] // spawn counts of 2 billion
    [InlineData(2_000_000_000, 4, 9, 15, 15)] // a levels count of 2 billion
    [InlineData(30, -5, 9, 1, 1)] // a negative count
    public void Damaged_counters_give_a_gift_within_0_and_the_coin_cap(int levelsPassed, int humanSpawns, int animalSpawns, int humanLevel, int animalLevel) =>
        Assert.InRange(GiftPopup.Amount(levelsPassed, [true], humanSpawns, animalSpawns, humanLevel, animalLevel), 0, Mergefield.Game.Board.ShopPrices.Cap);

    [Fact]
    public void Tapping_the_map_gift_shows_the_rounded_amount_and_the_advert_pays_it()
    {
        // These are the counters of the 60928 row above, so the popup's 60000 shows the rounding
        // alone.
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 10);
            p.SetString("long_coin", "7");
            p.SetInt("human_spawn_count", 4);
            p.SetInt("animal_spawn_count", 9);
            p.SetInt("human_level", 3);
            p.SetInt("animal_level", 4);
        });
        // The losses are in a static list rather than in the saved profile, so they are added once
        // the game has started and before the tap reads them.
        WinPopup.win_chains.AddRange(new[] { false, false, false });
        var gift = game.World.Scenes.Find("gift")!;
        var pointer = game.Host.Pointer;
        // The pointer aims half a unit above the gift's position, and each pointer change gets a
        // frame of its own so that the game sees move, press and release separately.
        pointer.MoveTo(game.ScreenOf(gift.Transform.Position + new System.Numerics.Vector3(0, 0.5f, 0)));
        game.Host.Step();
        pointer.Press();
        game.Host.Step();
        pointer.Release();
        game.Host.Step();

        var popup = (GiftPopup)game.Ui.GiftPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(60000, popup.coin);
        Assert.Equal("60K", popup.txt_coin.Content);
        // The label's first child holds a second text, which must be kept equal to the first.
        Assert.Equal("60K", ((Mergefield.Engine.UI.Text)popup.txt_coin.Transform.GetChild(0).GameObject.GetComponent<Mergefield.Engine.UI.Text>()!).Content);

        popup.ClickReward();
        game.Host.StepFrames(3);
        // The 60000 is added to the 7 coins of the profile.
        Assert.Equal(60007, game.Coins);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(popup.par!.IsPlaying);
        game.Host.StepSeconds(1.5f);
        // The effect outlives the closed popup, and by now it must be back under it.
        Assert.Same(popup.Transform, popup.par.Transform.Parent);
    }

    [Fact]
    public void A_given_amount_is_used_and_a_failed_advert_pays_nothing()
    {
        var game = GameSession.Start();
        var popup = (GiftPopup)game.Ui.GiftPopup!;
        // A given amount skips the rounding: 4999 is shown in full.
        popup.Show(4999L);
        Assert.Equal("4999", popup.txt_coin.Content);
        game.Presenter.Outcome = HeadlessAdOutcome.FailDisplay;
        popup.ClickReward();
        game.Host.StepFrames(3);
        Assert.Equal("Try again", game.Notice);
        Assert.Equal(0, game.Coins);
        Assert.True(popup.GameObject.ActiveSelf);
    }
}
