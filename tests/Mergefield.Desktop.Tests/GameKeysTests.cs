/*
 * Starts the whole game headless from prepared preferences and checks what GameKeys and Keys.Poll
 * do to its popups, FIGHT button, sound setting and adverts. Some tests call the GameKeys actions
 * directly, which return the name of the button pressed, or null when there was none. Others queue
 * raw keys into a KeyPresses and hand it to Keys.Poll, as one frame of the window would. Start
 * must come first, because the popups and the board are reached through static instances, and the
 * host is stepped after a press before its effect is checked.
 */
using Mergefield.Desktop.Ads;
using Mergefield.Desktop.Platform;
using Mergefield.Desktop.Window;
using Raylib_cs;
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
    /// <summary>
    /// Builds a game with fixed progress, team and coins, and returns it once a level is loaded.
    /// The preferences are filled before the game starts, so that it comes up from them.
    /// </summary>
    private static HeadlessHost Start(long coins = 500)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Profile.KeyLevelUnlock, 5);
        prefs.SetString(Profile.KeyLongCoin, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        prefs.SetString(Profile.KeyCurrentTeam, """{"positions":[{"type":0,"evolution":0,"index_pos":4}]}""");
        // Today already claimed: no daily popup unless a test opens it.
        prefs.SetInt(Profile.KeyLoginDay, DateTime.Now.Day);
        // One day is on record as claimed; the daily reward test expects this to stay 1 after a
        // plain close and to become 2 after a claim.
        prefs.SetInt(Profile.KeyDayCountFromInstall, 1);
        prefs.SetInt(Profile.KeyDayClaimed, 1);
        var host = new HeadlessHost(seed: 3, prefs, new DeviceInfo { IsDevelopmentBuild = true });
        Mergefield.Game.GameBootstrap.Start(host.World);
        // The pattern also fails while there is no LevelControl, so the wait covers both its
        // creation and the loading of a level above 0.
        host.StepUntil(() => LevelControl.instance is { cur_level: > 0 }, 60 * 10);
        host.StepFrames(30);
        return host;
    }

    /// <summary>
    /// Shows a popup picked from the running UIController and steps 20 frames before handing it
    /// back. What data holds depends on the popup: the daily reward gets 2, the others null.
    /// </summary>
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
        // The returned name tells which button was pressed; start_ui going inactive two frames
        // later shows that the press took effect.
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
        // Still the value Start stored, so closing claimed nothing.
        Assert.Equal(1, host.World.Prefs.GetInt(Profile.KeyDayClaimed, 0));
        Assert.True(LevelControl.instance!.start_ui.ActiveSelf, "the key reached the board under the popup");

        Open(host, ui => ui.DailyRewardPopup, 2);
        Assert.Equal("btn_claim", GameKeys.PressMain(host.World));
        host.StepFrames(30);
        Assert.False(daily.GameObject.ActiveSelf);
        Assert.Equal(2, host.World.Prefs.GetInt(Profile.KeyDayClaimed, 0));
        // The 100 coins given to Start plus a reward of 3000. Coins are stored as text, hence
        // GetString.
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
        // Either popup may be on top, so the test fixes no order between them; it only asks that
        // the keys take the top one first and the other next.
        Assert.True(top == settings || top == dictionary, $"the top popup is {top?.GameObject.Name ?? "none"}");
        // Neither popup has a main button, so the main key falls back to closing. The second popup
        // is closed with CloseTop, which covers both keys.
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
        // ToggleSound returns the new state, and the preference holds 1 for on and 0 for off. The
        // checks are worked out from the value found, so two toggles must lead back to it
        // whichever it was.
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
        // Start stores no sound setting and it counts as on, so the first toggle gives off and the
        // second on. The popup's switch is read a frame after each.
        foreach (bool expected in new[] { false, true })
        {
            Assert.Equal(expected, GameKeys.ToggleSound());
            host.StepFrames(1);
            Assert.Equal(expected, SettingPopup.IsOn(settings.sound));
        }
    }

    /// <summary>The presses of one frame, in order, as the window's queue gives them.</summary>
    private static KeyPresses Pressed(KeyPresses keys, bool altDownAfter, params KeyboardKey[] queue)
    {
        // Hands out the keys one by one and then 0, which is how raylib reports an empty queue.
        // The same KeyPresses is returned, so what it remembers of Alt carries over to the next
        // frame.
        var next = new Queue<KeyboardKey>(queue);
        keys.Take(() => next.Count > 0 ? (int)next.Dequeue() : 0, altDownAfter);
        return keys;
    }

    /// <summary>
    /// Each row holds the keys of the frame before, whether Alt was still down after it, the keys
    /// of the tested frame, and whether FIGHT should be pressed.
    /// </summary>
    public static TheoryData<KeyboardKey[], bool, KeyboardKey[], bool> EnterChords => new()
    {
        // Alt and Enter both pressed and let go within one slow frame: Alt is not down when the frame looks.
        { [], false, [KeyboardKey.LeftAlt, KeyboardKey.Enter], false },
        { [], false, [KeyboardKey.RightAlt, KeyboardKey.KpEnter], false },
        // Alt held from an earlier frame, let go before this frame looked.
        { [KeyboardKey.LeftAlt], true, [KeyboardKey.Enter], false },
        // Enter first, Alt after it: that Enter was the game's.
        { [], false, [KeyboardKey.Enter, KeyboardKey.LeftAlt], true },
        { [], false, [KeyboardKey.Enter], true },
    };

    [Theory]
    [MemberData(nameof(EnterChords))]
    public void Enter_presses_FIGHT_only_when_no_Alt_went_with_it(KeyboardKey[] frameBefore, bool altHeldAfterIt, KeyboardKey[] frame, bool fights)
    {
        var host = Start();
        var (advert, _) = Advert(host);
        var keys = new KeyPresses();
        // Both polls must share one KeyPresses. In the row with Alt held, this poll leaves Alt
        // down, and the next sees only Enter with Alt already up, yet must still count it as
        // Alt+Enter.
        Keys.Poll(host.World, advert, Pressed(keys, altHeldAfterIt, frameBefore));
        Keys.Poll(host.World, advert, Pressed(keys, false, frame));
        host.StepFrames(2);

        Assert.Equal(fights, !LevelControl.instance!.start_ui.ActiveSelf);
        // An Enter goes either to the game or to the Alt+Enter chord, never to both.
        Assert.Equal(!fights, keys.AltEnter);
    }

    [Theory]
    [InlineData(KeyboardKey.Space)]
    [InlineData(KeyboardKey.Enter)]
    public void A_key_that_closes_an_advert_does_nothing_else(KeyboardKey key)
    {
        var host = Start();
        var (advert, closed) = Advert(host);
        var keys = new KeyPresses();
        var settings = Open(host, ui => ui.SettingPopup, null);

        // Closed by the main key once its countdown has run out: the popup under it stays open.
        advert.Show(Engine.Services.AdFormats.Rewarded, 0f, closed.Add);
        Keys.Poll(host.World, advert, Pressed(keys, false, key));
        host.StepFrames(2);
        Assert.Equal([true], closed);
        Assert.True(settings.GameObject.ActiveSelf, "the press that closed the advert also closed the popup");

        // Closed early by Escape with the main key in the same frame; then, with nothing open, FIGHT stays.
        settings.Hide();
        host.StepFrames(2);
        // No frame is stepped between showing and polling, so the 30 seconds are still running and
        // the close reports false, where the finished countdown above reported true.
        advert.Show(Engine.Services.AdFormats.Rewarded, 30f, closed.Add);
        Keys.Poll(host.World, advert, Pressed(keys, false, KeyboardKey.Escape, key));
        host.StepFrames(2);
        Assert.Equal([true, false], closed);
        Assert.True(LevelControl.instance!.start_ui.ActiveSelf, "the press that closed the advert also pressed FIGHT");

        // The next press is a press of its own.
        Keys.Poll(host.World, advert, Pressed(keys, false, key));
        host.StepFrames(2);
        // Shows that the key was swallowed only in the frame that closed the advert, and not from
        // then on.
        Assert.False(LevelControl.instance!.start_ui.ActiveSelf);
    }

    /// <summary>
    /// Gives a presenter attached to the game's world, with no advert showing yet, and an empty
    /// list. A test passes the list's Add to Show, so it collects the result of each close in
    /// order.
    /// </summary>
    private static (HouseAdPresenter Advert, List<bool> Closed) Advert(HeadlessHost host)
    {
        var advert = new HouseAdPresenter(new MousePointer());
        advert.Attach(host.World);
        return (advert, new List<bool>());
    }
}
