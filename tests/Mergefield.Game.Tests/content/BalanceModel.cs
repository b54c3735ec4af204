/*
 * Simulates a player going through the levels, to tell how many battles each one costs. Play
 * alternates Shop, which merges and buys, with Battle, which fights on a flat plane in fixed time
 * steps and returns the coins earned. Team, coins, highest grades and purchase counters live in
 * the instance and carry over from one Play call to the next, so levels must be played in order on
 * the same model. Nothing is random here: the outcome follows from the tables and from the order
 * of fighters in the lists.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Framework;

namespace Mergefield.Game.Tests.Content;

/// <summary>
/// The model the level table was laid out with: a board of 3 x 5 cells 2.2 apart facing the enemy slots 7 units
/// away; fighters act every 4/3 s (animals walk at 3 units/s and strike once touching, humans throw with the
/// flight times of the projectiles); coins per hit, prices and the e4/e7 buttons as the game has them. The player
/// merges every pair, buys the kind it has less of, saves for the second buy button from level 7 on, deletes its
/// weakest fighter when the board is full from level 10 on, and watches no adverts unless asked to take the bonus.
/// </summary>
internal sealed class BalanceModel
{
    /// <summary>
    /// Clip is taken off the attack interval to give the pause before a first strike: 4/3 - 0.8 is
    /// about 0.53 s.
    /// </summary>
    private const float Dt = 1f / 30f, Touch = 1.2f, Clip = 0.8f, Spacing = 2.2f;
    /// <summary>
    /// Column offsets in cell order, from the middle outwards, so low cells are the central ones.
    /// </summary>
    private static readonly int[] Columns = { 0, -1, 1, -2, 2 };

    private readonly AnimalLevelData _stats;
    private readonly List<(animal_type Kind, int Grade, int Cell)> _team = new();
    private long _coins = 2, _lastIncome;
    /// <summary>
    /// _hl and _al are the highest grade reached by humans and animals, counted from 1, and do not
    /// fall when a fighter is deleted. _ca and _ch count placements of each kind, merge results
    /// included, and drive the prices. _lu is the level index, counted from 0.
    /// </summary>
    private int _hl = 1, _al = 1, _ca, _ch, _lu;

    public BalanceModel(AnimalLevelData stats)
    {
        _stats = stats;
        Place(animal_type.animal, 0);
    }

    public bool TakesBonus { get; init; }

    /// <summary>Plays the level until it is won; returns the number of battles it took (or maxTries + 1).</summary>
    public int Play(int levelIndex, level lv, int maxTries)
    {
        _lu = levelIndex;
        for (int tries = 1; tries <= maxTries; tries++)
        {
            Shop();
            var (won, coins) = Battle(lv);
            _coins += coins;
            _lastIncome = coins;
            if (won)
            {
                // The table counts levels from 1, hence the + 1. The bonus comes on top of the
                // battle's coins and is not part of _lastIncome.
                if (TakesBonus) _coins += (long)(WinBonus(levelIndex + 1) * Utils.GetNumberAround(coins));
                return tries;
            }
        }
        return maxTries + 1;
    }

    /// <summary>
    /// Arms are tried from the top, so "&lt;= 6" means levels 5 and 6.
    /// </summary>
    private static float WinBonus(int l) => l switch
    {
        1 => 0,
        <= 4 => 1.5f,
        <= 6 => 2,
        <= 9 => 5,
        <= 14 => 10,
        <= 16 => 15,
        <= 18 => 20,
        <= 20 => 22,
        21 => 20,
        <= 24 => 10,
        _ => 6,
    };

    private float Factor => _lu <= 0 ? 0.25f : _lu <= 3 ? 0.125f : 0.7f;

    private int FirstFreeCell()
    {
        for (int c = 0; c < BoardLimits.CellCount; c++)
            if (!_team.Exists(t => t.Cell == c)) return c;
        return -1;
    }

    /// <summary>
    /// Needs a free cell: on a full board the fighter would get cell -1, which Battle cannot turn
    /// into a column. Merge removes two fighters first, and Shop checks for room.
    /// </summary>
    private void Place(animal_type kind, int grade)
    {
        _team.Add((kind, grade, FirstFreeCell()));
        if (kind == animal_type.animal) { _ca++; _al = Math.Max(_al, grade + 1); }
        else { _ch++; _hl = Math.Max(_hl, grade + 1); }
    }

    private long Price(animal_type kind)
    {
        // Before rounding, the second animal costs 2, and a third at highest grade 1 costs 2 + 16
        // * 4 = 66. The first human costs 2, since _ch is still 0.
        long p = kind == animal_type.animal
            ? (_ca == 1 ? 2 : (long)MathF.Pow(2, _al) + 16 * _ca * _ca)
            : (long)MathF.Pow(2, _hl) + 16 * _ch * _ch;
        return Utils.GetNumberAround(p);
    }

    private void Merge()
    {
        while (true)
        {
            // Finds the pair of highest grade, the earliest on a tie. The result may form a new
            // pair, so the search repeats; it ends because each merge leaves one fighter fewer.
            int bi = -1, bj = -1;
            for (int i = 0; i < _team.Count; i++)
            {
                if (_team[i].Grade >= 14) continue;
                for (int j = i + 1; j < _team.Count; j++)
                    if (_team[j].Kind == _team[i].Kind && _team[j].Grade == _team[i].Grade && (bi < 0 || _team[i].Grade > _team[bi].Grade)) { bi = i; bj = j; }
            }
            if (bi < 0) return;
            var (kind, grade, _) = _team[bi];
            // bj is greater than bi, so it goes first; the other order would shift the fighter at
            // bj.
            _team.RemoveAt(bj);
            _team.RemoveAt(bi);
            Place(kind, grade + 1);
        }
    }

    private void Shop()
    {
        Merge();
        for (int guard = 0; guard < 500; guard++)
        {
            if (FirstFreeCell() < 0)
            {
                // Below level 10 a full board ends the shopping.
                if (_lu + 1 < 10) return;
                int weakest = 0;
                for (int i = 1; i < _team.Count; i++) if (_team[i].Grade < _team[weakest].Grade) weakest = i;
                int best = -1;
                foreach (var k in new[] { animal_type.animal, animal_type.human })
                {
                    long p = Price(k);
                    if (_lu >= 6 && _coins >= (long)(p * 640f)) best = Math.Max(best, 6);
                    else if (_lu >= 6 && _coins >= (long)(p * 48f)) best = Math.Max(best, 3);
                    else if (_coins >= p) best = Math.Max(best, 0);
                }
                // Deleting pays only if a strictly better grade can be bought, so a plain grade 0
                // purchase is never enough. Since best is then 3 or 6, the saving rule below
                // cannot stop the purchase after the deletion.
                if (best <= _team[weakest].Grade) return;
                _team.RemoveAt(weakest);
            }
            // On the first two levels, shopping stops at two fighters until something has been
            // merged. On level 2 a second animal is bought if affordable; its merge lifts _al to 2
            // and ends this restriction.
            if (_lu + 1 <= 2 && _al == 1 && _hl == 1 && _team.Count > 1)
            {
                // Level 2's tutorial: one animal, then the merge.
                if (_lu == 1 && _ca == 1 && _coins >= Price(animal_type.animal)) { _coins -= Price(animal_type.animal); Place(animal_type.animal, 0); Merge(); continue; }
                return;
            }
            var options = new List<(long Price, animal_type Kind, int Grade)>();
            foreach (var k in new[] { animal_type.animal, animal_type.human })
            {
                long p = Price(k);
                if (_lu >= 6)
                {
                    long p7 = (long)(p * 640f), p4 = (long)(p * 48f);
                    // Each kind offers just the best grade the coins allow, so the cheaper ones
                    // are skipped.
                    if (_coins >= p7) { options.Add((p7, k, 6)); continue; }
                    if (_coins >= p4) { options.Add((p4, k, 3)); continue; }
                }
                if (_coins >= p) options.Add((p, k, 0));
            }
            if (options.Count == 0) return;
            if (_lu >= 6 && options.TrueForAll(o => o.Grade == 0))
            {
                // With a last income of 100, a cheaper e4 price of 288 is within three battles'
                // earnings, so the coins are kept. The Max keeps the limit above zero after a
                // battle without income.
                long p4 = Math.Min((long)(Price(animal_type.animal) * 48f), (long)(Price(animal_type.human) * 48f));
                if (p4 <= 3 * Math.Max(1, _lastIncome)) return; // save for the e4 button
            }
            // A fighter of grade g counts as the 2^g basic ones merged into it, so grade 2 weighs
            // 4.
            long Weight(animal_type k) { long w = 0; foreach (var t in _team) if (t.Kind == k) w += 1L << t.Grade; return w; }
            // Highest grade first, then the kind with less weight on the board, then the lower
            // price.
            options.Sort((a, b) => a.Grade != b.Grade ? b.Grade.CompareTo(a.Grade)
                : Weight(a.Kind) != Weight(b.Kind) ? Weight(a.Kind).CompareTo(Weight(b.Kind)) : a.Price.CompareTo(b.Price));
            var pick = options[0];
            _coins -= pick.Price;
            Place(pick.Kind, pick.Grade);
            Merge();
        }
    }

    /// <summary>
    /// One fighter in a battle. Wait is the time to its next throw or strike; for animals it runs
    /// only while Touching, when Target is set.
    /// </summary>
    private sealed class F
    {
        public bool Ally, Human, Touching;
        public float X, Z, Wait;
        public int Hp, Damage;
        public F? Target;
    }

    /// <summary>
    /// Enemy slot 7 is in the third column of the second row: x = 1 * 2.2 and z = 7 + 2.2 = 9.2.
    /// Allies use dir -1, so both sides' rows run away from each other.
    /// </summary>
    private static (float X, float Z) Cell(int i, float z0, float dir) => (Columns[i % 5] * Spacing, z0 + dir * (i / 5) * Spacing);

    private (bool Won, long Coins) Battle(level lv)
    {
        var all = new List<F>();
        foreach (var (kind, grade, cell) in _team) all.Add(Make(true, kind, grade, Cell(cell, 0, -1)));
        for (int i = 0; i < lv.enemies.Count; i++) all.Add(Make(false, lv.enemies[i].animal_type, (int)lv.enemies[i].evolution, Cell(i, 7, 1)));
        var shots = new List<(float At, F Target, int Damage, bool Ally)>();
        long coins = 0;
        float t = 0;
        // At 120 s with both sides alive the battle counts as not won, as it does when both fall
        // in the same step.
        while (t < 120 && all.Exists(f => f.Ally && f.Hp > 0) && all.Exists(f => !f.Ally && f.Hp > 0))
        {
            foreach (var f in all)
            {
                if (f.Hp <= 0) continue;
                if (f.Human)
                {
                    f.Wait -= Dt;
                    if (f.Wait > 0) continue;
                    var foe = Nearest(f, all);
                    if (foe is not null)
                    {
                        float d = Dist(f, foe);
                        shots.Add((t + (d <= 6 ? 0.3f : d <= 8 ? 0.5f : 1f), foe, f.Damage, f.Ally));
                    }
                    // Adding the interval rather than setting it carries the overshoot of a step
                    // over, so the rhythm does not drift.
                    f.Wait += AnimalLevelData.AttackDuration;
                }
                else if (!f.Touching)
                {
                    var foe = Nearest(f, all);
                    if (foe is null) continue;
                    float d = Dist(f, foe);
                    if (d <= Touch) { f.Touching = true; f.Target = foe; f.Wait = AnimalLevelData.AttackDuration - Clip; continue; }
                    // The cap ends the walk at 0.99 of the touch distance, so rounding cannot
                    // leave the animal just out of reach.
                    float step = Math.Min(AnimalLevelData.MoveSpeed * Dt, d - Touch * 0.99f);
                    f.X += (foe.X - f.X) / d * step;
                    f.Z += (foe.Z - f.Z) / d * step;
                }
                else if (f.Target!.Hp <= 0) f.Touching = false;
                else
                {
                    f.Wait -= Dt;
                    if (f.Wait > 0) continue;
                    // The strike stays on the target chosen at contact, even if another foe is
                    // nearer; once that target is dead, the animal looks for a new one in a later
                    // step.
                    f.Target.Hp -= f.Damage;
                    if (f.Ally) coins += Coins(f.Damage);
                    f.Wait += AnimalLevelData.AttackDuration;
                }
            }
            // Runs backwards because landed shots are removed on the way. A shot whose target has
            // already died is dropped and pays nothing.
            for (int i = shots.Count - 1; i >= 0; i--)
            {
                if (shots[i].At > t) continue;
                if (shots[i].Target.Hp > 0)
                {
                    shots[i].Target.Hp -= shots[i].Damage;
                    if (shots[i].Ally) coins += Coins(shots[i].Damage);
                }
                shots.RemoveAt(i);
            }
            t += Dt;
        }
        return (all.Exists(f => f.Ally && f.Hp > 0) && !all.Exists(f => !f.Ally && f.Hp > 0), coins);
    }

    /// <summary>
    /// Pays for the full damage, even beyond the hp left. Damage 10 with highest grades 2 and 3 at
    /// level index 2 gives 60 * 0.125 = 7.5, cut to 7.
    /// </summary>
    private long Coins(int damage) => (long)(Factor * (damage * _hl * _al));

    private F Make(bool ally, animal_type kind, int grade, (float X, float Z) at)
    {
        var s = _stats.getData(kind, (evolution)grade);
        bool human = kind == animal_type.human;
        return new F { Ally = ally, Human = human, X = at.X, Z = at.Z, Hp = s.hp, Damage = s.damage, Wait = human ? AnimalLevelData.AttackDuration : 0 };
    }

    private static float Dist(F a, F b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>
    /// Nearest living foe, the earlier in the list on a tie, or null when none is left.
    /// </summary>
    private static F? Nearest(F f, List<F> all)
    {
        F? best = null;
        float bd = 100000;
        foreach (var o in all)
        {
            if (o.Ally == f.Ally || o.Hp <= 0) continue;
            float d = Dist(f, o);
            if (d < bd) { bd = d; best = o; }
        }
        return best;
    }
}
