/*
 * Checks the coin bookkeeping of simulated battles, the confidence interval for win rates, and the
 * pass or fail rules behind the --check option. The coin test plays a small real simulation and
 * follows the balance from battle to battle. The rule tests instead build level rows and a run
 * result by hand through Row and Result, so the expected percentages can be worked out. The
 * remaining tests pass --check through the command to see its exit codes and messages.
 */
using System.Globalization;

namespace Mergefield.Simulation.Tests;

/// <summary>The economy columns of runs.csv account for every coin, and the checks and intervals read the levels right.</summary>
public sealed class EconomyTests
{
    /// <summary>
    /// A row's balance moves only by what its columns say: the shop's spending and the evolution and daily coins take
    /// the last balance to the battle's, and the battle's coins and bonus take that to the next. Adverts on and off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_coin_of_a_run_is_accounted_for_by_its_rows(bool adverts)
    {
        var settings = new SimulationSettings { FirstLevel = 1, LastLevel = 12, Runs = 2, Seed = 3, Jobs = 2, Adverts = adverts ? AdvertKinds.all : AdvertKinds.none };
        var result = new Simulator(settings).Run();

        Assert.Empty(result.Faults);
        foreach (var run in result.Runs)
        {
            // The first battle of a run has no earlier balance, so only the equation within the
            // battle is checked for it.
            long? last = null;
            foreach (var b in run.Battles)
            {
                var e = b.Economy!;
                // The adverts of the shop and the spending take the last balance to this battle's; the battle and its bonus to the next.
                if (last is { } before) Assert.Equal(before + e.CoinsEvolution + e.CoinsDaily + e.CoinsAddcoin - e.SpentFighters - e.SpentTraps - e.SpentUpgrades, b.CoinsBefore);
                Assert.Equal(b.CoinsBefore + e.CoinsBattle + e.CoinsBonus, b.CoinsAfter);
                Assert.True(e.EnemyHealth > 0 && e.AllyHealth > 0, $"level {b.Level}: health {e.AllyHealth} against {e.EnemyHealth}");
                last = b.CoinsAfter;
            }
            Assert.True(run.Battles.Sum(b => b.Economy!.SpentFighters) > 0);
            // Bonus coins must appear exactly when adverts are on. With the spending check above,
            // this keeps the equations from passing merely because the columns are all zero.
            Assert.Equal(adverts, run.Battles.Sum(b => b.Economy!.CoinsBonus) > 0);
        }
    }

    [Theory]
    [InlineData(0, 0, 0.0, 1.0)]
    [InlineData(20, 20, 0.839, 1.0)]
    [InlineData(20, 21, 0.773, 0.992)]
    [InlineData(50, 100, 0.404, 0.596)]
    [InlineData(1, 10, 0.018, 0.404)]
    public void The_win_interval_is_the_95_percent_Wilson_score_interval(int wins, int n, double low, double high)
    {
        // No battles gives the whole range 0 to 1. With 20 wins of 20 the upper end stays 1 and
        // the lower is 20 / (20 + 1.96²), about 0.839, so a perfect record still leaves doubt.
        var (l, h) = LevelStats.Wilson(wins, n);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    private static LevelStats Row(int level, int attempts, int wins, double medianTries = 1, int maxTries = 1) =>
        new(level, attempts, wins, 0, medianTries, maxTries, 10, 12, 100);

    /// <summary>
    /// Builds a result with a single run. The default arguments give no undecided battles and no
    /// stuck level, so a check on such a result can fail only through the level rows.
    /// </summary>
    private static SimulationResult Result(int undecided = 0, int? stuckAt = null)
    {
        var battles = Enumerable.Range(0, undecided).Select(i => new BattleRecord(0, 1, i + 1, BattleOutcome.undecided, 300, 0, 0, "")).ToList();
        var runs = new[] { new RunResult(0, battles, stuckAt, Array.Empty<string>()) };
        return new SimulationResult(new SimulationSettings(), runs, TimeSpan.Zero, TimeSpan.Zero, default);
    }

    [Theory]
    [InlineData("first-try", null)]
    [InlineData("band=35-95", "band=35-95: 2 levels: 3 (30.0%), 4 (100.0%)")]
    [InlineData("band=30-100", null)]
    [InlineData("interval=30-97", "interval=30-97: 2 levels: 3 (21.9%-39.6%), 4 (96.3%-100.0%)")]
    [InlineData("median-tries<=2", "median-tries<=2: 1 level: 3 (2.5 tries)")]
    [InlineData("no-stuck", null)]
    [InlineData("no-undecided", null)]
    public void Checks_name_the_levels_that_fail_them(string text, string? failure)
    {
        // Level 3 wins 30.0% and level 4 wins 100.0%, so both leave 35-95, while 30-100 includes
        // its ends. Level 1 also wins 100% but is not named by the band or interval checks, nor is
        // level 5 with no attempts. An interval must lie wholly inside its limits: level 3 reaches
        // down to 21.9%, below 30.
        var rows = new List<LevelStats> { Row(1, 10, 10), Row(2, 12, 10), Row(3, 100, 30, 2.5, 4), Row(4, 100, 100), Row(5, 0, 0) };
        var check = Check.ParseList(text).Checks!.Single();
        // Failure returns only the reason. The expected text starts with the check's name, a colon
        // and a space, which are cut off before comparing.
        string? why = check.Failure(rows, Result());
        if (failure is null) Assert.Null(why);
        else Assert.StartsWith(failure[(text.Length + 2)..], why);
    }

    [Fact]
    public void The_run_checks_fail_on_stuck_runs_undecided_battles_and_a_first_level_lost()
    {
        var (checks, error) = Check.ParseList("first-try, no-stuck,no-undecided");
        Assert.Null(error);
        // Eleven attempts for ten wins, with at most 2 tries, mean that level 1 was lost once. The
        // failures come back in the order of the list, and the space after its first comma does no
        // harm.
        var failures = checks!.Select(c => c.Failure(new[] { Row(1, 11, 10, 1, 2) }, Result(undecided: 2, stuckAt: 31))).ToList();
        Assert.Equal(new[] { "level 1 is not won at the first try by every run", "1 runs stuck (at levels 31)", "2 battles undecided" }, failures);
    }

    [Theory]
    [InlineData("band=35")]
    [InlineData("band=95-35")]
    [InlineData("median-tries<5")]
    [InlineData("no-stuk")]
    public void An_unknown_or_bad_check_is_a_usage_error(string text)
    {
        var stderr = new StringWriter();
        Assert.Equal(SimulateCommand.ExitUsage, SimulateCommand.Run(new[] { "--check", text }, new StringWriter(), stderr, false));
        Assert.Contains($"--check does not know '{text}'", stderr.ToString());
    }

    [Fact]
    public void A_failed_check_sets_exit_code_1_and_is_named()
    {
        string dir = Path.Combine(Path.GetTempPath(), "mergefield-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stderr = new StringWriter();
            // Limits are percentages, so a band of 0-1 fails for a level won more than 1% of the
            // time. Level 2 is the only one named, as the band does not judge level 1.
            int code = SimulateCommand.Run(new[] { "--levels", "1-2", "--runs", "2", "--out", dir, "--check", "band=0-1,no-undecided" }, new StringWriter(), stderr, false);
            Assert.Equal(SimulateCommand.ExitFaults, code);
            Assert.Contains("check band=0-1 failed: 1 level: 2 (", stderr.ToString());
            Assert.DoesNotContain("no-undecided failed", stderr.ToString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
