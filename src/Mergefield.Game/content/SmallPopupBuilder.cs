/*
 * Builds five popups in code on a given canvas. The public methods share one path:
 * PopupBuilder.Frame gives a root and a card, the popup component goes on the root, the visible
 * parts go on the card, and the finished component is returned. The builder wires both directions,
 * handing the popup's methods to the buttons as callbacks and storing the created objects in the
 * popup's fields. Several of those links rest on creation order, because child positions and list
 * indexes stand for a state, a star count or a grade. Positions are offsets from the parent's
 * centre, with y growing upwards.
 */
using System.Numerics;
using Mergefield.Engine.Audio;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Content;

/// <summary>The small popups the interface opens: settings, rating, delete confirmation, unit dictionary and shop.</summary>
public static class SmallPopupBuilder
{
    /// <summary>
    /// The popup component is created before the rows because their callbacks capture it. Rows are
    /// 150 high and placed 180 apart (170, -10, -190), which leaves a gap of 30 between them.
    /// </summary>
    public static SettingPopup Setting(Canvas canvas)
    {
        var size = new Vector2(820, 860);
        var (root, card) = PopupBuilder.Frame(canvas, "SettingPopup", size, "SETTINGS");
        var popup = root.AddComponent<SettingPopup>();
        popup.main = card.Transform;
        popup.sound = ToggleRow(card, "sound", "Sound", "speaker", 170, () => popup.Sound());
        popup.music = ToggleRow(card, "music", "Music", "note", -10, () => popup.Music());
        popup.vibrate = ToggleRow(card, "vibrate", "Vibration", "phone_buzz", -190, () => popup.Vibrate());
        PopupBuilder.CloseButton(card, size, popup.Hide);
        return popup;
    }

    /// <summary>A row with a caption and a toggle whose child 0 is the "on" picture and child 1 the "off" picture.</summary>
    private static Transform ToggleRow(RectTransform card, string name, string caption, string icon, float y, Action onClick)
    {
        // The group only lays out the panel, icon, caption and toggle. The toggle alone is
        // returned, so the popup never receives the row itself.
        var row = Ui.Group(card, name + "_row", UiAnchor.Center, at: new(0, y), size: new(700, 150));
        UiFactory.CreatePanel(row, "bg", Color.Hex("#00000030"), "rounded");
        Ui.Image(row, "icon", icon, Color.White, at: new(-280, 0), size: new(90, 90));
        Ui.Label(row, "caption", caption, 56, Color.White, at: new(-70, 0), size: new(320, 80), TextAlignment.MiddleLeft);
        var toggle = Ui.Button<ButtonEffectLogic>(row, name, "rounded", at: new(220, 0), size: new(220, 110), onClick);
        // The button's own image is made fully transparent because the on and off pictures supply
        // the look. It stays in place as the area that takes the press.
        toggle.GetComponent<Image>()!.Color = Color.Hex("#00000000");
        // Creation order matters here: "on" has to be added before "off" to become child 0. A new
        // child added to the toggle ahead of them would shift both indexes.
        var on = Ui.Image(toggle, "on", "button_green", Color.White, at: Vector2.Zero, size: new(220, 110));
        // The picture covers the whole button, so it is taken out of hit testing to let the press
        // reach the toggle beneath it.
        on.RaycastTarget = false;
        Ui.Label(on, "txt", "ON", 50, Color.White, at: Vector2.Zero, size: new(200, 80), outline: 4);
        var off = Ui.Image(toggle, "off", "button_grey", Color.White, at: Vector2.Zero, size: new(220, 110));
        off.RaycastTarget = false;
        Ui.Label(off, "txt", "OFF", 50, Color.White, at: Vector2.Zero, size: new(200, 80), outline: 4);
        // Both pictures share one spot, so just one may be active. A new row shows ON until the
        // popup's code switches the pair.
        off.GameObject.SetActive(false);
        return toggle.Transform;
    }

    public static RatingPopup Rating(Canvas canvas)
    {
        var size = new Vector2(900, 820);
        var (root, card) = PopupBuilder.Frame(canvas, "RatingPopup", size, "");
        var popup = root.AddComponent<RatingPopup>();
        popup.main = card.Transform;
        popup.txt_title = Ui.Label(card, "txt_title", "Enjoying?", 62, Palette.Gold, at: new(0, 300), size: new(820, 100), outline: 5);
        Ui.Label(card, "txt", "Tap a star to rate us", 44, Color.White, at: new(0, 190), size: new(800, 70));
        for (int i = 0; i < 5; i++)
        {
            // A for loop has a single i shared by all the lambdas made in it, and it stands at 5
            // when the loop ends. The copy inside the body gives each button its own number, 1 to
            // 5.
            int stars = i + 1;
            // Subtracting 2 centres the five stars on the card: i = 0 lands at x = -300, i = 2 at
            // 0 and i = 4 at 300.
            var star = Ui.Button<ButtonEffectLogic>(card, $"star_{stars}", "star", at: new((i - 2) * 150, 20), size: new(140, 140), () => popup.SelectStar(stars));
            // Alpha 40 in hex is 64 of 255, about a quarter opaque, so the unlit star is a faint
            // outline for the gold one laid over it.
            star.GetComponent<Image>()!.Color = Color.Hex("#FFFFFF40");
            var lit = Ui.Image(star, "lit", "star", Palette.Gold, at: Vector2.Zero, size: new(140, 140));
            lit.RaycastTarget = false;
            lit.GameObject.SetActive(false);
            // Added in loop order, so stars[0] is the lit picture of the one-star button and
            // stars[4] that of the five-star button.
            popup.stars.Add(lit.GameObject);
        }
        var hand = Ui.Image(card, "hand", "hand", Color.White, at: new(330, -80), size: new(110, 110));
        hand.RaycastTarget = false;
        hand.GameObject.AddComponent<Bob>();
        popup.hand = hand.GameObject;
        var rate = Ui.Button<ButtonEffectLogic>(card, "btn_rate", "button_green", at: new(0, -250), size: new(480, 150), () => popup.RateUs());
        Ui.Label(rate, "txt", "RATE", 66, Color.White, at: Vector2.Zero, size: new(440, 110), outline: 5);
        PopupBuilder.CloseButton(card, size, popup.Hide);

        // The source sits on the root with its clip already set, and play-on-awake is off so that
        // it sounds only when asked to. Reading SoundBank.Shared synthesises the whole bank if
        // nothing has used it yet.
        var voice = root.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        voice.Clip = SoundBank.Shared.reward_click;
        return popup;
    }

    public static DeletePopup Delete(Canvas canvas)
    {
        var size = new Vector2(800, 820);
        var (root, card) = PopupBuilder.Frame(canvas, "DeletePopup", size, "REMOVE FIGHTER?");
        var popup = root.AddComponent<DeletePopup>();
        popup.main = card.Transform;
        Ui.Image(card, "disc", "circle", Color.Hex("#DDE6F5"), at: new(0, 90), size: new(320, 320)).RaycastTarget = false;
        // The icon is set to the picture's native size; the holder scales it up to portrait size.
        var holder = Ui.Group(card, "icon_holder", UiAnchor.Center, at: new(0, 90), size: new(100, 100));
        // The scale applies to whatever size the picture has: one 100 units wide appears 220 wide,
        // inside the 320 disc.
        holder.Transform.LocalScale = new Vector3(2.2f);
        // The lowest animal grade is a starting picture, so the image is valid before a fighter
        // has been chosen.
        popup.img_icon = UiFactory.CreateImage(holder, "img_icon", FighterPortraits.For(animal_type.animal, 0), Color.White);
        popup.img_icon.RaycastTarget = false;
        // Both arrays are indexed by the zero-based grade used for FighterPortraits. Their length
        // must match the loop bound below, or entries stay unset or the loop runs past the end.
        popup.animals = new UiPicture[15];
        popup.humans = new UiPicture[15];
        for (int g = 0; g < 15; g++)
        {
            // The fighter itself, untinted.
            popup.animals[g] = new UiPicture(FighterPortraits.For(animal_type.animal, g), Color.White);
            popup.humans[g] = new UiPicture(FighterPortraits.For(animal_type.human, g), Color.White);
        }
        // Left empty here, since the grade depends on the fighter the popup is opened for.
        popup.txt_grade = Ui.Label(card, "txt_grade", "", 54, Palette.Gold, at: new(0, -90), size: new(700, 70), outline: 4);
        Ui.Label(card, "txt", "Its coins are not paid back.", 36, Color.Hex("#FFFFFFC0"), at: new(0, -160), size: new(700, 50));
        var confirm = Ui.Button<ButtonEffectLogic>(card, "btn_confirm", "button_red", at: new(0, -280), size: new(480, 150), () => popup.Confirm());
        Ui.Label(confirm, "txt", "REMOVE", 64, Color.White, at: Vector2.Zero, size: new(440, 110), outline: 5);
        PopupBuilder.CloseButton(card, size, popup.Hide);
        return popup;
    }

    public static DictionaryPopup Dictionary(Canvas canvas, AnimalLevelData stats)
    {
        var size = new Vector2(1000, 1580);
        var (root, card) = PopupBuilder.Frame(canvas, "DictionaryPopup", size, "FIGHTERS");
        var popup = root.AddComponent<DictionaryPopup>();
        popup.main = card.Transform;
        popup.AnimalLevelData = stats;

        // Tab returns the gold marker under the button, not the button, so these three fields
        // switch the highlight only.
        popup.img_active_animal = Tab(card, "tab_animal", "ANIMALS", -310, () => popup.ShowAnimal());
        popup.img_active_human = Tab(card, "tab_human", "HUMANS", 0, () => popup.ShowHuman());
        popup.img_active_enemy = Tab(card, "tab_enemy", "ENEMIES", 310, () => popup.ShowEnemy());
        // Created before the two lists, so their opaque panels, which span this spot, are drawn
        // over it. The note can be read only while both lists are hidden.
        Ui.Label(card, "enemy_note", "Enemies grow stronger with every level.\nMerge your fighters to keep up!", 46, Color.White,
            at: new(0, -60), size: new(860, 200));

        // List fills the popup's own hps, damages and locks lists in place and returns the object
        // that holds the grid, which lets a tab show or hide a whole kind at once.
        popup.animal = List(card, animal_type.animal, popup.animal_hps, popup.animal_damages, popup.animal_locks);
        popup.human = List(card, animal_type.human, popup.human_hps, popup.human_damages, popup.human_locks);
        // Comes after the stats, markers and grids are assigned, so the first tab is chosen with
        // everything in place.
        popup.ShowAnimal();
        PopupBuilder.CloseButton(card, size, popup.Hide);
        return popup;
    }

    private static GameObject Tab(RectTransform card, string name, string caption, float x, Action onClick)
    {
        var tab = Ui.Button<ButtonEffectLogic>(card, name, "button_blue", at: new(x, 560), size: new(290, 110), onClick);
        Ui.Label(tab, "txt", caption, 44, Color.White, at: Vector2.Zero, size: new(270, 80), outline: 4);
        // The button's lower edge is at -55 and this 14-high bar is centred at -68, so it sits 6
        // below the button.
        var active = Ui.Image(tab, "img_active", "rounded", Palette.Gold, at: new(0, -68), size: new(220, 14));
        active.RaycastTarget = false;
        // Markers start hidden; which one is lit is left to the popup's Show methods.
        active.GameObject.SetActive(false);
        return active.GameObject;
    }

    private static GameObject List(RectTransform card, animal_type kind, List<Text> hps, List<Text> damages, List<GameObject> locks)
    {
        var list = Ui.Group(card, kind.ToString(), UiAnchor.Center, at: new(0, -110), size: new(900, 1200));
        UiFactory.CreatePanel(list, "bg", Color.Hex("#2B3A67"), "rounded");
        var tile = new Vector2(280, 225);
        for (int g = 0; g < 15; g++)
        {
            // Three columns and five rows, filled left to right from the top; g / 3 is integer
            // division. For g = 7 the column is 1 and the row 2, giving (0, 0); g = 14 gives (295,
            // -480). Steps of 295 and 240 leave 15 between tiles, and the outer tiles just fit the
            // 900 by 1200 panel.
            var at = new Vector2((g % 3 - 1) * 295, 480 - g / 3 * 240);
            var cell = Ui.Image(list, $"e{g + 1}", "rounded", Color.Hex("#00000038"), at, size: tile);
            var disc = Ui.Image(cell, "disc", "circle", Color.Hex("#DDE6F5"), at: new(-70, 35), size: new(120, 120));
            // At 136 the portrait is wider than its 120 disc and overlaps the rim by 8 on either
            // side.
            Ui.Image(disc, "model", FighterPortraits.For(kind, g), Color.White, at: new(0, 6), size: new(136, 136)).RaycastTarget = false;
            Ui.Label(cell, "grade", "e" + (g + 1), 44, Color.White, at: new(65, 35), size: new(120, 60), outline: 4);
            Ui.Image(cell, "hp_icon", "heart", Color.White, at: new(-110, -65), size: new(36, 36));
            // One entry is added to hps, damages and locks per pass, so index g means the same
            // cell in all three. The "0" is a placeholder for the popup to replace.
            hps.Add(Ui.Label(cell, "hp", "0", 34, Color.White, at: new(-40, -65), size: new(100, 44), TextAlignment.MiddleLeft, 2));
            Ui.Image(cell, "dmg_icon", "sword", Color.White, at: new(30, -65), size: new(36, 36));
            damages.Add(Ui.Label(cell, "damage", "0", 34, Color.White, at: new(100, -65), size: new(100, 44), TextAlignment.MiddleLeft, 2));
            // Opaque: a locked grade shows its lock and its name once, not the open cell's label through it.
            var locked = Ui.Image(cell, "lock", "rounded", Color.Hex("#141A30"), at: Vector2.Zero, size: tile);
            Ui.Image(locked, "icon", "lock", Color.Hex("#C8D0E0"), at: new(0, 10), size: new(90, 90));
            Ui.Label(locked, "txt", "e" + (g + 1), 36, Color.Hex("#C8D0E0"), at: new(0, -75), size: new(120, 50));
            // The cover is left active, so a cell looks locked until the popup hides this object.
            locks.Add(locked.GameObject);
        }
        return list.GameObject;
    }

    public static ShopPopup Shop(Canvas canvas)
    {
        var size = new Vector2(900, 1160);
        var (root, card) = PopupBuilder.Frame(canvas, "ShopPopup", size, "SHOP");
        var popup = root.AddComponent<ShopPopup>();
        popup.main = card.Transform;
        // The arguments after the caption are the number of coins drawn, the height on the card
        // and three ready-made texts. The amounts are strings, already formatted, and are not
        // parsed or added up here.
        Entry(card, "pouch", "Coin pouch", 1, 260, "+5,000", "+10,000", "+15,000");
        Entry(card, "chest", "Coin chest", 3, 20, "+50,000", "+100,000", "+150,000");
        Entry(card, "vault", "Coin vault", 5, -220, "+500,000", "+1,000,000", "+1,500,000");
        Ui.Label(card, "txt_soon", "Coming soon!", 52, Palette.Gold, at: new(0, -440), size: new(700, 80));
        PopupBuilder.CloseButton(card, size, popup.Hide);
        return popup;
    }

    private static void Entry(RectTransform card, string name, string caption, int coins, float y, string x1, string x2, string x3)
    {
        // The shop has nothing to sell yet: its entries are plain lines of text between rules, nothing like a button.
        var entry = Ui.Group(card, name, UiAnchor.Center, at: new(0, y), size: new(780, 200));
        // The entry is 200 high, so a rule at -112 falls just below it, in the gap of 40 that the
        // 240 spacing leaves before the next entry.
        var rule = Ui.Image(entry, "rule", "rounded", Color.Hex("#FFFFFF30"), at: new(0, -112), size: new(740, 6));
        rule.RaycastTarget = false;
        // Coins overlap in rows of three, 26 apart, with odd ones raised by 10. Coin 3 starts the
        // second row at (-300, 30) and coin 4 follows at (-274, 20).
        for (int i = 0; i < coins; i++)
            Ui.Image(entry, $"coin_{i}", "coin", Color.White, at: new(-300 + (i % 3) * 26, -20 + i / 3 * 40 + (i % 2) * 10), size: new(90, 90));
        Ui.Label(entry, "caption", caption, 48, Color.White, at: new(20, 40), size: new(400, 70), TextAlignment.MiddleLeft);
        var xcoin = Ui.Label(entry, "txt_xcoin", "x2", 44, Color.White, at: new(20, -40), size: new(300, 60), TextAlignment.MiddleLeft);
        var earn = Ui.Label(entry, "txt_coin_earn", "", 54, Palette.Gold, at: new(20, -40), size: new(400, 70), TextAlignment.MiddleLeft, 4);
        // ShopItem receives both labels and the three texts, so changing which amount is shown is
        // its task and the builder keeps no reference to the entry.
        var item = entry.GameObject.AddComponent<ShopItem>();
        item.txt_xcoin = xcoin;
        item.txt_coin_earn = earn;
        item.x1_earn = x1;
        item.x2_earn = x2;
        item.x3_earn = x3;
    }
}
