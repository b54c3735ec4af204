using System.Collections.Frozen;
using Mergefield.Game.Content;
using RlColor = Raylib_cs.Color;

namespace Mergefield.Desktop.Rendering;

/// <summary>How the interface draws a sprite: panels and buttons as vector shapes that stay crisp at any size, the rest as its painted picture.</summary>
internal enum UiForm
{
    Plain,
    Rounded,
    Panel,
    Button,
    Ellipse,
    Picture,
}

/// <summary>One sprite: its name, the other names it answers to, its painted picture and how the interface draws it.</summary>
internal sealed record Sprite(string Name, string[] Aliases, SpritePainters.Painter Paint, UiForm Form, RlColor Face);

/// <summary>
/// Every sprite the game can name, each once, with its picture and its interface look together, so no name can have
/// one without the other. Fighters' portraits ("fighter:animal:3") are the one family outside the table: the scene
/// pass draws them from the fighter models.
/// </summary>
internal static class SpriteSet
{
    public static readonly Sprite[] All =
    [
        Shape("square", UiForm.Plain, SpritePainters.Square, "white"),
        Shape("rounded", UiForm.Rounded, SpritePainters.Rounded, "button"),
        Shape("panel", UiForm.Panel, SpritePainters.Rounded),
        Shape("circle", UiForm.Ellipse, SpritePainters.Circle, "dot"),
        Button("button_green", new RlColor(92, 204, 77, 255)),
        Button("button_blue", new RlColor(64, 153, 242, 255)),
        Button("button_grey", new RlColor(158, 163, 173, 255), "button_gray"),
        Button("button_purple", new RlColor(158, 97, 230, 255)),
        Button("button_red", new RlColor(235, 84, 77, 255)),
        Button("button_yellow", new RlColor(255, 184, 51, 255), "button_orange"),
        Picture("cell", SpritePainters.Cell),
        Picture("cell_refused", SpritePainters.CellRefused),
        Picture("ring", SpritePainters.Ring),
        Picture("glow", SpritePainters.Glow),
        Picture("coin", SpritePainters.Coin),
        Picture("heart", SpritePainters.Heart),
        Picture("sword", SpritePainters.Sword),
        Picture("arrow", SpritePainters.Arrow),
        Picture("hand", SpritePainters.Hand),
        Picture("star", SpritePainters.Star),
        Picture("lock", SpritePainters.Lock),
        Picture("gift", SpritePainters.Gift),
        Picture("x", SpritePainters.Cross, "close"),
        Picture("check", SpritePainters.Check),
        Picture("play", SpritePainters.Play),
        Picture("shield", SpritePainters.Shield),
        Picture("gear", SpritePainters.Gear),
        Picture("speaker", SpritePainters.Speaker),
        Picture("note", SpritePainters.Note),
        Picture("phone_buzz", SpritePainters.PhoneBuzz),
        Picture("book", SpritePainters.Book),
    ];

    private static readonly FrozenDictionary<string, Sprite> ByName = Index(All);

    /// <summary>How many names (sprites and their aliases) the table knows.</summary>
    public static int NameCount => ByName.Count;

    /// <summary>The sprite a name (or alias) stands for; null for a name the game has no look for.</summary>
    public static Sprite? Find(string? name) => name is not null && ByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Whether the window can draw this name: a sprite of the table or a fighter's portrait.</summary>
    public static bool Has(string? name) => Find(name) is not null || FighterPortraits.TryParse(name, out _, out _);

    /// <summary>The picture a sprite name paints; throws for a name outside the table (callers that must not throw use <see cref="Find"/>).</summary>
    public static SpritePainters.Painter PainterOf(string name) =>
        Find(name)?.Paint ?? throw new ArgumentException($"no sprite is called '{name}'", nameof(name));

    private static Sprite Shape(string name, UiForm form, SpritePainters.Painter paint, params string[] aliases) =>
        new(name, aliases, paint, form, RlColor.White);

    private static Sprite Picture(string name, SpritePainters.Painter paint, params string[] aliases) =>
        new(name, aliases, paint, UiForm.Picture, RlColor.White);

    private static Sprite Button(string name, RlColor face, params string[] aliases)
    {
        var tone = new System.Numerics.Vector4(face.R / 255f, face.G / 255f, face.B / 255f, face.A / 255f);
        return new(name, aliases, (p, px) => SpritePainters.Button(p, px, tone), UiForm.Button, face);
    }

    private static FrozenDictionary<string, Sprite> Index(Sprite[] all)
    {
        var names = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in all)
            foreach (var name in s.Aliases.Prepend(s.Name))
                if (!names.TryAdd(name, s)) throw new InvalidOperationException($"the sprite name '{name}' is given twice");
        return names.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
