using Mergefield.Engine.Storage;
using Mergefield.Game.Content;

namespace Mergefield.Simulation.Tests;

/// <summary>Long journeys through the real game: every invariant holds after every battle, and past the table the last level repeats.</summary>
public sealed class SoakTests
{
    [Fact]
    public void A_soak_of_120_levels_keeps_every_invariant_after_every_battle()
    {
        // Watching every advert takes the runs deepest and through the advert paths too; a run stuck on a level
        // ends after a few tries there, so the soak stays short whatever the level table.
        var settings = new SimulationSettings { FirstLevel = 1, LastLevel = 120, Runs = 3, Seed = 11, Jobs = 3, MaxTries = 6, Adverts = AdvertKinds.all };
        var result = new Simulator(settings).Run();

        Assert.True(result.Battles > 3 * 20, $"only {result.Battles} battles were played");
        Assert.All(result.Runs, r => Assert.NotEmpty(r.Battles));
        Assert.Empty(result.Faults);
    }

    [Fact]
    public void Past_the_last_level_the_last_level_repeats_and_the_checks_still_hold()
    {
        int last = GameContent.Tables.Levels.levels.Count;
        var settings = new SimulationSettings { FirstLevel = last, LastLevel = last + 2, Runs = 1, Seed = 5, Jobs = 1 };
        var battles = new List<BattleRecord>();
        var run = new PlayerRun(0, settings, battles.Add, profile: p => StrongTeam(p, last - 1)).Play();

        Assert.Empty(run.Faults);
        Assert.Null(run.StuckAtLevel);
        Assert.Equal(new[] { last, last + 1, last + 2 }, battles.Where(b => b.Outcome == BattleOutcome.win).Select(b => b.Level));
    }

    /// <summary>Fifteen fighters well above the last level's enemies, on a profile at that level.</summary>
    private static void StrongTeam(IPreferenceStore prefs, int levelUnlock)
    {
        prefs.SetInt("level_unlock", levelUnlock);
        prefs.SetInt("animal_level", 14);
        prefs.SetInt("human_level", 14);
        var cells = Enumerable.Range(0, 15).Select(c => $"{{\"type\":{c % 2},\"evolution\":{12 + c % 2},\"index_pos\":{c}}}");
        prefs.SetString("current_team", "{\"positions\":[" + string.Join(",", cells) + "]}");
    }
}
