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
        foreach (var e in control.enemies) e.transform.position = new Vector3(x += 3f, 0, 0);
        ally.transform.position = Vector3.Zero;
        fallen.transform.position = new Vector3(0, 0, 0.8f);
        fallen.dead = true; // still a body the ally touches
        game.Host.StepFrames(60);

        long start = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.False(ally.attacking);
        Assert.Equal(0L, allocated);
    }
}
