/*
 * Runs battles from StartBattle to their outcome and checks the totals, bars, lists and sounds
 * kept by the game's control object. An accepted start sums each side's health and sets the
 * fighters going; stepping the host then advances the fight until winstatus leaves none. From then
 * on the outcome and the side totals are fixed, even if a fighter is hit again. Other tests cover
 * the cases where the start is refused, which leave the fighters idle and the start screen up.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

[Collection(GameCollection.Name)]
public class BattleFlowTests
{
    [Fact]
    public void Level_1_battle_is_won_once_and_the_result_opens_2_5_s_after_the_last_enemy_falls()
    {
        // A fresh profile gives one fighter on each side, so the first enemy death decides the
        // battle.
        var game = GameSession.Start();
        var control = game.Control;
        var ally = Assert.Single(control.allies);
        var enemy = Assert.Single(control.enemies);
        var popup = Assert.IsType<WinPopup>(game.Ui.WinPopup);

        Assert.False(control.Fighting);
        control.StartBattle();
        Assert.True(control.Fighting);
        Assert.Equal(ally.hp, control.ally_hp);
        Assert.Equal(enemy.hp, control.enemy_hp);
        Assert.Equal(control.ally_hp, control.current_ally_hp);
        game.Host.StepUntil(() => control.winstatus != winstatus.none, 60 * 60);
        // Taken from the unscaled clock, so the delay to the result is measured independently of
        // any time scale.
        float decidedAt = game.World.Time.UnscaledTime;

        Assert.Equal(winstatus.win, control.winstatus);
        Assert.False(control.Fighting);
        Assert.Empty(control.enemies);
        Assert.Same(enemy, Assert.Single(control.enemies_dead));
        Assert.True(enemy.dead);
        Assert.True(ally.win);
        Assert.Equal(0f, control.img_enemy_hp.FillAmount);
        Assert.True(control.coin > 0, $"was {control.coin}");
        Assert.True(control.current_enemy_hp <= 0, $"was {control.current_enemy_hp}");

        // The 2.5 s delay is bracketed: nothing may have opened at 2.4 s, and 0.2 s later the
        // sound has played once and the window is up.
        game.Host.StepUntil(() => game.World.Time.UnscaledTime >= decidedAt + 2.4f);
        Assert.Equal(0, game.PlayedSounds().Count("win"));
        Assert.False(popup.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.2f);
        Assert.Equal(1, game.PlayedSounds().Count("win"));
        Assert.True(popup.GameObject.ActiveSelf);

        // A late death on the winning side is listed but decides nothing, and the winner does not fall over.
        ally.TakeDamage(ally.curhp + 1, false);
        Assert.True(ally.dead);
        Assert.Same(ally, Assert.Single(control.allies_dead));
        Assert.Empty(control.allies);
        Assert.NotEqual(ally.die, ally.anim.GetCurrentStateName());
        game.Host.StepSeconds(3f);
        Assert.Equal(winstatus.win, control.winstatus);
        Assert.Equal(0, game.PlayedSounds().Count("lose"));
        Assert.Equal(1, game.PlayedSounds().Count("win"));
    }

    [Fact]
    public void A_lost_battle_leaves_the_saved_team_as_it_was_and_the_next_run_repeats_the_level_with_it()
    {
        string team = E(0, 0, 2) + "," + E(1, 0, 4);
        // Two fighters of the lowest grade used here face level 41, which makes the loss certain
        // enough to test against.
        var game = WithTeam(40, team);
        // Captured before the fight, so the later comparison shows that the two deaths did not
        // reach the saved team.
        string saved = game.SavedTeam;
        var control = game.Control;

        control.StartBattle();
        game.Host.StepUntil(() => control.winstatus != winstatus.none, 60 * 120);
        Assert.Equal(winstatus.lose, control.winstatus);
        Assert.Equal(2, control.allies_dead.Count);
        Assert.All(control.enemies, e => Assert.True(e.win));
        Assert.Equal(0f, control.img_ally_hp.FillAmount);
        game.Host.StepSeconds(2.6f);
        Assert.Equal(1, game.PlayedSounds().Count("lose"));
        Assert.Equal(saved, game.SavedTeam);

        // Starts a second session on the same stored preferences. Level 41 is level_unlock 40 plus
        // one, so the defeat did not advance it, and both fighters are back on cells 2 and 4.
        var again = GameSession.Resume(game.Prefs);
        Assert.Equal(41, again.Control.cur_level);
        Assert.Equal(2, again.Control.allies.Count);
        Assert.NotNull(again.AllyOn(2));
        Assert.NotNull(again.AllyOn(4));
    }

    [Fact]
    public void Hits_after_the_outcome_do_not_move_the_bars_and_overkill_drains_below_empty()
    {
        var game = WithTeam(3, E(0, 0, 2));
        var control = game.Control;
        StartFrozen(game);

        // Drains the total directly without hurting any enemy. It falls to -50 while the bar stops
        // at 0, and the battle stays undecided, as the loss below shows.
        control.UpdateEnemyHp(control.enemy_hp + 50);
        Assert.Equal(-50, control.current_enemy_hp);
        game.Host.StepSeconds(0.3f);
        Assert.Equal(0f, control.img_enemy_hp.FillAmount);

        var ally = control.allies[0];
        ally.TakeDamage(ally.hp + 1, false); // the only ally: the battle is lost here
        Assert.Equal(winstatus.lose, control.winstatus);
        // Read after the loss, so the totals already include the deciding blow and must not change
        // from here on.
        long allyLeft = control.current_ally_hp, enemyLeft = control.current_enemy_hp;
        control.UpdateAllyHp(7);
        control.UpdateEnemyHp(7);
        // Besides the two direct calls, an ordinary hit on a surviving enemy must leave the totals
        // alone as well.
        control.enemies[0].TakeDamage(3, false);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(allyLeft, control.current_ally_hp);
        Assert.Equal(enemyLeft, control.current_enemy_hp);
        Assert.Equal(0f, control.img_ally_hp.FillAmount);
    }

    [Fact]
    public void Start_is_refused_while_the_tutorial_asks_for_an_action()
    {
        var game = GameSession.Start(p => p.SetString("long_coin", "5"));
        game.Host.StepSeconds(0.5f); // the tutorial highlights the human purchase
        game.Control.StartBattle();

        Assert.Equal("Follow the hand instructions", game.Notice);
        Assert.All(game.Control.allies, a => Assert.False(a.start_attack));
        Assert.All(game.Control.enemies, e => Assert.False(e.start_attack));
        Assert.True(game.Control.start_ui.ActiveSelf);
        // StartBattle sums the side's health when it goes ahead, so a total still at 0 shows it
        // turned back before that.
        Assert.Equal(0, game.Control.ally_hp);
    }

    [Fact]
    public void Start_is_refused_with_no_fighter_on_the_board()
    {
        // An empty team string leaves the board without allies, while the level still has its
        // enemies.
        var game = WithTeam(3, "");
        Assert.Empty(game.Control.allies);
        game.Control.StartBattle();

        Assert.Equal("Drop an ally", game.Notice);
        Assert.All(game.Control.enemies, e => Assert.False(e.start_attack));
        Assert.True(game.Control.start_ui.ActiveSelf);
    }

    /// <summary>
    /// With level_unlock 0 the button waits 2 s; with 2 and 7 it waits half a second.
    /// </summary>
    [Theory]
    [InlineData(0, 2.0f)]
    [InlineData(2, 0.5f)]
    [InlineData(7, 0.5f)]
    public void The_start_button_follows_the_tutorial_only_after_a_moment(int levelUnlock, float after)
    {
        var game = WithTeam(levelUnlock, E(0, 0, 2));
        var control = game.Control;
        // Guards the test itself: if the moment had already passed during setup, the hidden phase
        // below could not be observed.
        Assert.True(control.life_time < after, $"was {control.life_time}, against {after}");
        control.btn_start.SetActive(false); // as the scene might have left it

        // Stops up to 0.05 s short of the limit, where the button must still be hidden, then steps
        // just past it, where it must be shown.
        game.Host.StepUntil(() => control.life_time >= after - 0.05f);
        Assert.False(control.btn_start.ActiveSelf);
        game.Host.StepUntil(() => control.life_time > after);
        Assert.True(control.btn_start.ActiveSelf);
    }

    [Fact]
    public void A_battle_runs_headless_by_stepping_frames()
    {
        var game = WithTeam(12, E(0, 6, 0) + "," + E(0, 6, 1) + "," + E(1, 6, 2) + "," + E(1, 4, 4) + "," + E(0, 5, 5),
            p => p.SetString("current_trap", """{"levels":[2,2,1]}"""));
        var control = game.Control;
        control.StartBattle();
        int frames = 0;
        // The limit of 10,800 frames, three minutes at 60 a second, turns a battle that never ends
        // into a failed check instead of an endless loop.
        while (control.winstatus == winstatus.none && frames < 60 * 180)
        {
            game.Host.Step();
            frames++;
        }
        Assert.NotEqual(winstatus.none, control.winstatus);
        // The beaten side depends on the outcome, so its list of dead is chosen to match; either
        // result is accepted.
        var losers = control.winstatus == winstatus.win ? control.enemies_dead.Count : control.allies_dead.Count;
        Assert.True(losers > 0, $"was {losers}");
    }
}

/// <summary>
/// Guards against a battle that cannot finish because attackers keep pushing their last target away
/// from themselves.
/// </summary>
[Collection(GameCollection.Name)]
public class StandingTargetTests
{
    [Fact]
    public void Walkers_cannot_shove_a_standing_thrower_out_of_their_reach()
    {
        // Level 2 ends on a lone thrower at the back: three strong animals crowding it must still land their blows.
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 1);
            p.SetInt("animal_level", 8);
            p.SetString("current_team", """{"positions":[{"type":0,"evolution":7,"index_pos":0},{"type":0,"evolution":7,"index_pos":1},{"type":0,"evolution":7,"index_pos":2}]}""");
        });
        // StartBattle is refused while the tutorial asks for an action, so the level gets 2.5 s to
        // pass its opening first.
        game.Host.StepSeconds(2.5f);
        game.Control.StartBattle();
        // The fight gets at most 40 s, and only a win passes, so a stalemate fails just as a
        // defeat does.
        game.Host.StepUntil(() => game.Control.winstatus != Mergefield.Game.Board.winstatus.none, 60 * 40);
        Assert.Equal(Mergefield.Game.Board.winstatus.win, game.Control.winstatus);
    }
}
