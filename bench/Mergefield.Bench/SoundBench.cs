using BenchmarkDotNet.Attributes;
using Mergefield.Engine.Audio;
using Mergefield.Game.Content;
using Mergefield.Simulation.Sound;

namespace Mergefield.Bench;

/// <summary>
/// Making the game's sounds (done once a process, on the start-up worker beside the rest) and the mixer's work on
/// the sound card's thread: the level-50 battle, 15 a side, mixed as the window mixes it, from the game scene's
/// start to the result popup (<see cref="SceneSeconds"/> of sound; divide to get the cost of a second).
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    private SoundScene _battle = null!;

    public float SceneSeconds => _battle.ToStep * (float)Mixer.StepSeconds;

    [GlobalSetup]
    public void Setup()
    {
        _battle = SoundScenes.Battle();
        Console.WriteLine($"// the battle scene: {SceneSeconds:0.0} s of sound");
    }

    [Benchmark]
    public SoundBank MakeAllSounds() => SoundBank.Make();

    [Benchmark]
    public float[] MakeMusicLoop() => MusicLoop.Render();

    [Benchmark]
    public float[] MixTheBattleScene() => Mixdown.Render(_battle.Events, 0, _battle.ToStep);
}
