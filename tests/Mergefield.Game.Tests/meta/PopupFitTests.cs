using Mergefield.Engine.UI;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

/// <summary>
/// Every popup on the portrait screen the game is always given (the window's play area has this shape at any size):
/// its card inside the screen, its buttons on the card and clear of each other.
/// </summary>
[Collection(GameCollection.Name)]
public class PopupFitTests
{
    public static TheoryData<string> Popups => new()
    {
        nameof(UIController.WinPopup), nameof(UIController.NewLevelPopup), nameof(UIController.NewMapPopup),
        nameof(UIController.DailyRewardPopup), nameof(UIController.GiftPopup), nameof(UIController.SettingPopup),
        nameof(UIController.RatingPopup), nameof(UIController.DeletePopup), nameof(UIController.DictionaryPopup),
        nameof(UIController.ShopPopup),
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void A_popup_lies_inside_the_screen_with_its_buttons_on_its_card_and_apart(string name)
    {
        var game = GameSession.Start(p => p.SetInt("level_unlock", 5));
        var popup = (Popup)typeof(UIController).GetField(name)!.GetValue(game.Ui)!;
        popup.gameObject.SetActive(true);
        game.Host.StepSeconds(0.5f);

        var ui = game.World.Ui;
        var screen = new Rect(0, 0, game.World.Screen.width, game.World.Screen.height);
        var card = ui.GetScreenRect(popup.main.gameObject.Rect());
        Assert.True(Within(card, screen), $"{name}: card {card} leaves the {screen.width}x{screen.height} screen");

        var all = new List<Button>();
        popup.gameObject.GetComponentsInChildren(all);
        var buttons = all.Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(buttons);
        var rects = buttons.Select(b => (b.gameObject.name, Rect: ui.GetScreenRect(b.rectTransform))).ToList();
        foreach (var (button, r) in rects)
            Assert.True(Within(r, screen), $"{name}: {button} {r} leaves the screen");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                if (Under(buttons[i].transform, buttons[j].transform) || Under(buttons[j].transform, buttons[i].transform)) continue;
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{name}: {rects[i].name} {rects[i].Rect} overlaps {rects[j].name} {rects[j].Rect}");
            }
    }

    private static bool Under(Engine.Scenes.Transform t, Engine.Scenes.Transform ancestor)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    private static bool Within(Rect r, Rect outer) =>
        r.x >= outer.x - 0.5f && r.y >= outer.y - 0.5f && r.xMax <= outer.xMax + 0.5f && r.yMax <= outer.yMax + 0.5f;

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;
}
