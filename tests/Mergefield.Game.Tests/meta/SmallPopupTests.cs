/*
 * Covers the smaller popups, each in a fresh game: rating, settings, dictionary, fighter deletion
 * and shop. The tests start from the shared Game helper, which builds a profile at level 5 and
 * lets a test add its own saved values. They then open a popup, directly or through the UI
 * controller, call the methods behind its buttons or click one, and check the widgets together
 * with what the action leaves behind, such as preferences, opened addresses, the team and the
 * notice.
 */
using Mergefield.Engine.Platform;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class SmallPopupTests
{
    /// <summary>
    /// The level is written before the caller's profile runs, so a test can override it. The
    /// application identifier is fixed because the rating test expects it in the store link.
    /// </summary>
    private static GameSession Game(Action<Mergefield.Engine.Storage.IPreferenceStore>? profile = null) => GameSession.Start(p =>
    {
        p.SetInt("level_unlock", 5);
        profile?.Invoke(p);
    }, device: new DeviceInfo { IsDevelopmentBuild = true, ApplicationIdentifier = "com.example.merge" });

    /// <summary>
    /// Zero stands for pressing the rate button without choosing a star, which is handled like a
    /// low rating. Three and four sit on either side of the threshold.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Rating_thanks_below_four_stars_and_opens_the_store_page_from_four(int stars, bool opensStore)
    {
        var game = Game();
        var popup = (RatingPopup)game.Ui.RatingPopup!;
        popup.Show(null);
        Assert.Equal("Enjoying Mergefield?", popup.txt_title.Content);
        if (stars > 0) popup.SelectStar(stars);
        Assert.Equal(stars, popup.stars.Count(s => s.ActiveSelf));
        // The hand is a hint that shows only until a star has been chosen.
        Assert.Equal(stars == 0, popup.hand.ActiveSelf);

        // Both outcomes end alike: the rating is marked as used and the popup closes. Only the
        // opened address or the thanks differs.
        popup.RateUs();
        var urls = ((RecordingUrlOpener)game.World.Urls).Opened;
        if (opensStore)
        {
            // Assert.Single also proves that the page is opened just once. The address is compared
            // by its parts, with the application identifier as the whole query.
            var url = new Uri(Assert.Single(urls));
            Assert.Equal("https", url.Scheme);
            Assert.Equal("/store/apps/details", url.AbsolutePath);
            Assert.Equal("?id=com.example.merge", url.Query);
        }
        else
        {
            Assert.Empty(urls);
            Assert.Equal("Thank you!", game.Notice);
        }
        Assert.True(game.Ui.rate_use);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_win_from_level_4_offers_the_rating_once_per_run()
    {
        var game = Game();
        // Taken before the win, since the win popup itself must open the rating. The helper's
        // profile has level 5 unlocked, which is enough for the offer.
        var rating = game.Ui.RatingPopup!;
        ((WinPopup)game.Ui.WinPopup!).Show(true);
        Assert.True(rating.GameObject.ActiveSelf);
        Assert.True(UIController.show_rate_in_day);
    }

    [Fact]
    public void Sound_toggle_follows_the_stored_value_and_unmutes_every_source()
    {
        // Only the effects are stored as off, so the music toggle must still read as on: the two
        // settings are independent.
        var game = Game(p => p.SetInt("sound", 0));
        var popup = (SettingPopup)game.Ui.SettingPopup!;
        game.Ui.ShowSetting();
        Assert.False(SettingPopup.IsOn(popup.sound));
        Assert.True(SettingPopup.IsOn(popup.music));
        Assert.False(SettingPopup.IsOn(popup.vibrate));
        // Opening the settings must agree with what is heard: a stored 0 has muted the effect
        // sources as well as setting the toggle.
        Assert.All(SoundControl.instance!.sound_sources, s => Assert.True(s.Mute));

        popup.Sound();
        Assert.Equal(1, game.Prefs.GetInt("sound"));
        Assert.True(SettingPopup.IsOn(popup.sound));
        Assert.All(SoundControl.instance!.sound_sources, s => Assert.False(s.Mute));

        // The music has its own source. Toggling it off must mute that source and leave the effect
        // sources audible, and toggling it again must bring it back.
        var music = SoundControl.instance!.bg_source!;
        Assert.False(music.Mute);
        popup.Music();
        Assert.Equal(0, game.Prefs.GetInt("music"));
        Assert.False(SettingPopup.IsOn(popup.music));
        Assert.True(music.Mute);
        Assert.All(SoundControl.instance!.sound_sources, s => Assert.False(s.Mute));
        popup.Music();
        Assert.False(music.Mute);
        popup.Vibrate();
        Assert.False(SettingPopup.IsOn(popup.vibrate));
        Assert.Equal(0, game.Ui.vibrate);
    }

    [Fact]
    public void Dictionary_locks_the_evolutions_not_reached_and_shows_the_stats()
    {
        // Levels count from 1 and the lock arrays from 0, so level 3 opens indexes 0 to 2 and
        // level 1 opens index 0 alone.
        var game = Game(p =>
        {
            p.SetInt("animal_level", 3);
            p.SetInt("human_level", 1);
        });
        var popup = (DictionaryPopup)game.Ui.DictionaryPopup!;
        game.Ui.ShowDictionary();

        Assert.Equal(new[] { false, false, false }, popup.animal_locks.Take(3).Select(l => l.ActiveSelf));
        Assert.All(popup.animal_locks.Skip(3), l => Assert.True(l.ActiveSelf));
        Assert.False(popup.human_locks[0].ActiveSelf);
        Assert.True(popup.human_locks[1].ActiveSelf);
        // Index 14 is still locked at level 3, so this also shows that a locked evolution has its
        // stats filled in. They appear in the short number form.
        var row = popup.AnimalLevelData.animal_levels[14];
        Assert.Equal(Mergefield.Game.Framework.Utils.GetNumberAroundString(row.hp), popup.animal_hps[14].Content);
        Assert.Equal(Mergefield.Game.Framework.Utils.GetNumberAroundString(row.damage), popup.animal_damages[14].Content);

        popup.ShowHuman();
        Assert.False(popup.animal.ActiveSelf);
        Assert.True(popup.human.ActiveSelf);
        Assert.True(popup.img_active_human.ActiveSelf && !popup.img_active_animal.ActiveSelf);
        popup.ShowEnemy();
        Assert.False(popup.animal.ActiveSelf || popup.human.ActiveSelf);
        // The ENEMIES tab is the one marked, not the two it is not.
        Assert.True(popup.img_active_enemy!.ActiveSelf);
        Assert.False(popup.img_active_human.ActiveSelf || popup.img_active_animal.ActiveSelf);
    }

    [Fact]
    public void Confirming_a_deletion_removes_the_fighter_from_the_saved_team_and_ends_the_delete_mode()
    {
        // Three fighters are saved, and the one at position 0 differs from the others in type and
        // evolution, so a wrong portrait or a wrong removal would show. Evolutions are saved from
        // 0 and labelled from 1: 4 reads as e5.
        var game = Game(p => p.SetString("current_team",
            """{"positions":[{"type":1,"evolution":4,"index_pos":0},{"type":0,"evolution":0,"index_pos":1},{"type":0,"evolution":0,"index_pos":2}]}"""));
        // Delete mode is entered first, as confirming must also end it.
        game.Ui.ShowDeletePopup();
        var ally = game.AllyOn(0)!;
        var popup = (DeletePopup)game.Ui.DeletePopup!;
        popup.Show(ally);
        Assert.Equal(popup.humans[4].spriteName, popup.img_icon.SpriteName);
        Assert.Equal(popup.humans[4].color, popup.img_icon.Color);
        // The fighter itself, and in words which one goes.
        Assert.Equal(Mergefield.Game.Content.FighterPortraits.For(Mergefield.Game.Board.animal_type.human, 4), popup.img_icon.SpriteName);
        Assert.Equal("e5 HUMAN", popup.txt_grade!.Content);

        game.Host.StepSeconds(0.3f);
        game.Click(game.World.Scenes.Find("btn_confirm")!);
        game.Host.StepFrames(2);
        // The removal is checked twice, in the live list and in the saved team, because a fighter
        // missing only from the board would return at the next load.
        Assert.Equal(2, game.Control.allies.Count);
        Assert.DoesNotContain("\"index_pos\":0", game.SavedTeam);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.False(game.Ui.deleting.ActiveSelf);
        Assert.True(game.Ui.deleting.Transform.Parent!.GameObject.ActiveSelf); // two fighters left: the button stays
    }

    [Fact]
    public void A_delete_popup_without_a_fighter_closes_at_once()
    {
        var game = Game();
        var popup = game.Ui.DeletePopup!;
        popup.Show(null);
        Assert.False(popup.GameObject.ActiveSelf);
        // The team of the fresh profile is a single fighter, and closing the popup must not cost
        // it.
        Assert.Single(game.Control.allies);
    }

    [Fact]
    public void Shop_entries_show_their_first_offer_in_place_of_the_multiplier()
    {
        var game = Game();
        game.Ui.ShowShop();
        var items = new List<ShopItem>();
        game.Ui.ShopPopup!.GameObject.GetComponentsInChildren(items);
        // Assert.All passes on an empty list, so this check keeps the test from succeeding when no
        // shop item is found.
        Assert.NotEmpty(items);
        Assert.All(items, i =>
        {
            Assert.Equal(i.x1_earn, i.txt_coin_earn!.Content);
            Assert.False(i.txt_xcoin!.GameObject.ActiveSelf);
        });
    }
}
