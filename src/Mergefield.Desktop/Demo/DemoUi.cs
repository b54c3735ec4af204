/*
 * Lays out the demo's screen canvas, connects DemoAdvert to the coin text and the advert button,
 * and gives each figure passed in a health bar on a canvas of its own in the world. The moving
 * parts need no further calls: FillLoop and Pulse start their next tween from the completion of
 * the last, and FaceCamera realigns each bar in LateUpdate.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.Tweening;
using Mergefield.Engine.UI;

namespace Mergefield.Desktop.Demo;

/// <summary>The demo's interface: a title, a coin counter, a timer ring, two buttons and health bars over the figures.</summary>
internal static class DemoUi
{
    /// <summary>
    /// DemoHud holds the same words in a constant of its own, so a new wording has to be entered in
    /// both.
    /// </summary>
    public const string HintText = "Press A for a house advert";

    public static void Build(World world, IReadOnlyList<Transform> figures)
    {
        var canvas = UiFactory.CreateCanvas(world, "HUD");

        var title = UiFactory.CreateText(canvas, "Title", "Mergefield", 140f, Color.white, new Vector2(1000f, 190f));
        title.rectTransform.Place(UiAnchor.TopCenter, new Vector2(0f, -150f), new Vector2(1000f, 190f));
        title.outlineColor = Color.Hex("#3c2a5a");
        title.outlineWidth = 9f;

        var pill = UiFactory.CreateImage(canvas, "Coins", "rounded", new Color(0f, 0f, 0f, 0.35f), new Vector2(330f, 96f));
        pill.rectTransform.Place(UiAnchor.TopLeft, new Vector2(40f, -40f), new Vector2(330f, 96f));
        var coin = UiFactory.CreateImage(pill, "Coin", "coin", Color.white, new Vector2(110f, 110f));
        coin.rectTransform.Place(UiAnchor.MiddleLeft, new Vector2(-14f, 0f), new Vector2(110f, 110f));
        // Must match the starting count in DemoAdvert, which never reads this text: its first paid
        // advert writes 1,350 here.
        var coins = UiFactory.CreateText(pill, "Amount", "1,250", 58f, Color.white, new Vector2(210f, 90f));
        coins.rectTransform.Place(UiAnchor.MiddleRight, new Vector2(-24f, 0f), new Vector2(210f, 90f));
        coins.alignment = TextAlignment.MiddleRight;

        var lives = UiFactory.CreateImage(canvas, "Lives", "heart", Color.white, new Vector2(96f, 96f));
        lives.rectTransform.Place(UiAnchor.TopRight, new Vector2(-150f, -40f), new Vector2(96f, 96f));
        var livesText = UiFactory.CreateText(canvas, "LivesText", "3", 60f, Color.white, new Vector2(100f, 96f));
        livesText.rectTransform.Place(UiAnchor.TopRight, new Vector2(-40f, -40f), new Vector2(100f, 96f));
        livesText.outlineColor = Color.Hex("#7a1e2c");
        livesText.outlineWidth = 5f;

        // A timer ring that sweeps round and starts again.
        var ringBack = UiFactory.CreateImage(canvas, "TimerBack", "circle", new Color(0f, 0f, 0f, 0.3f), new Vector2(120f, 120f));
        ringBack.rectTransform.Place(UiAnchor.TopRight, new Vector2(-40f, -160f), new Vector2(120f, 120f));
        // A child of the dark disc and 20 units smaller, so the disc shows as a rim around it.
        var ring = UiFactory.CreateFilledImage(ringBack, "Timer", "circle", Color.Hex("#ffd23f"), new Vector2(100f, 100f), FillMethod.Radial360);
        ring.fillOrigin = 2;
        ring.gameObject.AddComponent<FillLoop>();

        var ad = UiFactory.CreateButton(canvas, "AdButton", "button_green", new Vector2(430f, 170f), "Free coins", 56f);
        // The two buttons are 430 wide and centred 235 to either side of the middle, which leaves
        // a gap of 40 between them.
        ad.rectTransform.Place(UiAnchor.BottomCenter, new Vector2(-235f, 210f), new Vector2(430f, 170f));
        var start = UiFactory.CreateButton(canvas, "StartButton", "button_blue", new Vector2(430f, 170f), "Battle!", 62f);
        start.rectTransform.Place(UiAnchor.BottomCenter, new Vector2(235f, 210f), new Vector2(430f, 170f));
        start.gameObject.AddComponent<Pulse>();
        Outline(ad.gameObject, "#2f6b25");
        Outline(start.gameObject, "#1f4f85");

        // DemoAdvert subscribes to its button in Start, so both fields have to be set before that
        // runs.
        var advert = canvas.gameObject.AddComponent<DemoAdvert>();
        advert.coinText = coins;
        advert.button = ad;

        var hint = UiFactory.CreateText(canvas, "Hint", HintText, 44f, Color.white, new Vector2(1000f, 70f));
        hint.rectTransform.Place(UiAnchor.BottomCenter, new Vector2(0f, 90f), new Vector2(1000f, 70f));

        for (int i = 0; i < figures.Count; i++) HealthBar(world, figures[i], 0.35f + 0.3f * i);
    }

    /// <summary>
    /// Recolours the label found among the button's children; a button without a Text is left as it
    /// is.
    /// </summary>
    private static void Outline(GameObject button, string hex)
    {
        var label = button.GetComponentInChildren<Text>();
        if (label is null) return;
        label.outlineColor = Color.Hex(hex);
        label.outlineWidth = 5f;
    }

    private static void HealthBar(World world, Transform figure, float phase)
    {
        // At a scale of 0.01 the 120 x 20 canvas measures 1.2 x 0.2 in the world. It hangs on the
        // figure, so it bobs along, at 2.75 above the root to clear the hat centred at 2.15.
        var canvas = UiFactory.CreateWorldCanvas(world, "HealthBar", new Vector2(120f, 20f), figure);
        canvas.transform.localPosition = new Vector3(0f, 2.75f, 0f);
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        // The figure's root is turned 180 degrees about Y and the bar would turn with it; this
        // sets the world rotation instead.
        canvas.gameObject.AddComponent<FaceCamera>();
        UiFactory.CreatePanel(canvas, "Back", new Color(0.1f, 0.08f, 0.12f, 0.75f), "rounded");
        var fill = UiFactory.CreateFilledImage(canvas, "Fill", "rounded", Color.Hex("#ff5a5f"), new Vector2(112f, 13f));
        // Phases 0.35, 0.65 and 0.95 give fills of 0.825, 0.675 and 0.525, so the bars differ from
        // figure to figure.
        fill.fillAmount = 1f - phase * 0.5f;
    }
}

/// <summary>Sweeps a filled image from empty to full, over and over.</summary>
internal sealed class FillLoop : Behaviour
{
    protected override void Start() => Run();

    private void Run()
    {
        // Needs an Image on the same object; without one the next line throws.
        var img = GetComponent<Image>()!;
        // The last sweep ended at 1, so without this reset the next tween would have nothing left
        // to fill.
        img.fillAmount = 0f;
        img.TweenFill(1f, 3f).SetEase(Ease.Linear).OnComplete(Run);
    }
}

/// <summary>Breathes the object's scale to draw the eye.</summary>
internal sealed class Pulse : Behaviour
{
    protected override void Start() => Grow();

    /// <summary>
    /// Grow and Shrink call each other on completion, one breath taking 0.9 s. Both aim at fixed
    /// scales, 1.07 and 1, so the size does not drift over many rounds.
    /// </summary>
    private void Grow() => transform.TweenScale(1.07f, 0.45f).SetEase(Ease.InOutSine).OnComplete(Shrink);

    private void Shrink() => transform.TweenScale(1f, 0.45f).SetEase(Ease.InOutSine).OnComplete(Grow);
}

/// <summary>Keeps a world canvas turned to the main camera, as health bars are.</summary>
internal sealed class FaceCamera : Behaviour
{
    /// <summary>
    /// Runs after the step's Update calls, so the bar takes the camera's rotation as they left it.
    /// With no main camera it keeps the rotation it has.
    /// </summary>
    protected override void LateUpdate()
    {
        var cam = World.MainCamera;
        if (cam is null) return;
        // Face the same way as the camera so the canvas reads left to right.
        transform.rotation = cam.transform.rotation;
    }
}
