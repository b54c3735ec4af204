using System.Globalization;
using System.Text;

namespace Mergefield.Simulation;

/// <summary>levels.csv and runs.csv: invariant culture, "\n" line ends, the team quoted (it holds commas).</summary>
public static class CsvReport
{
    public const string LevelsHeader = "level,attempts,wins,win_rate,undecided,median_tries,max_tries,median_battle_s,p90_battle_s,median_coins_after";
    public const string RunsHeader = "run,level,try,outcome,battle_s,coins_before,coins_after,team";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>One row a level; a level no run reached has its counts at 0 and its rates and medians empty, not 0.</summary>
    public static string Levels(IEnumerable<LevelStats> rows)
    {
        var sb = new StringBuilder(LevelsHeader).Append('\n');
        foreach (var r in rows)
        {
            if (r.Attempts == 0)
            {
                sb.Append(Inv, $"{r.Level},0,0,,0,,,,,\n");
                continue;
            }
            sb.Append(Inv, $"{r.Level},{r.Attempts},{r.Wins},{r.WinRate:0.000},{r.Undecided},{r.MedianTries:0.#},{r.MaxTries},")
              .Append(Inv, $"{r.MedianBattleSeconds:0.00},{r.P90BattleSeconds:0.00},{r.MedianCoinsAfter:0}\n");
        }
        return sb.ToString();
    }

    public static string Runs(IEnumerable<RunResult> runs)
    {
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
            sb.Append(Inv, $"{b.Run},{b.Level},{b.Try},{b.Outcome},{b.BattleSeconds:0.00},{b.CoinsBefore},{b.CoinsAfter},")
              .Append('"').Append(b.Team.Replace("\"", "\"\"", StringComparison.Ordinal)).Append("\"\n");
        writer.Write(sb);
    }
}
