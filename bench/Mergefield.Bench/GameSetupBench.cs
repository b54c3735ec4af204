using BenchmarkDotNet.Attributes;
using Mergefield.Desktop;
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Scenes;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Desktop.Startup;

namespace Mergefield.Bench;

/// <summary>
/// Setting up the game scene for the heaviest start a player can have: a full board of 15 fighters of both kinds
/// and mixed grades, all traps bought, and the level with the most enemies. The host, the start-up scene and the
/// loader run once; each operation swaps in a new game scene and steps until the level is loaded.
/// </summary>
[MemoryDiagnoser]
public class GameSetupBench
{
    private HeadlessHost _host = null!;
    private int _level;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameScenario.Start();
        _level = WarmupBoard.LargestLevel();
        // The two-frame operation must really end with the level loaded.
        LevelLoaded();
        var control = LevelControl.instance;
        int enemies = GameContent.Tables.Levels.levels[_level].enemies.Count;
        if (!Component.Alive(control) || control!.cur_level != _level + 1 || control.levelobj.enemy_pool!.ChildCount != enemies)
            throw new InvalidOperationException("the game scene did not load its level within two frames");
        // Fighters and enemies register themselves on the frames after.
        BoardReady();
        if (LevelControl.instance!.allies.Count != 15 || LevelControl.instance.enemies.Count != enemies)
            throw new InvalidOperationException("the fighters did not register within four frames");
    }

    /// <summary>Scene swap (old scene removed, new one built), then the frame that starts it and the frame that loads the level.</summary>
    [Benchmark(Baseline = true)]
    public void LevelLoaded()
    {
        _host.World.Scenes.LoadSceneNow(GameSceneBuilder.BuildIndex);
        _host.Step();
        _host.Step();
    }

    /// <summary>As above, plus the two frames in which every spawned fighter and enemy starts and registers.</summary>
    [Benchmark]
    public void BoardReady()
    {
        _host.World.Scenes.LoadSceneNow(GameSceneBuilder.BuildIndex);
        _host.StepFrames(4);
    }
}
