using Spectre.Console;

namespace Mergefield.Simulation;

/// <summary>What a whole sweep writes, from its runs alone: one simulate and a merge of its shards write the same bytes.</summary>
public static class SimulationOutput
{
    public const string SummaryFile = "summary.txt";

    /// <summary>The summary's twelve columns cut to a narrow terminal lose their figures: wrapped lines keep them.</summary>
    public const int SummaryWidth = 160;

    /// <summary>
    /// levels.csv, runs.csv (unless the caller streamed it already), the charts and summary.txt in the folder; the
    /// summary also to <paramref name="stdout"/>, in colour when it is a terminal. Returns the level rows.
    /// </summary>
    public static List<LevelStats> Write(SimulationResult result, OutputFolder folder, TextWriter stdout, bool stdoutIsTerminal = false, bool runsWritten = false)
    {
        var settings = result.Settings;
        var rows = LevelStats.Of(result.Runs, settings.FirstLevel, settings.LastLevel);
        folder.WriteAllText("levels.csv", CsvReport.Levels(rows));
        if (!runsWritten) folder.WriteAllText("runs.csv", CsvReport.Runs(result.Runs));
        folder.Write("win-rates.png", temp => WinRateChart.Save(rows, temp, settings.Runs, settings.TableLevels));
        folder.Write("coins-and-prices.png", temp => CoinsChart.Save(rows, temp, settings.Runs));

        var summary = new StringWriter();
        Report.Summary(PlainConsole(summary), result, rows);
        folder.WriteAllText(SummaryFile, summary.ToString());
        if (stdoutIsTerminal)
        {
            var console = SimulateCommand.ConsoleOn(stdout, colours: true);
            console.Profile.Width = Math.Max(console.Profile.Width, SummaryWidth);
            Report.Summary(console, result, rows);
        }
        else stdout.Write(summary.ToString());
        return rows;
    }

    /// <summary>1 when a run found a fault or a --check failed (each named on stderr), else 0.</summary>
    public static int ExitCode(SimulationResult result, IReadOnlyList<LevelStats> rows, TextWriter stderr, string verb)
    {
        var failed = result.Settings.Checks.Select(c => (c.Text, Why: c.Failure(rows, result))).Where(c => c.Why is not null).ToList();
        foreach (var (text, why) in failed) stderr.WriteLine($"Mergefield {verb}: check {text} failed: {why}");
        return result.Faults.Any() || failed.Count > 0 ? SimulateCommand.ExitFaults : SimulateCommand.ExitOk;
    }

    /// <summary>A console that writes plain text at a fixed width, the same on a terminal, in a pipe or in a file.</summary>
    public static IAnsiConsole PlainConsole(TextWriter writer) => SimulateCommand.ConsoleOn(writer, colours: false);
}
