using Mergefield.Desktop.Rendering;

namespace Mergefield.Desktop.Tests.Sprites;

/// <summary>Every sprite the game can name has a look: the table is total for the game as it is built and played.</summary>
[Collection(WindowCollection.Name)] // the game's shared instances are process-wide
public class SpriteSetTests
{
    [Fact]
    public void Every_sprite_name_the_game_sets_has_a_look()
    {
        var names = GameSpriteNames.Collect(botLevels: 12);
        var missing = names.Where(kv => !SpriteSet.Has(kv.Key)).ToList();
        Assert.True(missing.Count == 0, "sprite names with no look:\n" + GameSpriteNames.Describe(missing));
        // The walk reaches what the crash needed: the e4/e7 offer's button, the popups' pictures of both kinds.
        Assert.Contains("button_purple", names.Keys);
        Assert.Contains(Game.Content.FighterPortraits.For(Game.Board.animal_type.human, 14), names.Keys);
        Assert.Contains(Game.Content.FighterPortraits.For(Game.Board.animal_type.animal, 14), names.Keys);
    }

    [Fact]
    public void A_name_belongs_to_one_sprite_and_every_sprite_paints()
    {
        var all = SpriteSet.All.SelectMany(s => s.Aliases.Prepend(s.Name)).ToList();
        Assert.Equal(all.Count, all.Distinct(StringComparer.Ordinal).Count());
        foreach (var name in all)
        {
            var sprite = SpriteSet.Find(name)!;
            Assert.Contains(name, sprite.Aliases.Prepend(sprite.Name));
            var pixels = SpriteLibrary.Paint(sprite.Paint, 32);
            Assert.True(pixels.Where((_, i) => i % 4 == 3).Any(a => a > 0), $"'{name}' paints nothing");
        }
        Assert.Null(SpriteSet.Find("button_teal"));
        Assert.False(SpriteSet.Has("fighter:animal:16"));
    }
}
