/*
 * Plays one merge and one move on a saved team, then resumes a second session from the same
 * preferences and expects the same board.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Board;

[Collection(GameCollection.Name)]
public class PersistenceTests
{
    [Fact]
    public void Moves_and_merges_come_back_after_a_restart()
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 5);
            p.SetInt("animal_level", 5); // no new-evolution popup in the way of the second drag
            p.SetString("current_team", """{"positions":[{"type":0,"evolution":1,"index_pos":0},{"type":0,"evolution":1,"index_pos":3},{"type":1,"evolution":0,"index_pos":6}]}""");
        });
        // Two e2 animals (evolution 1) meet on cell 0 and become one e3, so three saved fighters
        // end as two.
        game.Drag(game.AllyOn(3)!, 0);
        game.Drag(game.AllyOn(6)!, 14);
        string saved = game.SavedTeam;

        var again = GameSession.Resume(game.Prefs);
        Assert.Equal(saved, again.SavedTeam);
        Assert.Equal(evolution.e3, again.AllyOn(0)!.evolution);
        Assert.Equal(animal_type.human, again.AllyOn(14)!.animalType);
        Assert.Equal(2, again.Control.allies.Count);
    }
}
