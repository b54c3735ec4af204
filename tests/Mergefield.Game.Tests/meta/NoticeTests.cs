/*
 * Exercises the notice popup through a running game: how long a message stays, how its wording
 * depends on the platform, and which colour and sound go with success or failure. Each test calls
 * ShowNoti or ShowAdsNotAvailable and reads the result back through game.Notice, which is null
 * once the notice has closed, or through the text's colour and the recorded sounds.
 */
using Mergefield.Engine.Platform;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class NoticeTests
{
    [Fact]
    public void A_second_notice_replaces_the_first_and_stays_a_full_one_and_a_half_seconds_of_real_time()
    {
        var game = GameSession.Start();
        var noti = game.Ui.NotiPopup!;
        game.World.Time.TimeScale = 0f; // the close runs on real time
        noti.ShowNoti("Not enough money", false);
        game.Host.StepSeconds(1f);
        noti.ShowNoti("Try again", false);
        Assert.Equal("Try again", game.Notice);

        // The second notice starts at 1.0 s. At 2.4 s the first one's close, due at 1.5 s, would
        // long have struck; the second's is due at 2.5 s, so it is gone at 2.55 s.
        game.Host.StepSeconds(1.4f);
        Assert.Equal("Try again", game.Notice); // the first notice's close was cancelled
        game.Host.StepSeconds(0.15f);
        Assert.Null(game.Notice);
    }

    /// <summary>
    /// Both occurrences of the word are replaced, not just the first, and the message is otherwise
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "Unlock the outfit, then another outfit")]
    [InlineData(RuntimePlatform.IPhonePlayer, "Unlock the character, then another character")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Unlock the character, then another character")]
    public void Outfit_reads_character_everywhere_but_on_Android(RuntimePlatform platform, string shown)
    {
        var game = GameSession.Start(device: new DeviceInfo { IsDevelopmentBuild = true, Platform = platform });
        game.Ui.NotiPopup!.ShowNoti("Unlock the outfit, then another outfit", true);
        Assert.Equal(shown, game.Notice);
    }

    [Fact]
    public void Good_news_and_refusals_have_their_own_colours_and_sounds()
    {
        var game = GameSession.Start();
        var noti = game.Ui.NotiPopup!;
        Assert.NotEqual(noti.successColor, noti.failColor);
        // Sounds played before this point are skipped in the final comparison.
        int sounds = game.PlayedSounds().Count;

        noti.ShowNoti("Thank you!", true);
        Assert.Equal(noti.successColor, noti.txtNoti.Color);
        noti.ShowNoti("Not enough money", false);
        Assert.Equal(noti.failColor, noti.txtNoti.Color);
        noti.ShowAdsNotAvailable();
        Assert.Equal("Load failed! Please try again", game.Notice);
        Assert.Equal(noti.failColor, noti.txtNoti.Color);

        // Every notice clicks; a refusal or failure also sounds its own cue, which the mixer plays in place of the click.
        Assert.Equal(["click", "click", "refuse", "click", "refuse"], game.PlayedSounds().Skip(sounds));
    }
}
