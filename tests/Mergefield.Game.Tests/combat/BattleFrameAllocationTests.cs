using System.Numerics;
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>
/// Warmed-up battle frames between strikes must not allocate: walking, standing in contact, winding up. A memory
/// check, not a timer: it counts bytes allocated on this thread.
/// </summary>
[Collection(GameCollection.Name)]
public class BattleFrameAllocationTests
{
    [Fact]
    public void Walking_across_the_field_allocates_nothing_once_warm()
    {
        var game = WithTeam(0, E(0, 2, 12) + "," + E(0, 2, 14));
        var control = game.Control;
        game.Host.StepSeconds(10); // past the one-off delayed calls of the scene's first seconds
        control.StartBattle();
        game.Host.StepFrames(10); // the first walking frames set up states and caches
        int before = control.allies.Sum(a => a.curhp) + control.enemies.Sum(e => e.curhp);

        long start = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(before, control.allies.Sum(a => a.curhp) + control.enemies.Sum(e => e.curhp)); // nobody struck yet
        Assert.All(control.allies, a => Assert.Null(a.enemy_attack_to));
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Pressing_against_a_fallen_foe_while_others_wind_up_allocates_nothing()
    {
        var game = WithTeam(3, E(0, 0, 2));
        var control = game.Control;
        game.Host.StepSeconds(10);
        foreach (var e in control.enemies) e.attack_dur = 1000f; // throwers wind up for the whole test
        StartFrozen(game);
        var ally = control.allies[0];
        var fallen = control.enemies.Find(e => e.animalType == animal_type.animal)!;
        float x = 40f;
        foreach (var e in control.enemies) e.Transform.Position = new Vector3(x += 3f, 0, 0);
        ally.Transform.Position = Vector3.Zero;
        fallen.Transform.Position = new Vector3(0, 0, 0.8f);
        fallen.dead = true; // still a body the ally touches
        game.Host.StepFrames(60);

        long start = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.False(ally.attacking);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Blows of both kinds landing, over and over: bites and throws on one ally that holds out,
    /// each with its bar drain, hit effects, pop-up star and sound. The tweens, callbacks, waits and routines of a
    /// hit are reused, so once the fight is warm the frames allocate nothing.
    /// </summary>
    [Fact]
    public void Foes_biting_and_throwing_over_and_over_allocate_nothing_once_warm()
    {
        var game = WithTeam(49, E(0, 12, 7));
        var control = game.Control;
        var audio = (Mergefield.Engine.Audio.RecordingAudioOutput)game.World.Audio.Output;
        game.Host.StepSeconds(10);
        var ally = control.allies[0];
        control.StartBattle();
        ally.hp = ally.curhp = int.MaxValue; // holds out the whole test
        ally.attack_dur = 1e6f; // and never strikes back: no coins change hands
        Assert.Contains(control.enemies, e => e.animalType == animal_type.animal);
        Assert.Contains(control.enemies, e => e.animalType == animal_type.human && !e.is_long_hand);

        // Long enough for the spare tweens and tracks to reach the most the fight has running at once.
        for (int i = 0; i < 60 * 30; i++) StepQuietly(game, audio);
        int before = ally.curhp;
        long allocated = 0;
        for (int i = 0; i < 60 * 10; i++) allocated += StepQuietly(game, audio);

        Assert.True(before - ally.curhp > 0, "no blow landed while measuring");
        Assert.Equal(0L, allocated);
    }

    /// <summary>One frame; the recording of the sounds played is emptied first, so that the test's own list does not grow.</summary>
    private static long StepQuietly(GameSession game, Mergefield.Engine.Audio.RecordingAudioOutput audio)
    {
        audio.Clear();
        long start = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }
}
