/*
 * Builds the popups that close a battle, each on the backdrop and card made by PopupBuilder.Frame.
 * Win is the large one: it adds a WinPopup to the root, then creates the glow, two banners, the
 * coin line, the bonus offer and the buttons, storing each in the popup's fields. Strip builds the
 * multiplier row and its pointer, which Win then links to the advert button. Alternatives that
 * share a spot are created hidden, and the popup scripts choose between them when shown. Lose and
 * NewMap follow the same pattern with fewer parts.
 */
using System.Numerics;
using Mergefield.Engine.Animation;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Content;

/// <summary>The end-of-battle popups: the result with its multiplier strip, the plain retry, and the map picture.</summary>
public static class ResultPopupBuilder
{
    private static readonly Vector2 WinSize = new(920, 1240);

    /// <summary>Multipliers of the strip, left to right; the middle pays the most.</summary>
    public static readonly int[] Multipliers = { 2, 3, 5, 3, 2 };

    /// <summary>
    /// The two heights of the continue button. At -470 it lies below the bonus button, whose lower
    /// edge is at -335, with a gap of 70. EndNextY is the bonus button's own height, so the
    /// continue button may only go there once the offer is hidden.
    /// </summary>
    public const int StartNextY = -470;
    public const int EndNextY = -250;

    /// <summary>
    /// The script is added before the widgets because their click handlers capture it. The caller
    /// gets the script, and the root is reached through it.
    /// </summary>
    public static WinPopup Win(Canvas canvas)
    {
        var (root, card) = PopupBuilder.Frame(canvas, "WinPopup", WinSize, "");
        var popup = root.AddComponent<WinPopup>();
        popup.main = card.Transform;
        popup.start_next_y = StartNextY;
        popup.end_next_y = EndNextY;

        // The glow goes under the root and not the card, since it is larger than the card and must
        // be drawn behind it. Fade makes the image white, and the tint is set here through the out
        // parameter.
        popup.endlevel_fade = Fade(root.Rect(), out var fadeImage);
        popup.fade_win = "glow";
        popup.fade_lose = "glow";
        fadeImage.Color = Color.Hex("#FFE38AD0");

        // Both banners occupy the same place at the top of the card and come back hidden, so the
        // popup has to switch on exactly one.
        popup.win_obj = Banner(card, "win_obj", "VICTORY!", Palette.Gold, "star", Palette.Gold);
        popup.lose_obj = Banner(card, "lose_obj", "DEFEAT", Color.Hex("#FF7A6A"), "shield", Color.Hex("#9AA4B8"));

        // The battle's coins.
        var earned = Ui.Group(card, "earned", UiAnchor.Center, at: new(0, 250), size: new(600, 130));
        UiFactory.CreatePanel(earned, "bg", Color.Hex("#00000040"), "rounded");
        Ui.Image(earned, "coin", "coin", Color.White, at: new(-150, 0), size: new(100, 100));
        var txtCoin = Ui.Label(earned, "txt_coin_level", "+0", 76, Palette.Gold, at: new(60, 0), size: new(360, 110), outline: 5);
        popup.txt_coin_levels = new[] { txtCoin };
        var badge = Ui.Image(card, "bonus_x10_coin", "rounded", Color.Hex("#FF5AA8"), at: new(250, 320), size: new(220, 70));
        Ui.Label(badge, "txt", "BONUS!", 40, Color.White, at: Vector2.Zero, size: new(220, 70));
        badge.Transform.LocalRotation = Engine.Mathematics.Mathx.Euler(new Vector3(0, 0, -12f));
        popup.bonus_x10_coin = badge.GameObject;
        badge.GameObject.SetActive(false);

        // The bonus offer: the strip with its pointer and the advert button.
        var bonus = Ui.Group(card, "bonus", UiAnchor.Center, at: Vector2.Zero, size: WinSize);
        // The group is as large as the card and centred on it, so its children use card positions,
        // and switching this one object hides the strip and the advert button together.
        popup.bonus = bonus.GameObject;
        popup.bonusrw = Strip(bonus);
        var btnBonus = Ui.Button<ButtonEffectLogic>(bonus, "btn_bonus_coin", "button_green", at: new(0, -250), size: new(600, 170), () => popup.GetBonus());
        Ui.Image(btnBonus, "play", "play", Color.White, at: new(-210, 0), size: new(80, 80));
        var reward = Ui.Label(btnBonus, "txtBonus", "0", 72, Color.White, at: new(20, 0), size: new(300, 110), outline: 5);
        Ui.Image(btnBonus, "coin", "coin", Color.White, at: new(220, 0), size: new(80, 80));
        // The reward label belongs to the button, which is made after the strip, so the link is
        // completed here and not in Strip.
        popup.bonusrw.txtBonus = new[] { reward };
        // The swing sits on the pointer, reached through arrow.child. Strip must keep adding
        // ArrowSwing to that object, or this gives null and the handlers below fail on the first
        // press.
        var swing = popup.bonusrw.arrow.child.GameObject.GetComponent<ArrowSwing>()!;
        btnBonus.onDown += () => swing.held = true;
        btnBonus.onUp += () => swing.held = false;
        // Leaving the button clears the flag as well as letting go does. Without this, a finger
        // that slides off before lifting could leave the pointer held.
        btnBonus.onExit += () => swing.held = false;
        popup.btn_bonus_coin = btnBonus.RectTransform;

        // Shown once the bonus is in.
        var collected = Ui.Group(card, "i_next", UiAnchor.Center, at: new(0, 20), size: new(700, 160));
        Ui.Image(collected, "check", "check", Color.Hex("#5EE06A"), at: new(-250, 0), size: new(120, 120));
        Ui.Label(collected, "txt", "Bonus collected!", 58, Color.White, at: new(60, 0), size: new(520, 100));
        popup.i_next = collected.GameObject;
        // Takes the strip's place in the middle of the card, so it stays hidden until the bonus
        // group is gone.
        collected.GameObject.SetActive(false);

        var next = Ui.Button<ButtonEffectLogic>(card, "btn_next", "button_blue", at: new(0, StartNextY), size: new(460, 130), () => popup.Next());
        popup.txt_continue = Ui.Label(next, "txt_continue", "No, thanks", 54, Color.White, at: Vector2.Zero, size: new(440, 110), outline: 4);
        popup.btn_next = next.RectTransform;

        // Same spot and size as the advert button, so the two are alternatives and this one starts
        // hidden. It calls the same Next as the continue button; only the look and the caption
        // differ.
        var retry = Ui.Button<ButtonEffectLogic>(card, "btn_next_lose_lv3", "button_orange", at: new(0, -250), size: new(600, 170), () => popup.Next());
        Ui.Label(retry, "txt", "TRY AGAIN", 72, Color.White, at: Vector2.Zero, size: new(560, 120), outline: 5);
        popup.btn_next_lose_lv3 = retry.RectTransform;
        retry.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>A large glow behind the card that blooms in when the popup opens.</summary>
    private static Animator Fade(RectTransform root, out Image image)
    {
        var holder = Ui.Group(root, "endlevel_fade", UiAnchor.Center, at: new(0, 60), size: new(2100, 2100));
        holder.Transform.SetSiblingIndex(1); // above the backdrop, under the card
        image = UiFactory.CreateImage(holder, "fade", "glow", Color.White, size: new(2100, 2100));
        image.RaycastTarget = false;
        var animator = holder.GameObject.AddComponent<Animator>();
        // The keys address the child by its name, fade, so the image created above must keep it.
        // Over 0.9 seconds the scale grows from 0.2 to 1, and the clip does not loop.
        animator.AddClip(new AnimationClip("endlevel_in", 0.9f, loop: false)
            .AddKey("fade", 0f, Vector3.Zero, Vector3.Zero, new Vector3(0.2f))
            .AddKey("fade", 0.9f, Vector3.Zero, Vector3.Zero, Vector3.One));
        return animator;
    }

    /// <summary>
    /// Returned inactive. Winning and losing differ only in title, icon and colours, so a change of
    /// layout here affects both.
    /// </summary>
    private static GameObject Banner(RectTransform card, string name, string title, Color color, string icon, Color iconColor)
    {
        var group = Ui.Group(card, name, UiAnchor.Center, at: new(0, 470), size: new(900, 260));
        Ui.Image(group, "icon_l", icon, iconColor, at: new(-300, 20), size: new(110, 110));
        Ui.Image(group, "icon_r", icon, iconColor, at: new(300, 20), size: new(110, 110));
        Ui.Label(group, "title", title, 110, color, at: new(0, 20), size: new(560, 150), outline: 7);
        group.GameObject.SetActive(false);
        return group.GameObject;
    }

    /// <summary>Five multiplier boxes and a pointer that sweeps over them.</summary>
    private static BonusRW Strip(RectTransform bonus)
    {
        var strip = Ui.Group(bonus, "bonusrw", UiAnchor.Center, at: new(0, 40), size: new(820, 200));
        UiFactory.CreatePanel(strip, "bg", Color.Hex("#1B2447"), "rounded");
        var boxes = new List<BoxRW>(Multipliers.Length);
        const float pitch = 156f;
        for (int i = 0; i < Multipliers.Length; i++)
        {
            int rw = Multipliers[i];
            // Centres the row for any count: with five boxes and a pitch of 156, x runs -312,
            // -156, 0, 156, 312. Boxes 146 wide leave gaps of 10.
            float x = (i - (Multipliers.Length - 1) / 2f) * pitch;
            // The colour follows the value and not the position: 5 and up orange, 3 and 4 purple,
            // anything lower blue.
            var color = rw >= 5 ? Color.Hex("#FF8A2A") : rw >= 3 ? Color.Hex("#B45AE0") : Color.Hex("#3E8FE8");
            var box = Ui.Image(strip, $"box_{i}", "rounded", color, at: new(x, -20), size: new(146, 120));
            var label = Ui.Label(box, "txt", "x" + rw, 54, Color.White, at: Vector2.Zero, size: new(140, 100), outline: 4);
            var b = box.GameObject.AddComponent<BoxRW>();
            b.RW = rw;
            b.label = label;
            boxes.Add(b);
        }
        var pointer = Ui.Image(strip, "pointer", "arrow", Palette.Gold, at: new(0, 70), size: new(70, 70));
        pointer.Transform.LocalRotation = Engine.Mathematics.Mathx.Euler(new Vector3(0, 0, -90f));
        pointer.RaycastTarget = false;
        var swing = pointer.GameObject.AddComponent<ArrowSwing>();
        // The sweep ends at the centres of the outer boxes, -312 and 312. The factor 2 belongs to
        // five boxes and has to change with the length of Multipliers.
        swing.from = -2f * pitch;
        swing.to = 2f * pitch;

        // Boxes are compared by distance, so the borders lie halfway between centres. A pointer at
        // x = 100 is 56 from the box at 156 and 100 from the middle one, which gives x3.
        var arrow = strip.GameObject.AddComponent<ArrowBonus>();
        arrow.child = pointer.Transform;
        arrow.box_rws = boxes;
        // The arrow's y differs from the boxes' but equally for all, so the nearest box is the one under it.
        var rwComponent = strip.GameObject.AddComponent<BonusRW>();
        rwComponent.arrow = arrow;
        return rwComponent;
    }

    /// <summary>
    /// One size variable feeds both the frame and the close button, so the two stay matched when
    /// the card is resized. RETRY calls popup.Retry, while the close button only hides the popup.
    /// </summary>
    public static LosePopup Lose(Canvas canvas)
    {
        var size = new Vector2(820, 760);
        var (root, card) = PopupBuilder.Frame(canvas, "LosePopup", size, "OUT OF FIGHTERS");
        var popup = root.AddComponent<LosePopup>();
        popup.main = card.Transform;
        Ui.Image(card, "icon", "shield", Color.Hex("#9AA4B8"), at: new(0, 70), size: new(220, 220));
        Ui.Label(card, "txt", "Give it another go!", 50, Color.White, at: new(0, -100), size: new(700, 80));
        var retry = Ui.Button<ButtonEffectLogic>(card, "btn_retry", "button_orange", at: new(0, -250), size: new(520, 150), () => popup.Retry());
        Ui.Label(retry, "txt", "RETRY", 68, Color.White, at: Vector2.Zero, size: new(480, 110), outline: 5);
        PopupBuilder.CloseButton(card, size, popup.Hide);
        return popup;
    }

    public static NewMapPopup NewMap(Canvas canvas, int mapCount)
    {
        var size = new Vector2(860, 900);
        var (root, card) = PopupBuilder.Frame(canvas, "NewMapPopup", size, "NEW MAP!");
        var popup = root.AddComponent<NewMapPopup>();
        popup.main = card.Transform;
        for (int i = 0; i < mapCount; i++)
        {
            // Each map gets its own hue, 29 degrees further round: 105, 134, 163 and so on.
            // Palette.Hsv wraps values past 360, so the tenth map's 366 becomes 6.
            var picture = Ui.Image(card, $"map_{i}", "rounded", Palette.Hsv(105f + i * 29f, 0.45f, 0.75f), at: new(0, -20), size: new(700, 560));
            Ui.Image(picture, "field", "rounded", Color.Hex("#FFFFFF40"), at: new(0, 40), size: new(360, 320));
            Ui.Label(picture, "txt", "MAP " + (i + 1), 72, Color.White, at: new(0, -210), size: new(500, 100), outline: 5);
            picture.GameObject.SetActive(false);
            // Pictures lie on top of each other and are hidden, so one is to be shown at a time.
            // The list index counts from 0 and the caption from 1: maps[0] reads MAP 1. A mapCount
            // of 0 leaves the list as it was.
            popup.maps.Add(picture.GameObject);
        }
        PopupBuilder.CloseButton(card, size, popup.Hide);
        return popup;
    }
}
