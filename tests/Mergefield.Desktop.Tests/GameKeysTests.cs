using Mergefield.Desktop.Window;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game.Board;
using Mergefield.Game.Meta;

namespace Mergefield.Desktop.Tests;

/// <summary>The keyboard's actions on the game built headless: they press the buttons a mouse would, and only those.</summary>
[Collection(WindowCollection.Name)] // the game's shared instances are process-wide
public class GameKeysTests
{
    private static HeadlessHost Start(long coins = 500)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Profile.KeyLevelUnlock, 5);
        prefs.SetString(Profile.KeyLongCoin, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        prefs.SetString(Profile.KeyCurrentTeam, """{"positions":[{"type":0,"evolution":0,"index_pos":4}]}""");
        // Today already claimed: no daily popup unless a test opens it.
        prefs.SetInt(Profile.KeyLoginDay, DateTime.Now.Day);
        prefs.SetInt(Profile.KeyDayCountFromInstall, 1);
        prefs.SetInt(Profile.KeyDayClaimed, 1);
        var host = new HeadlessHost(seed: 3, prefs, new DeviceInfo { IsDevelopmentBuild = true });
        Mergefield.Game.GameBootstrap.Start(host.World);
        host.StepUntil(() => LevelControl.instance is { cur_level: > 0 }, 60 * 10);
        host.StepFrames(30);
        return host;
    }

    private static Popup Open(HeadlessHost host, Func<UIController, Popup?> which, object? data)
    {
        var popup = which(UIController.instace!)!;
        popup.Show(data);
        host.StepFrames(20);
        return popup;
    }

    [Fact]
    public void With_nothing_open_the_main_key_presses_FIGHT_and_escape_does_nothing()
    {
        var host = Start();
        var control = LevelControl.instance!;
        Assert.Null(GameKeys.CloseTop(host.World));
        Assert.True(control.start_ui.ActiveSelf);
        Assert.Equal("btn_start", GameKeys.PressMain(host.World));
        host.StepFrames(2);
        Assert.False(control.start_ui.ActiveSelf);
        // FIGHT is gone now: the key has nothing to press.
        Assert.Null(GameKeys.PressMain(host.World));
    }

    [Fact]
    public void Over_the_daily_reward_the_main_key_claims_and_escape_closes_without_claiming()
    {
        var host = Start(coins: 100);
        var daily = Open(host, ui => ui.DailyRewardPopup, 2);
        Assert.Same(daily, GameKeys.TopPopup(host.World));
        Assert.Equal("btn_close", GameKeys.CloseTop(host.World));
        host.StepFrames(2);
        Assert.False(daily.GameObject.ActiveSelf);
        Assert.Equal(1, host.World.Prefs.GetInt(Profile.KeyDayClaimed, 0));
        Assert.True(LevelControl.instance!.start_ui.ActiveSelf, "the key reached the board under the popup");

        Open(host, ui => ui.DailyRewardPopup, 2);
        Assert.Equal("btn_claim", GameKeys.PressMain(host.World));
        host.StepFrames(30);
        Assert.False(daily.GameObject.ActiveSelf);
        Assert.Equal(2, host.World.Prefs.GetInt(Profile.KeyDayClaimed, 0));
        Assert.Equal("3100", host.World.Prefs.GetString(Profile.KeyLongCoin));
        Assert.True(LevelControl.instance!.start_ui.ActiveSelf);
    }

    [Fact]
    public void The_top_popup_takes_the_keys_and_a_popup_with_only_a_close_button_closes_on_either_key()
    {
        var host = Start();
        var settings = Open(host, ui => ui.SettingPopup, null);
        var dictionary = Open(host, ui => ui.DictionaryPopup, null);
        var top = GameKeys.TopPopup(host.World);
        Assert.True(top == settings || top == dictionary, $"the top popup is {top?.GameObject.Name ?? "none"}");
        Assert.Equal("btn_close", GameKeys.PressMain(host.World));
        host.StepFrames(2);
        Assert.False(top!.GameObject.ActiveSelf);
        var next = GameKeys.TopPopup(host.World);
        Assert.NotNull(next);
        Assert.NotSame(top, next);
        Assert.True(next.GameObject.ActiveSelf, $"{next.GameObject.Name} is the top popup but hidden");
        Assert.Equal("btn_close", GameKeys.CloseTop(host.World));
        host.StepFrames(2);
        Assert.Null(GameKeys.TopPopup(host.World));
    }

    [Fact]
    public void M_turns_the_sound_off_and_on_and_it_is_saved()
    {
        var host = Start();
        int before = host.World.Prefs.GetInt(Profile.KeySound, 1);
        bool? on = GameKeys.ToggleSound();
        Assert.Equal(before != 1, on);
        Assert.Equal(before == 1 ? 0 : 1, host.World.Prefs.GetInt(Profile.KeySound, 1));
        Assert.Equal(before == 1, GameKeys.ToggleSound());
        Assert.Equal(before, host.World.Prefs.GetInt(Profile.KeySound, 1));
    }

    [Fact]
    public void M_while_the_settings_are_open_moves_their_sound_switch_too()
    {
        var host = Start();
        var settings = (SettingPopup)Open(host, ui => ui.SettingPopup, null);
        foreach (bool expected in new[] { false, true })
        {
            Assert.Equal(expected, GameKeys.ToggleSound());
            host.StepFrames(1);
            Assert.Equal(expected, SettingPopup.IsOn(settings.sound));
        }
    }
}
