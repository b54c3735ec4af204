/*
 * Wraps UiFactory so that one call creates an element under a parent and sets its position and
 * style. Group and Full make bare rectangles to lay other elements out in, while Image, Label and
 * Button make the visible parts. Each helper returns what it made, so the caller can adjust it
 * further.
 */
using System.Numerics;
using Mergefield.Engine.Rendering;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;

namespace Mergefield.Game.Content;

/// <summary>
/// Short-hands for laying out the interface in reference units (1080 x 1920, y up). Callers name the
/// <c>at:</c> (anchored position) and <c>size:</c> arguments, so a layout line says which vector is which.
/// </summary>
internal static class Ui
{
    /// <summary>
    /// The anchor is required here, whereas Image and Button fall back to the centre when none is
    /// given.
    /// </summary>
    public static RectTransform Group(Component parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = UiFactory.CreateRect(parent, name, size);
        rt.Place(anchor, at, size);
        return rt;
    }

    public static RectTransform Full(Component parent, string name)
    {
        var rt = UiFactory.CreateRect(parent, name);
        rt.Stretch();
        return rt;
    }

    public static Image Image(Component parent, string name, string sprite, Color color, Vector2 at, Vector2 size, Vector2? anchor = null)
    {
        var img = UiFactory.CreateImage(parent, name, sprite, color, size);
        var a = anchor ?? UiAnchor.Center;
        img.RectTransform.SetAnchor(a);
        img.RectTransform.AnchoredPosition = at;
        return img;
    }

    /// <summary>
    /// Takes no anchor, so the text keeps the one it was created with; a caller who needs another
    /// sets it on the returned text's RectTransform.
    /// </summary>
    public static Text Label(Component parent, string name, string text, float fontSize, Color color, Vector2 at, Vector2 size,
        TextAlignment align = TextAlignment.MiddleCenter, float outline = 3f)
    {
        var t = UiFactory.CreateText(parent, name, text, fontSize, color, size);
        t.Alignment = align;
        t.OutlineWidth = outline;
        t.OutlineColor = Color.Hex("#1A1A2ACC");
        t.RectTransform.AnchoredPosition = at;
        return t;
    }

    /// <summary>
    /// T picks the button class, ButtonEffectLogic for example. With a null onClick no listener is
    /// added, and the caller can hook up events on the returned button.
    /// </summary>
    public static T Button<T>(Component parent, string name, string sprite, Vector2 at, Vector2 size, Action? onClick, Vector2? anchor = null)
        where T : Button, new()
    {
        var b = UiFactory.CreateButton<T>(parent, name, sprite, size);
        var a = anchor ?? UiAnchor.Center;
        b.RectTransform.SetAnchor(a);
        b.RectTransform.AnchoredPosition = at;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    public static readonly Color Ink = Color.Hex("#FFFFFF");
    public static readonly Color Shade = Color.Hex("#0F1B2DB8");
}
