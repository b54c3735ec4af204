using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Simulation.Tuning;

namespace Mergefield.Simulation.Tests;

/// <summary>The level tuner's steps, its search over them, and the table it writes back.</summary>
public sealed class TuningTests
{
    private static List<enemy_data> Parse(string text) => text.Split(' ')
        .Select(t => new enemy_data(t[0] == 'a' ? animal_type.animal : animal_type.human, (evolution)int.Parse(t[1..], System.Globalization.CultureInfo.InvariantCulture)))
        .ToList();

    [Theory]
    [InlineData("a1 h0 a0", 0, "a1 h0 a0")]
    [InlineData("a1 h0 a0", 1, "a1 h1 a0")] // the first of the lowest, so the list stays strongest first
    [InlineData("a1 h0 a0", 2, "a1 h1 a1")]
    [InlineData("a1 h0 a0", 3, "a2 h1 a1")]
    [InlineData("a2 h2 a1", -1, "a2 h1 a1")] // the last of the highest
    [InlineData("a2 h2 a1", -3, "a1 h1 a0")]
    [InlineData("a8 h8 a9 a9 h9 a8", 1, "a9 h8 a9 a9 h9 a8")]
    [InlineData("a14 h13", 2, null)] // no grade above the top
    [InlineData("a0 h0", -1, null)]
    public void A_step_moves_one_enemy_one_grade_and_keeps_kinds_and_size(string from, int steps, string? expected)
    {
        var original = Parse(from);
        var stepped = EnemyLadder.Step(original, steps);

        Assert.Equal(expected, stepped is null ? null : EnemyLadder.Describe(stepped));
        Assert.Equal(from, EnemyLadder.Describe(original)); // the list given is left alone
    }

    [Theory]
    [InlineData("a5 h4", "a5 h4 a4|a5 h4 h4|a5 h4 a3|a5 h4 h3|a5 h4 a2|a5 h4 h2")]
    [InlineData("a1 h0", "a1 h0 a0|a1 h0 h0")] // no grade below the lowest
    [InlineData("a1 a1 a1 a1 a1 a1 a1 a1 a1 a1 a1 a1 a1 a1 a1", "")] // every slot of the map taken
    public void One_more_enemy_comes_last_at_the_lowest_grade_or_a_little_below(string from, string expected)
    {
        var lists = EnemyLadder.OneMoreEnemy(Parse(from)).Select(EnemyLadder.Describe);
        Assert.Equal(expected, string.Join('|', lists));
    }

    [Theory]
    [InlineData(0.7, 0.05, 0)]   // already in the band: nothing changes
    [InlineData(1.0, 0.05, 4)]   // 1.0 - 4 x 0.05 = 0.80, the target
    [InlineData(1.0, 0.013, 15)] // found between the doublings 8 and 16
    [InlineData(0.2, 0.04, -10)] // too hard: easier steps up to the easier target
    public void The_search_finds_the_step_nearest_the_target(double atZero, double perStep, int expected)
    {
        var asked = new List<int>();
        int found = LevelTuner.Search(k =>
        {
            asked.Add(k);
            return Math.Clamp(atZero - perStep * k, 0, 1);
        }, targetHarder: 0.8);

        Assert.Equal(expected, found);
        Assert.Equal(asked.Count, asked.Distinct().Count()); // a step is played once
    }

    [Fact]
    public void Over_a_cliff_the_search_takes_the_step_inside_the_band_over_a_nearer_one_outside()
    {
        int found = LevelTuner.Search(k => k <= 10 ? 0.96 : 0.62 - 0.1 * (k - 11), targetHarder: 0.8);
        Assert.Equal(11, found);
    }

    [Fact]
    public void The_search_stops_where_the_ladder_ends()
    {
        int found = LevelTuner.Search(k => k > 3 ? null : 1.0 - 0.01 * k, targetHarder: 0.8);
        Assert.Equal(3, found);
    }

    [Fact]
    public void The_written_table_is_the_shipped_file_when_nothing_was_tuned()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Mergefield.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string shipped = File.ReadAllText(Path.Combine(dir!.FullName, "src", "Mergefield.Game", "content", "data", GameTables.LevelsFile));

        string written = LevelTuner.Write(GameTables.LoadLevels());

        Assert.Equal(shipped, written);
        Assert.Equal(GameTables.LoadLevels().levels.Count, GameTables.LoadLevels(GameTables.LevelsFile, written).levels.Count);
    }
}
