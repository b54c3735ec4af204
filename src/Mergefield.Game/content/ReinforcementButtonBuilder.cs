using System.Numerics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Content;

/// <summary>
/// The battle screen's reinforcement button where FIGHT stood: a rewarded advert drops one more e1 animal into the
/// fight. It shows from the start of the battle until it is decided.
/// </summary>
public static class ReinforcementButtonBuilder
{
    public static void Build(Canvas canvas, LevelControl control)
    {
        var button = Ui.Button<ButtonEffectLogic>(canvas, "btn_ally_in_battle", "button_green", at: new(0, HudBuilder.BannerHeight + 110),
            size: new(420, 150), () => control.AddAllyInBattle(), UiAnchor.BottomCenter);
        Ui.Image(button, "ad", "play", Color.White, at: new(-140, 0), size: new(70, 70));
        Ui.Label(button, "txt", "+1 ALLY", 60, Color.White, at: new(40, 0), size: new(300, 110), outline: 4);
        button.GameObject.SetActive(false);
        control.btn_ally_in_battle = button.GameObject;
    }
}
