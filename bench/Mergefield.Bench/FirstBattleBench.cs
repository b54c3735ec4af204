using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Mergefield.Engine.Hosting;

namespace Mergefield.Bench;

/// <summary>
/// The first battle of a process: the full board (15 a side), each launch a fresh process whose set-up starts the
/// game and loads the level, then exactly one battle is timed, so the time includes compiling the code the battle
/// runs for the first time. <see cref="BattleBench"/> times the same battle warm.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
public class FirstBattleBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = GameScenario.Start();

    [Benchmark]
    public int FirstBattle() => GameScenario.Fight(_host);
}
