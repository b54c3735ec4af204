using Mergefield.Engine.Services;
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

[Collection(GameCollection.Name)]
public class ReinforcementTests
{
    [Fact]
    public void A_reinforcement_fills_the_last_cell_a_dead_ally_does_not_free_and_joins_the_fight_at_once()
    {
        var team = string.Join(",", Enumerable.Range(0, 14).Select(c => E(c % 2, 0, c)));
        var game = WithTeam(8, team);
        var control = game.Control;
        StartFrozen(game);
        long allyHp = control.ally_hp;
        int spawns = game.Prefs.GetInt("animal_spawn_count");
        var fallen = game.AllyOn(3)!;
        fallen.curhp = 1;
        fallen.TakeDamage(5, false);
        Assert.Contains(fallen, control.allies_dead);

        game.Presenter.Outcome = HeadlessAdOutcome.WatchToEnd;
        control.AddAllyInBattle();
        game.Host.StepFrames(10);

        var fresh = game.AllyOn(14);
        Assert.NotNull(fresh);
        Assert.Null(game.AllyOn(3)); // the dead one is no longer listed, but its cell stayed taken
        Assert.Equal((animal_type.animal, evolution.e1), (fresh!.animalType, fresh.evolution));
        Assert.True(fresh.start_attack);
        Assert.True(fresh.colliders[1].enabled);
        Assert.False(fresh.colliders[0].enabled);
        Assert.True(control.txt_all_positio_filled.activeSelf);
        Assert.Equal(15, game.SavedTeam.Split("index_pos").Length - 1);
        Assert.Equal(spawns + 1, game.Prefs.GetInt("animal_spawn_count"));
        Assert.Equal(allyHp, control.ally_hp);

        var cell = game.Cell(14).position;
        game.Host.StepSeconds(0.5f);
        Assert.NotEqual(cell, fresh.transform.position); // walking to the nearest enemy
    }

    [Fact]
    public void A_reinforcement_advert_that_fails_says_try_again_and_adds_nobody()
    {
        var game = WithTeam(8, E(0, 0, 0));
        var control = game.Control;
        StartFrozen(game);
        string team = game.SavedTeam;
        game.Presenter.Outcome = HeadlessAdOutcome.FailDisplay;

        control.AddAllyInBattle();
        game.Host.StepFrames(10);

        Assert.Equal("Try again", game.Notice);
        Assert.Single(control.allies);
        Assert.Equal(team, game.SavedTeam);
    }
}
