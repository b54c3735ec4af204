/*
 * Opens one named screen in a game session, lets it settle, and measures the screen-space text
 * drawn on it. The name decides how the screen is reached: battle and results through game
 * actions, popups through the UI controller. Texts that are hidden, empty or fully transparent are
 * passed over. Those found too small are collected and reported together, each with its path in
 * the object tree, so one run shows all offenders of that screen.
 */
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

/// <summary>
/// Every text on the screen stays readable in the smallest supported play: a 1280 x 720 window plays in a 405 x 720
/// area, three quarters of the 540 x 960 layout the tests run, so a text drawn here at h pixels is 0.75 h there.
/// </summary>
[Collection(GameCollection.Name)]
public class TextSizeTests
{
    private const float SmallestPx = 12f;
    private const float At1280x720 = 720f / 960f;

    /// <summary>
    /// A name without its own case in the switch is looked up by reflection as a field of
    /// UIController, so it must match a public field holding a Popup; renaming that field breaks
    /// the test only at run time.
    /// </summary>
    public static TheoryData<string> Screens => new() { "board", "battle", "SettingPopup", "DictionaryPopup", "ShopPopup", "GiftPopup", "DailyRewardPopup", "NewLevelPopup", "win", "loss", "DeletePopup" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_is_drawn_under_12_px_in_a_1280x720_window(string screen)
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 11);
            p.SetInt("animal_level", 6);
            p.SetInt("human_level", 6);
            p.SetString("long_coin", "123456789");
            p.SetString("current_team", """{"positions":[{"type":0,"evolution":5,"index_pos":4},{"type":1,"evolution":3,"index_pos":7}]}""");
        });
        game.Host.StepSeconds(1.5f);
        var ui = game.Ui;
        // One of these may have opened by itself during the first 1.5 s, and its texts would then
        // be measured along with the requested screen.
        foreach (var p in new[] { ui.DailyRewardPopup, ui.RatingPopup, ui.NewMapPopup })
            if (p is not null && p.GameObject.ActiveSelf) p.Hide();
        switch (screen)
        {
            case "board": break;
            case "battle": game.Control.StartBattle(); break;
            case "win": game.EndBattle(win: true, battleCoins: 123456); break;
            case "loss": game.EndBattle(win: false, battleCoins: 1234); break;
            case "NewLevelPopup": ui.NewLevelPopup!.Show(new List<int> { 0, 6 }); break;
            case "DeletePopup": ui.DeletePopup!.Show(game.AllyOn(4)); break;
            case "DailyRewardPopup": ui.DailyRewardPopup!.Show(3); break;
            default:
                var popup = (Popup)typeof(UIController).GetField(screen)!.GetValue(ui)!;
                popup.Show(null);
                break;
        }
        game.Host.StepSeconds(3f);

        var texts = new List<Text>();
        game.World.Scenes.FindObjectsOfType(texts);
        var small = new List<string>();
        foreach (var t in texts)
        {
            if (!t.IsActiveAndEnabled || t.Chars.Length == 0 || t.Color.A == 0) continue;
            var canvas = t.GetComponentInParent<Canvas>();
            if (canvas is null || canvas.RenderMode == RenderMode.WorldSpace) continue;
            var rect = t.RectTransform;
            float local = rect.Rect.Height;
            if (local <= 0f) continue;
            // Screen height over local height is the total scale on the text. Font size 20 in a
            // rect 40 high, drawn 32 high, gives 20 * 32 / 40 * 0.75 = 12 px, which just passes.
            float px = t.FontSize * game.World.Ui.GetScreenRect(rect).Height / local * At1280x720;
            // A text scaled down to nothing is on its way in or out, not one to read.
            if (px < 2f) continue;
            // The 0.01 keeps float rounding from failing a text of exactly 12 px.
            if (px < SmallestPx - 0.01f) small.Add($"{Path(t.Transform)} \"{t.Content}\" {px:0.0} px");
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
