/*
 * Checks when a bought trap hurts, whom it hurts and how its strike moves. The tests place
 * fighters straight onto the traps, start the battle and step the host through the 3 s cycle: 1 s
 * rising, 1 s holding, 1 s sinking with the collider off. Damage is read as the drop in the
 * enemy's curhp, which is set to a million so that hits do not end the battle.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Combat;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

[Collection(GameCollection.Name)]
public class TrapTests
{
    /// <summary>Level 1 (one enemy animal) with two bought traps.</summary>
    private static GameSession TwoTraps() => WithTeam(0, E(0, 0, 2), p => p.SetString("current_trap", """{"levels":[1,1]}"""));

    /// <summary>
    /// The zone goes live again at the start of each cycle, which hurts an enemy that never left.
    /// In a 10 s run that gives hits near 0, 3, 6 and 9 s; the next would come at 12 s.
    /// </summary>
    [Fact]
    public void An_enemy_standing_in_a_trap_is_hurt_at_0_3_6_and_9_s_and_an_ally_in_one_never()
    {
        var game = TwoTraps();
        var control = game.Control;
        var enemy = control.enemies[0];
        var ally = control.allies[0];
        var traps = control.traps;
        enemy.Transform.Position = traps[0].Transform.Position;
        ally.Transform.Position = traps[1].Transform.Position;

        // Before the battle the zone is off, whatever stands in it.
        enemy.curhp = 100;
        game.Host.StepSeconds(3f);
        Assert.Equal(100, enemy.curhp);

        StartFrozen(game);
        enemy.curhp = 1_000_000;
        ally.curhp = ally.hp;
        float start = game.World.Time.Time;
        var hitsAt = new List<float>();
        int last = enemy.curhp;
        while (game.World.Time.Time - start < 10f)
        {
            game.Host.Step();
            // Comparing after every step ties each drop to one moment and to exactly one trap's
            // damage, so two hits in the same frame would fail.
            if (enemy.curhp != last)
            {
                Assert.Equal(traps[0].damage, last - enemy.curhp);
                hitsAt.Add(game.World.Time.Time - start);
                last = enemy.curhp;
            }
        }
        Assert.Equal(4, hitsAt.Count);
        for (int i = 0; i < 4; i++) Assert.InRange(hitsAt[i], 3f * i, 3f * i + 0.15f);
        Assert.Equal(ally.hp, ally.curhp);
        Assert.False(ally.dead);
    }

    [Fact]
    public void An_enemy_walking_into_a_raised_trap_is_hurt_at_once()
    {
        var game = TwoTraps();
        var control = game.Control;
        var enemy = control.enemies[0];
        StartFrozen(game);
        enemy.curhp = 1_000_000;
        // At 1.2 s the strike is in its hold, which lasts until 2 s, so the few frames below all
        // run with the zone live.
        game.Host.StepSeconds(1.2f); // risen and holding
        Assert.Equal(Trap.RaisedPosition, control.traps[0].strike.LocalPosition);

        enemy.Transform.Position = control.traps[0].Transform.Position;
        // The enemy was moved by hand, so frames must pass before the overlap is noticed.
        game.Host.StepFrames(2);
        Assert.Equal(1_000_000 - control.traps[0].damage, enemy.curhp);

        // Stepping out and back in while the zone is live hurts again.
        enemy.Transform.Position = new Vector3(30, 0, 0);
        game.Host.StepFrames(2);
        enemy.Transform.Position = control.traps[0].Transform.Position;
        game.Host.StepFrames(2);
        Assert.Equal(1_000_000 - 2 * control.traps[0].damage, enemy.curhp);
    }

    /// <summary>
    /// The checks fall at 0 s (zone on), 1.5 s (holding), 2.5 s (halfway down, zone off) and 3.1 s
    /// (rising again, zone on).
    /// </summary>
    [Fact]
    public void The_strike_rises_in_1_s_holds_1_s_and_sinks_in_1_s_with_the_zone_off_while_sinking()
    {
        var game = TwoTraps();
        var trap = game.Control.traps[0];
        Assert.Equal(Trap.LoweredPosition, trap.strike.LocalPosition);
        Assert.False(trap.col.Enabled);
        StartFrozen(game);
        Assert.True(trap.col.Enabled);
        game.Host.StepSeconds(1.5f);
        Assert.Equal(Trap.RaisedPosition, trap.strike.LocalPosition);
        Assert.True(trap.col.Enabled);
        game.Host.StepSeconds(1.0f);
        Assert.False(trap.col.Enabled);
        Assert.True(trap.strike.LocalPosition.Y < 0f, $"was {trap.strike.LocalPosition.Y}");
        game.Host.StepSeconds(0.6f);
        Assert.True(trap.col.Enabled);
    }

    [Fact]
    public void Trap_tiers_show_the_level()
    {
        var game = TwoTraps();
        var trap = game.Control.traps[0];
        Assert.Equal(5, trap.levels.Count);
        // The first argument lights that many of the five tier objects, counted from the front;
        // the second becomes the damage as given.
        trap.SetDamage(3, 77);
        Assert.Equal(new[] { true, true, true, false, false }, trap.levels.Select(l => l.ActiveSelf));
        Assert.Equal(77, trap.damage);
    }
}
