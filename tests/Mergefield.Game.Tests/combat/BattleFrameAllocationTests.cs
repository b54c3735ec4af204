using System.Numerics;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>
/// Warmed-up battle frames between the fight's moments (<see cref="LevelControl.BattleMoments"/>: a fighter arriving or
/// starting, a strike starting, a throw, a hit) must not allocate: walking, standing in contact, winding up, tweens
/// and counts running on. Memory checks, not timers: they count bytes allocated on this thread and collections.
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
    /// Blows of both kinds landing, over and over: bites and throws on one ally that holds out, each with its bar
    /// drain, hit effects, pop-up star and sound. A blow makes its routine's steps and waits at its moment; the engine's
    /// tweens, tracks and routine handles come back as spares, so the frames between blows allocate nothing.
    /// </summary>
    [Fact]
    public void Foes_biting_and_throwing_over_and_over_allocate_nothing_between_blows_once_warm()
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

        for (int i = 0; i < 60 * 30; i++) StepQuietly(game, audio);
        int before = ally.curhp;
        var frames = new Frames();
        for (int i = 0; i < 60 * 10; i++) frames.Add(StepQuietly(game, audio));

        Assert.True(before - ally.curhp > 0, "no blow landed while measuring");
        Assert.True(frames.Quiet > 60, $"only {frames.Quiet} frames between blows");
        Assert.Equal(0L, frames.QuietBytes);
    }

    /// <summary>
    /// A whole fight of a full board against the level-50 line, every frame from the start to the one that decides
    /// it. The world has fought the same fight once before (the level loaded again, as after a battle): the first
    /// fight of a world still makes what lives as long as the world (lists and caches reaching their size).
    /// </summary>
    [Fact]
    public void A_whole_full_board_fight_at_level_50_allocates_nothing_between_moments_and_collects_no_older_generation()
    {
        string team = FullBoard(cell => E(cell % 2, 9 + cell % 4, cell));
        var game = WithTeam(49, team, HighGrades);
        var audio = (Mergefield.Engine.Audio.RecordingAudioOutput)game.World.Audio.Output;

        Assert.Equal(winstatus.win, Fight(game, audio).Outcome);
        game.Host.StepSeconds(4);
        LoadAgain(game, 49, team);
        Assert.Equal(BoardLimits.CellCount, game.Control.allies.Count);
        Assert.Equal(GameContent.Tables.Levels.levels[49].enemies.Count, game.Control.enemies.Count);

        var fight = Fight(game, audio);

        Assert.Equal(winstatus.win, fight.Outcome);
        Assert.True(fight.Frames.Count > 300, $"the fight was decided after only {fight.Frames.Count} frames");
        Assert.True(fight.Frames.Quiet > 0, "no frame between moments");
        Assert.Equal(0L, fight.Frames.QuietBytes);
        Assert.Equal((0, 0), fight.OlderCollections);
    }

    /// <summary>
    /// The engine's pools and lists size themselves from the most any world of the process needed. As the window does
    /// at start-up, a throw-away world fights a full board of every kind (long reaches, throwers, animals) against the
    /// level-50 line first; then a fresh world fights a few of those kinds against the first level, and next the full
    /// board, which needs far more tweens, tracks, routines and contacts at once than its own first fight: its frames
    /// between moments allocate nothing, and no older generation is collected.
    /// </summary>
    [Fact]
    public void A_second_fight_busier_than_the_first_allocates_nothing_between_moments_and_collects_no_older_generation()
    {
        int[] humans = [4, 9, 5, 10], animals = [10, 11];
        int h = 0;
        string fullBoard = FullBoard(cell => cell % 2 == 0 ? E(1, humans[h++ % humans.Length], cell) : E(0, animals[cell / 2 % animals.Length], cell));
        Mergefield.Engine.Hosting.EnginePools.ForgetSizes(); // no world before this test's
        var warmup = WithTeam(49, fullBoard, HighGrades);
        Assert.NotEqual(winstatus.none, Fight(warmup, (Mergefield.Engine.Audio.RecordingAudioOutput)warmup.World.Audio.Output).Outcome);

        // One of each kind (each kind's clips and caches are made once a world), against the first level.
        int cellOf = 0;
        string few = string.Join(",", humans.Select(g => E(1, g, cellOf++)).Concat(animals.Select(g => E(0, g, cellOf++))));
        var game = WithTeam(0, few, HighGrades);
        var audio = (Mergefield.Engine.Audio.RecordingAudioOutput)game.World.Audio.Output;
        var small = Fight(game, audio);
        Assert.Equal(winstatus.win, small.Outcome);
        game.Host.StepSeconds(4);
        LoadAgain(game, 49, fullBoard);
        Assert.Contains(game.Control.allies, a => a.is_long_hand);
        Assert.Contains(game.Control.allies, a => a.animalType == animal_type.human && !a.is_long_hand);

        var busy = Fight(game, audio);

        Assert.NotEqual(winstatus.none, busy.Outcome);
        Assert.True(busy.MostTweens > 2 * small.MostTweens, $"the second fight ran at most {busy.MostTweens} tweens at once, the first {small.MostTweens}");
        Assert.True(busy.Frames.Quiet > 0, "no frame between moments");
        Assert.Equal(0L, busy.Frames.QuietBytes);
        Assert.Equal((0, 0), busy.OlderCollections);
    }

    private static void HighGrades(Mergefield.Engine.Storage.IPreferenceStore p)
    {
        p.SetInt("animal_level", 40);
        p.SetInt("human_level", 40);
    }

    private static string FullBoard(Func<int, string> entry)
    {
        var entries = new string[BoardLimits.CellCount];
        for (int cell = 0; cell < entries.Length; cell++) entries[cell] = entry(cell);
        return string.Join(",", entries);
    }

    /// <summary>The level loaded anew with this team, as after a battle.</summary>
    private static void LoadAgain(GameSession game, int levelUnlock, string team)
    {
        game.Prefs.SetInt("level_unlock", levelUnlock);
        game.Prefs.SetString("current_team", "{\"positions\":[" + team + "]}");
        var before = game.Control;
        game.World.Scenes.LoadScene(0);
        game.Host.StepUntil(() => LevelControl.instance is { IsAlive: true, cur_level: > 0 } c && c != before, 60 * 10);
        game.Host.StepFrames(3);
    }

    /// <summary>Frames stepped, told apart by whether a moment of the fight fell in them.</summary>
    private sealed class Frames
    {
        public int Count, Quiet;
        public long QuietBytes;

        public void Add((long Bytes, bool Moment) frame)
        {
            Count++;
            if (frame.Moment) return;
            Quiet++;
            QuietBytes += frame.Bytes;
        }
    }

    private sealed record FightResult(winstatus Outcome, Frames Frames, int MostTweens, (int Gen1, int Gen2) OlderCollections);

    /// <summary>Starts the fight ten seconds into the level and steps until it is decided, with that frame.</summary>
    private static FightResult Fight(GameSession game, Mergefield.Engine.Audio.RecordingAudioOutput audio)
    {
        var control = game.Control;
        game.Host.StepSeconds(10);
        int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        control.StartBattle();
        var frames = new Frames();
        int mostTweens = 0;
        while (control.winstatus == winstatus.none && frames.Count < 60 * 120)
        {
            frames.Add(StepQuietly(game, audio));
            mostTweens = Math.Max(mostTweens, game.World.Tweens.ActiveCount);
        }
        return new FightResult(control.winstatus, frames, mostTweens, (GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2));
    }

    /// <summary>
    /// One frame: its bytes, and whether a moment of the fight fell in it. The recording of the sounds played is emptied
    /// first, so that the test's own list does not grow.
    /// </summary>
    private static (long Bytes, bool Moment) StepQuietly(GameSession game, Mergefield.Engine.Audio.RecordingAudioOutput audio)
    {
        audio.Clear();
        var control = LevelControl.instance;
        int moments = control?.BattleMoments ?? 0;
        long start = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        return (bytes, control is null || control.BattleMoments != moments);
    }
}
