using BenchmarkDotNet.Attributes;
using Mergefield.Simulation;

namespace Mergefield.Bench;

/// <summary>
/// The balance simulator's speed: one player's journey through the first levels on one core (the simulate
/// command runs one such journey per job). The set-up prints how many battles one journey is, so the time per
/// operation reads as battles per second per core. The whole default command (60 levels x 20 runs) is timed by
/// running it: `Mergefield simulate`, whose last line on stderr gives the same figure.
/// </summary>
[MemoryDiagnoser]
public class SimulationBench
{
    private static readonly SimulationSettings Journey = new() { FirstLevel = 1, LastLevel = 12, Runs = 1, Seed = 3, Jobs = 1 };

    [GlobalSetup]
    public void Setup()
    {
        var run = new PlayerRun(0, Journey).Play();
        float played = run.Battles.Sum(b => b.BattleSeconds);
        Console.WriteLine($"// one journey of levels {Journey.FirstLevel}-{Journey.LastLevel}: {run.Battles.Count} battles, {played:F0} s of battle play");
    }

    /// <summary>Returns the battles played, so the time per operation divides by it.</summary>
    [Benchmark]
    public int OneJourney() => new PlayerRun(0, Journey).Play().Battles.Count;
}
