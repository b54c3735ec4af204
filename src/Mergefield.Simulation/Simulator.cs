using System.Diagnostics;

namespace Mergefield.Simulation;

/// <summary>All runs of the command, played in parallel: each run is a world of its own on one thread.</summary>
public sealed class Simulator(SimulationSettings settings)
{
    private int _runsDone, _battles;

    public int RunsDone => Volatile.Read(ref _runsDone);

    /// <summary>The runs this process plays: all of them, or its shard's share, numbered as in the whole sweep.</summary>
    public (int First, int End) RunRange { get; } = settings.Shard?.RunsOf(settings.Runs) ?? (0, settings.Runs);

    public int RunCount => RunRange.End - RunRange.First;
    public int Battles => Volatile.Read(ref _battles);

    /// <summary>Plays every run on <see cref="SimulationSettings.Jobs"/> threads; the results are in run order whatever the jobs.</summary>
    /// <param name="whileRunning">Called on the calling thread until the runs are done (progress).</param>
    public SimulationResult Run(Action<Simulator>? whileRunning = null)
    {
        var clock = Stopwatch.StartNew();
        var (first, end) = RunRange;
        var results = new RunResult[end - first];
        int next = first - 1;
        var threads = new List<Thread>();
        for (int j = 0; j < Math.Min(settings.Jobs, end - first); j++)
        {
            // A run is one world on one thread from start to end: the game binds its world-wide values per thread.
            var t = new Thread(() =>
            {
                for (int run; (run = Interlocked.Increment(ref next)) < end;)
                {
                    results[run - first] = new PlayerRun(run, settings, _ => Interlocked.Increment(ref _battles)).Play();
                    Interlocked.Increment(ref _runsDone);
                }
            }, 16 * 1024 * 1024);
            t.IsBackground = true;
            t.Name = "simulation job " + j;
            threads.Add(t);
            t.Start();
        }
        whileRunning?.Invoke(this);
        foreach (var t in threads) t.Join();
        return new SimulationResult(settings, results, clock.Elapsed);
    }
}

public sealed record SimulationResult(SimulationSettings Settings, IReadOnlyList<RunResult> Runs, TimeSpan Elapsed)
{
    public int Battles => Runs.Sum(r => r.Battles.Count);
    public int Undecided => Runs.Sum(r => r.Battles.Count(b => b.Outcome == BattleOutcome.undecided));
    public IEnumerable<string> Faults => Runs.SelectMany(r => r.Faults);
    public IEnumerable<RunResult> Stuck => Runs.Where(r => r.StuckAtLevel is not null);

    /// <summary>Battles per second of wall time per job thread.</summary>
    public double BattlesPerSecondPerCore => Battles / Math.Max(Elapsed.TotalSeconds, 1e-9) / Math.Min(Settings.Jobs, Math.Max(Settings.Runs, 1));
}
