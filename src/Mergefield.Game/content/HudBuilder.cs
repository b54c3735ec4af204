/*
 * Creates the widgets of the main screen once and hands the ones that change later to their
 * owners. Build runs TopBar, StartPanel, the reinforcement button and Notice in that order, and
 * the order is also the drawing order, which the tutorial overlay depends on. References go out by
 * two routes: what LevelControl drives is written straight into its fields, while the rest is
 * collected in the returned Hud. Presses go the other way, from button callbacks to LevelControl
 * or to the UIController obtained through ui. Widgets that depend on the state of the game are
 * created hidden.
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

/// <summary>
/// The game screen's interface: the top bar (coins, level, progress, side health), the start panel with the shop
/// and the fight button, the tutorial overlay, and the notice line. Buttons are wired to the controllers here,
/// as an editor would bind them.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// References for callers outside LevelControl. The null! initialisers only quiet the compiler:
    /// Build fills every field before it returns, so a field added here also needs an assignment in
    /// Build, TopBar or StartPanel.
    /// </summary>
    public sealed class Hud
    {
        public Canvas Canvas = null!;
        public PanelMoney PanelMoney = null!;
        public NotiPopup Noti = null!;
        public GameObject Deleting = null!;
        public Text TxtAddCoin = null!;
        public GameObject BtnAddCoin = null!;
        public GameObject BtnDictionary = null!;
        public GameObject FadeButton = null!;
    }

    /// <summary>The start panel's middle row: four buttons side by side, none touching.</summary>
    private const float MidRowY = -30f, MidRowInner = 132f, MidRowOuter = 402f;
    /// <summary>
    /// Width 246 fits the two offsets: the inner buttons span 9 to 255 on each side of the centre
    /// and the outer ones 279 to 525, leaving gaps of 18 and 24 and staying inside the panel's half
    /// width of 540. Check these sums again when changing any of the three values.
    /// </summary>
    private static readonly Vector2 MidRowButton = new(246, 120);

    /// <summary>Reference units kept free at the bottom for the banner advert.</summary>
    public const float BannerHeight = 120f;

    /// <summary>
    /// ui is a function, not a controller, because it is called only inside the click handlers. The
    /// HUD can therefore be built before the UIController exists, as long as it exists by the first
    /// press.
    /// </summary>
    public static Hud Build(World world, LevelControl control, Func<UIController> ui)
    {
        var hud = new Hud();
        var canvas = UiFactory.CreateCanvas(world, "HUD", 0);
        hud.Canvas = canvas;

        // TopBar has to come before StartPanel. The tutorial overlay made there covers only what
        // is drawn earlier, so a top bar built later would stay bright and pressable during the
        // tutorial.
        TopBar(world, canvas, control, hud, ui);
        hud.FadeButton = StartPanel(world, canvas, control, ui, out hud.Deleting);
        // This button hangs on the canvas itself and not under start_ui, so it can be shown while
        // the start panel is hidden. Build there also stores it in control.btn_ally_in_battle,
        // which is why nothing is returned.
        ReinforcementButtonBuilder.Build(canvas, control);
        hud.Noti = Notice(canvas);
        return hud;
    }

    /// <summary>
    /// Fills both receivers: hud gets the coin panel, the add-coin offer and the dictionary button,
    /// and control gets the level nodes, the new-map group and the two health fills.
    /// </summary>
    private static void TopBar(World world, Canvas canvas, LevelControl control, Hud hud, Func<UIController> ui)
    {
        // Coin panel.
        // Narrow enough to leave a clear gap before the level title and its progress nodes.
        var panel = Ui.Group(canvas, "PanelMoney", UiAnchor.TopLeft, at: new(30, -40), size: new(320, 120));
        UiFactory.CreatePanel(panel, "bg", Ui.Shade, "rounded");
        var coin = Ui.Image(panel, "Coin", "coin", Color.White, at: new(-105, 0), size: new(96, 96));
        var fake = Ui.Label(panel, "txtCoinFake", "0", 62, Palette.Gold, at: new(50, 16), size: new(210, 66), TextAlignment.MiddleLeft);
        // Readable at the smallest window (12 px at 1280 x 720): no text of the interface is smaller than 32.
        var exact = Ui.Label(panel, "txtCoin", "0", 33, Color.Hex("#FFFFFFC8"), at: new(50, -37), size: new(210, 40), TextAlignment.MiddleLeft, 2);
        // The component sits on the group and gets its two labels and the coin image by hand. The
        // large gold label goes to txtCoinFake and the small pale one to txtCoin; swapping them
        // would still compile.
        var money = panel.GameObject.AddComponent<PanelMoney>();
        money.txtCoin = exact;
        money.txtCoinFake = fake;
        money.Coin = coin.GameObject;
        hud.PanelMoney = money;

        // Add-coin offer under the coin panel (from level 4 on).
        var add = Ui.Button<ButtonEffectLogic>(canvas, "btn_add_coin", "button_orange", at: new(185, -215), size: new(300, 84), () => ui().ShowAddCoin(), UiAnchor.TopLeft);
        Ui.Image(add, "ad", "play", Color.White, at: new(-105, 0), size: new(50, 50));
        // The amount is written later through the Hud, so the label starts at +0 and is kept apart
        // from the button object, which is kept for showing or hiding the whole offer.
        hud.TxtAddCoin = Ui.Label(add, "txt_add_coin", "+0", 44, Color.White, at: new(25, 0), size: new(220, 70));
        hud.BtnAddCoin = add.GameObject;

        // Level title, progress nodes and the next-map progress.
        var title = Ui.Group(canvas, "level", UiAnchor.TopCenter, at: new(0, -40), size: new(420, 200));
        var label = Ui.Label(title, "txt_level", "LEVEL 1", 68, Color.White, at: new(0, 55), size: new(420, 90));
        title.GameObject.AddComponent<LevelTitle>().label = label;
        var nodes = new List<Transform>(10);
        for (int i = 0; i < 10; i++)
        {
            // The row is centred on the title: i = 0 gives x = -144 and i = 9 gives 144. A step of
            // 32 with circles 28 wide leaves gaps of 4. Another number of nodes needs another
            // starting x.
            var node = Ui.Image(title, $"node_{i}", "circle", Color.Hex("#00000060"), at: new(-144 + i * 32, -12), size: new(28, 28));
            Ui.Image(node, "mark", "circle", Palette.Gold, at: Vector2.Zero, size: new(22, 22));
            nodes.Add(node.Transform);
        }
        // The list holds the dark outer circles in order from left to right; each gold mark is
        // reached as the child of its node.
        control.level_nodes = nodes;
        var mapProgress = Ui.Group(title, "new_map_progress", UiAnchor.Center, at: new(0, -64), size: new(330, 48));
        UiFactory.CreatePanel(mapProgress, "bg", Ui.Shade, "rounded");
        Ui.Label(mapProgress, "txt", "NEW MAP", 33, Color.Hex("#FFFFFFE0"), at: new(-62, 0), size: new(190, 44));
        // Three stars at x = 70, 110 and 150, to the right of the caption, named mark_0 to mark_2
        // in that order.
        for (int i = 0; i < 3; i++) Ui.Image(mapProgress, $"mark_{i}", "star", Palette.Gold, at: new(70 + i * 40, 0), size: new(36, 36));
        control.new_map_progress = mapProgress.GameObject;

        // Shop, settings and dictionary on the right.
        var shopButton = Ui.Button<ButtonEffectLogic>(canvas, "btn_shop", "button_green", at: new(-215, -90), size: new(110, 110), () => ui().ShowShop(), UiAnchor.TopRight);
        Ui.Image(shopButton, "icon", "coin", Color.White, at: new(0, 8), size: new(60, 60));
        Ui.Label(shopButton, "txt", "SHOP", 32, Color.White, at: new(0, -36), size: new(110, 36), outline: 2);
        var setting = Ui.Button<ButtonEffectLogic>(canvas, "btn_setting", "button_blue", at: new(-80, -90), size: new(110, 110), () => ui().ShowSetting(), UiAnchor.TopRight);
        Ui.Image(setting, "icon", "gear", Color.White, at: Vector2.Zero, size: new(64, 64));
        // Sits straight below the settings button: same x and 130 lower, which leaves 20 between
        // two buttons 110 high.
        var dict = Ui.Button<ButtonEffectLogic>(canvas, "btn_dictionary", "button_blue", at: new(-80, -220), size: new(110, 110), () => ui().ShowDictionary(), UiAnchor.TopRight);
        Ui.Image(dict, "icon", "book", Color.White, at: Vector2.Zero, size: new(64, 64));
        hud.BtnDictionary = dict.GameObject;

        // Side health bars.
        // Side health: the team on the left, the enemies on the right.
        control.img_ally_hp = SideBar(canvas, "ally_hp", at: new(-262, -292), Palette.AllyHp, "heart");
        control.img_enemy_hp = SideBar(canvas, "enemy_hp", at: new(262, -292), Palette.EnemyHp, "sword");
    }

    /// <summary>
    /// Builds one bar from back to front: dark back, coloured fill, icon. Only the fill is
    /// returned, since it is the part that changes with health. The bars are 500 wide at x = -262
    /// and 262, so a gap of 24 stays between them.
    /// </summary>
    private static Image SideBar(Canvas canvas, string name, Vector2 at, Color color, string icon)
    {
        var group = Ui.Group(canvas, name, UiAnchor.TopCenter, at, size: new(500, 48));
        Ui.Image(group, "back", "rounded", Palette.BarBack, at: new(22, 0), size: new(450, 34));
        var fill = UiFactory.CreateFilledImage(group, "fill", "rounded", color, size: new(440, 24));
        // The fill is created centred, so it is moved by the same 22 as the back. At 440 x 24
        // inside 450 x 34 it then shows an even border of 5; shifting one without the other would
        // break the frame.
        fill.RectTransform.AnchoredPosition = new Vector2(22, 0);
        Ui.Image(group, "icon", icon, Color.White, at: new(-222, 0), size: new(48, 48));
        return fill;
    }

    /// <summary>
    /// The start panel. Its first child is the hint; its last two (the fight button and the shop) keep their state.
    /// Returns the tutorial's dimming overlay.
    /// </summary>
    private static GameObject StartPanel(World world, Canvas canvas, LevelControl control, Func<UIController> ui, out GameObject deletingMarker)
    {
        // Lifted clear of the advert banner along the bottom edge.
        var start = Ui.Group(canvas, "start_ui", UiAnchor.BottomCenter, at: new(0, BannerHeight), size: new(1080, 620));
        control.start_ui = start.GameObject;

        var hint = Ui.Group(start, "hint", UiAnchor.Center, at: new(0, 10), size: new(500, 120));
        var hintBody = Ui.Group(hint, "body", UiAnchor.Center, at: Vector2.Zero, size: new(500, 120));
        Ui.Label(hintBody, "txt", "Tap FIGHT to battle!", 44, Color.White, at: new(0, 20), size: new(600, 60));
        Ui.Image(hintBody, "hand", "hand", Color.White, at: new(120, -60), size: new(90, 90)).GameObject.AddComponent<Bob>();
        // The component is added now, but its target is set at the end of the method, because the
        // FIGHT button it follows has not been created yet.
        var hintFollows = hint.GameObject.AddComponent<ShowWith>();
        hint.GameObject.SetActive(false);

        // trap_panel, ad_panel and shop share one size and centre, so positions in all three can
        // be compared directly. That is how the e4/e7 buttons of the shop line up with TRAP and
        // UPGRADE here. New groups belong between the hint and the fight button, as the panel's
        // first and last two children have fixed roles.
        var trapPanel = Ui.Group(start, "trap_panel", UiAnchor.Center, at: new(0, 0), size: new(1080, 620));
        // One row across the panel: e4/e7 animal, TRAP, UPGRADE, e4/e7 human; each button says what it buys.
        control.txt_buy_trap = PriceButton(trapPanel, "btn_buy_trap", "button_blue", at: new(-MidRowInner, MidRowY), size: MidRowButton, "TRAP", () => control.BuyTrap());
        // PriceButton returns the price label, not the button, so control can rewrite the cost
        // without knowing the layout.
        control.txt_upgrade_trap = PriceButton(trapPanel, "btn_upgrade_trap", "button_blue", at: new(MidRowInner, MidRowY), size: MidRowButton, "UPGRADE", () => control.UpgradeTrap());
        var del = Ui.Group(trapPanel, "btn_delete", UiAnchor.Center, at: new(-255, 110), size: new(100, 100));
        // The button sits inside a holder group, and the holder is what control.btn_delete gets:
        // switching it hides the button, its icon and the ring together.
        var delButton = Ui.Button<ButtonEffectLogic>(del, "delete", "button_red", at: Vector2.Zero, size: new(100, 100), () => ui().ShowDeletePopup());
        Ui.Image(delButton, "icon", "x", Color.White, at: Vector2.Zero, size: new(54, 54));
        var deleting = Ui.Image(delButton, "deleting", "ring", Palette.Gold, at: Vector2.Zero, size: new(130, 130));
        // The ring is 130 wide and lies over the button of 100, so it would catch the presses
        // meant for the button if it were a raycast target.
        deleting.RaycastTarget = false;
        deleting.GameObject.SetActive(false);
        control.btn_delete = del.GameObject;
        deletingMarker = deleting.GameObject;

        // The two advert buttons stand at the outer edges, above the shop's animal and human
        // buttons. Their captions are fixed, so no label is handed to control.
        var adPanel = Ui.Group(start, "ad_panel", UiAnchor.Center, at: new(0, 0), size: new(1080, 620));
        AdButton(adPanel, "btn_animal_ads", at: new(-410, 110), "FREE", () => control.BuyAnimalByAds());
        AdButton(adPanel, "btn_human_ads", at: new(410, 110), "FREE", () => control.BuyBowByAds());

        // FIGHT comes before the shop, so the tutorial's overlay (the shop's first child) dims it too.
        var fight = Ui.Button<ButtonEffectLogic>(start, "btn_start", "button_yellow", at: new(0, -200), size: new(400, 170), () => control.StartBattle());
        // The button is 400 wide and so reaches 200 to each side, while the shop's buy buttons
        // begin at 215. Widening it by more than 30 makes them overlap.
        Ui.Label(fight, "txt", "FIGHT!", 72, Color.White, at: Vector2.Zero, size: new(380, 120), outline: 5);
        control.btn_start = fight.GameObject;

        var shop = Ui.Group(start, "shop", UiAnchor.Center, at: Vector2.Zero, size: new(1080, 620));
        // The overlay is the shop's first child: it dims, and takes the presses of, everything drawn before it (the
        // top bar, the board, the advert and trap buttons), while the highlighted buy button stays above it.
        var fade = UiFactory.CreateImage(shop, "fade_button", null, Color.Hex("#000000A0"), size: new(8000, 8000));
        // The size of 8000 is needed because the image is centred in the shop group, low on the
        // screen, and must still reach past every edge of the window. It starts hidden, and Build
        // passes it on as hud.FadeButton for the tutorial to switch.
        fade.GameObject.SetActive(false);
        // Both calls must follow the overlay, or it would cover the very buttons the tutorial
        // wants pressed.
        BuyButtons(shop, control, animal: true);
        BuyButtons(shop, control, animal: false);
        var full = Ui.Label(shop, "txt_all_positio_filled", LevelControl.BoardFullNotice, 40, Palette.Gold, at: new(30, 110), size: new(400, 70));
        full.GameObject.SetActive(false);
        control.txt_all_positio_filled = full.GameObject;

        hintFollows.target = fight.GameObject; // the hint asks for FIGHT: it is not shown while FIGHT is hidden
        return fade.GameObject;
    }

    /// <summary>
    /// Builds one side of the shop, mirrored by the sign of x: a main buy button, its grey twin for
    /// when coins are short, and the second button for e4 or e7. The object names are put together
    /// from kind, for example buy_animal, notbuy_animal and buy_animal2.
    /// </summary>
    private static void BuyButtons(RectTransform shop, LevelControl control, bool animal)
    {
        float x = animal ? -370 : 370;
        string kind = animal ? "animal" : "human";
        string icon = animal ? "heart" : "sword";
        var buy = Ui.Button<ButtonEffectLogic>(shop, "buy_" + kind, "button_green", at: new(x, -200), size: new(310, 170),
            animal ? () => control.BuyAnimal() : () => control.BuyBow());
        Ui.Image(buy, "icon", icon, Color.White, at: new(0, 36), size: new(64, 64));
        Ui.Image(buy, "coin", "coin", Color.White, at: new(-70, -40), size: new(44, 44));
        var price = Ui.Label(buy, "txt_" + kind, "0", 50, Color.White, at: new(20, -40), size: new(200, 60));
        var echo = Ui.Label(price, "echo", "0", 50, Color.White, at: Vector2.Zero, size: new(200, 60));
        echo.GameObject.SetActive(false); // the label's twin; the unaffordable look mirrors it
        // A child of the buy button, so it vanishes with it when the grey twin takes over.
        var handHint = Ui.Image(buy, "tutorial_hand", "hand", Color.White, at: new(80, -90), size: new(100, 100));
        handHint.GameObject.AddComponent<Bob>();
        handHint.GameObject.SetActive(false);

        // Same place and size as the buy button, so only one of the two should be active at a
        // time; the grey one starts hidden. It calls the same purchase method, which leaves the
        // answer to a press without enough coins to LevelControl.
        var notbuy = Ui.Button<ButtonEffectLogic>(shop, "notbuy_" + kind, "button_grey", at: new(x, -200), size: new(310, 170), null);
        notbuy.OnClick.AddListener(animal ? () => control.BuyAnimal() : () => control.BuyBow());
        Ui.Image(notbuy, "icon", icon, Color.Hex("#FFFFFFA0"), at: new(0, 36), size: new(64, 64));
        Ui.Image(notbuy, "coin", "coin", Color.Hex("#FFFFFFA0"), at: new(-70, -40), size: new(44, 44));
        var mirror = Ui.Label(notbuy, "price", "0", 50, Color.Hex("#FFFFFFA0"), at: new(20, -40), size: new(200, 60));
        // The grey label takes its text from price through this component. control gets only
        // price, so a cost is written in one place and the two looks cannot drift apart.
        mirror.GameObject.AddComponent<TextMirror>().source = price;
        notbuy.GameObject.SetActive(false);

        var second = Ui.Button<ButtonEffectLogic>(shop, "buy_" + kind + "2", "button_purple", at: new(animal ? -MidRowOuter : MidRowOuter, MidRowY), size: MidRowButton,
            animal ? () => control.BuyAnimal2() : () => control.BuyBow2());
        Ui.Label(second, "caption", animal ? "ANIMAL" : "HUMAN", 32, Color.White, at: new(30, 26), size: new(170, 44));
        Ui.Image(second, "coin", "coin", Color.White, at: new(-20, -24), size: new(34, 34));
        var price2 = Ui.Label(second, "txt_" + kind + "2", "0", 38, Color.White, at: new(50, -24), size: new(130, 50));
        // Both badges lie on the same spot and start hidden; the one that matches the grade on
        // offer is to be switched on, never both.
        var b4 = Badge(second, "i_" + kind + "4", "e4", Color.Hex("#2FB36A"));
        var b7 = Badge(second, "i_" + kind + "7", "e7", Color.Hex("#B34FE0"));
        second.GameObject.SetActive(false);

        // LevelControl has separate fields for each side, so a widget added above has to be stored
        // in both branches, or one side is left with a null reference.
        if (animal)
        {
            control.buy_animal = buy.GameObject; control.notbuy_animal = notbuy.GameObject; control.buy_animal2 = second.GameObject;
            control.txt_animal = price; control.txt_animal2 = price2; control.i_animal4 = b4; control.i_animal7 = b7;
        }
        else
        {
            control.buy_human = buy.GameObject; control.notbuy_human = notbuy.GameObject; control.buy_human2 = second.GameObject;
            control.txt_human = price; control.txt_human2 = price2; control.i_human4 = b4; control.i_human7 = b7;
        }
    }

    private static GameObject Badge(Component parent, string name, string text, Color color)
    {
        var badge = Ui.Image(parent, name, "circle", color, at: new(-80, 0), size: new(70, 70));
        Ui.Label(badge, "txt", text, 32, Color.White, at: Vector2.Zero, size: new(70, 70));
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    /// <summary>
    /// The caption sits at y = 26 and the coin with its price at y = -24, two rows within a button
    /// 120 high. The caption is as wide as the button, so a longer word needs a wider size. The
    /// price shows 0 until the returned label is written.
    /// </summary>
    private static Text PriceButton(Component parent, string name, string sprite, Vector2 at, Vector2 size, string caption, Action onClick)
    {
        var b = Ui.Button<ButtonEffectLogic>(parent, name, sprite, at, size, onClick);
        Ui.Label(b, "caption", caption, 32, Color.White, at: new(0, 26), size: new(size.X, 44));
        Ui.Image(b, "coin", "coin", Color.White, at: new(-55, -24), size: new(34, 34));
        return Ui.Label(b, "price", "0", 38, Color.White, at: new(20, -24), size: new(150, 50));
    }

    private static void AdButton(Component parent, string name, Vector2 at, string caption, Action onClick)
    {
        var b = Ui.Button<ButtonEffectLogic>(parent, name, "button_orange", at, size: new(200, 100), onClick);
        Ui.Image(b, "ad", "play", Color.White, at: new(-55, 0), size: new(50, 50));
        Ui.Label(b, "caption", caption, 38, Color.White, at: new(25, 0), size: new(130, 60));
    }

    /// <summary>
    /// Built last, so the notice is drawn over the panels and the tutorial overlay. The component
    /// sits on the root, and the inner group main is handed over separately so that it can be moved
    /// or scaled without touching the root.
    /// </summary>
    private static NotiPopup Notice(Canvas canvas)
    {
        var root = Ui.Group(canvas, "NotiPopup", UiAnchor.Center, at: new(0, 150), size: new(900, 120));
        var main = Ui.Group(root, "main", UiAnchor.Center, at: Vector2.Zero, size: new(900, 120));
        // The backdrop is 900 wide in the middle of the screen, so it lets presses through to
        // whatever lies under the notice.
        UiFactory.CreatePanel(main, "bg", Color.Hex("#101826D8"), "rounded").RaycastTarget = false;
        var text = Ui.Label(main, "txtNoti", "", 50, Color.White, at: Vector2.Zero, size: new(880, 110));
        var noti = root.GameObject.AddComponent<NotiPopup>();
        noti.txtNoti = text;
        noti.main = main;
        root.GameObject.SetActive(false);
        return noti;
    }
}
