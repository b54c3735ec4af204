using System.Diagnostics;

namespace Mergefield.Simulation;

/// <summary>All runs of the command, played in parallel by <see cref="RunScheduler"/>: each run is a world of its own.</summary>
public sealed class Simulator(SimulationSettings settings)
{
    private int _runsDone, _battles;
    private long _levelsDone;

    public int RunsDone => Volatile.Read(ref _runsDone);

    /// <summary>The runs this process plays: all of them, or its shard's share, numbered as in the whole sweep.</summary>
    public (int First, int End) RunRange { get; } = settings.Shard?.RunsOf(settings.Runs) ?? (0, settings.Runs);

    public int RunCount => RunRange.End - RunRange.First;

    /// <summary>Levels this process plays in all (its runs' share of <see cref="SimulationSettings.LevelPlays"/>).</summary>
    public long LevelPlays => (long)RunCount * settings.LevelCount;

    public int Battles => Volatile.Read(ref _battles);

    /// <summary>Levels played to their end so far, of <see cref="SimulationSettings.LevelPlays"/>: a run that ends early counts its levels left as done.</summary>
    public long LevelsDone => Interlocked.Read(ref _levelsDone);

    /// <summary>Plays every run on <see cref="SimulationSettings.Jobs"/> threads; the results are in run order whatever the jobs.</summary>
    /// <param name="whileRunning">Called on the calling thread until the runs are done (progress).</param>
    /// <param name="runEnded">Told of each run as it ends, from the job that played it, in no set order.</param>
    public SimulationResult Run(Action<Simulator>? whileRunning = null, Action<RunResult>? runEnded = null)
    {
        var clock = Stopwatch.StartNew();
        var cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        var gcAtStart = GcFigures.Now();
        var (first, _) = RunRange;
        var results = new RunResult[RunCount];
        RunScheduler.Play(RunCount, settings.Jobs,
            i => new PlayerRun(first + i, settings, b =>
            {
                Interlocked.Increment(ref _battles);
                if (b.Outcome == BattleOutcome.win) Interlocked.Increment(ref _levelsDone);
            }),
            (i, player) =>
            {
                var result = results[i] = player.Result;
                int won = result.Battles.Count(b => b.Outcome == BattleOutcome.win);
                Interlocked.Add(ref _levelsDone, settings.LevelCount - won);
                runEnded?.Invoke(result);
                Interlocked.Increment(ref _runsDone);
            },
            whileRunning is null ? null : () => whileRunning(this));
        return new SimulationResult(settings, results, clock.Elapsed, Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart, GcFigures.Now() - gcAtStart);
    }
}

/// <param name="Cpu">The whole process's processor time while the runs played (the jobs, the collector and the progress).</param>
/// <param name="Gc">The collections of the whole process while the runs played.</param>
public sealed record SimulationResult(SimulationSettings Settings, IReadOnlyList<RunResult> Runs, TimeSpan Elapsed, TimeSpan Cpu = default, GcFigures Gc = default)
{
    public int Battles => Runs.Sum(r => r.Battles.Count);
    public int Undecided => Runs.Sum(r => r.Battles.Count(b => b.Outcome == BattleOutcome.undecided));
    public IEnumerable<string> Faults => Runs.SelectMany(r => r.Faults);
    public IEnumerable<RunResult> Stuck => Runs.Where(r => r.StuckAtLevel is not null);

    public int JobsUsed => Math.Min(Settings.Jobs, Math.Max(Runs.Count, 1));

    /// <summary>Battles per second of wall time per job thread.</summary>
    public double BattlesPerSecondPerCore => Battles / Math.Max(Elapsed.TotalSeconds, 1e-9) / JobsUsed;

    /// <summary>Processor milliseconds per battle, all threads of the process counted.</summary>
    public double CpuMsPerBattle => Cpu.TotalMilliseconds / Math.Max(Battles, 1);
}

/// <summary>The collector's counters: collections per generation, time paused, bytes allocated.</summary>
public readonly record struct GcFigures(int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated)
{
    public static GcFigures Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes());

    public static GcFigures operator -(GcFigures a, GcFigures b) =>
        new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.Paused - b.Paused, a.Allocated - b.Allocated);

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"collections {Gen0}/{Gen1}/{Gen2} (gen 0/1/2), {Paused.TotalSeconds:0.00} s paused, {Allocated / 1e9:0.0} GB allocated");
}
