using System.Globalization;
using Mergefield.Simulation.Sharding;
using Spectre.Console;

namespace Mergefield.Simulation;

/// <summary>`Mergefield simulate ...`: plays the runs, writes levels.csv, runs.csv, the charts and the summary (or a shard folder), prints the summary.</summary>
public static class SimulateCommand
{
    public const string Name = "simulate";
    /// <summary>
    /// ExitUsage also covers an output folder that cannot be created; ExitFaults means the runs
    /// were played and the files written, but faults were recorded.
    /// </summary>
    public const int ExitOk = 0, ExitFaults = 1, ExitUsage = 2;

    private static readonly TimeSpan PlainProgressEvery = TimeSpan.FromSeconds(5);

    /// <summary>The files the command writes; all are checked before the first battle.</summary>
    public static readonly string[] Files = { "levels.csv", "runs.csv", "win-rates.png", "coins-and-prices.png", SimulationOutput.SummaryFile };

    /// <summary>Rough figures of the shipped table on this build machine, for the estimate printed before the work starts.</summary>
    private const double BattlesPerLevel = 1.5, CpuSecondsPerBattle = 0.024;

    /// <param name="stderrIsTerminal">A progress bar when true, a plain line every few seconds otherwise.</param>
    /// <param name="stdoutIsTerminal">The summary in colour when true (out-of-band rates, undecided battles).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool stderrIsTerminal, bool stdoutIsTerminal = false)
    {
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

        var folder = OutputFolder.Prepare(settings.OutDir, Files, out var folderError);
        if (folder is null)
        {
            stderr.WriteLine($"Mergefield simulate: {folderError}");
            return ExitUsage;
        }
        var simulator = new Simulator(settings);
        stderr.WriteLine(Estimate(settings, simulator.RunCount));

        var inv = CultureInfo.InvariantCulture;
        SimulationResult result;
        if (settings.Shard is { } shard)
        {
            result = simulator.Run(s => ShowProgress(s, stderr, stderrIsTerminal));
            var (first, end) = simulator.RunRange;
            var manifest = new ShardManifest(ShardManifest.CurrentFormat, SweepIdentity.Of(settings), settings.Seed, settings.Runs,
                shard.ToString(), first, end, result.Battles, result.Elapsed.TotalSeconds);
            ShardFolder.Write(folder.Path, manifest, result.Runs);
            stderr.WriteLine(string.Create(inv, $"shard {shard}: runs {first}-{end - 1} of {settings.Runs}, {result.Battles} battles in " +
                                                $"{result.Elapsed.TotalSeconds:0.0} s; merge the shard folders with `Mergefield merge DIR... --out DIR`; this one is {folder.Path}"));
            return result.Faults.Any() ? ExitFaults : ExitOk;
        }
        using (var runsFile = folder.Open("runs.csv"))
        {
            var runs = new RunsCsvStream(runsFile.Writer);
            result = simulator.Run(s => ShowProgress(s, stderr, stderrIsTerminal), runs.Add);
            runs.Finish();
            runsFile.Complete();
        }
        var rows = SimulationOutput.Write(result, folder, stdout, stdoutIsTerminal, runsWritten: true);
        stderr.WriteLine(string.Create(inv, $"{result.Battles} battles in {result.Elapsed.TotalSeconds:0.0} s on {result.JobsUsed} jobs: " +
                                            $"{result.BattlesPerSecondPerCore:0.0} battles/s per job, {result.CpuMsPerBattle:0.0} ms of CPU per battle; {result.Gc}; files in {folder.Path}"));
        return SimulationOutput.ExitCode(result, rows, stderr, "simulate");
    }

    /// <summary>What the work will roughly take, from the table's average battles per level and cost of a battle.</summary>
    /// <param name="runs">The runs this process plays (a shard's share, or all).</param>
    public static string Estimate(SimulationSettings s, int runs)
    {
        double battles = (double)runs * (s.LastLevel) * BattlesPerLevel, cpu = battles * CpuSecondsPerBattle;
        int jobs = Math.Max(1, Math.Min(Math.Min(s.Jobs, runs), Environment.ProcessorCount));
        // A run is played a level at a time on one job, so no job count makes the work shorter than one run.
        double wall = Math.Max(cpu / jobs, s.LastLevel * BattlesPerLevel * CpuSecondsPerBattle);
        string leadIn = s.FirstLevel > 1 ? string.Create(CultureInfo.InvariantCulture, $" (after levels 1-{s.FirstLevel - 1}, played to get there)") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"simulate: {runs:#,0} runs x {s.LevelCount:#,0} levels{leadIn}, about {battles:#,0} battles: roughly {Duration(cpu)} of one core, {Duration(wall)} on {jobs} jobs");
    }

    private static string Duration(double seconds) => seconds switch
    {
        < 120 => string.Create(CultureInfo.InvariantCulture, $"{seconds:0} s"),
        < 2 * 3600 => string.Create(CultureInfo.InvariantCulture, $"{seconds / 60:0} min"),
        < 2 * 86400 => string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:0.#} h"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{seconds / 86400:#,0} days"),
    };

    /// <summary>Progress in levels played (a run that ends early counts its levels left), with the battles and their rate.</summary>
    private static void ShowProgress(Simulator sim, TextWriter stderr, bool terminal)
    {
        var started = DateTime.UtcNow;
        long total = sim.LevelPlays;
        string Line() => string.Create(CultureInfo.InvariantCulture,
            $"{sim.LevelsDone:#,0}/{total:#,0} levels, {sim.Battles:#,0} battles, {sim.Battles / Math.Max((DateTime.UtcNow - started).TotalSeconds, 1e-3):0} battles/s");
        if (!terminal)
        {
            for (var due = started + PlainProgressEvery; sim.RunsDone < sim.RunCount; Thread.Sleep(100))
            {
                if (DateTime.UtcNow < due) continue;
                due += PlainProgressEvery;
                stderr.WriteLine($"simulate: {Line()}");
            }
            return;
        }
        ConsoleOn(stderr, colours: true).Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("levels", maxValue: total);
                do
                {
                    Thread.Sleep(100);
                    task.Value = sim.LevelsDone;
                    task.Description = Line();
                } while (sim.RunsDone < sim.RunCount);
                task.Value = total;
            });
    }

    internal static IAnsiConsole ConsoleOn(TextWriter writer, bool colours)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(writer),
            Ansi = colours ? AnsiSupport.Detect : AnsiSupport.No,
            ColorSystem = colours ? ColorSystemSupport.Detect : ColorSystemSupport.NoColors,
            Interactive = colours ? InteractionSupport.Detect : InteractionSupport.No,
        });
        if (!colours) console.Profile.Width = SimulationOutput.SummaryWidth;
        return console;
    }
}
