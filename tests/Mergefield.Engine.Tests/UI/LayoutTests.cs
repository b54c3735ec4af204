/*
 * Checks how anchors, pivots, offsets, scales and canvases turn into pixel rectangles, using
 * headless hosts with no real window. The layout tests build a small tree through UiFactory or by
 * hand, change a property, then read GetScreenRect, with no frame stepped in between, so the
 * result has to be current on each read. Layout units have y pointing up from the bottom, while
 * screen rectangles have y pointing down from the top, so expected values flip the vertical axis.
 * The expected numbers imply a 1080 x 1920 reference, which makes one unit half a pixel on a 540 x
 * 960 window.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// With match 0 the factor is w / 1080 and with match 1 it is h / 1920. For 1920 x 1080 that
    /// gives 1.7778 or 0.5625.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 0.3f, 1f)]
    [InlineData(1920, 1080, 1f, 0.5625f)] // wide window, match height
    [InlineData(1920, 1080, 0f, 1.7777778f)] // wide window, match width
    [InlineData(2160, 960, 0.5f, 1f)] // 2x by width, 0.5x by height: halfway on the log scale is 1x
    [InlineData(540, 960, 7f, 0.5f)] // out-of-range match is clamped
    public void Canvas_scale_factor_follows_the_match_between_width_and_height(int w, int h, float match, float expected)
    {
        var host = new HeadlessHost(width: w, height: h);
        var canvas = UiFactory.CreateCanvas(host.World, "canvas");
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);

        // The root rectangle fills the screen in reference units.
        var root = canvas.GameObject.Rect().Rect;
        // Dividing by the factor turns pixels back into units: 1920 x 1080 at 0.5625 gives a root
        // of 3413.33 x 1920, so the matched side keeps its reference length and the other side
        // grows.
        Assert.Equal(w / expected, root.Width, 2);
        Assert.Equal(h / expected, root.Height, 2);
        Assert.Equal(new Rect(0, 0, w, h), host.World.Ui.GetScreenRect(canvas.GameObject.Rect()));
    }

    [Fact]
    public void A_resize_is_announced_once_per_change_of_size()
    {
        var host = new HeadlessHost(width: 540, height: 960);
        var seen = new List<(int, int)>();
        // The handler reads the size from the screen itself, so the new width and height must be
        // in place before the event is raised.
        host.World.Screen.Resized += () => seen.Add((host.World.Screen.Width, host.World.Screen.Height));
        host.World.Screen.Resize(540, 960); // the size it has
        host.World.Screen.Resize(405, 720);
        host.World.Screen.Resize(405, 720);
        host.World.Screen.Resize(0, -5); // never below one pixel
        Assert.Equal(new[] { (405, 720), (1, 1) }, seen);
    }

    [Fact]
    public void A_screen_canvas_without_a_scaler_works_in_pixels_and_follows_a_resize()
    {
        var host = new HeadlessHost();
        // Assembled by hand because CreateCanvas also attaches a CanvasScaler. Without one, a unit
        // is a pixel.
        var go = host.World.CreateObject("bare");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        var img = UiFactory.CreateImage(go.Transform, "img", size: new Vector2(100, 100));
        img.RectTransform.Place(UiAnchor.BottomRight, Vector2.Zero, new Vector2(100, 100));
        // The image touches the right and bottom edges: 540 - 100 = 440 and 960 - 100 = 860, with
        // y counted from the top. After the resize the same sums give 700 and 500.
        Assert.Equal(new Rect(440, 860, 100, 100), host.World.Ui.GetScreenRect(img.RectTransform));

        host.World.Screen.Resize(800, 600);
        Assert.Equal(new Rect(700, 500, 100, 100), host.World.Ui.GetScreenRect(img.RectTransform));
    }

    /// <summary>
    /// Worked example for the fourth row: the anchor is the canvas centre (540, 960) in units, so
    /// the lower-left pivot lands on (640, 1060) and the top edge on 1110. In pixels x is 640 / 2 =
    /// 320 and y is (1920 - 1110) / 2 = 405.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // AnchorMin, AnchorMax, pivot, AnchoredPosition, SizeDelta -> pixels on a 540 x 960 window (half of the reference)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(220, 455, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(100, 50), new Rect(5, 10, 50, 25) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new Rect(485, 930, 50, 25) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 100), new(50, 50), new Rect(320, 405, 25, 25) },
        // stretched both ways with a negative SizeDelta: an inset of 50 x 100 units on each side
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new Rect(25, 50, 490, 860) },
        // a top bar: stretched across, fixed height, hanging from the top
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 200), new Rect(0, 0, 540, 100) },
        // stretched with the pivot off centre: the anchored position moves the whole rectangle
        { new(0, 0), new(1, 0.5f), new(0, 0), new(20, 40), new(0, 0), new Rect(10, 460, 540, 480) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_give_the_screen_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "canvas");
        var rt = UiFactory.CreateRect(canvas, "r");
        rt.AnchorMin = aMin;
        rt.AnchorMax = aMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        AssertRect(expected, host.World.Ui.GetScreenRect(rt));
    }

    [Fact]
    public void Parent_and_own_scale_shrink_about_their_pivots()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "canvas");
        var parent = UiFactory.CreateRect(canvas, "parent", new Vector2(400, 400));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = UiFactory.CreateRect(parent, "child", new Vector2(100, 100));
        // Anchor and pivot share the corner, so the child's top-right corner coincides with the
        // parent's and stays there when the child is scaled.
        child.SetAnchor(UiAnchor.TopRight).Pivot = UiAnchor.TopRight;

        // The parent's 400 units shrink to 200 about the screen centre; the child hangs in its top-right corner.
        AssertRect(new Rect(295, 430, 25, 25), host.World.Ui.GetScreenRect(child));
        // Rect is given in the parent's unscaled units, measured from the parent's middle: the
        // 400-unit parent ends at 200, so the 100-unit child spans 100 to 200.
        Assert.Equal(new Rect(100, 100, 100, 100), child.Rect);

        child.Transform.LocalScale = new Vector3(2, 2, 1);
        // Own scale 2 and parent scale 0.5 cancel out, leaving 100 units or 50 pixels. The right
        // edge stays at pixel 320, so the left edge moves from 295 to 270.
        AssertRect(new Rect(270, 430, 50, 50), host.World.Ui.GetScreenRect(child));
        Assert.Equal(new Rect(100, 100, 100, 100), child.Rect); // own scale is not part of rect

        // A zero scale on the parent alone is enough to empty the child's screen rectangle.
        parent.Transform.LocalScale = Vector3.Zero;
        Assert.True(host.World.Ui.GetScreenRect(child).IsEmpty);
    }

    [Fact]
    public void Anchored_position_is_the_local_position_and_changes_of_the_parent_are_never_stale()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "canvas");
        var parent = UiFactory.CreateRect(canvas, "parent", new Vector2(200, 200));
        var child = UiFactory.CreateRect(parent, "child", new Vector2(100, 100));
        // Stretching with 10 insets each side, so the child is 200 - 20 = 180 units. Its size
        // depends on the parent from here on, which the later resize to 400 x 100 relies on.
        child.Stretch(10);
        Assert.Equal(new Vector2(180, 180), child.Size);

        // Written through one property and read through the other, in both directions, so the two
        // must not drift apart.
        child.AnchoredPosition = new Vector2(30, 40);
        Assert.Equal(new Vector3(30, 40, 0), child.Transform.LocalPosition);
        child.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);

        parent.SizeDelta = new Vector2(400, 100);
        Assert.Equal(new Vector2(380, 80), child.Size);
        parent.AnchoredPosition = new Vector2(100, 0);
        // The parent's centre is now at x 640, so the 380-unit child starts at 640 - 190 = 450
        // units, which is pixel 225.
        AssertRect(new Rect(225, 460, 190, 40), host.World.Ui.GetScreenRect(child));
    }

    [Fact]
    public void Offsets_move_the_edges_without_moving_the_other_edge()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "canvas");
        var rt = UiFactory.CreateRect(canvas, "r");
        rt.Stretch();
        // OffsetMin places the lower-left corner and OffsetMax the upper-right one. Each setter
        // has to adjust size and position together, or the opposite edge would shift. The result
        // spans -530 to 510 across and -940 to 920 upwards.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(Rect.MinMax(-540 + 10, -960 + 20, 540 - 30, 960 - 40), rt.Rect);
    }

    [Fact]
    public void World_space_canvas_is_projected_through_the_main_camera()
    {
        var host = new HeadlessHost();
        var cam = host.World.CreateObject("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Mergefield.Engine.Rendering.Camera>();
        var canvas = UiFactory.CreateWorldCanvas(host.World, "bar", new Vector2(2, 2));
        canvas.Transform.Position = new Vector3(0, 0, 10);
        var fill = UiFactory.CreateImage(canvas, "fill", size: new Vector2(2, 2));

        var r = host.World.Ui.GetScreenRect(fill.RectTransform);
        Assert.Equal(270f, r.Center.X, 2);
        Assert.Equal(480f, r.Center.Y, 2);
        Assert.Equal(r.Width, r.Height, 2);
        // Half the window, 480 pixels, covers 10 * tan(30 degrees) = 5.77 world units at distance
        // 10, so a fill 2 units high is about 166 pixels high.
        Assert.Equal(2 * 480f / (10f * MathF.Tan(MathF.PI / 6)), r.Height, 1);

        // Moved up in the world, it rises on the screen; behind the camera it is empty.
        canvas.Transform.Position = new Vector3(0, 1, 10);
        Assert.True(host.World.Ui.GetScreenRect(fill.RectTransform).Center.Y < 480f, $"was {host.World.Ui.GetScreenRect(fill.RectTransform).Center.Y}");
        canvas.Transform.Position = new Vector3(0, 0, -10);
        Assert.True(host.World.Ui.GetScreenRect(fill.RectTransform).IsEmpty);
    }

    [Fact]
    public void A_canvas_inside_a_canvas_is_laid_out_as_a_plain_child_and_not_drawn_twice()
    {
        var host = new HeadlessHost();
        var outer = UiFactory.CreateCanvas(host.World, "outer");
        var box = UiFactory.CreateRect(outer, "box", new Vector2(200, 200));
        // The inner canvas brings its own sorting order, yet the image must still be laid out with
        // the outer canvas's factor and belong to the outer canvas.
        box.GameObject.AddComponent<Canvas>().SortingOrder = 50;
        var img = UiFactory.CreateImage(box, "img", size: new Vector2(100, 100));
        AssertRect(new Rect(245, 455, 50, 50), host.World.Ui.GetScreenRect(img.RectTransform));
        Assert.Same(outer, host.World.Ui.GetCanvas(img));

        int drawn = 0;
        // Visits each listed canvas separately. If the nested one were listed as a root as well,
        // the single image would be counted twice.
        foreach (var c in host.World.Ui.Canvases)
            host.World.Ui.VisitDrawables(c, new CountVisitor(() => drawn++));
        Assert.Equal(1, drawn);
    }

    private sealed class CountVisitor(Action onItem) : IUiDrawVisitor
    {
        public void Visit(in UiDrawItem item) => onItem();
    }

    /// <summary>
    /// Compares to three decimals because anchor and scale arithmetic in floats can leave tiny
    /// differences that exact equality would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
