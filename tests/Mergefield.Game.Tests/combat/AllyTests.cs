/*
 * Puts single fighters into small arranged battles and checks whom an ally targets, how it takes
 * damage, and when it strikes or throws; the last test covers the random pop-ups shown for hits.
 * The battle tests take a session from WithTeam, set positions and health by hand, step the host's
 * frames and read the fighters' state directly. Health of 1,000,000 keeps a fighter alive for as
 * long as a timing is measured. Starting the battle comes before overriding health, because the
 * start sums each side's total from its fighters.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Mathematics;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

[Collection(GameCollection.Name)]
public class AllyTests
{
    /// <summary>Level 4: animals and humans on the enemy side.</summary>
    private const int Level4 = 3;

    /// <summary>
    /// Lines the enemies up 3 apart on the x axis, at 40, 43, 46 and so on by default, so that none
    /// touches a fighter near the origin. It moves the whole list it is given, so an enemy needed
    /// close by has to be placed after this call.
    /// </summary>
    private static void Park(IEnumerable<Enemy> enemies, float x = 40f)
    {
        foreach (var e in enemies)
        {
            e.Transform.Position = new Vector3(x, 0, 0);
            x += 3f;
        }
    }

    [Fact]
    public void The_nearest_living_enemy_is_chosen_and_a_tie_goes_to_the_earlier_one_in_the_list()
    {
        // No battle is started here: getNearestEnemy is called directly, so nothing moves between
        // placing the fighters and asking.
        var game = WithTeam(Level4, E(0, 0, 2));
        var ally = game.Control.allies[0];
        var enemies = game.Control.enemies;
        Assert.True(enemies.Count >= 2, $"was {enemies.Count}");
        Park(enemies);
        Enemy a = enemies[0], b = enemies[1];
        // Both enemies end up exactly 2 away, one on each side, so distance cannot separate them
        // and only list order can.
        ally.Transform.Position = new Vector3(0, 0, 5);
        a.Transform.Position = new Vector3(2, 0, 5);
        b.Transform.Position = new Vector3(-2, 0, 5);

        Assert.Same(a, ally.getNearestEnemy());
        // Reversing the list in place leaves the positions alone, so the changed answer comes from
        // order only.
        enemies.Reverse();
        Assert.Same(b, ally.getNearestEnemy());
        // The enemy that would win the tie is now dead, which shows the search skips it rather
        // than returning nothing.
        b.dead = true;
        Assert.Same(a, ally.getNearestEnemy());
        foreach (var e in enemies) e.dead = true;
        Assert.Null(ally.getNearestEnemy());

        // 100000 away is out of reach; just inside it is not.
        a.dead = false;
        // Ally and enemy share z = 5, so the x value is the whole distance: exactly 100000 is
        // refused and 99990 is accepted.
        a.Transform.Position = new Vector3(100000, 0, 5);
        ally.Transform.Position = new Vector3(0, 0, 5);
        Assert.Null(ally.getNearestEnemy());
        a.Transform.Position = new Vector3(99990, 0, 5);
        Assert.Same(a, ally.getNearestEnemy());
    }

    [Fact]
    public void A_hit_of_5_on_3_left_takes_the_3_from_the_side_empties_the_bar_kills_and_a_further_hit_changes_nothing()
    {
        // The second ally keeps the side alive when the first one dies; without it the battle
        // would be lost and the final check for winstatus.none would fail.
        var game = WithTeam(Level4, E(0, 0, 2) + "," + E(0, 0, 5));
        StartFrozen(game);
        var control = game.Control;
        var ally = control.allies[0];
        ally.hp = 10;
        ally.curhp = 3;
        // Read after the start and compared only as a difference, since hp and curhp were
        // overwritten without touching the side's total.
        long sideBefore = control.current_ally_hp;
        int hurt = game.PlayedSounds().Count("takedamage");

        ally.TakeDamage(5, false);
        Assert.Equal(-2, ally.curhp);
        Assert.Equal(sideBefore - 3, control.current_ally_hp); // the overkill is no health the side had
        Assert.True(ally.dead);
        Assert.DoesNotContain(ally, control.allies);
        Assert.True(ally.rip.ActiveSelf);
        Assert.False(ally.hp_fill.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(hurt + 1, game.PlayedSounds().Count("takedamage"));
        game.Host.StepSeconds(0.25f);
        Assert.Equal(0f, ally.hp_fill.FillAmount);

        // Both ways of being hit are tried on the dead ally. Health, side total, sound count and
        // the single entry in allies_dead must all stay put, so a death cannot be counted twice.
        ally.TakeDamage(5, false);
        ally.TakeDamageByArrow(5, Vector3.Zero);
        Assert.Equal(-2, ally.curhp);
        Assert.Equal(sideBefore - 3, control.current_ally_hp);
        Assert.Equal(hurt + 1, game.PlayedSounds().Count("takedamage"));
        Assert.Single(control.allies_dead);
        Assert.Equal(winstatus.none, control.winstatus);
    }

    [Fact]
    public void A_contact_ending_with_another_enemy_does_not_stop_the_near_attack()
    {
        var game = WithTeam(Level4, E(0, 0, 2));
        StartFrozen(game);
        var control = game.Control;
        var ally = control.allies[0];
        ally.curhp = 1_000_000;
        var animals = control.enemies.FindAll(e => e.animalType == animal_type.animal);
        Assert.True(animals.Count >= 2, $"was {animals.Count}");
        // Parking comes first because it also moves the two animals, which are then brought back
        // to 0.8 on either side of the ally, within contact.
        Park(control.enemies);
        ally.Transform.Position = new Vector3(0, 0, 0);
        animals[0].Transform.Position = new Vector3(0, 0, 0.8f);
        animals[1].Transform.Position = new Vector3(0, 0, -0.8f);
        foreach (var e in animals) e.curhp = 1_000_000;

        game.Host.StepFrames(3);
        Assert.True(ally.attacking);
        // Either animal may have been picked, so the test reads the choice and moves the other one
        // away.
        var target = ally.enemy_attack_to!;
        var other = target == animals[0] ? animals[1] : animals[0];
        other.Transform.Position = new Vector3(-20, 0, 0);
        game.Host.StepFrames(3);
        Assert.True(ally.attacking);
        Assert.Same(target, ally.enemy_attack_to);

        // Long enough for a blow to land. Damage on the target alone shows that the attack went on
        // and did not switch.
        game.Host.StepSeconds(1.5f);
        Assert.True(target.curhp < 1_000_000, $"was {target.curhp}");
        Assert.Equal(1_000_000, other.curhp);

        // Parted for good: once the grace for a contact broken by a push is over, the attack stops.
        target.Transform.Position = new Vector3(20, 0, 0);
        game.Host.StepSeconds(Fighter.ContactGrace + 0.1f);
        Assert.False(ally.attacking);
        Assert.Null(ally.enemy_attack_to);
    }

    [Fact]
    public void A_near_attack_on_a_dead_body_ends_at_once()
    {
        var game = WithTeam(Level4, E(0, 0, 2));
        StartFrozen(game);
        var control = game.Control;
        var ally = control.allies[0];
        Park(control.enemies);
        var body = control.enemies[0];
        // Setting the flag directly, instead of killing through TakeDamage, keeps the body in the
        // enemies list and within reach, so only the flag can prevent an attack.
        body.dead = true;
        body.curhp = 500;
        ally.Transform.Position = Vector3.Zero;
        body.Transform.Position = new Vector3(0, 0, 0.8f);

        // Checked after each of the 120 frames, so that an attack starting and ending in between
        // cannot slip through.
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            Assert.False(ally.attacking);
        }
        Assert.Equal(500, body.curhp);
    }

    [Fact]
    public void With_no_living_enemy_an_animal_stands_without_walking_and_a_thrower_never_throws()
    {
        var game = WithTeam(Level4, E(0, 0, 2) + "," + E(1, 0, 4));
        var control = game.Control;
        control.StartBattle();
        // Marked dead only after the battle has started, so both allies are already in battle when
        // they find nobody to target.
        foreach (var e in control.enemies) e.dead = true;
        var animal = game.AllyOn(2)!;
        var human = game.AllyOn(4)!;
        var at = animal.Transform.Position;

        game.Host.StepSeconds(3f);
        Assert.Equal(at, animal.Transform.Position);
        Assert.NotEqual(animal.walk, animal.anim.GetCurrentStateName());
        Assert.All(human.throw_objects, a => Assert.False(a.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_thrower_releases_every_4_3_s_from_4_3_s_on_using_its_projectiles_in_turn()
    {
        var game = WithTeam(Level4, E(1, 0, 4));
        var control = game.Control;
        var human = control.allies[0];
        StartFrozen(game);
        human.curhp = 1_000_000; // the enemy throwers must not end it early
        foreach (var e in control.enemies) e.curhp = 1_000_000;
        float start = game.World.Time.Time;

        var throws = new List<(int arrow, float at)>();
        var wasActive = new bool[human.throw_objects.Length];
        // The fourth throw is due at about 5.33 s; the 8 s limit ends the loop if throws stop
        // coming.
        while (throws.Count < 4 && game.World.Time.Time - start < 8f)
        {
            game.Host.Step();
            for (int i = 0; i < wasActive.Length; i++)
            {
                var arrow = human.throw_objects[i];
                // A projectile counts as just released while it is active and still exactly at the
                // throwing hand. wasActive then keeps one that stays there for a second frame from
                // being counted again.
                bool fresh = arrow.GameObject.ActiveSelf && arrow.Transform.Position == human.throw_position.Position;
                if (fresh && !wasActive[i]) throws.Add((i, game.World.Time.Time - start));
                wasActive[i] = fresh;
            }
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, throws.Select(t => t.arrow));
        // Frame counting may add a frame per cycle.
        Assert.InRange(throws[0].at, 4f / 3f - 0.02f, 4f / 3f + 0.04f);
        // Gaps run from one throw to the next, so the extra frame allowed per cycle does not add
        // up over the series.
        for (int k = 1; k < throws.Count; k++)
            Assert.InRange(throws[k].at - throws[k - 1].at, 4f / 3f - 0.02f, 4f / 3f + 0.04f);
    }

    [Fact]
    public void A_long_reach_fighter_strikes_every_1_533_s_from_0_833_s_on_and_the_damage_lands_0_2_s_later()
    {
        var game = WithTeam(Level4, E(1, 4, 4));
        var control = game.Control;
        var human = control.allies[0];
        Assert.True(human.is_long_hand);
        // This has to be checked before the delegate is wrapped below, because the wrapper's
        // Target is no longer the LongHand.
        Assert.IsType<LongHand>(human.on_mele_attack_target!.Target);
        StartFrozen(game);
        human.curhp = 1_000_000; // the enemy throwers must not end it early
        foreach (var e in control.enemies) e.curhp = 1_000_000;
        float start = game.World.Time.Time;

        var strikes = new List<float>();
        Transform? struck = null;
        // The existing handler is kept and called from the wrapper, so time and target are
        // recorded while the blow still does its damage.
        var arms = human.on_mele_attack_target;
        human.on_mele_attack_target = t =>
        {
            strikes.Add(game.World.Time.Time - start);
            struck = t;
            arms(t);
        };
        game.Host.StepUntil(() => strikes.Count == 1, 120);
        var target = struck!.GameObject.GetComponent<Enemy>()!;
        Assert.Same(human.getNearestEnemy(), target);
        // The two steps bracket the 0.2 s delay: no damage after 0.18 s, full damage after 0.22 s.
        game.Host.StepSeconds(0.18f);
        Assert.Equal(1_000_000, target.curhp);
        game.Host.StepSeconds(0.04f);
        Assert.Equal(1_000_000 - human.damage, target.curhp);

        // Strikes are expected near 0.83, 2.37 and 3.90 s, well inside the limit of 300 frames.
        game.Host.StepUntil(() => strikes.Count == 3, 60 * 5);
        Assert.InRange(strikes[0], 0.833f - 0.02f, 0.833f + 0.04f);
        Assert.InRange(strikes[1] - strikes[0], 1.533f - 0.02f, 1.533f + 0.04f);
        Assert.InRange(strikes[2] - strikes[1], 1.533f - 0.02f, 1.533f + 0.04f);
    }

    [Fact]
    public void With_every_pop_up_showing_a_hit_shows_none_after_101_draws()
    {
        var host = new HeadlessHost(seed: 11);
        var fxs = new List<GameObject>();
        for (int i = 0; i < 3; i++) fxs.Add(host.World.CreateObject("fx"));
        // Same seed as the host, so both generators give equal values for as long as equal draws
        // are made from each.
        var twin = new GameRandom(11);

        // Keep hitting until the one-in-three chance comes up, mirroring every draw on a twin generator.
        bool chance = false;
        for (int hit = 0; hit < 50 && !chance; hit++)
        {
            FighterFx.PopUp(host.World, fxs);
            chance = twin.Range(0, 3) == 0;
        }
        Assert.True(chance);
        // Repeats the failed search for a free pop-up, one index per draw. The next value from
        // both generators then matches only if PopUp gave up after exactly MaxPopUpDraws tries.
        for (int i = 0; i < FighterFx.MaxPopUpDraws; i++) twin.Range(0, fxs.Count);
        Assert.Equal(twin.Range(0, 1 << 30), host.World.Random.Range(0, 1 << 30));
        Assert.All(fxs, f => Assert.Equal(Vector3.One, f.Transform.LocalScale));

        // With one free, it pops up: scale from 0 toward 1.2..1.5, then back to 0 and hidden.
        fxs[1].SetActive(false);
        // A hit shows a pop-up only about one time in three, and the index drawn may be a busy
        // one, so the call is repeated until the free object appears.
        for (int hit = 0; hit < 50 && !fxs[1].ActiveSelf; hit++) FighterFx.PopUp(host.World, fxs);
        Assert.True(fxs[1].ActiveSelf);
        Assert.InRange(fxs[1].Transform.LocalPosition.Length(), 0.999f, 1.001f);
        host.StepSeconds(0.35f);
        Assert.InRange(fxs[1].Transform.LocalScale.X, 1.2f, 1.5f);
        host.StepSeconds(2f);
        Assert.False(fxs[1].ActiveSelf);
    }
}
