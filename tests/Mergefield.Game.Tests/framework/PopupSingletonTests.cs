/*
 * Covers popups that come into being when their static Instance is first read. The read looks up a
 * template in PopupResources under "Popup/" plus the type's full name and places the result under
 * the scene's UI root or the persistent one, depending on the class mark. Tests that open a popup
 * therefore create both roots and register the template before that first read.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Tests.Framework;

[Collection(Mergefield.Game.Tests.Support.GameCollection.Name)]
public class PopupSingletonTests
{
    private readonly HeadlessHost _host = new();

    public PopupSingletonTests() => GameWorld.Attach(_host.World);

    public sealed class Hint : BasePopup<Hint> { }

    [ContDestroyOnload(true)]
    public sealed class Banner : BasePopup<Banner> { }

    /// <summary>
    /// Builds a popup with an off-centre position and a scale of 3, so the later checks for zero
    /// and one pass only if creation resets both. The panel and close button are assigned by hand
    /// after the component is added.
    /// </summary>
    private static Prefab Template<T>(string name) where T : BasePopup<T>, new() => new(name, w =>
    {
        var root = w.CreateObject(name);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 200);
        root.Transform.LocalPosition = new Vector3(40, 50, 0);
        root.Transform.LocalScale = new Vector3(3f);
        var main = w.CreateObject("main", root.Transform);
        main.AddComponent<RectTransform>();
        var close = UiFactory.CreateButton<ButtonEffectLogic>(main.Transform, "close", null, new Vector2(50, 50));
        var popup = root.AddComponent<T>();
        popup.main = main.Transform;
        popup.btnClose = close;
        return root;
    });

    private void Roots(out Transform scene, out Transform persistent)
    {
        var canvas = UiFactory.CreateCanvas(_host.World, "canvas");
        scene = _host.World.CreateObject("ui", canvas.Transform).AddComponent<UIManager>().Transform;
        // Created without a parent, unlike the scene root under its canvas; a test checks that it
        // ends up in the persistent scene.
        persistent = _host.World.CreateObject("ui_keep").AddComponent<UIManagerDontDestroyOnload>().Transform;
    }

    [Fact]
    public void The_first_read_creates_the_popup_under_the_root_its_mark_asks_for_and_later_reads_reuse_it()
    {
        Roots(out var scene, out var persistent);
        // Both types are nested, so FullName holds the outer class and a plus sign before the
        // name. The key must match this form exactly.
        PopupResources.Register("Popup/" + typeof(Hint).FullName, Template<Hint>("hint"));
        PopupResources.Register("Popup/" + typeof(Banner).FullName, Template<Banner>("banner"));

        var hint = Hint.Instance;
        Assert.Same(hint, Hint.Instance);
        Assert.Same(scene, hint.Transform.Parent);
        Assert.Equal(Vector3.One, hint.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, hint.Transform.LocalPosition);
        Assert.Same(persistent, Banner.Instance.Transform.Parent);
        Assert.Same(_host.World.Scenes.PersistentScene, persistent.GameObject.Scene);
    }

    [Fact]
    public void Show_fills_the_parent_and_grows_the_panel_and_the_close_button_hides_it()
    {
        Roots(out _, out _);
        PopupResources.Register("Popup/" + typeof(Hint).FullName, Template<Hint>("hint"));
        var hint = Hint.Instance.Show();
        var rect = hint.GameObject.Rect();
        // Zero offsets replace the template's fixed 300 by 200 size, so the edges follow the
        // anchors.
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(Vector2.One, rect.AnchorMax);
        // The panel starts at about two thirds of its size as soon as Show returns, and grows only
        // as the host steps through time; 0.4 s is enough to reach 1.
        Assert.Equal(0.67f, hint.main.LocalScale.X, 3);
        _host.StepSeconds(0.4f);
        Assert.Equal(1f, hint.main.LocalScale.X, 3);

        // Calls the button handler directly, without moving a pointer, and expects the popup to be
        // hidden before any further step.
        hint.btnClose!.OnPointerDown();
        Assert.False(hint.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_without_a_template_says_which_path_is_missing()
    {
        Roots(out _, out _);
        var e = Assert.Throws<InvalidOperationException>(() => Hint.Instance);
        Assert.Contains("Popup/" + typeof(Hint).FullName, e.Message);
    }
}
