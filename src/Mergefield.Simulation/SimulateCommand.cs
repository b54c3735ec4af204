/*
 * Drives one simulation from command-line arguments to files and exit code. Run parses the
 * arguments, creates the output folder, plays the runs while ShowProgress polls the simulator's
 * counters, then derives the level rows once and feeds them to the CSV, the chart and the summary.
 * Results go to stdout, while progress, timing and errors go to stderr, so redirected output holds
 * the summary alone.
 */
using System.Globalization;
using Spectre.Console;

namespace Mergefield.Simulation;

/// <summary>`Mergefield simulate ...`: plays the runs, writes levels.csv, runs.csv and win-rates.png, prints the summary.</summary>
public static class SimulateCommand
{
    public const string Name = "simulate";
    /// <summary>
    /// ExitUsage also covers an output folder that cannot be created; ExitFaults means the runs
    /// were played and the files written, but faults were recorded.
    /// </summary>
    public const int ExitOk = 0, ExitFaults = 1, ExitUsage = 2;

    private static readonly TimeSpan PlainProgressEvery = TimeSpan.FromSeconds(5);

    /// <param name="stderrIsTerminal">A progress bar when true, a plain line every few seconds otherwise.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool stderrIsTerminal)
    {
        // Exactly one of the two is non-null, so the null check on settings also decides whether
        // there is an error to print.
        var (settings, error) = SimulationSettings.Parse(args);
        if (settings is null)
        {
            stderr.WriteLine($"Mergefield simulate: {error}");
            stderr.Write(SimulationSettings.Usage);
            return ExitUsage;
        }
        if (settings.Help)
        {
            stdout.Write(SimulationSettings.Usage);
            return ExitOk;
        }

        string outDir = Path.GetFullPath(settings.OutDir);
        try
        {
            // Done before any play, so an unusable path fails at once and not after a long
            // simulation.
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            stderr.WriteLine($"Mergefield simulate: cannot create the output folder '{outDir}': {e.Message}");
            return ExitUsage;
        }

        var simulator = new Simulator(settings);
        var result = simulator.Run(s => ShowProgress(s, settings, stderr, stderrIsTerminal));
        var rows = LevelStats.Of(result.Runs, settings.FirstLevel, settings.LastLevel);

        File.WriteAllText(Path.Combine(outDir, "levels.csv"), CsvReport.Levels(rows));
        File.WriteAllText(Path.Combine(outDir, "runs.csv"), CsvReport.Runs(result.Runs));
        WinRateChart.Save(rows, Path.Combine(outDir, "win-rates.png"), settings.Runs);

        Report.Summary(ConsoleOn(stdout, colours: false), result, rows);
        var inv = CultureInfo.InvariantCulture;
        // Jobs are capped by runs, since 3 runs on 8 jobs can keep only 3 busy.
        stderr.WriteLine(string.Create(inv, $"{result.Battles} battles in {result.Elapsed.TotalSeconds:0.0} s on {Math.Min(settings.Jobs, settings.Runs)} jobs: " +
                                            $"{result.BattlesPerSecondPerCore:0.0} battles/s per job; files in {outDir}"));
        // Only faults are consulted here; the stuck runs listed in the summary are not.
        return result.Faults.Any() ? ExitFaults : ExitOk;
    }

    private static void ShowProgress(Simulator sim, SimulationSettings settings, TextWriter stderr, bool terminal)
    {
        var started = DateTime.UtcNow;
        // The floor of a millisecond keeps the division finite when the clock has not yet moved
        // since the start.
        string Rate() => string.Create(CultureInfo.InvariantCulture, $"{sim.Battles / Math.Max((DateTime.UtcNow - started).TotalSeconds, 1e-3):0} battles/s");
        if (!terminal)
        {
            // The sleep is the loop's step, so it also runs after continue and the counters are
            // polled about ten times a second. Both display loops end only when RunsDone reaches
            // the number of runs, so a run that fails must be counted as well.
            for (var due = started + PlainProgressEvery; sim.RunsDone < settings.Runs; Thread.Sleep(100))
            {
                if (DateTime.UtcNow < due) continue;
                // Advancing from the previous due time, not from now, keeps the lines on a steady
                // five-second grid.
                due += PlainProgressEvery;
                stderr.WriteLine($"simulate: {sim.RunsDone}/{settings.Runs} runs, {sim.Battles} battles, {Rate()}");
            }
            return;
        }
        ConsoleOn(stderr, colours: true).Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("runs", maxValue: settings.Runs);
                do
                {
                    Thread.Sleep(100);
                    task.Value = sim.RunsDone;
                    task.Description = $"{sim.RunsDone}/{settings.Runs} runs, {sim.Battles} battles, {Rate()}";
                } while (sim.RunsDone < settings.Runs);
            });
    }

    private static IAnsiConsole ConsoleOn(TextWriter writer, bool colours)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(writer),
            Ansi = colours ? AnsiSupport.Detect : AnsiSupport.No,
            ColorSystem = colours ? ColorSystemSupport.Detect : ColorSystemSupport.NoColors,
            Interactive = colours ? InteractionSupport.Detect : InteractionSupport.No,
        });
        // A fixed width keeps the table's layout the same whatever terminal or pipe stdout is
        // attached to.
        if (!colours) console.Profile.Width = 160;
        return console;
    }
}
