using System.Globalization;
using Mergefield.Simulation.Sharding;
using Spectre.Console;

namespace Mergefield.Simulation;

/// <summary>`Mergefield simulate ...`: plays the runs, writes levels.csv, runs.csv and win-rates.png, prints the summary.</summary>
public static class SimulateCommand
{
    public const string Name = "simulate";
    public const int ExitOk = 0, ExitFaults = 1, ExitUsage = 2;

    private static readonly TimeSpan PlainProgressEvery = TimeSpan.FromSeconds(5);

    /// <param name="stderrIsTerminal">A progress bar when true, a plain line every few seconds otherwise.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool stderrIsTerminal)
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

        string outDir = Path.GetFullPath(settings.OutDir);
        try
        {
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            stderr.WriteLine($"Mergefield simulate: cannot create the output folder '{outDir}': {e.Message}");
            return ExitUsage;
        }

        var simulator = new Simulator(settings);
        var result = simulator.Run(s => ShowProgress(s, stderr, stderrIsTerminal));
        var inv = CultureInfo.InvariantCulture;
        if (settings.Shard is { } shard)
        {
            var (first, end) = simulator.RunRange;
            var manifest = new ShardManifest(ShardManifest.CurrentFormat, SweepIdentity.Of(settings), settings.Seed, settings.Runs,
                shard.ToString(), first, end, result.Battles, result.Elapsed.TotalSeconds);
            ShardFolder.Write(outDir, manifest, result.Runs);
            stderr.WriteLine(string.Create(inv, $"shard {shard}: runs {first}-{end - 1} of {settings.Runs}, {result.Battles} battles in " +
                                                $"{result.Elapsed.TotalSeconds:0.0} s; merge the shard folders with `Mergefield merge DIR... --out DIR`; this one is {outDir}"));
        }
        else
        {
            SimulationOutput.Write(result, outDir, stdout);
            stderr.WriteLine(string.Create(inv, $"{result.Battles} battles in {result.Elapsed.TotalSeconds:0.0} s on {Math.Min(settings.Jobs, settings.Runs)} jobs: " +
                                                $"{result.BattlesPerSecondPerCore:0.0} battles/s per job; files in {outDir}"));
        }
        return result.Faults.Any() ? ExitFaults : ExitOk;
    }

    private static void ShowProgress(Simulator sim, TextWriter stderr, bool terminal)
    {
        var started = DateTime.UtcNow;
        string Rate() => string.Create(CultureInfo.InvariantCulture, $"{sim.Battles / Math.Max((DateTime.UtcNow - started).TotalSeconds, 1e-3):0} battles/s");
        if (!terminal)
        {
            for (var due = started + PlainProgressEvery; sim.RunsDone < sim.RunCount; Thread.Sleep(100))
            {
                if (DateTime.UtcNow < due) continue;
                due += PlainProgressEvery;
                stderr.WriteLine($"simulate: {sim.RunsDone}/{sim.RunCount} runs, {sim.Battles} battles, {Rate()}");
            }
            return;
        }
        TerminalConsole(stderr).Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("runs", maxValue: sim.RunCount);
                do
                {
                    Thread.Sleep(100);
                    task.Value = sim.RunsDone;
                    task.Description = $"{sim.RunsDone}/{sim.RunCount} runs, {sim.Battles} battles, {Rate()}";
                } while (sim.RunsDone < sim.RunCount);
            });
    }

    private static IAnsiConsole TerminalConsole(TextWriter writer) => AnsiConsole.Create(new AnsiConsoleSettings
    {
        Out = new AnsiConsoleOutput(writer),
        Ansi = AnsiSupport.Detect,
        ColorSystem = ColorSystemSupport.Detect,
        Interactive = InteractionSupport.Detect,
    });
}
