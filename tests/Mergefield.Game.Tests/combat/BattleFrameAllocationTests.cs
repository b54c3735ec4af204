using System.Numerics;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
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

    /// <summary>
    /// A whole fight of a full board against the level-50 line, every frame from the start to the one that decides
    /// it. The world has fought the same fight once before (the level loaded again, as after a battle): the first
    /// fight of a world still makes what lives as long as the world (lists and caches reaching their size).
    /// </summary>
    [Fact]
    public void A_whole_full_board_fight_at_level_50_allocates_nothing_in_a_world_that_has_fought_one()
    {
        var entries = new string[BoardLimits.CellCount];
        for (int cell = 0; cell < entries.Length; cell++) entries[cell] = E(cell % 2, 9 + cell % 4, cell);
        string team = string.Join(",", entries);
        void Profile(Mergefield.Engine.Storage.IPreferenceStore p)
        {
            p.SetInt("animal_level", 40);
            p.SetInt("human_level", 40);
        }
        var game = WithTeam(49, team, Profile);
        var audio = (Mergefield.Engine.Audio.RecordingAudioOutput)game.World.Audio.Output;

        var (first, _, _) = Fight(game, audio);
        Assert.Equal(winstatus.win, first);
        game.Host.StepSeconds(4);
        // The same fight again on the level loaded anew.
        game.Prefs.SetInt("level_unlock", 49);
        game.Prefs.SetString("current_team", "{\"positions\":[" + team + "]}");
        var before = game.Control;
        game.World.Scenes.LoadScene(0);
        game.Host.StepUntil(() => LevelControl.instance is { IsAlive: true, cur_level: > 0 } c && c != before, 60 * 10);
        game.Host.StepFrames(3);
        Assert.Equal(BoardLimits.CellCount, game.Control.allies.Count);
        Assert.Equal(GameContent.Tables.Levels.levels[49].enemies.Count, game.Control.enemies.Count);

        var (outcome, frames, allocated) = Fight(game, audio);

        Assert.Equal(winstatus.win, outcome);
        Assert.True(frames > 300, $"the fight was decided after only {frames} frames");
        Assert.Equal(0L, allocated);
    }

    /// <summary>Starts the fight ten seconds into the level and steps until it is decided; the bytes of every frame up to and with that one.</summary>
    private static (winstatus outcome, int frames, long allocated) Fight(GameSession game, Mergefield.Engine.Audio.RecordingAudioOutput audio)
    {
        var control = game.Control;
        game.Host.StepSeconds(10);
        control.StartBattle();
        int frames = 0;
        long allocated = 0;
        while (control.winstatus == winstatus.none && frames < 60 * 120)
        {
            allocated += StepQuietly(game, audio);
            frames++;
        }
        return (control.winstatus, frames, allocated);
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
