/*
 * Pins the numbers and text of the CSV reports with hand-made battles, so no game is played.
 * LevelStats.Of turns runs into one row per level, CsvReport writes rows as text, RunsCsvReader
 * turns the text back into runs, and RunsCsvStream writes runs as they finish. The last test
 * checks that Invariants.SavedCells gives either the cells of a saved team or a fault.
 */
namespace Mergefield.Simulation.Tests;

/// <summary>The figures of levels.csv from a small set of battles, and the strict reading of a saved team.</summary>
public sealed class ReportTests
{
    /// <summary>
    /// Builds a battle with an empty team and no economy figures, so the columns that need them
    /// stay blank in the CSV.
    /// </summary>
    private static BattleRecord B(int run, int level, int attempt, BattleOutcome outcome, float seconds, long coinsAfter) =>
        new(run, level, attempt, outcome, seconds, 0, coinsAfter, "{\"positions\":[]}");

    [Fact]
    public void Level_rows_count_attempts_tries_per_run_and_quantiles()
    {
        var runs = new List<RunResult>
        {
            new(0, new[] { B(0, 1, 1, BattleOutcome.win, 10, 100), B(0, 2, 1, BattleOutcome.lose, 20, 150), B(0, 2, 2, BattleOutcome.win, 30, 400) }, null, Array.Empty<string>()),
            new(1, new[] { B(1, 1, 1, BattleOutcome.win, 12, 90), B(1, 2, 1, BattleOutcome.undecided, 120, 300), B(1, 2, 2, BattleOutcome.lose, 25, 320), B(1, 2, 3, BattleOutcome.win, 28, 500) }, null, Array.Empty<string>()),
        };
        var rows = LevelStats.Of(runs, 1, 3);

        // Quantiles are interpolated: battles of 10 and 12 seconds give a median of 11 and a 90th
        // percentile of 10 + 0.9 x 2 = 11.8. Coins of 100 and 90 give 95.
        Assert.Equal(new LevelStats(1, 2, 2, 0, 1, 1, 11, 11.8, 95), rows[0]);
        var two = rows[1];
        // Run 0 needed two tries and run 1 three, hence a median of 2.5. The undecided battle
        // counts as an attempt and as a try.
        Assert.Equal((5, 2, 1, 2.5, 3), (two.Attempts, two.Wins, two.Undecided, two.MedianTries, two.MaxTries));
        Assert.Equal(0.4, two.WinRate, 6);
        Assert.Equal(28, two.MedianBattleSeconds, 6);
        // Sorted seconds are 20, 25, 28, 30, 120. The 90th percentile sits at position 0.9 x 4 =
        // 3.6, so 30 + 0.6 x 90 = 84.
        Assert.Equal(84, two.P90BattleSeconds, 6); // between 30 and 120
        Assert.Equal(new LevelStats(3, 0, 0, 0, 0, 0, 0, 0, 0), rows[2]);

        var csv = CsvReport.Levels(rows).Split('\n');
        // 320 is the median of coins after all five attempts, not only the wins. 0.118 and 0.769
        // are the 95% Wilson bounds for 2 wins in 5.
        Assert.Equal("2,5,2,0.400,1,2.5,3,28.00,84.00,320,0.118,0.769,0,0,,0", csv[2]);
        Assert.Equal("3,0,0,,0,,,,,,,,0,,,", csv[3]); // no run reached it: nothing to read as 0%
    }

    [Fact]
    public void A_run_read_back_is_stuck_where_its_last_row_is_the_last_try_lost()
    {
        var stuck = new RunResult(0, Enumerable.Range(1, 3).Select(t => B(0, 2, t, BattleOutcome.lose, 5, 0)).Prepend(B(0, 1, 1, BattleOutcome.win, 9, 50)).ToList(), 2, Array.Empty<string>());
        var through = new RunResult(1, new[] { B(1, 1, 1, BattleOutcome.win, 9, 50), B(1, 2, 1, BattleOutcome.lose, 5, 60), B(1, 2, 2, BattleOutcome.win, 5, 70) }, null, Array.Empty<string>());
        // The reader needs maxTries because it works out being stuck from the rows: the third loss
        // in a row on level 2 ends run 0, while run 1 lost once and then won.
        var read = RunsCsvReader.Read(CsvReport.Runs(new[] { stuck, through }), maxTries: 3);

        Assert.Equal(new int?[] { 2, null }, read.Select(r => r.StuckAtLevel));
        Assert.Equal(1, LevelStats.Of(read, 1, 2)[1].Stuck);
    }

    [Fact]
    public void Runs_streamed_as_they_end_in_any_order_give_the_bytes_of_the_whole_file()
    {
        var runs = Enumerable.Range(0, 5).Select(r => new RunResult(r, new[] { B(r, 1, 1, BattleOutcome.lose, r, r), B(r, 1, 2, BattleOutcome.win, r + 1, 2 * r) }, null, Array.Empty<string>())).ToList();
        var writer = new StringWriter();
        var stream = new RunsCsvStream(writer);
        var lines = new List<int>();
        // The header is the first line and each run adds two. Runs 3 and 1 must wait; run 0
        // releases 0 and 1 (1 + 4 = 5), run 4 waits, and run 2 releases 2, 3 and 4 (5 + 6 = 11).
        foreach (int r in new[] { 3, 1, 0, 4, 2 })
        {
            stream.Add(runs[r]);
            lines.Add(writer.ToString().Count(c => c == '\n'));
        }
        stream.Finish();

        Assert.Equal(CsvReport.Runs(runs), writer.ToString());
        Assert.Equal(new[] { 1, 1, 5, 5, 11 }, lines); // a run is written as soon as every run before it is
    }

    [Fact]
    public void A_team_in_runs_csv_is_quoted_so_its_commas_stay_in_one_field()
    {
        var run = new RunResult(0, new[] { new BattleRecord(0, 3, 2, BattleOutcome.lose, 12.345f, 10, 20, "{\"positions\":[{\"type\":0,\"evolution\":1,\"index_pos\":2}]}") }, null, Array.Empty<string>());
        var lines = CsvReport.Runs(new[] { run }).Split('\n');
        Assert.Equal("0,saver,3,2,lose,12.35,10,20,,,,,,,,,,,,,,,,,,\"{\"\"positions\"\":[{\"\"type\"\":0,\"\"evolution\"\":1,\"\"index_pos\"\":2}]}\",\"\"", lines[1]);
    }

    /// <summary>
    /// The accepted rows touch the limits: evolution 14, cell 14 and a team with nobody in it. A
    /// missing index_pos is a fault and is not read as cell 0.
    /// </summary>
    [Theory]
    [InlineData("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2},{\"type\":1,\"evolution\":14,\"index_pos\":14}]}", null)]
    [InlineData("{\"positions\":[]}", null)]
    [InlineData("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":2},{\"type\":1,\"evolution\":3,\"index_pos\":2}]}", "taken twice")]
    [InlineData("{\"positions\":[{\"type\":0,\"evolution\":0,\"index_pos\":15}]}", "out of 0..14")]
    [InlineData("{\"positions\":[{\"type\":2,\"evolution\":0,\"index_pos\":1}]}", "out of range")]
    [InlineData("{\"positions\":[{\"type\":0,\"evolution\":0}]}", "not a valid team record")]
    [InlineData("{\"positions\":{}}", "no positions array")]
    [InlineData("{\"positions\":[", "not a valid team record")]
    [InlineData("", "not a valid team record")]
    public void A_saved_team_is_read_strictly(string json, string? fault)
    {
        // Exactly one of the two results is set: cells when the text is sound, otherwise the
        // fault.
        var cells = Invariants.SavedCells(json, out var found);
        if (fault is null)
        {
            Assert.Null(found);
            Assert.NotNull(cells);
        }
        else
        {
            Assert.Null(cells);
            Assert.Contains(fault, found);
        }
    }
}
