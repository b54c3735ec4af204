using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;

namespace Mergefield.Engine.UI;

/// <summary>Terse builders for scene code: every object they make is on layer "UI" and has a RectTransform.</summary>
public static class UiFactory
{
    public static readonly int UiLayer = LayerMask.NameToLayer("UI");

    /// <summary>A screen canvas scaled from the 1080 x 1920 reference.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortingOrder = 0)
    {
        var go = NewObject(world, name, null);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasScaler>();
        var canvas = new Canvas { SortingOrder = sortingOrder };
        return go.AddComponent(canvas);
    }

    /// <summary>
    /// A world-space canvas of the given size in its own units, centred on its transform; scale the transform to
    /// fit the world. It is not ray-cast unless <see cref="Canvas.Raycasts"/> is set.
    /// </summary>
    public static Canvas CreateWorldCanvas(World world, string name, Vector2 size, Transform? parent = null)
    {
        var go = NewObject(world, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var canvas = new Canvas { RenderMode = RenderMode.WorldSpace, Raycasts = false };
        return go.AddComponent(canvas);
    }

    /// <summary>An empty rectangle (a group), centred in its parent.</summary>
    public static RectTransform CreateRect(Component parent, string name, Vector2? size = null)
    {
        var rt = NewObject(parent.World, name, parent.Transform).AddComponent<RectTransform>();
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    /// <summary>An image that fills its parent: a backdrop or a blocker.</summary>
    public static Image CreatePanel(Component parent, string name, Color? color = null, string? spriteName = null)
    {
        var img = CreateImage(parent, name, spriteName, color);
        img.RectTransform.Stretch();
        return img;
    }

    public static Image CreateImage(Component parent, string name, string? spriteName = null, Color? color = null, Vector2? size = null)
    {
        var go = NewObject(parent.World, name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        var img = go.AddComponent(new Image { SpriteName = spriteName, Color = color ?? Color.White });
        if (size is { } s) rt.SizeDelta = s;
        else if (spriteName is not null) img.SetNativeSize();
        return img;
    }

    /// <summary>A health-bar style fill image, filling horizontally from the left.</summary>
    public static Image CreateFilledImage(Component parent, string name, string? spriteName, Color color, Vector2 size, FillMethod method = FillMethod.Horizontal)
    {
        var img = CreateImage(parent, name, spriteName, color, size);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        return img;
    }

    public static Text CreateText(Component parent, string name, string text, float fontSize = 40f, Color? color = null, Vector2? size = null)
    {
        var go = NewObject(parent.World, name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size ?? new Vector2(400f, fontSize * 1.5f);
        return go.AddComponent(new Text { Content = text, FontSize = fontSize, Color = color ?? Color.White });
    }

    /// <summary>A button with a background image (the hit area) and, when a label is given, a centred label text.</summary>
    public static Button CreateButton(Component parent, string name, string? spriteName, Vector2 size, string? label = null, float fontSize = 40f) =>
        CreateButton<Button>(parent, name, spriteName, size, label, fontSize);

    /// <summary>Same, with a button subclass (a press-effect button, say).</summary>
    public static T CreateButton<T>(Component parent, string name, string? spriteName, Vector2 size, string? label = null, float fontSize = 40f)
        where T : Button, new()
    {
        var go = NewObject(parent.World, name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        go.AddComponent(new Image { SpriteName = spriteName });
        var button = go.AddComponent<T>();
        if (label is not null)
        {
            var txt = CreateText(go.Transform, "Text", label, fontSize);
            txt.RectTransform.Stretch();
        }
        return button;
    }

    private static GameObject NewObject(World world, string name, Transform? parent) =>
        new(world, name, parent) { Layer = UiLayer };
}
