/*
 * Writes simulation results as two comma-separated tables, one row a level and one row a battle.
 * Levels and Runs each return a whole table with its header, and Runs hands every run to
 * WriteRuns. WriteRuns adds rows only, so a caller using it directly has to write RunsHeader
 * first. Headers and row formats are matched by position alone, so a column must be added, moved
 * or removed in both.
 */
using System.Globalization;
using System.Text;

namespace Mergefield.Simulation;

/// <summary>levels.csv and runs.csv: invariant culture, "\n" line ends, the team quoted (it holds commas).</summary>
public static class CsvReport
{
    public const string LevelsHeader = "level,attempts,wins,win_rate,undecided,median_tries,max_tries,median_battle_s,p90_battle_s,median_coins_after," +
                                       "win_low,win_high,stuck,median_price_e1,median_price_second,median_coins_battle";
    public const string RunsHeader = "run,policy,level,try,outcome,battle_s,coins_before,coins_after," + EconomyHeader + ",team,faults";

    /// <summary>The economy of a row (<see cref="BattleEconomy"/>), empty where it is not known.</summary>
    public const string EconomyHeader = "price_animal,price_human,price_second,spent_fighters,spent_traps,spent_upgrades," +
                                        "coins_battle,coins_bonus,coins_evolution,coins_daily,coins_addcoin,animal_spawns,human_spawns,best_animal,best_human,ally_health,enemy_health";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One row a level; a level no run reached has its counts at 0 and its rates and medians empty, not 0.</summary>
    public static string Levels(IEnumerable<LevelStats> rows)
    {
        var sb = new StringBuilder(LevelsHeader).Append('\n');
        foreach (var r in rows)
        {
            if (r.Attempts == 0)
            {
                // The commas keep the 16 columns of LevelsHeader in place; Stuck is still written
                // here.
                sb.Append(Inv, $"{r.Level},0,0,,0,,,,,,,,{r.Stuck},,,\n");
                continue;
            }
            // A second price of 0 is left empty, so it does not read as a free offer.
            sb.Append(Inv, $"{r.Level},{r.Attempts},{r.Wins},{r.WinRate:0.000},{r.Undecided},{r.MedianTries:0.#},{r.MaxTries},")
              .Append(Inv, $"{r.MedianBattleSeconds:0.00},{r.P90BattleSeconds:0.00},{r.MedianCoinsAfter:0},")
              .Append(Inv, $"{r.WinInterval.Low:0.000},{r.WinInterval.High:0.000},{r.Stuck},{r.MedianCheaperPrice:0},{(r.MedianSecondPrice > 0 ? r.MedianSecondPrice.ToString("0", Inv) : "")},{r.MedianBattleCoins:0}\n");
        }
        return sb.ToString();
    }

    public static string Runs(IEnumerable<RunResult> runs)
    {
        // Line ends are written as "\n" because WriteLine would use the platform's own.
        var writer = new StringWriter(Inv);
        writer.Write(RunsHeader + "\n");
        foreach (var run in runs) WriteRuns(writer, run);
        return writer.ToString();
    }

    /// <summary>The rows of one run, one a battle.</summary>
    public static void WriteRuns(TextWriter writer, RunResult run)
    {
        var sb = new StringBuilder();
        foreach (var b in run.Battles)
        {
            // Policy and outcome go out unquoted, so a policy name must hold no comma; the outcome
            // is the enum member's name.
            sb.Append(Inv, $"{b.Run},{run.Policy},{b.Level},{b.Try},{b.Outcome},{b.BattleSeconds:0.00},{b.CoinsBefore},{b.CoinsAfter},");
            // Both branches must write 17 commas. EconomyHeader has 16 between its 17 names, and
            // the added one ends the last field, so the team stays in its column.
            if (b.Economy is { } e)
                sb.Append(Inv, $"{e.PriceAnimal},{e.PriceHuman},{e.PriceSecond},{e.SpentFighters},{e.SpentTraps},{e.SpentUpgrades},")
                  .Append(Inv, $"{e.CoinsBattle},{e.CoinsBonus},{e.CoinsEvolution},{e.CoinsDaily},{e.CoinsAddcoin},{e.AnimalSpawns},{e.HumanSpawns},{e.BestAnimal},{e.BestHuman},{e.AllyHealth},{e.EnemyHealth},");
            else sb.Append(',', EconomyHeader.Count(c => c == ',') + 1);
            Quoted(sb, b.Team).Append(',');
            // Faults share one field, parted by semicolons; null gives an empty quoted field.
            Quoted(sb, string.Join("; ", b.Faults ?? [])).Append('\n');
        }
        writer.Write(sb);
    }

    /// <summary>
    /// Doubles inner quotes as CSV readers expect: a"b becomes "a""b".
    /// </summary>
    private static StringBuilder Quoted(StringBuilder sb, string text) =>
        sb.Append('"').Append(text.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
}
