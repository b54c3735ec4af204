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

    private static Prefab Template<T>(string name) where T : BasePopup<T>, new() => new(name, w =>
    {
        var root = w.CreateObject(name);
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 200);
        root.transform.localPosition = new Vector3(40, 50, 0);
        root.transform.localScale = new Vector3(3f);
        var main = w.CreateObject("main", root.transform);
        main.AddComponent<RectTransform>();
        var close = UiFactory.CreateButton<ButtonEffectLogic>(main.transform, "close", null, new Vector2(50, 50));
        var popup = root.AddComponent<T>();
        popup.main = main.transform;
        popup.btnClose = close;
        return root;
    });

    private void Roots(out Transform scene, out Transform persistent)
    {
        var canvas = UiFactory.CreateCanvas(_host.World, "canvas");
        scene = _host.World.CreateObject("ui", canvas.transform).AddComponent<UIManager>().transform;
        persistent = _host.World.CreateObject("ui_keep").AddComponent<UIManagerDontDestroyOnload>().transform;
    }

    [Fact]
    public void The_first_read_creates_the_popup_under_the_root_its_mark_asks_for_and_later_reads_reuse_it()
    {
        Roots(out var scene, out var persistent);
        PopupResources.Register("Popup/" + typeof(Hint).FullName, Template<Hint>("hint"));
        PopupResources.Register("Popup/" + typeof(Banner).FullName, Template<Banner>("banner"));

        var hint = Hint.Instance;
        Assert.Same(hint, Hint.Instance);
        Assert.Same(scene, hint.transform.parent);
        Assert.Equal(Vector3.One, hint.transform.localScale);
        Assert.Equal(Vector3.Zero, hint.transform.localPosition);
        Assert.Same(persistent, Banner.Instance.transform.parent);
        Assert.Same(_host.World.Scenes.PersistentScene, persistent.gameObject.Scene);
    }

    [Fact]
    public void Show_fills_the_parent_and_grows_the_panel_and_the_close_button_hides_it()
    {
        Roots(out _, out _);
        PopupResources.Register("Popup/" + typeof(Hint).FullName, Template<Hint>("hint"));
        var hint = Hint.Instance.Show();
        var rect = hint.gameObject.Rect();
        Assert.Equal(Vector2.Zero, rect.offsetMin);
        Assert.Equal(Vector2.Zero, rect.offsetMax);
        Assert.Equal(Vector2.One, rect.anchorMax);
        Assert.Equal(0.67f, hint.main.localScale.X, 3);
        _host.StepSeconds(0.4f);
        Assert.Equal(1f, hint.main.localScale.X, 3);

        hint.btnClose!.OnPointerDown();
        Assert.False(hint.gameObject.activeSelf);
    }

    [Fact]
    public void A_popup_without_a_template_says_which_path_is_missing()
    {
        Roots(out _, out _);
        var e = Assert.Throws<InvalidOperationException>(() => Hint.Instance);
        Assert.Contains("Popup/" + typeof(Hint).FullName, e.Message);
    }
}
