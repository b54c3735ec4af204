/*
 * Checks images, texts and the objects UiFactory builds by their computed values, without drawing
 * anything. Tests of plain properties use a bare Image or Text, while those that need a canvas
 * first create a HeadlessHost. SpriteSizes is a static table, so an entry set here outlives its
 * test; the sprite names carry a prefix to keep them apart from others.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;

namespace Mergefield.Engine.Tests.UI;

public class GraphicTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_zero_to_one(float set, float expected)
    {
        // NaN needs care of its own, because Math.Clamp hands it back unchanged, while here it
        // must become 0.
        var img = new Image { FillAmount = set };
        Assert.Equal(expected, img.FillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, true, 0, 0, 25, 50)]
    [InlineData(FillMethod.Horizontal, 1, true, 75, 0, 25, 50)]
    [InlineData(FillMethod.Vertical, 0, true, 0, 37.5f, 100, 12.5f)] // from the bottom on a y-down screen
    [InlineData(FillMethod.Vertical, 0, false, 0, 0, 100, 12.5f)] // from the bottom in y-up canvas units
    [InlineData(FillMethod.Vertical, 1, true, 0, 0, 100, 12.5f)]
    [InlineData(FillMethod.Radial360, 0, true, 0, 0, 100, 50)]
    public void Filled_part_of_the_rectangle_follows_method_and_origin(FillMethod method, int origin, bool yDown, float x, float y, float w, float h)
    {
        // A quarter of 100 by 50 is 25 wide or 12.5 high. Horizontal origin 1 starts at 100 - 25 =
        // 75, and filling from the bottom with y down starts at 50 - 12.5 = 37.5. Radial360 gives
        // the whole rectangle even at 0.25.
        var img = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = 0.25f };
        Assert.Equal(new Rect(x, y, w, h), img.GetFilledRect(new Rect(0, 0, 100, 50), yDown));
        // The fill settings stay in place but count for nothing once the type is Simple.
        img.Type = ImageType.Simple;
        Assert.Equal(new Rect(0, 0, 100, 50), img.GetFilledRect(new Rect(0, 0, 100, 50), yDown));
    }

    [Fact]
    public void Native_size_and_aspect_come_from_the_sprite_size_table()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "c");
        // Must come before CreateImage, which takes its size from the table when none is passed.
        SpriteSizes.Set("graphic-tests-wide", new Vector2(200, 50));
        var img = UiFactory.CreateImage(canvas, "img", "graphic-tests-wide");
        Assert.Equal(new Vector2(200, 50), img.RectTransform.SizeDelta);

        // The sprite is 4 to 1. In 100 by 100 the width limits it to 100 by 25, centred at y =
        // (100 - 25) / 2 = 37.5. In 100 by 5 the height limits it to 20 by 5, centred at x = 40.
        img.PreserveAspect = true;
        Assert.Equal(new Rect(0, 37.5f, 100, 25), img.GetAspectRect(new Rect(0, 0, 100, 100)));
        Assert.Equal(new Rect(40, 0, 20, 5), img.GetAspectRect(new Rect(0, 0, 100, 5)));

        img.SpriteName = "graphic-tests-unknown";
        img.SetNativeSize();
        Assert.Equal(SpriteSizes.Default, img.RectTransform.SizeDelta);
        // A size with a zero side is refused, so no aspect is ever worked out from it.
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteSizes.Set("bad", new Vector2(0, 10)));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.BottomRight, 1f, 1f)]
    [InlineData(TextAlignment.MiddleRight, 1f, 0.5f)]
    public void Text_alignment_gives_placement_fractions(TextAlignment a, float h, float v)
    {
        var t = new Text { Alignment = a };
        Assert.Equal(h, t.HorizontalFraction);
        Assert.Equal(v, t.VerticalFraction);
    }

    [Fact]
    public void Texts_default_to_not_catching_the_pointer_and_to_empty_text()
    {
        // Assigning null must read back as an empty string, so readers of Content need no null
        // check.
        var t = new Text { Content = null! };
        Assert.False(t.RaycastTarget);
        Assert.Equal("", t.Content);
        Assert.True(new Image().RaycastTarget);
    }

    [Fact]
    public void Factory_objects_are_on_the_UI_layer_and_a_missing_rect_is_reported()
    {
        var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, "c");
        var button = UiFactory.CreateButton(canvas, "b", null, new Vector2(10, 10), "label");
        Assert.Equal(5, canvas.GameObject.Layer);
        Assert.Equal(5, button.GameObject.Layer);
        // Child 0 is the label made from the last argument, so the layer reaches nested objects
        // too.
        Assert.Equal(5, button.Transform.GetChild(0).GameObject.Layer);
        var plain = host.World.CreateObject("plain");
        var e = Assert.Throws<InvalidOperationException>(() => plain.Rect());
        Assert.Contains("plain", e.Message);
    }
}
