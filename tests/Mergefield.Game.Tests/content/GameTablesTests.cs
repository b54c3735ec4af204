/*
 * Checks the shipped stat and level tables for balance, and the table loader for clear errors on
 * damaged input. The first class reads the shipped tables once and compares rows, waves and the
 * opening fight, then feeds hand-written JSON to GameTables and looks for the file name and the
 * fault in the exception. The second class plays all levels in order through BalanceModel to see
 * that a careful player is not held up.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Content;

namespace Mergefield.Game.Tests.Content;

public class GameTablesTests
{
    /// <summary>
    /// Loaded once for the class. If a shipped table fails to load, the type initializer throws and
    /// every test in this class fails with it.
    /// </summary>
    private static readonly AnimalLevelData Stats = GameTables.LoadStats();
    private static readonly LevelData Levels = GameTables.LoadLevels();

    /// <summary>
    /// The cast comes before the product, which could overflow an int at high grades.
    /// </summary>
    private static long Power(dic_item r) => (long)r.hp * r.damage;

    [Fact]
    public void Shipped_tables_load_with_a_row_per_grade_and_enough_levels()
    {
        Assert.Equal(15, Stats.human_levels.Count);
        Assert.Equal(15, Stats.animal_levels.Count);
        Assert.True(Levels.levels.Count >= 60, $"{Levels.levels.Count} levels");
        Assert.All(Levels.levels, l => Assert.InRange(l.enemies.Count, 1, 15));
    }

    [Theory]
    [InlineData(animal_type.animal)]
    [InlineData(animal_type.human)]
    public void Every_grade_beats_a_pair_of_the_grade_below(animal_type kind)
    {
        var rows = kind == animal_type.human ? Stats.human_levels : Stats.animal_levels;
        for (int g = 0; g + 1 < rows.Count; g++)
        {
            // Both values must rise, since the power check alone would accept a grade that gains
            // only hp or only damage.
            Assert.True(rows[g + 1].hp > rows[g].hp && rows[g + 1].damage > rows[g].damage, $"{kind} e{g + 2} is not above e{g + 1}");
            // A pair has twice the hp and twice the dps: four times the hp*dps of one.
            Assert.True(Power(rows[g + 1]) > 4 * Power(rows[g]), $"{kind} e{g + 2} is weaker than two e{g + 1}");
        }
    }

    [Fact]
    public void Humans_hit_harder_and_have_less_hp_than_animals_of_their_grade_and_coin_products_fit_32_bits()
    {
        for (int g = 0; g < 15; g++)
        {
            var a = Stats.animal_levels[g];
            var h = Stats.human_levels[g];
            Assert.True(h.damage > a.damage, $"e{g + 1} damage");
            Assert.True(h.hp < a.hp, $"e{g + 1} hp");
            // 225 is 15 * 15, the largest product of the two highest grades that multiply the
            // damage in the coin formula. The cast to long keeps the check itself from
            // overflowing.
            Assert.True((long)h.damage * 225 <= int.MaxValue && (long)a.damage * 225 <= int.MaxValue, $"e{g + 1} coin product");
        }
    }

    [Fact]
    public void Enemy_strength_never_drops_far_below_the_levels_before_and_ends_high()
    {
        Assert.Single(Levels.levels[0].enemies);
        Assert.Equal(animal_type.animal, Levels.levels[0].enemies[0].animal_type);
        Assert.Equal(evolution.e1, Levels.levels[0].enemies[0].evolution);

        // Total hp*dps of a wave; a later level may rest a little but never falls back to early strength.
        double best = 0;
        for (int i = 0; i < Levels.levels.Count; i++)
        {
            double s = 0;
            // Summing square roots and squaring the sum makes numbers count as they do in a fight:
            // two fighters of power 100 give (10 + 10)² = 400, four times one of them.
            foreach (var e in Levels.levels[i].enemies) s += Math.Sqrt(Power((e.animal_type == animal_type.human ? Stats.human_levels : Stats.animal_levels)[(int)e.evolution]));
            s *= s;
            // Compares with the strongest wave so far, not just the previous one, so a slow
            // decline over several levels is caught too. After a best of 400 a wave may fall to
            // 100.
            Assert.True(s >= best / 4, $"level {i + 1} is far weaker than an earlier level");
            best = Math.Max(best, s);
        }
        Assert.Contains(Levels.levels[^1].enemies, e => e.evolution >= evolution.e10);
    }

    /// <summary>
    /// The distances match BalanceModel: the human stands one row of 2.2 behind the animal and the
    /// enemy 7 units ahead.
    /// </summary>
    [Fact]
    public void First_level_is_won_by_the_starting_animal_with_the_tutorial_human()
    {
        var result = LineFight.Run(
            allies: new[] { (animal_type.animal, 0f), (animal_type.human, -2.2f) },
            enemies: new[] { (animal_type.animal, 7f) },
            Stats, Levels.levels[0]);
        Assert.True(result.AlliesWon);
        Assert.True(result.AllySurvivors == 2, "the tutorial human should survive level 1");
    }

    /// <summary>
    /// A list that is absent reads as having 0 rows, while an explicit null is reported as missing.
    /// Humans are checked first, so the first case names only them.
    /// </summary>
    [Theory]
    [InlineData("{\"human_levels\":[],\"animal_levels\":[]}", "human_levels has 0 rows")]
    [InlineData("{\"animal_levels\":[]}", "human_levels has 0 rows")]
    [InlineData("{\"human_levels\":null}", "human_levels is missing")]
    [InlineData("not json", "stats.json: Malformed JSON")]
    [InlineData("", "the file is empty")]
    public void Damaged_stat_tables_name_the_file_and_the_fault(string text, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => GameTables.Load("stats.json", text));
        Assert.StartsWith("stats.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void Stat_rows_must_be_positive_and_small_enough_for_the_coin_product()
    {
        // Puts the row under test last, after 14 good ones, so messages call it row 14: stat rows
        // are counted from 0. The animal list is valid, so the fault can only come from the human
        // row.
        static string Table(string badRow)
        {
            var good = string.Join(",", Enumerable.Repeat("{\"damage\":1,\"hp\":1}", 14));
            return $"{{\"human_levels\":[{good},{badRow}],\"animal_levels\":[{good},{{\"damage\":1,\"hp\":1}}]}}";
        }
        Assert.Contains("row 14: hp 0", Assert.Throws<InvalidDataException>(() => GameTables.LoadStats("s.json", Table("{\"damage\":1,\"hp\":0}"))).Message);
        Assert.Contains("row 14: damage -3", Assert.Throws<InvalidDataException>(() => GameTables.LoadStats("s.json", Table("{\"damage\":-3,\"hp\":1}"))).Message);
        Assert.Contains("exceeds", Assert.Throws<InvalidDataException>(() => GameTables.LoadStats("s.json", Table("{\"damage\":9600000,\"hp\":1}"))).Message);
        // The largest damage allowed: 2147483647 / 225 is 9544371.76, so 9544371 still fits, while
        // 9600000 * 225 = 2160000000 does not.
        Assert.Equal(9544371, GameTables.LoadStats("s.json", Table("{\"damage\":9544371,\"hp\":1}")).human_levels[14].damage);
    }

    /// <summary>
    /// Levels and enemies are counted from 1 in these messages, unlike stat rows. The second enemy
    /// of the animal_type case is the bad one, which shows that the position is reported and not
    /// just the level.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":[]}", "no levels")]
    [InlineData("{}", "no levels")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[]}]}", "level 1 has no enemies")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[{\"animal_type\":0,\"evolution\":15}]}]}", "level 1, enemy 1: evolution 15 is outside 0..14")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[{\"animal_type\":0,\"evolution\":0},{\"animal_type\":2,\"evolution\":0}]}]}", "level 1, enemy 2: animal_type 2")]
    [InlineData("{\"levels\":[{\"name\":\"a\",\"enemies\":[{\"animal_type\":0,\"evolution\":-1}]}]}", "evolution -1")]
    [InlineData("{\"levels\":[null]}", "level 1 is null")]
    [InlineData("{\"levels\":[{\"enemies\":[null]}]}", "level 1, enemy 1 is null")]
    [InlineData("{\"levels\":[{\"enemies\":[{\"animal_type\":\"x\"}]}]}", "levels.json: Malformed JSON")]
    public void Damaged_level_tables_name_the_file_and_the_fault(string text, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => GameTables.Load("levels.json", text));
        Assert.StartsWith("levels.json: ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_level_may_hold_fifteen_enemies_but_not_sixteen()
    {
        static string Level(int n) => "{\"levels\":[{\"name\":\"x\",\"enemies\":[" +
            string.Join(",", Enumerable.Repeat("{\"animal_type\":1,\"evolution\":14}", n)) + "]}]}";
        Assert.Equal(15, GameTables.LoadLevels("levels.json", Level(15)).levels[0].enemies.Count);
        Assert.Contains("16 enemies", Assert.Throws<InvalidDataException>(() => GameTables.LoadLevels("levels.json", Level(16))).Message);
        // Load picks the table by file name, so a valid level table under an unknown name is
        // refused.
        Assert.Throws<InvalidDataException>(() => GameTables.Load("other.json", Level(1)));
    }
}

public class LevelCurveTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_who_merges_and_saves_for_the_second_button_clears_every_level_within_eight_battles(bool takesBonus)
    {
        var stats = GameTables.LoadStats();
        var levels = GameTables.LoadLevels().levels;
        // One model serves all levels, so coins and team grow as a player's would; a new one per
        // level would meet late waves with a single animal.
        var model = new BalanceModel(stats) { TakesBonus = takesBonus };
        var slow = new List<string>();
        for (int i = 0; i < levels.Count; i++)
        {
            // Play returns 21 when none of the 20 battles is won, which fails at once. Levels that
            // take 9 to 20 are collected instead, so a failure lists all of them.
            int tries = model.Play(i, levels[i], maxTries: 20);
            Assert.True(tries <= 20, $"level {i + 1} not won in 20 battles");
            // The hard levels are lost now and then (the simulator measures how often against the real game); none asks for grinding.
            if (tries > 8) slow.Add($"level {i + 1}: {tries} battles");
        }
        Assert.Empty(slow);
    }
}
