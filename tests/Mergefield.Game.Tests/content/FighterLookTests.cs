/*
 * Checks that fighter portrait names convert both ways and that neighbouring grades can be told
 * apart by eye. Grades are zero-based in code, while the names count from 1.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Content;

namespace Mergefield.Game.Tests.Content;

public class FighterLookTests
{
    [Theory]
    [InlineData(animal_type.animal, 0, "fighter:animal:1")]
    [InlineData(animal_type.human, 14, "fighter:human:15")]
    public void A_portrait_name_reads_back_as_the_fighter_it_names(animal_type kind, int grade, string name)
    {
        Assert.Equal(name, FighterPortraits.For(kind, grade));
        Assert.True(FighterPortraits.TryParse(name, out var k, out int g));
        Assert.Equal((kind, grade), (k, g));
    }

    /// <summary>
    /// The numbers 0 and 16 lie just outside the valid 1 to 15. The rest have an unknown kind, no
    /// grade, no prefix or no text, and all must return false without throwing.
    /// </summary>
    [Theory]
    [InlineData("fighter:animal:0")]
    [InlineData("fighter:animal:16")]
    [InlineData("fighter:dragon:3")]
    [InlineData("fighter:human")]
    [InlineData("heart")]
    [InlineData(null)]
    public void Other_sprite_names_are_no_portraits(string? name) => Assert.False(FighterPortraits.TryParse(name, out _, out _));

    [Fact]
    public void Neighbouring_grades_differ_in_size_and_colour_on_both_sides()
    {
        foreach (bool ally in new[] { true, false })
            for (int g = 0; g < 14; g++)
            {
                Assert.True(FighterModels.LookSize(g + 1) / FighterModels.LookSize(g) > 1.03f, $"e{g + 1} and e{g + 2} are nearly the same size");
                var a = Palette.Main(g, ally);
                var b = Palette.Main(g + 1, ally);
                // Sums the differences of the three channels, so 0.1 in each gives 0.3 and passes.
                float d = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
                Assert.True(d > 0.25f, $"e{g + 1} and e{g + 2} share a colour ({(ally ? "ally" : "enemy")})");
            }
    }
}
