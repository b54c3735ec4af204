/*
 * Checks which graphics lie under a point and in which order canvases are hit and drawn. Hits come
 * back top-most first, while drawing runs the other way, from the lowest canvas up and from parent
 * to child. Screen canvases are ranked by sorting order and then by creation, and world-space
 * canvases rank below them. The tests build canvases in a shuffled order, so that creation order
 * alone cannot produce the expected lists, and reuse one hit list across queries, which works
 * because RaycastAll replaces its contents.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// The middle of the default 540 x 960 window, where a graphic created without a position ends
    /// up.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Lists_every_hit_top_most_first_with_layers_and_skips_what_cannot_be_hit()
    {
        var host = new HeadlessHost();
        var ui = host.World.Ui;
        var low = UiFactory.CreateCanvas(host.World, "low", sortingOrder: 0);
        var high = UiFactory.CreateCanvas(host.World, "high", sortingOrder: 5);
        var sameOrderLater = UiFactory.CreateCanvas(host.World, "later", sortingOrder: 0);

        // Built in an order that differs from the draw order on purpose.
        var popup = UiFactory.CreateImage(high, "popup", size: new Vector2(300, 300));
        var back = UiFactory.CreatePanel(low, "back");
        var card = UiFactory.CreateImage(back, "card", size: new Vector2(400, 400));
        // Only this object's layer changes. The badge created below it still reports layer 5, so
        // layers are not taken from the parent.
        card.GameObject.Layer = 0;
        var badge = UiFactory.CreateImage(card, "badge", size: new Vector2(50, 50));
        var later = UiFactory.CreateImage(sameOrderLater, "later", size: new Vector2(100, 100));

        UiFactory.CreateText(card, "label", "hello"); // texts are not ray-cast by default
        // This and the next two images are 500 units wide and cover the point, so only the flag,
        // the inactive object or the disabled component keeps each one out.
        UiFactory.CreateImage(card, "ghost", size: new Vector2(500, 500)).RaycastTarget = false;
        UiFactory.CreateImage(card, "hidden", size: new Vector2(500, 500)).GameObject.SetActive(false);
        UiFactory.CreateImage(card, "off", size: new Vector2(500, 500)).Enabled = false;
        // Moved 300 units or 150 pixels to the right, it covers x from 407.5 to 432.5 and misses
        // the point at 270.
        UiFactory.CreateImage(card, "elsewhere", size: new Vector2(50, 50)).RectTransform.AnchoredPosition = new Vector2(300, 0);

        var hits = new List<UiHit>();
        ui.RaycastAll(Centre, hits);
        // The canvas with order 5 comes first. The two with order 0 tie, and the one created later
        // lies on top. Inside a canvas a child comes before its parent.
        Assert.Equal(new[] { "popup", "later", "badge", "card", "back" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(new[] { 5, 5, 5, 0, 5 }, hits.Select(h => h.Layer));
        Assert.Same(popup, hits[0].Graphic);
        Assert.Same(high, hits[0].Canvas);
        Assert.Same(later, hits[1].Graphic);
        Assert.Same(badge, hits[2].Graphic);

        // Raising a canvas's order reorders at once; hiding a parent removes its subtree.
        low.SortingOrder = 10;
        ui.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "badge", "card", "back", "popup", "later" }, hits.Select(h => h.GameObject.Name));
        back.GameObject.SetActive(false);
        ui.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "popup", "later" }, hits.Select(h => h.GameObject.Name));

        // Each canvas is now out for a different reason: one object is inactive, one Canvas
        // component is disabled, and the third has its only panel hidden.
        high.GameObject.SetActive(false);
        sameOrderLater.Enabled = false;
        Assert.False(ui.IsPointerOver(Centre));
    }

    [Fact]
    public void Canvases_stay_in_order_then_creation_while_their_orders_change_every_frame()
    {
        var host = new HeadlessHost();
        var canvases = new List<Canvas>();
        // Forty canvases share seven order values, so ties exist from the start and creation order
        // has to settle them.
        for (int i = 0; i < 40; i++) canvases.Add(UiFactory.CreateCanvas(host.World, "c" + i, sortingOrder: i % 7));
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var random = new Random(3);
        for (int frame = 0; frame < 30; frame++)
        {
            // A few move a little (bars as fighters walk), now and then one jumps far, ties are common.
            foreach (var c in canvases)
                if (random.Next(3) == 0) c.SortingOrder += random.Next(-2, 3);
            if (frame % 5 == 0) canvases[random.Next(canvases.Count)].SortingOrder = random.Next(-50, 50);
            if (frame == 10) canvases.Add(UiFactory.CreateCanvas(host.World, "late", sortingOrder: -100));
            // The canvas list is appended to in creation order, so the index serves as the
            // tie-breaker. The expected order is sorted from scratch each frame and compared with
            // the one the UI keeps.
            var expected = canvases.OrderBy(c => c.SortingOrder).ThenBy(c => canvases.IndexOf(c)).ToList();
            Assert.Equal(expected, host.World.Ui.Canvases);
        }
    }

    [Fact]
    public void A_shrunk_or_destroyed_graphic_is_not_hit_and_the_pointer_test_uses_the_pointer()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "c");
        var img = UiFactory.CreateImage(canvas, "img", size: new Vector2(200, 200));
        host.Pointer.MoveTo(Centre);
        host.Step();
        Assert.True(host.World.Ui.IsPointerOverAny);

        host.Pointer.MoveTo(10, 10);
        host.Step();
        Assert.False(host.World.Ui.IsPointerOverAny);

        host.Pointer.MoveTo(Centre);
        host.Step();
        // No step follows the change of scale, so the pointer test has to work from current
        // rectangles and not from those of the last frame.
        img.Transform.LocalScale = Vector3.Zero;
        Assert.False(host.World.Ui.IsPointerOverAny);
        // The scale is restored first, so that the miss after the destroy cannot be put down to
        // the zero scale.
        img.Transform.LocalScale = Vector3.One;
        GameObject.Destroy(canvas.GameObject);
        host.Step();
        Assert.False(host.World.Ui.IsPointerOverAny);
        Assert.Empty(host.World.Ui.Canvases);
    }

    [Fact]
    public void World_space_canvases_lie_under_screen_canvases_and_are_hit_only_when_asked()
    {
        var host = new HeadlessHost();
        var cam = host.World.CreateObject("cam");
        cam.AddComponent<Camera>();
        var bar = UiFactory.CreateWorldCanvas(host.World, "bar", new Vector2(2, 2));
        bar.Transform.Position = new Vector3(0, 0, 10);
        UiFactory.CreateImage(bar, "fill", size: new Vector2(2, 2));

        var hits = new List<UiHit>();
        host.World.Ui.RaycastAll(Centre, hits);
        Assert.Empty(hits); // health bars do not block taps by default

        bar.Raycasts = true;
        // Order -100 is far below the bar's, yet the screen canvas is still hit first: sorting
        // order does not lift a world canvas above a screen one.
        var screen = UiFactory.CreateCanvas(host.World, "screen", sortingOrder: -100);
        UiFactory.CreateImage(screen, "hud", size: new Vector2(100, 100));
        host.World.Ui.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "hud", "fill" }, hits.Select(h => h.GameObject.Name));

        // A bar that is not ray-cast comes first in the list; the one behind it is still hit, and neither without a camera.
        var quiet = UiFactory.CreateWorldCanvas(host.World, "quiet", new Vector2(2, 2));
        quiet.Transform.Position = new Vector3(0, 0, 10);
        // The lower order puts this canvas ahead of the bar in the list, so the search must pass
        // over it and carry on.
        quiet.SortingOrder = -50;
        UiFactory.CreateImage(quiet, "quiet_fill", size: new Vector2(2, 2));
        host.World.Ui.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "hud", "fill" }, hits.Select(h => h.GameObject.Name));
        // World canvases need the camera to be projected onto the screen. The screen canvas does
        // not, so its image is still hit.
        cam.SetActive(false);
        host.World.Ui.RaycastAll(Centre, hits);
        Assert.Equal(new[] { "hud" }, hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Drawables_come_canvas_by_canvas_depth_first_with_their_rectangles()
    {
        var host = new HeadlessHost();
        var top = UiFactory.CreateCanvas(host.World, "top", 1);
        var bottom = UiFactory.CreateCanvas(host.World, "bottom", 0);
        var a = UiFactory.CreatePanel(bottom, "a");
        UiFactory.CreateImage(a, "a1", size: new Vector2(10, 10));
        UiFactory.CreateText(a, "a2", "x", 60f).Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        UiFactory.CreateImage(top, "t", size: new Vector2(10, 10));
        UiFactory.CreateImage(bottom, "b", size: new Vector2(10, 10));

        var rec = new Recorder();
        host.World.Ui.VisitDrawables(RenderMode.ScreenSpaceOverlay, rec);
        // The whole subtree of the panel is visited before its sibling b. The image t comes last
        // because its canvas has the higher order, although it was created before b.
        Assert.Equal(new[] { "a", "a1", "a2", "b", "t" }, rec.Names);
        Assert.Equal(new Rect(0, 0, 540, 960), rec.Items[0].ScreenRect);
        Assert.Equal(15f, rec.Items[2].FontPixels((Text)rec.Items[2].Graphic), 3); // 60 units x 0.5 scale x 0.5 px per unit
    }

    /// <summary>
    /// Keeps the visited items in call order, so a test can check both the sequence and each item's
    /// rectangle.
    /// </summary>
    private sealed class Recorder : IUiDrawVisitor
    {
        public readonly List<UiDrawItem> Items = new();
        public IEnumerable<string> Names => Items.Select(i => i.Graphic.GameObject.Name);
        public void Visit(in UiDrawItem item) => Items.Add(item);
    }
}
