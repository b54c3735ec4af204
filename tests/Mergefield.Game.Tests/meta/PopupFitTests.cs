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
    [Fact]
    public void Every_popup_lies_inside_the_screen_with_its_buttons_on_its_card_and_apart()
    {
        var game = GameSession.Start(p => p.SetInt("level_unlock", 5));
        // Found as the keys and the bot find them: by walking the screen canvases, so a new popup is checked too.
        var popups = ScenePopups.All(game.World);
        foreach (var held in typeof(UIController).GetFields().Where(f => typeof(Popup).IsAssignableFrom(f.FieldType)))
            if (held.GetValue(game.Ui) is Popup p) Assert.Contains(p, popups);

        var faults = new List<string>();
        foreach (var popup in popups)
        {
            popup.GameObject.SetActive(true);
            game.Host.StepSeconds(0.5f);
            faults.AddRange(FitFaults(game, popup));
            popup.GameObject.SetActive(false);
        }
        Assert.Empty(faults);
    }

    private static IEnumerable<string> FitFaults(GameSession game, Popup popup)
    {
        string name = popup.GameObject.Name;
        var ui = game.World.Ui;
        var screen = new Rect(0, 0, game.World.Screen.Width, game.World.Screen.Height);
        var card = ui.GetScreenRect(popup.main.GameObject.Rect());
        if (!Within(card, screen)) yield return $"{name}: card {card} leaves the {screen.Width}x{screen.Height} screen";

        var all = new List<Button>();
        popup.GameObject.GetComponentsInChildren(all);
        var buttons = all.Where(b => b.GameObject.ActiveInHierarchy).ToList();
        if (buttons.Count == 0) yield return $"{name}: no button";
        var rects = buttons.Select(b => (name: b.GameObject.Name, Rect: ui.GetScreenRect(b.RectTransform))).ToList();
        foreach (var (button, r) in rects)
            if (!Within(r, screen)) yield return $"{name}: {button} {r} leaves the screen";
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                if (Under(buttons[i].Transform, buttons[j].Transform) || Under(buttons[j].Transform, buttons[i].Transform)) continue;
                if (Overlap(rects[i].Rect, rects[j].Rect)) yield return $"{name}: {rects[i].name} {rects[i].Rect} overlaps {rects[j].name} {rects[j].Rect}";
            }
    }

    private static bool Under(Engine.Scenes.Transform t, Engine.Scenes.Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Half a unit of slack: with an outer edge at 1080, 1080.4 passes and 1080.6 fails.
    /// </summary>
    private static bool Within(Rect r, Rect outer) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Rectangles that touch or intrude by up to half a unit count as apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
