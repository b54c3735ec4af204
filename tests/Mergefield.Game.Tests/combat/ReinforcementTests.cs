/*
 * Drives whole battles through the test harness to check how an ally joins by advert once fighting
 * has begun. Each test builds a team with WithTeam, starts the battle, and asks for a newcomer
 * either by calling AddAllyInBattle or by clicking its button. The presenter's Outcome decides how
 * the advert ends, and stepping the host lets its result arrive. The checks then compare the
 * fighters, the saved team, the notice and the advert count with values read beforehand, so those
 * readings must come before the request.
 */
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
        // Fourteen fighters of alternating kinds take cells 0 to 13, which leaves cell 14 as the
        // one free place.
        var team = string.Join(",", Enumerable.Range(0, 14).Select(c => E(c % 2, 0, c)));
        var game = WithTeam(8, team);
        var control = game.Control;
        StartFrozen(game);
        long allyHp = control.ally_hp;
        int spawns = game.Prefs.GetInt("animal_spawn_count");
        var fallen = game.AllyOn(3)!;
        // With one health point left, a hit of 5 is sure to kill.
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
        Assert.True(fresh.colliders[1].Enabled);
        Assert.False(fresh.colliders[0].Enabled);
        Assert.True(control.txt_all_positio_filled.ActiveSelf);
        // Splitting on a marker gives one piece more than there are markers, so this counts saved
        // fighters: the fourteen from the start, the dead one among them, plus the newcomer.
        Assert.Equal(15, game.SavedTeam.Split("index_pos").Length - 1);
        Assert.Equal(spawns + 1, game.Prefs.GetInt("animal_spawn_count"));
        // The total was read before the kill, so the death must not have lowered it; only the
        // newcomer's hp is added.
        Assert.Equal(allyHp + fresh.hp, control.ally_hp); // the side's bar counts what it now has

        var cell = game.Cell(14).Position;
        game.Host.StepSeconds(0.5f);
        Assert.NotEqual(cell, fresh.Transform.Position); // walking to the nearest enemy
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

    [Fact]
    public void The_battle_screen_button_plays_the_advert_and_a_new_animal_joins_the_fight()
    {
        var game = WithTeam(8, E(0, 2, 0) + "," + E(1, 2, 4));
        var control = game.Control;
        var button = control.btn_ally_in_battle!;
        Assert.False(button.ActiveInHierarchy); // not on the board screen

        control.StartBattle();
        game.Host.StepSeconds(1.2f); // the camera has turned to the battle
        Assert.True(button.ActiveInHierarchy);
        int shown = game.Presenter.Shown.Count;
        game.Click(button);
        game.Host.StepFrames(5);

        Assert.Equal(shown + 1, game.Presenter.Shown.Count);
        // The battle is running here, so a fighter may already have died; living and dead are
        // added to make the two starters and the newcomer.
        Assert.Equal(3, control.allies.Count + control.allies_dead.Count);
        // The starters stand on cells 0 and 4, so the ally on any other cell is the new one.
        var fresh = control.allies.Find(a => a.grid != game.Cell(0) && a.grid != game.Cell(4))!;
        Assert.Equal((animal_type.animal, evolution.e1), (fresh.animalType, fresh.evolution));
        Assert.True(fresh.start_attack);

        game.Host.StepUntil(() => control.winstatus != winstatus.none, 60 * 120);
        Assert.False(button.ActiveInHierarchy);
    }

    [Fact]
    public void With_no_free_cell_the_button_says_so_and_shows_no_advert()
    {
        // Cells 0 to 14 are all taken, so no place is left.
        var team = string.Join(",", Enumerable.Range(0, 15).Select(c => E(c % 2, 0, c)));
        var game = WithTeam(8, team);
        var control = game.Control;
        StartFrozen(game);
        game.Host.StepSeconds(1.2f);
        string saved = game.SavedTeam;
        int shown = game.Presenter.Shown.Count;

        game.Click(control.btn_ally_in_battle!);
        game.Host.StepFrames(5);

        Assert.Equal("The board is full!", game.Notice);
        Assert.Equal(shown, game.Presenter.Shown.Count);
        Assert.Equal(15, control.allies.Count);
        Assert.Equal(saved, game.SavedTeam);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_the_battle_is_decided_no_reinforcement_joins_and_its_advert_is_not_counted(bool decidedWhileTheAdvertPlays)
    {
        // A strong team: the battle is won quickly.
        var game = WithTeam(1, E(0, 9, 0) + "," + E(1, 9, 4));
        var control = game.Control;
        control.StartBattle();
        // The advert stays open until the test calls Finish, which lets the battle be decided
        // while it plays.
        game.Presenter.Outcome = HeadlessAdOutcome.Manual;
        if (decidedWhileTheAdvertPlays) control.AddAllyInBattle();
        game.Host.StepUntil(() => control.winstatus != winstatus.none, 60 * 120);
        string team = game.SavedTeam;
        int fighters = control.allies.Count + control.allies_dead.Count;
        // Read after the decision, so an advert opened during the battle is already included and
        // the later check catches only a further one.
        int shown = game.Presenter.Shown.Count;

        if (!decidedWhileTheAdvertPlays) control.AddAllyInBattle();
        if (game.Presenter.IsShowing) game.Presenter.Finish(watchedToEnd: true);
        game.Host.StepFrames(10);

        Assert.Equal(shown, game.Presenter.Shown.Count); // no advert once the outcome is known
        Assert.Equal(fighters, control.allies.Count + control.allies_dead.Count);
        Assert.Equal(team, game.SavedTeam);
        Assert.Equal(0, game.Prefs.GetInt("ads_count", 0));
    }
}
