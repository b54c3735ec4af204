using Mergefield.Engine.Hosting;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Desktop.Startup;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The battle warm-up plays its own worlds beside the player's without reaching into it, and gives way as soon as the
/// player fights or leaves the level. Headless: the warm-up never draws.
/// </summary>
public sealed class BattleWarmupTests
{
    private const int Seed = 11;

    /// <summary>More than it can play during a test: the warm-up is stopped, never run out.</summary>
    private const int Endless = 1000;

    /// <summary>A guard against a warm-up that does not stop, not a timing check.</summary>
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(2);

    private static HeadlessHost PlayerAtTheBoard(MemoryPreferenceStore prefs)
    {
        var host = new HeadlessHost(Seed, prefs);
        GameBootstrap.Start(host.World);
        host.StepUntil(() => LevelControl.instance is { allies.Count: 4 }, 60 * 10);
        return host;
    }

    /// <summary>The player's battle to its end and a few seconds of its result, and every value saved meanwhile.</summary>
    private static (BattleRecord Battle, string Saved) PlayersBattle(BattleWarmup? beside = null)
    {
        var prefs = LevelThreeProfile.InMemory();
        var host = PlayerAtTheBoard(prefs);
        host.StepFrames(30);
        var control = LevelControl.instance!;
        control.StartBattle();
        BattleRecord? record = null;
        for (int step = 1; record is null; step++)
        {
            Assert.True(step < 60 * 60, "the player's battle was not decided");
            host.Step();
            beside?.WatchPlayer();
            record = BattleRecord.Of(control, step);
        }
        host.StepSeconds(3);
        return (record, Saved(prefs));
    }

    /// <summary>Each commit's keys in order, and the last value of every key written.</summary>
    private static string Saved(MemoryPreferenceStore prefs)
    {
        var keys = prefs.Commits.SelectMany(c => c).Distinct().Order(StringComparer.Ordinal);
        string Value(string key) => prefs.KindOf(key) == PreferenceKind.Int ? $"{prefs.GetInt(key)}" : prefs.GetString(key);
        return string.Join("\n", prefs.Commits.Select(c => string.Join(",", c))) + "\n--\n" +
               string.Join("\n", keys.Select(k => $"{k}={Value(k)}"));
    }

    [Fact]
    public void A_battle_played_beside_the_warm_up_ends_and_saves_exactly_as_one_played_alone()
    {
        var alone = PlayersBattle();

        using var warmup = BattleWarmup.Start(Endless);
        // Into its second world, so the player's steps meet the warm-up's in every phase: set-up, board, battle.
        Assert.True(SpinWait.SpinUntil(() => warmup.Played >= 1, Hang), "the warm-up played no battle");
        var beside = PlayersBattle();
        bool overlapped = !warmup.Join(TimeSpan.Zero);
        warmup.Stop();
        Assert.True(warmup.Join(Hang), "the warm-up did not stop");

        Assert.True(overlapped, "the warm-up ended before the player's battle did: nothing ran beside it");
        Assert.Equal(alone.Battle, beside.Battle);
        Assert.Equal(alone.Saved, beside.Saved);
    }

    public enum PlayerDoes { LooksAtTheBoard, PressesFight, LeavesTheLevel }

    [Theory]
    [InlineData(PlayerDoes.LooksAtTheBoard, false)]
    [InlineData(PlayerDoes.PressesFight, true)]
    [InlineData(PlayerDoes.LeavesTheLevel, true)]
    public void The_warm_up_gives_way_when_the_player_fights_or_leaves_the_level(PlayerDoes does, bool stops)
    {
        using var warmup = BattleWarmup.Start(Endless);
        try
        {
            var host = new HeadlessHost(Seed, LevelThreeProfile.InMemory());
            GameBootstrap.Start(host.World);
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    host.Step();
                    warmup.WatchPlayer();
                }
            }
            // The loading screen and a while at the board: the warm-up plays on.
            for (int i = 0; LevelControl.instance is not { allies.Count: 4 }; i++)
            {
                Assert.True(i < 60 * 10, "the level was not set up");
                Frames(1);
            }
            Frames(60);
            Assert.False(warmup.IsStopped, "stopped before the player did anything");

            if (does == PlayerDoes.PressesFight) LevelControl.instance!.StartBattle();
            if (does == PlayerDoes.LeavesTheLevel) host.World.Scenes.LoadScene(GameSceneBuilder.BuildIndex);
            Frames(60);

            Assert.Equal(stops, warmup.IsStopped);
            if (stops) Assert.True(warmup.Join(Hang), "the warm-up's thread went on after it was stopped");
            else Assert.False(warmup.Join(TimeSpan.Zero), "the warm-up ended while the player looked at the board");
        }
        finally
        {
            warmup.Stop();
            warmup.Join(Hang);
        }
    }
}
