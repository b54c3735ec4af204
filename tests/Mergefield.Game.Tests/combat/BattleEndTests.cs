using System.Numerics;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>Battles that used to stall: crowds breaking contacts, fighters shoved away, a fighter placed as FIGHT is pressed.</summary>
[Collection(GameCollection.Name)]
public class BattleEndTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(60)]
    public void A_lone_animal_mobbed_by_enemy_animals_lands_its_blows_and_the_battle_ends(int stepsPerSecond)
    {
        // Once undecided after 180 s at every one of these rates, with the crowd shoved far off the field.
        var result = BattleRun.Play(44, E(0, 9, 2), animalLevel: 10, humanLevel: 10, stepsPerSecond, maxSeconds: 60f);

        Assert.NotEqual(winstatus.none, result.Outcome);
        Assert.Equal(0f, result.WorstStray);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    public void A_foe_pressed_between_two_fighters_goes_on_striking_and_the_battle_ends(int stepsPerSecond)
    {
        // Found by the balance simulator on level 32: the last enemy, pushed to and fro between two allies, lost each
        // in turn and restarted its cycle against the other about three times a second, so it never struck, while the
        // allies' small blows took minutes; the battle was still undecided after 300 s.
        string team = string.Join(",", E(0, 1, 12), E(1, 1, 3), E(0, 0, 6), E(0, 9, 2), E(0, 7, 11), E(1, 8, 7), E(0, 5, 9),
            E(0, 4, 10), E(1, 4, 13));
        var result = BattleRun.Play(31, team, animalLevel: 10, humanLevel: 9, stepsPerSecond, maxSeconds: 120f);

        Assert.NotEqual(winstatus.none, result.Outcome);
        Assert.Equal(0f, result.WorstStray);
    }

    [Fact]
    public void A_contact_broken_and_made_again_within_the_grace_keeps_the_attack_rhythm()
    {
        var game = WithTeam(3, E(0, 0, 2));
        StartFrozen(game);
        var control = game.Control;
        var ally = control.allies[0];
        ally.curhp = 1_000_000;
        var foe = control.enemies.Find(e => e.animalType == animal_type.animal)!;
        float x = 40f;
        foreach (var e in control.enemies)
        {
            e.curhp = 1_000_000;
            if (e != foe) e.Transform.Position = new Vector3(x += 3f, 0, 0);
        }
        ally.Transform.Position = Vector3.Zero;
        var touching = new Vector3(0, 0, 0.8f);
        foe.Transform.Position = touching;
        game.Host.StepFrames(3);
        Assert.Same(foe, ally.enemy_attack_to);

        // Jostled apart for 3 frames in every 12, about five times a second, for 8 s.
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            foe.Transform.Position = frame % 12 < 3 ? new Vector3(0, 0, 3f) : touching;
            game.Host.Step();
        }
        int hits = (1_000_000 - foe.curhp) / ally.damage;
        Assert.InRange(hits, (int)(8f / ally.attack_dur) - 1, (int)(8f / ally.attack_dur) + 1);
        Assert.True(ally.attacking);
    }

    [Fact]
    public void A_fallen_foe_lying_right_between_two_walkers_does_not_hold_them_apart()
    {
        var game = WithTeam(3, E(0, 0, 2));
        StartFrozen(game);
        var control = game.Control;
        var ally = control.allies[0];
        var animals = control.enemies.FindAll(e => e.animalType == animal_type.animal);
        var (fallen, foe) = (animals[0], animals[1]);
        float x = 40f;
        foreach (var e in control.enemies)
        {
            e.curhp = 1_000_000;
            e.Transform.Position = new Vector3(x += 3f, 0, 0);
        }
        ally.curhp = 1_000_000;
        ally.Transform.Position = Vector3.Zero;
        fallen.Transform.Position = new Vector3(0, 0, 1.6f);
        foe.Transform.Position = new Vector3(0, 0, 3.2f);
        fallen.TakeDamage(fallen.curhp, false);
        ally.move_speed = 3f;
        foe.move_speed = 3f;

        game.Host.StepSeconds(3f);
        Assert.Same(foe, ally.enemy_attack_to);
        Assert.True(foe.curhp < 1_000_000, $"was {foe.curhp}");
    }

    [Fact]
    public void A_fighter_placed_in_the_frame_fight_is_pressed_fights_and_can_be_hit()
    {
        var game = WithTeam(5, E(0, 2, 2));
        var control = game.Control;
        var late = control.SpawnAlly(game.Cell(7), evolution.e1, animal_type.animal, addToCached: true, startAtk: false, is_merge: false);
        control.StartBattle(); // before the newcomer has registered
        Assert.DoesNotContain(late, control.allies);
        long startingHp = control.ally_hp;
        game.Host.StepFrames(2);

        Assert.Contains(late, control.allies);
        Assert.True(late.start_attack);
        Assert.Equal(late.hp, late.curhp);
        Assert.True(late.colliders[1].Enabled);
        Assert.False(late.colliders[0].Enabled);
        Assert.Equal(startingHp + late.hp, control.ally_hp);
        late.TakeDamage(1, false);
        Assert.Equal(late.hp - 1, late.curhp);
    }
}
