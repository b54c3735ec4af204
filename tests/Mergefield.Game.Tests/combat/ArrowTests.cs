/*
 * Checks a thrower's projectile by itself: its arc and speed, what it strikes, and its reuse after
 * a strike. Apart from the table for ArcFor, each test takes one from Projectile, launches it with
 * SetMove and steps _host until it strikes or vanishes. trigger_target tells a strike from a miss,
 * while an inactive GameObject marks the end in both cases. The bare enemies start at 1000 hit
 * points, so the damage given to SetMove can be read straight from what they lose.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Combat;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>Projectiles of the real thrower template, in an empty world: no controller, no profile.</summary>
[Collection(GameCollection.Name)]
public class ArrowTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no world is shared between
    /// them.
    /// </summary>
    private readonly HeadlessHost _host = new(seed: 5);
    private World World => _host.World;

    /// <summary>
    /// The thrower stands at x = -30, away from the flight paths near x = 0 and x = 10. Two frames
    /// pass before its projectiles are read.
    /// </summary>
    private Arrow Projectile(int index = 0)
    {
        var thrower = BareAlly(World, new Vector3(-30, 0, 0));
        _host.StepFrames(2);
        return thrower.throw_objects[index];
    }

    /// <summary>
    /// Height and time change in turn: height at 6, 8 and 10, time at 7 and 9. A limit belongs to
    /// the band above it, so 5.9 still gives a height of 0.3 while 6 gives 0.7.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 0.3f, 0.3f)]
    [InlineData(6f, 0.7f, 0.3f)]
    [InlineData(7f, 0.7f, 0.5f)]
    [InlineData(8f, 1.5f, 0.5f)]
    [InlineData(9f, 1.5f, 1f)]
    [InlineData(10f, 2f, 1f)]
    [InlineData(14f, 2f, 1f)]
    public void Arc_height_and_flight_time_follow_the_distance(float d, float height, float time)
    {
        Assert.Equal((height, time), Arrow.ArcFor(d));
    }

    [Theory]
    [InlineData(4.5f, 0.3f, 0.3f)] // an arc: up 0.3 over the line, 0.3 s for 3 units
    [InlineData(4.6f, 0f, 0.2f)]   // straight at 15 units per second
    public void A_throw_from_above_4_5_flies_straight_at_its_speed(float y, float lift, float seconds)
    {
        var arrow = Projectile();
        var from = new Vector3(0, y, 0);
        // Both ends have the same height, so any rise above y comes from the arc. The speed of 15
        // counts only for the straight throw: 3 / 15 = 0.2 s, against the fixed 0.3 s of the arc.
        arrow.SetMove(true, from, from + new Vector3(0, 0, 3), 1, 15f);
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Null(arrow.Transform.Parent); // flies in the world, not with its thrower

        float top = y, start = World.Time.Time;
        while (arrow.GameObject.ActiveSelf && World.Time.Time - start < 2f)
        {
            _host.Step();
            top = MathF.Max(top, arrow.Transform.Position.Y);
        }
        Assert.False(arrow.GameObject.ActiveSelf);
        // The end is noticed only after a whole step, hence up to one and a half frames of delay.
        // The peak may likewise fall between two steps, so 3% less height is accepted below.
        Assert.InRange(World.Time.Time - start, seconds - 0.001f, seconds + 1.5f / 60f);
        Assert.InRange(top - y, lift * 0.97f, lift + 0.001f);
    }

    [Fact]
    public void A_players_projectile_passes_allies_and_the_dead_and_hits_the_first_living_enemy_once()
    {
        var arrow = Projectile();
        // Ally, dead enemy and two living enemies stand in this order on the line of flight, which
        // is aimed beyond them all at 5.5.
        var friend = BareAlly(World, new Vector3(0, 0, 1.5f));
        var fallen = BareEnemy(World, new Vector3(0, 0, 2.5f));
        var first = BareEnemy(World, new Vector3(0, 0, 3.5f));
        var second = BareEnemy(World, new Vector3(0, 0, 4.5f));
        _host.StepFrames(2);
        fallen.dead = true;

        arrow.SetMove(true, new Vector3(0, 0.7f, 0), new Vector3(0, 0.7f, 5.5f), 25, 15f);
        _host.StepUntil(() => arrow.trigger_target, 60);
        var stoppedAt = arrow.Transform.Position;
        // The strike comes after the fallen body's position and before the centre of the first
        // living enemy.
        Assert.InRange(stoppedAt.Z, 2.5f, 3.5f);
        _host.StepSeconds(0.1f);
        Assert.Equal(stoppedAt, arrow.Transform.Position); // the flight stops where it struck
        Assert.True(arrow.Transform.LocalScale.X < 1f, $"was {arrow.Transform.LocalScale.X}");
        _host.StepSeconds(0.15f);
        Assert.False(arrow.GameObject.ActiveSelf);
        // The further second gives a wrong second hit time to show in the hit points checked
        // below.
        _host.StepSeconds(1f);

        Assert.Equal(1000 - 25, first.curhp);
        Assert.Equal(1000, second.curhp);
        Assert.Equal(1000, fallen.curhp);
        Assert.Equal(1000, friend.curhp);
    }

    [Fact]
    public void An_enemy_projectile_hurts_an_ally_in_battle_but_not_an_enemy()
    {
        var arrow = Projectile();
        // The enemy stands nearer than the ally, so the projectile has to pass it to reach its
        // victim.
        var enemy = BareEnemy(World, new Vector3(0, 0, 1.5f));
        var ally = BareAlly(World, new Vector3(0, 0, 3.5f), kind: Mergefield.Game.Board.animal_type.animal);
        _host.StepFrames(2);
        ally.StartAttack(); // body collider on, pick collider off
        // Set after StartAttack, so the expected 970 does not depend on the hit points that call
        // leaves behind.
        ally.curhp = 1000;

        arrow.SetMove(false, new Vector3(0, 0.7f, 0), new Vector3(0, 0.7f, 5f), 30, 15f);
        _host.StepSeconds(0.6f);

        Assert.Equal(1000, enemy.curhp);
        Assert.Equal(970, ally.curhp);
    }

    /// <summary>
    /// At 10 steps per second a throw over 4 units lasts 0.3 s, so it covers about 1.3 units per
    /// step. A hit must not depend on a step happening to end inside the body.
    /// </summary>
    [Theory]
    [InlineData(10, 4f)]
    [InlineData(20, 4f)]
    [InlineData(20, 7f)]
    [InlineData(20, 12f)]
    [InlineData(30, 7f)]
    [InlineData(60, 4f)]
    [InlineData(60, 12f)]
    public void A_projectile_reaching_its_aimed_point_hits_the_enemy_standing_there_at_any_step_rate(int stepsPerSecond, float distance)
    {
        var arrow = Projectile();
        var enemy = BareEnemy(World, new Vector3(0, 0, distance));
        _host.StepFrames(2);

        // Thrown from a hand at the feet of the foe, as fighters aim.
        arrow.SetMove(true, new Vector3(0.35f, 1.3f, 0.3f), enemy.Transform.Position, 25, 15f);
        // Allows 2 s of game time at every step rate, twice the longest flight time of 1 s.
        for (int i = 0; i < 2 * stepsPerSecond && arrow.GameObject.ActiveSelf; i++) _host.Step(1f / stepsPerSecond);

        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.True(arrow.trigger_target, "the projectile landed on the enemy without hitting it");
        Assert.Equal(1000 - 25, enemy.curhp);
    }

    [Fact]
    public void A_target_that_moves_away_is_missed_and_the_projectile_vanishes_where_it_was_aimed()
    {
        var arrow = Projectile();
        var enemy = BareEnemy(World, new Vector3(0, 0, 4f));
        _host.StepFrames(2);
        // Vector3 is a value type, so aim keeps the old position after the enemy is moved.
        var aim = enemy.Transform.Position;

        arrow.SetMove(true, new Vector3(0, 0.7f, 0), aim, 25, 15f);
        enemy.Transform.Position = new Vector3(20, 0, 4);
        _host.StepUntil(() => !arrow.GameObject.ActiveSelf, 60);

        Assert.Equal(aim, arrow.Transform.Position);
        Assert.False(arrow.trigger_target);
        Assert.Equal(1000, enemy.curhp);
    }

    [Fact]
    public void A_projectile_taken_again_while_shrinking_flies_anew_at_full_scale()
    {
        var arrow = Projectile();
        var enemy = BareEnemy(World, new Vector3(0, 0, 2f));
        _host.StepFrames(2);
        arrow.SetMove(true, new Vector3(0, 0.7f, 0), new Vector3(0, 0.7f, 4f), 10, 15f);
        _host.StepUntil(() => arrow.trigger_target, 60);
        _host.StepSeconds(0.1f);
        Assert.True(arrow.Transform.LocalScale.X < 1f, $"was {arrow.Transform.LocalScale.X}");

        // The new flight runs at x = 10, clear of the enemy, so the final 990 stands for the first
        // strike alone.
        var restart = new Vector3(10, 0.7f, 0);
        arrow.SetMove(true, restart, new Vector3(10, 0.7f, 5f), 10, 15f);
        // Scale, position and trigger_target must be reset by SetMove itself, since no step has
        // run yet.
        Assert.Equal(Vector3.One, arrow.Transform.LocalScale);
        Assert.Equal(restart, arrow.Transform.Position);
        Assert.False(arrow.trigger_target);
        _host.StepSeconds(0.15f); // the old shrink would have ended by now
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, arrow.Transform.LocalScale);
        // The 5 units take 0.3 s, so about half of the way is done after 0.15 s.
        Assert.True(arrow.Transform.Position.Z > 1f, $"was {arrow.Transform.Position.Z}");
        _host.StepSeconds(0.3f);
        Assert.False(arrow.GameObject.ActiveSelf);
        Assert.Equal(990, enemy.curhp);
    }
}
