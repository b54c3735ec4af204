/*
 * Checks that a simulation may begin at a later level or play a level table read from disk. The
 * first test compares a run from level 5 with the tail of a journey from level 1; the others write
 * a table into a temporary folder and pass it through --levels-file, once to be played and
 * otherwise to be refused. The folder is made in the constructor and removed in Dispose.
 */
using Mergefield.Game.Content;

namespace Mergefield.Simulation.Tests;

/// <summary>Later first levels start where real players stood, and a candidate table plays without a rebuild.</summary>
public sealed class LevelRangeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case a folder of its
    /// own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergefield-range-" + Guid.NewGuid().ToString("N"));

    public LevelRangeTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Levels 5-7 start from the coins and teams the runs had once they won level 4: the rows of a journey from 1.</summary>
    [Fact]
    public void A_later_first_level_is_reached_by_playing_the_levels_before_it()
    {
        var whole = new SimulationSettings { FirstLevel = 1, LastLevel = 7, Runs = 3, Seed = 8, Jobs = 3 };
        var from1 = new Simulator(whole).Run();
        var from5 = new Simulator(whole with { FirstLevel = 5 }).Run();

        Assert.Empty(from5.Faults);
        // Rows below level 5 are dropped from the full journey and the rest compared as CSV text,
        // so coins, teams and outcomes must all agree. Both settings share one seed; only the
        // first level differs.
        Assert.Equal(CsvReport.Runs(from1.Runs.Select(r => r with { Battles = r.Battles.Where(b => b.Level >= 5).ToList() })), CsvReport.Runs(from5.Runs));
        Assert.All(from5.Runs, r => Assert.Equal(5, r.Battles[0].Level));
    }

    [Fact]
    public void A_level_table_from_a_file_is_played_and_its_last_level_repeats()
    {
        // The tutorial's two levels as shipped, then a third of one e1 enemy, which repeats.
        var shipped = GameContent.Tables.Levels.levels;
        var table = new Mergefield.Game.Board.LevelData { levels = { shipped[0], shipped[1], new() { name = "easy", enemies = { new(Mergefield.Game.Board.animal_type.animal, Mergefield.Game.Board.evolution.e1) } } } };
        string file = Path.Combine(_dir, "easy.json");
        File.WriteAllText(file, Mergefield.Simulation.Tuning.LevelTuner.Write(table));
        var settings = SimulationSettings.Parse(new[] { "--levels-file", file, "--levels", "1-5", "--runs", "2" }).Settings!;
        var result = new Simulator(settings).Run();

        Assert.Empty(result.Faults);
        Assert.Equal(3, settings.TableLevels);
        var later = result.Runs.SelectMany(r => r.Battles).Where(b => b.Level >= 3).ToList();
        // Two runs play levels 3, 4 and 5 once each; a lost try would add a repeated level to this
        // list.
        Assert.Equal(new[] { 3, 4, 5, 3, 4, 5 }, later.Select(b => b.Level)); // each won at the first try
        // One distinct enemy health over the six battles shows that levels 4 and 5 reuse the third
        // entry unchanged.
        Assert.Single(later.Select(b => b.Economy!.EnemyHealth).Distinct());
        Assert.True(GameContent.Tables.Levels.levels.Count > 1, "the shipped table is left as it is");
    }

    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("{\"levels\": []}", "no levels")]
    [InlineData("{\"levels\": [{\"name\": \"x\", \"enemies\": [{\"animal_type\": 3, \"evolution\": 0}]}]}", "animal_type 3")]
    [InlineData(null, "cannot be played")]
    public void A_level_table_that_cannot_be_played_is_a_usage_error(string? text, string message)
    {
        string file = Path.Combine(_dir, "bad.json");
        // A null text writes nothing, so that case asks for a path that does not exist.
        if (text is not null) File.WriteAllText(file, text);
        var stderr = new StringWriter();
        Assert.Equal(SimulateCommand.ExitUsage, SimulateCommand.Run(new[] { "--levels-file", file }, new StringWriter(), stderr, false));
        Assert.Contains("--levels-file cannot be played", stderr.ToString());
        Assert.Contains(message, stderr.ToString());
    }
}
