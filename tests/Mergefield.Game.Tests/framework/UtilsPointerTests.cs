/*
 * Covers the test for whether the pointer is over the interface. A hit counts only if the object
 * is active and on the UI layer. The world can be passed in or taken from GameWorld.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Tests.Framework;

[Collection(Mergefield.Game.Tests.Support.GameCollection.Name)]
public class UtilsPointerTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Runs one frame after the move so that the new position is in force before the query.
    /// </summary>
    private void PointAt(float x, float y)
    {
        _host.Pointer.MoveTo(x, y);
        _host.Step();
    }

    [Fact]
    public void Only_interface_hits_on_the_ui_layer_count()
    {
        var canvas = UiFactory.CreateCanvas(_host.World, "hud");
        var panel = UiFactory.CreateImage(canvas, "panel", size: new Vector2(200, 200));
        var decor = UiFactory.CreateImage(canvas, "decor", size: new Vector2(100, 100));
        // Anchored y and pointer y run in opposite directions here: raised by 300, the decor is
        // hit at pointer y 330, less than the panel's 480.
        decor.RectTransform.AnchoredPosition = new Vector2(0, 300);
        decor.GameObject.Layer = 0;

        PointAt(270, 480);
        Assert.True(Utils.IsPointerOverUIElement(_host.World));
        Assert.Equal(5, Utils.UILayer);

        PointAt(10, 10);
        Assert.False(Utils.IsPointerOverUIElement(_host.World));

        PointAt(270, 330); // over the decor only, which is not on the UI layer
        Assert.False(Utils.IsPointerOverUIElement(_host.World));
        // No step follows, so the layer is read at the time of the query.
        decor.GameObject.Layer = Utils.UILayer;
        Assert.True(Utils.IsPointerOverUIElement(_host.World));

        PointAt(270, 480);
        panel.GameObject.SetActive(false);
        Assert.False(Utils.IsPointerOverUIElement(_host.World));
    }

    [Fact]
    public void Without_a_world_argument_the_attached_world_is_used()
    {
        // Needed because the call without an argument has no other way to find the world.
        GameWorld.Attach(_host.World);
        var canvas = UiFactory.CreateCanvas(_host.World, "hud");
        UiFactory.CreateImage(canvas, "panel", size: new Vector2(200, 200));
        PointAt(270, 480);
        Assert.True(Utils.IsPointerOverUIElement());
    }
}
