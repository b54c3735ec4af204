using Spectre.Console;

namespace Mergefield.Simulation;

/// <summary>What a whole sweep writes, from its runs alone: one simulate and a merge of its shards write the same bytes.</summary>
public static class SimulationOutput
{
    public const string SummaryFile = "summary.txt";

    /// <summary>levels.csv, runs.csv, win-rates.png and summary.txt in <paramref name="outDir"/>; the summary also to <paramref name="stdout"/>.</summary>
    public static void Write(SimulationResult result, string outDir, TextWriter stdout)
    {
        var settings = result.Settings;
        var rows = LevelStats.Of(result.Runs, settings.FirstLevel, settings.LastLevel);
        Directory.CreateDirectory(outDir);
        OutputFiles.Write(Path.Combine(outDir, "levels.csv"), CsvReport.Levels(rows));
        OutputFiles.Write(Path.Combine(outDir, "runs.csv"), CsvReport.Runs(result.Runs));
        OutputFiles.Replace(Path.Combine(outDir, "win-rates.png"), temp => WinRateChart.Save(rows, temp, settings.Runs));

        var summary = new StringWriter();
        Report.Summary(PlainConsole(summary), result, rows);
        OutputFiles.Write(Path.Combine(outDir, SummaryFile), summary.ToString());
        stdout.Write(summary.ToString());
    }

    /// <summary>A console that writes plain text at a fixed width, the same on a terminal, in a pipe or in a file.</summary>
    public static IAnsiConsole PlainConsole(TextWriter writer)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(writer),
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
        });
        console.Profile.Width = 160;
        return console;
    }
}
