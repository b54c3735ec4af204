/*
 * Builds the daily calendar and the gift popup, each on a root and card from PopupBuilder.Frame,
 * and returns the popup component with its parts filled in. Daily creates seven day boxes and
 * records their buttons, amounts and claimed marks in parallel lists, then adds one highlight
 * frame made by Highlight and Edge. Gift adds a particle burst beside the card, placed at
 * GiftBurstPoint. Amounts start as "0", so the real numbers have to be written in through the
 * stored labels.
 */
using System.Numerics;
using Mergefield.Engine.Effects;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;

namespace Mergefield.Game.Content;

/// <summary>The popups that hand out coins outside the battle: the seven-day calendar and the map's gift.</summary>
public static class RewardPopupBuilder
{
    /// <summary>
    /// Used for days one to six; the seventh box gets its own purple.
    /// </summary>
    private static readonly Color DayColor = Color.Hex("#3E6FD8");

    /// <summary>
    /// The day boxes and both claim buttons are created with a null click handler. Their behaviour
    /// has to be attached through btns, btn_claimx2 and btn_claim, unlike in Gift, where the
    /// handler is passed in directly.
    /// </summary>
    public static DailyReward Daily(Canvas canvas)
    {
        var size = new Vector2(960, 1420);
        var (root, card) = PopupBuilder.Frame(canvas, "DailyRewardPopup", size, "DAILY REWARD");
        var popup = root.AddComponent<DailyReward>();
        popup.main = card.Transform;

        var dayBox = new Vector2(270, 290);
        for (int i = 0; i < 7; i++)
        {
            bool last = i == 6;
            // Days one to six form two rows of three, with integer division choosing the row: i =
            // 0 lands at (-290, 330) and i = 5 at (290, 20). The seventh day gets a row of its
            // own, 850 wide, which is exactly the grid's width: 2 * 290 + 270.
            var at = last ? new Vector2(0, -390) : new Vector2((i % 3 - 1) * 290, 330 - i / 3 * 310);
            var box = last ? new Vector2(850, 230) : dayBox;
            var day = Ui.Button<ButtonEffectLogic>(card, $"day_{i + 1}", "rounded", at, size: box, null);
            day.GetComponent<Image>()!.Color = last ? Color.Hex("#7B4FD8") : DayColor;
            // Measured from the top edge so that it suits both box heights: y is 103 in a 290-high
            // box and 73 in the 230-high one.
            Ui.Label(day, "txt_day", "DAY " + (i + 1), 44, Color.White, at: new(0, box.Y / 2 - 42), size: new(box.X - 20, 60));
            Ui.Image(day, "coin", "coin", Color.White, at: last ? new Vector2(-150, -10) : new Vector2(0, 5), size: new(100, 100));
            var coins = Ui.Label(day, "txt_coin", "0", 52, Palette.Gold, at: last ? new Vector2(60, -10) : new Vector2(0, -95), size: new(260, 70), outline: 4);
            // Created after the coin and the amount, so the shade is drawn over them. Neither of
            // its images takes raycasts, which leaves the day button underneath able to receive
            // taps.
            var past = Ui.Group(day, "claimed", UiAnchor.Center, at: Vector2.Zero, size: box);
            UiFactory.CreatePanel(past, "shade", Color.Hex("#00000070"), "rounded").RaycastTarget = false;
            Ui.Image(past, "check", "check", Color.Hex("#5EE06A"), at: Vector2.Zero, size: new(130, 130)).RaycastTarget = false;
            past.GameObject.SetActive(false);
            // The three lists grow together, so index i means day i + 1 in each of them; skipping
            // an entry in one would shift the later days.
            popup.btns.Add(day);
            popup.txt_coin.Add(coins);
            popup.past_marks.Add(past.GameObject);
        }

        popup.highlight = Highlight(card);

        var ad = Ui.Button<ButtonEffectLogic>(card, "btn_claimx2", "button_orange", at: new(-215, -600), size: new(400, 140), null);
        Ui.Image(ad, "play", "play", Color.White, at: new(-130, 0), size: new(64, 64));
        Ui.Label(ad, "txt", "WATCH AD", 46, Color.White, at: new(35, 0), size: new(280, 80), outline: 4);
        popup.btn_claimx2 = ad;
        var claim = Ui.Button<ButtonEffectLogic>(card, "btn_claim", "button_green", at: new(215, -600), size: new(400, 140), null);
        Ui.Label(claim, "txt", "CLAIM", 56, Color.White, at: Vector2.Zero, size: new(360, 90), outline: 4);
        popup.btn_claim = claim;
        // Closing leaves today's reward unclaimed: it is offered again at the next start today.
        PopupBuilder.CloseButton(card, size, popup.Hide);
        return popup;
    }

    /// <summary>A gold frame just outside the day it marks, with a glow behind the day's content.</summary>
    private static RectTransform Highlight(RectTransform card)
    {
        var frame = UiFactory.CreateRect(card, "highlight");
        // The negative inset pushes the frame 12 units beyond its parent on every side. The parent
        // here is the card, so the frame outlines a single day only once it is a child of that
        // day's box; a 270 by 290 day then gets a 294 by 314 frame.
        frame.Stretch(-12f);
        var glow = UiFactory.CreatePanel(frame, "glow", Color.Hex("#FFE38A60"), "rounded");
        glow.RaycastTarget = false;
        const float t = 14f;
        // The anchors span the whole side, so the zero in thickness means "as long as the frame"
        // and only the other axis carries the 14 units.
        Edge(frame, "top", anchorMin: new(0, 1), anchorMax: new(1, 1), thickness: new(0, t));
        Edge(frame, "bottom", anchorMin: new(0, 0), anchorMax: new(1, 0), thickness: new(0, t));
        Edge(frame, "left", anchorMin: new(0, 0), anchorMax: new(0, 1), thickness: new(t, 0));
        Edge(frame, "right", anchorMin: new(1, 0), anchorMax: new(1, 1), thickness: new(t, 0));
        return frame;
    }

    private static void Edge(RectTransform frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 thickness)
    {
        var bar = UiFactory.CreateImage(frame, name, "rounded", Palette.Gold);
        bar.RaycastTarget = false;
        bar.RectTransform.SetAnchors(anchorMin, anchorMax);
        // A centred pivot at offset zero puts the bar astride the frame's edge, 7 units inside and
        // 7 outside.
        bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        bar.RectTransform.SizeDelta = thickness;
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Where the gift's burst plays: over the gift box on the map.</summary>
    public static readonly Vector3 GiftBurstPoint = LevelBuilder.GiftPosition + new Vector3(0, 1.2f, 0);

    public static GiftPopup Gift(Canvas canvas)
    {
        var size = new Vector2(820, 940);
        var (root, card) = PopupBuilder.Frame(canvas, "GiftPopup", size, "FREE GIFT");
        var popup = root.AddComponent<GiftPopup>();
        popup.main = card.Transform;

        Ui.Image(card, "glow", "glow", Color.Hex("#FFE38AB0"), at: new(0, 110), size: new(520, 520)).RaycastTarget = false;
        var box = Ui.Image(card, "gift", "gift", Color.White, at: new(0, 110), size: new(300, 300));
        box.GameObject.AddComponent<Bob>().amplitude = 10f;

        Ui.Image(card, "coin", "coin", Color.White, at: new(-150, -120), size: new(100, 100));
        // The dark label is the parent and the gold one its child, so the gold text is drawn on
        // top and moves along with it. Only the shadow is stored in the popup, so the gold text
        // has to be reached through it, and a new amount must go into both.
        var shadow = Ui.Label(card, "txt_coin", "0", 84, Color.Hex("#00000080"), at: new(64, -128), size: new(320, 110), outline: 0);
        Ui.Label(shadow, "txt", "0", 84, Palette.Gold, at: new(-4, 8), size: new(320, 110), outline: 5);
        popup.txt_coin = shadow;

        var take = Ui.Button<ButtonEffectLogic>(card, "btn_reward", "button_green", at: new(0, -320), size: new(520, 150), () => popup.ClickReward());
        Ui.Image(take, "play", "play", Color.White, at: new(-160, 0), size: new(70, 70));
        Ui.Label(take, "txt", "CLAIM", 64, Color.White, at: new(40, 0), size: new(320, 100), outline: 5);
        PopupBuilder.CloseButton(card, size, popup.Hide);

        // The burst lives under the popup's root, whose space is the world's (the root is not moved or scaled).
        var burst = new GameObject(canvas.World, "par", root.Transform);
        burst.Transform.LocalPosition = GiftBurstPoint;
        var par = burst.AddComponent<ParticleBurst>();
        par.Count = 28;
        par.Speed = 5f;
        par.Lifetime = 0.9f;
        par.Size = 0.22f;
        par.StartColor = Palette.Gold;
        // Ending at zero alpha lets the particles fade out over their lifetime instead of
        // vanishing at full colour.
        par.EndColor = Color.Hex("#FFF4B0").WithAlpha(0f);
        popup.par = par;
        return popup;
    }
}
