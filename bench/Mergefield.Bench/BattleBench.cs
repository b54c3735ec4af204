using BenchmarkDotNet.Attributes;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;
using Mergefield.Game.Content;

namespace Mergefield.Bench;

/// <summary>
/// A whole battle of a mid level, headless: level 13 against a mixed team of seven (animals, throwers and a
/// long-reach fighter) with three traps. Each operation steps frames of 1/60 s from the start button until the
/// outcome is decided; the scene is set up fresh before each one. The set-up prints how many seconds of play one
/// battle is, so the time per operation reads against it.
/// </summary>
[MemoryDiagnoser]
public class BattleBench
{
    private const int Level = 12;
    private const int MaxFrames = 60 * 300;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("level_unlock", Level);
        prefs.SetInt("animal_level", 8);
        prefs.SetInt("human_level", 10);
        prefs.SetString("current_team", """{"positions":[{"type":0,"evolution":6,"index_pos":0},{"type":0,"evolution":6,"index_pos":1},{"type":1,"evolution":6,"index_pos":2},{"type":1,"evolution":3,"index_pos":3},{"type":1,"evolution":4,"index_pos":4},{"type":0,"evolution":5,"index_pos":5},{"type":1,"evolution":9,"index_pos":7}]}""");
        prefs.SetString("current_trap", """{"levels":[2,2,1]}""");
        _host = new HeadlessHost(seed: 7, prefs: prefs);
        GameBootstrap.Start(_host.World);
        _host.StepUntil(() => LevelControl.instance is { cur_level: > 0 }, 60 * 10);
        _host.StepFrames(3);

        int frames = Battle();
        var control = LevelControl.instance!;
        Console.WriteLine($"// battle of level {Level + 1}: {control.winstatus} after {frames} frames = {frames / 60f:F1} s of play, " +
                          $"{control.allies_dead.Count} allies and {control.enemies_dead.Count} enemies fell");
        Fresh();
    }

    [IterationSetup]
    public void Fresh()
    {
        _host.World.Scenes.LoadSceneNow(GameSceneBuilder.BuildIndex);
        _host.StepFrames(4);
    }

    /// <summary>From the start button to the decided outcome; returns the frames it took.</summary>
    [Benchmark]
    public int Battle()
    {
        var control = LevelControl.instance!;
        control.StartBattle();
        if (control.ally_hp == 0) throw new InvalidOperationException("the battle did not start");
        int frames = 0;
        while (control.winstatus == winstatus.none)
        {
            _host.Step();
            if (++frames > MaxFrames) throw new InvalidOperationException("the battle did not end within five minutes of play");
        }
        return frames;
    }
}
