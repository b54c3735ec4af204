/*
 * Builds the popup canvas and the popups on it, and wires their buttons. Frame makes the shared
 * shell, a full-size root with a backdrop and a titled card, and leaves it inactive; NewLevel
 * fills such a card and hands its labels and portraits to the popup component. The remaining
 * helpers add a close button, move parts of the interface onto the popup canvas and animate a
 * button's icon.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Content;

/// <summary>The popups of the game scene, on their own canvas above the interface.</summary>
public static class PopupBuilder
{
    public static Canvas Canvas(World world) => UiFactory.CreateCanvas(world, "Popups", 10);

    /// <summary>A dimmed backdrop and a centred card; returns the popup's root object and its card (the growing main).</summary>
    public static (GameObject Root, RectTransform Card) Frame(Canvas canvas, string name, Vector2 size, string title)
    {
        var root = Ui.Full(canvas, name);
        UiFactory.CreatePanel(root, "backdrop", Color.Hex("#000000A8"));
        var card = Ui.Group(root, "main", UiAnchor.Center, at: Vector2.Zero, size);
        UiFactory.CreatePanel(card, "card", Color.Hex("#2B3A67"), "panel");
        // Positions count from the card's centre: on a card 980 high the title sits at 980 / 2 -
        // 80 = 410, and the 60 taken off the width leaves 30 free on each side.
        Ui.Label(card, "title", title, 64, Palette.Gold, at: new(0, size.Y / 2 - 80), size: new(size.X - 60, 90));
        // Only the root is switched off, so activating it is enough to show the card.
        root.GameObject.SetActive(false);
        return (root.GameObject, card);
    }

    public static NewLevelPopup NewLevel(Canvas canvas, AnimalLevelData stats)
    {
        var (root, card) = Frame(canvas, "NewLevelPopup", new Vector2(860, 980), "NEW FIGHTER!");
        var popup = root.AddComponent<NewLevelPopup>();
        popup.main = card.Transform;
        popup.AnimalLevelData = stats;
        // Both lists are filled in grade order, so grade g, from 0 to 14, is also the index. All
        // thirty portraits share one spot on the card and start hidden, so the one to show must be
        // activated and the previous one hidden.
        for (int g = 0; g < 15; g++)
        {
            popup.animals.Add(Portrait(card, animal_type.animal, g));
            popup.humans.Add(Portrait(card, animal_type.human, g));
        }
        Ui.Image(card, "dmg_icon", "sword", Color.White, at: new(-230, -130), size: new(70, 70));
        popup.txt_damage = Ui.Label(card, "txt_damage", "0", 56, Color.White, at: new(-110, -130), size: new(200, 70));
        Ui.Image(card, "hp_icon", "heart", Color.White, at: new(90, -130), size: new(70, 70));
        popup.txt_hp = Ui.Label(card, "txt_hp", "0", 56, Color.White, at: new(210, -130), size: new(200, 70));

        var ad = Ui.Button<ButtonEffectLogic>(card, "btn_ad", "button_orange", at: new(0, -290), size: new(520, 130), () => popup.ShowAddCoin());
        Ui.Image(ad, "play", "play", Color.White, at: new(-190, 0), size: new(64, 64));
        Ui.Image(ad, "coin", "coin", Color.White, at: new(-100, 0), size: new(64, 64));
        popup.txt_add_coin = Ui.Label(ad, "txt_add_coin", "0", 56, Color.White, at: new(60, 0), size: new(260, 80));
        // The size repeats the one given to Frame and must change with it, or the button leaves
        // the corner.
        CloseButton(card, new Vector2(860, 980), popup.Hide);
        return popup;
    }

    /// <summary>The new fighter itself on a pale disc.</summary>
    private static GameObject Portrait(RectTransform card, animal_type kind, int grade)
    {
        // Grades count from 0 in code but from 1 in names and labels: grade 0 of the animals is
        // animal_1 and reads e1.
        var disc = Ui.Image(card, $"{kind}_{grade + 1}", "circle", Color.Hex("#DDE6F5"), at: new(0, 130), size: new(300, 300));
        Ui.Image(disc, "model", FighterPortraits.For(kind, grade), Color.White, at: new(0, 20), size: new(290, 290)).RaycastTarget = false;
        Ui.Label(disc, "grade", "e" + (grade + 1), 64, Color.White, at: new(0, -95), size: new(200, 80), outline: 5);
        disc.GameObject.SetActive(false);
        return disc.GameObject;
    }

    /// <summary>The coin counter and the notice stay readable over an open popup: they move to the top of the popup canvas.</summary>
    public static void KeepOnTop(Canvas popups, HudBuilder.Hud hud)
    {
        hud.PanelMoney.Transform.SetParent(popups.Transform, false);
        hud.Noti.Transform.SetParent(popups.Transform, false);
    }

    /// <summary>The hint that points the player to the dictionary after a new fighter: its icon pulses three times.</summary>
    public static void DictionaryHint(GameObject button)
    {
        var clip = new Engine.Animation.AnimationClip("btn_dictionary", 1.2f, loop: false);
        // Seven keys, 0.2 apart, fill the 1.2 seconds exactly. The odd ones, at 0.2, 0.6 and 1.0,
        // tilt by 12 degrees and grow to 1.35; the even ones return to rest, so the clip ends with
        // the icon at its normal size.
        for (int i = 0; i <= 6; i++)
            clip.AddKey("icon", i * 0.2f, Vector3.Zero, new Vector3(0, 0, i % 2 == 1 ? 12f : 0f), new Vector3(i % 2 == 1 ? 1.35f : 1f));
        button.AddComponent<Engine.Animation.Animator>().AddClip(clip);
    }

    /// <summary>
    /// Size must be the card's own size, since the corner is worked out from it: 860 by 980 puts
    /// the centre at (390, 450). The button is 100 wide and sits 40 in, so it sticks out 10 past
    /// both edges.
    /// </summary>
    public static void CloseButton(RectTransform card, Vector2 size, Action onClick)
    {
        var close = Ui.Button<ButtonEffectLogic>(card, "btn_close", "button_red", at: new(size.X / 2 - 40, size.Y / 2 - 40), size: new(100, 100), onClick);
        Ui.Image(close, "x", "x", Color.White, at: Vector2.Zero, size: new(56, 56));
    }
}
