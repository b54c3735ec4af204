/*
 * Checks what hitting an enemy pays and how enemies die, walk and strike. Two tables test the pure
 * coin arithmetic; the other tests start a game session, change fighters directly and call
 * `TakeDamage`, which pays, updates the coin label and handles death before it returns. What takes
 * time, such as labels rising or fading, animations freezing and attacks repeating, is then
 * observed by stepping the host. Levels that affect the payout are written to the profile before
 * the session starts.
 */
using System.Numerics;
using Mergefield.Engine.UI;
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters because
/// the game keeps static state such as `LevelControl.instance`.
/// </summary>
[Collection(GameCollection.Name)]
public class EnemyTests
{
    /// <summary>
    /// The rows sit on both sides of the steps: up to 0 gives 0.25, 1 to 3 gives 0.125, and 4 or
    /// more gives 0.7. A negative value falls into the first band.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0.125f)]
    [InlineData(3, 0.125f)]
    [InlineData(4, 0.7f)]
    [InlineData(40, 0.7f)]
    [InlineData(-1, 0.25f)]
    public void Coin_factor_by_levels_passed(int levelUnlock, float factor) => Assert.Equal(factor, Enemy.CoinFactor(levelUnlock));

    /// <summary>
    /// The payout is damage times both levels times the factor, cut to a whole number: 10 * 4 * 3 *
    /// 0.7 = 84 for the first row. In the last row the exact product is 3,150,000,000, but single
    /// precision has steps of 256 at that size, so 3,149,999,872 comes out.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 3, 10, 84)]
    [InlineData(2, 4, 3, 10, 15)]
    [InlineData(0, 4, 3, 10, 30)]
    [InlineData(1, 1, 1, 3, 0)] // 0.375 truncates to nothing
    [InlineData(4, 15, 15, 1_500_000, 236_250_000)]
    [InlineData(9, 15, 15, 20_000_000, 3_149_999_872)] // beyond 32 bits: widened, not wrapped, in single precision
    public void Coins_of_a_hit(int levelUnlock, int humanLevel, int animalLevel, int damage, long coins) =>
        Assert.Equal(coins, Enemy.CoinsForHit(damage, levelUnlock, humanLevel, animalLevel));

    /// <summary>
    /// Repeats rows of the table above through a live hit, to show that the saved levels reach the
    /// formula and that both totals receive the same amount.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 3, 10, 84)]
    [InlineData(2, 4, 3, 10, 15)]
    [InlineData(0, 4, 3, 10, 30)]
    [InlineData(1, 1, 1, 3, 0)]
    public void Every_hit_pays_into_the_battle_total_and_the_balance_and_shows_its_text(int levelUnlock, int humanLevel, int animalLevel, int hit, long coins)
    {
        var game = WithTeam(levelUnlock, E(0, 0, 2), p =>
        {
            p.SetInt("human_level", humanLevel);
            p.SetInt("animal_level", animalLevel);
            p.SetString("long_coin", "0");
        });
        var control = game.Control;
        var enemy = control.enemies[0];
        enemy.curhp = enemy.hp;
        // Read just before the hit, so the checks concern the increase and not the starting sums.
        long balance = game.Coins, battle = control.coin;

        enemy.TakeDamage(hit, false);
        Assert.Equal(battle + coins, control.coin);
        Assert.Equal(balance + coins, game.Coins);
        // Exactly one label may be active, even in the row that pays 0: a hit without coins still
        // shows its text.
        var label = Assert.Single(enemy.txt_moneys, t => t.GameObject.ActiveSelf);
        string text = "$" + Mergefield.Game.Framework.Utils.GetNumberAroundString(coins);
        Assert.Equal(text, label.Content);
        // The label's first child holds a second text that has to be kept the same as its parent.
        Assert.Equal(text, label.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        // Two points in the label's life: at 0.6 s it has reached its full scale, and by 1.9 s in
        // total it is hidden again.
        game.Host.StepSeconds(0.6f);
        Assert.Equal(0.015f, label.Transform.LocalScale.X, 5);
        game.Host.StepSeconds(1.3f);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_killing_hit_pays_for_its_whole_damage_and_the_death_follows_in_the_same_call()
    {
        var game = WithTeam(5, E(0, 0, 2), p =>
        {
            p.SetInt("human_level", 4);
            p.SetInt("animal_level", 3);
        });
        var control = game.Control;
        var enemy = control.enemies[0];
        // Health is below the damage on purpose: 10 damage pays 84, whereas paying only for the 5
        // points left would give 42.
        enemy.curhp = 5;
        long battle = control.coin;

        enemy.TakeDamage(10, false);
        Assert.Equal(battle + 84, control.coin);
        // No frame is stepped between the hit and these checks, so death and the move from one
        // list to the other must happen inside `TakeDamage`.
        Assert.True(enemy.dead);
        Assert.Contains(enemy, control.enemies_dead);
        Assert.DoesNotContain(enemy, control.enemies);

        enemy.TakeDamage(10, false); // ignored: no coins, no report
        Assert.Equal(battle + 84, control.coin);
        Assert.Single(control.enemies_dead);
    }

    [Fact]
    public void Hits_within_0_3_s_of_an_enemys_coin_text_add_to_it_and_a_later_hit_starts_another()
    {
        var game = WithTeam(5, E(0, 0, 2), p => p.SetInt("human_level", 1));
        var enemy = game.Control.enemies[0];
        // Enough health that none of the hits kills, since a dead enemy ignores further damage.
        enemy.curhp = enemy.hp = 1_000_000;
        var time = game.World.Time;
        game.Host.StepUntil(() => time.Time >= 10f, 60 * 20);
        float t0 = time.Time;
        // 10 * 1 * 1 * 0.7 = 7 coins a hit, so the three merged hits read as 21. The animal level
        // is not saved here; the expectation relies on it starting at 1.
        long coinsOfHit = Enemy.CoinsForHit(10, 5, 1, 1);
        enemy.TakeDamage(10, false);
        game.Host.StepUntil(() => time.Time - t0 >= 0.1f);
        enemy.TakeDamage(10, false);
        game.Host.StepUntil(() => time.Time - t0 >= 0.2f);
        enemy.TakeDamage(10, false);
        game.Host.Step();

        var texts = enemy.txt_moneys;
        Assert.True(texts[0].GameObject.ActiveSelf);
        Assert.Equal("$" + Mergefield.Game.Framework.Utils.GetNumberAroundString(3 * coinsOfHit), texts[0].Content);
        Assert.False(texts[1].GameObject.ActiveSelf);

        // About 0.35 s after the third hit, so the 0.3 s window has closed and the next hit must
        // take the second label with only its own 7 coins.
        game.Host.StepUntil(() => time.Time - t0 >= 0.55f);
        enemy.TakeDamage(10, false);
        Assert.True(texts[1].GameObject.ActiveSelf);
        Assert.Equal("$" + Mergefield.Game.Framework.Utils.GetNumberAroundString(coinsOfHit), texts[1].Content);
    }

    [Fact]
    public void With_more_texts_than_labels_a_rising_label_is_taken_again_and_restarts_from_the_bottom()
    {
        var game = WithTeam(5, E(0, 0, 2), p => p.SetInt("human_level", 1));
        var enemy = game.Control.enemies[0];
        enemy.curhp = enemy.hp = 1_000_000;
        var first = enemy.txt_moneys[0];
        // The 0.31 s pause is just over the merging window, so each hit takes a label of its own
        // and the loop ends with every label used once.
        for (int hit = 1; hit <= enemy.txt_moneys.Length; hit++)
        {
            enemy.TakeDamage(hit * 10, false);
            game.Host.StepSeconds(0.31f);
        }
        // Confirms that the first label is still on its way up; otherwise the next hit would
        // merely take a free label and prove nothing about reuse.
        Assert.True(first.RectTransform.AnchoredPosition.Y > 0.5f, $"was {first.RectTransform.AnchoredPosition.Y}");
        Assert.True(first.GameObject.ActiveSelf);

        // The reused label must drop its old amount and return to the bottom at zero scale within
        // the call, before any frame runs.
        enemy.TakeDamage(1000, false);
        Assert.Equal("$" + Mergefield.Game.Framework.Utils.GetNumberAroundString(Enemy.CoinsForHit(1000, 5, 1, 1)), first.Content);
        Assert.Equal(0f, first.RectTransform.AnchoredPosition.Y);
        Assert.Equal(0f, first.Transform.LocalScale.X);
    }

    /// <summary>
    /// Samples 0.05 s before and after the expected moment: for an enemy the animator still runs at
    /// 0.25 s and has stopped at 0.35 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f)] // an ally freezes at the end of its die clip
    [InlineData(true, 0.3f)]  // an enemy 0.6 s before it
    public void The_fallen_pose_freezes_after_the_die_clip(bool enemySide, float freezeAt)
    {
        var game = WithTeam(5, E(0, 0, 2) + "," + E(0, 0, 5));
        StartFrozen(game);
        var control = game.Control;
        Mergefield.Engine.Animation.Animator anim;
        if (enemySide)
        {
            var enemy = control.enemies[0];
            anim = enemy.anim;
            // Damage equal to the remaining health is already lethal, and the die state is entered
            // in the same call.
            enemy.TakeDamage(enemy.curhp, false);
            Assert.Equal(enemy.die, anim.GetCurrentStateName());
            Assert.True(enemy.rip.ActiveSelf);
        }
        else
        {
            var ally = control.allies[0];
            anim = ally.anim;
            ally.TakeDamage(ally.curhp, false);
            Assert.Equal(ally.die, anim.GetCurrentStateName());
        }
        game.Host.StepSeconds(freezeAt - 0.05f);
        Assert.True(anim.Enabled);
        game.Host.StepSeconds(0.1f);
        Assert.False(anim.Enabled);
    }

    [Fact]
    public void An_enemy_animal_walks_to_the_nearest_ally_and_strikes_it_while_they_touch()
    {
        var game = WithTeam(0, E(0, 0, 2));
        var control = game.Control;
        var ally = control.allies[0];
        var enemy = control.enemies[0];
        control.StartBattle();
        // The ally stands still, so the whole change in distance is the enemy's doing, and its
        // large health lets it outlast the strikes. The speed is set after `StartBattle`, as in
        // `StartFrozen`.
        ally.move_speed = 0f;
        ally.curhp = 1_000_000;
        float distance = Vector3.Distance(ally.Transform.Position, enemy.Transform.Position);

        game.Host.StepSeconds(0.5f);
        Assert.Equal(enemy.walk, enemy.anim.GetCurrentStateName());
        Assert.Same(ally, enemy.ally_move_to);
        // Closing 1.3 to 1.6 units in half a second means a walking speed of roughly 2.6 to 3.2
        // units a second.
        Assert.InRange(Vector3.Distance(ally.Transform.Position, enemy.Transform.Position), distance - 1.6f, distance - 1.3f);

        game.Host.StepUntil(() => enemy.attacking, 60 * 5);
        Assert.Same(ally, enemy.ally_attack_to);
        game.Host.StepSeconds(3f);
        // Strikes are counted from the health lost, so the figure covers blows that landed, not
        // ones still being wound up.
        int hits = (1_000_000 - ally.curhp) / enemy.damage;
        Assert.InRange(hits, 2, 3); // a pause of attack_dur less the clip, then one hit every attack_dur
    }
}
