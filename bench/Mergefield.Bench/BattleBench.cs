using BenchmarkDotNet.Attributes;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;

namespace Mergefield.Bench;

/// <summary>
/// A whole battle, headless and warm, from the start button until the outcome is decided; the scene is set up fresh
/// before each one. Boards: <c>mid</c>, level 13 against a mixed team of seven (animals, throwers and a long-reach
/// fighter) with three traps; <c>full</c>, 15 fighters against the level with the most enemies (15), every trap
/// bought. Each operation plays the same battle (same seed, fresh world); the set-up prints how many frames it is,
/// so the time per operation reads per frame too.
/// </summary>
[MemoryDiagnoser]
public class BattleBench
{
    private HeadlessHost _host = null!;

    [Params("mid", "full")]
    public string Board { get; set; } = "mid";

    [GlobalSetup]
    public void Setup()
    {
        Fresh();
        int frames = Battle();
        var control = LevelControl.instance!;
        Console.WriteLine($"// {Board} board, level {control.cur_level}: {control.winstatus} after {frames} frames = {frames / 60f:F1} s of play, " +
                          $"{control.allies_dead.Count} allies and {control.enemies_dead.Count} enemies fell");
        Fresh();
    }

    private static HeadlessHost StartMidLevel()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("level_unlock", 12);
        prefs.SetInt("animal_level", 8);
        prefs.SetInt("human_level", 10);
        prefs.SetString("current_team", """{"positions":[{"type":0,"evolution":6,"index_pos":0},{"type":0,"evolution":6,"index_pos":1},{"type":1,"evolution":6,"index_pos":2},{"type":1,"evolution":3,"index_pos":3},{"type":1,"evolution":4,"index_pos":4},{"type":0,"evolution":5,"index_pos":5},{"type":1,"evolution":9,"index_pos":7}]}""");
        prefs.SetString("current_trap", """{"levels":[2,2,1]}""");
        var host = new HeadlessHost(seed: 7, prefs: prefs);
        GameBootstrap.Start(host.World);
        host.StepUntil(() => LevelControl.instance is { cur_level: > 0 }, 60 * 10);
        host.StepFrames(3);
        return host;
    }

    /// <summary>The same world from the same seed every time, so every operation plays the same battle.</summary>
    [IterationSetup]
    public void Fresh() => _host = Board == "full" ? GameScenario.Start() : StartMidLevel();

    /// <summary>From the start button to the decided outcome; returns the frames it took.</summary>
    [Benchmark]
    public int Battle() => GameScenario.Fight(_host);
}
