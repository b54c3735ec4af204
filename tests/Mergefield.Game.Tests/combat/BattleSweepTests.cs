using Mergefield.Game.Board;
using Mergefield.Game.Content;
using Mergefield.Game.Tests.Support;
using Xunit.Abstractions;

namespace Mergefield.Game.Tests.Combat;

/// <summary>
/// Every level, several seeded random teams graded around its enemies, at a slow and at the normal step rate: each
/// battle is decided within the bound and no fighter ever stands off the field.
/// </summary>
[Collection(GameCollection.Name)]
public class BattleSweepTests(ITestOutputHelper output)
{
    /// <summary>Battle seconds within which every battle of the sweep must be decided.</summary>
    private const float Bound = 120f;

    // Teams per level: as many as keep the sweep near a minute; a step at 60/s costs the same as one at 20/s.
    [Theory]
    [InlineData(20, 3)]
    [InlineData(60, 2)]
    public void Every_level_with_random_teams_is_decided_in_time_with_everyone_on_the_field(int stepsPerSecond, int teamsPerLevel)
    {
        int levels = GameContent.Tables.Levels.levels.Count;
        Assert.Equal(60, levels);
        var failures = new List<BattleResult>();
        BattleResult? longest = null;
        int won = 0, battles = 0;
        for (int level = 0; level < levels; level++)
        {
            var random = new Random(level * 131 + 17);
            for (int t = 0; t < teamsPerLevel; t++)
            {
                var (team, animalLevel, humanLevel) = BattleRun.RandomTeam(level, random);
                var r = BattleRun.Play(level, team, animalLevel, humanLevel, stepsPerSecond, Bound);
                battles++;
                if (r.Outcome == winstatus.win) won++;
                if (r.Outcome == winstatus.none || r.WorstStray > 0f) failures.Add(r);
                if (longest is null || r.Seconds > longest.Seconds) longest = r;
            }
        }
        output.WriteLine($"{battles} battles at {stepsPerSecond} steps/s: {won} won, {battles - won - failures.Count(f => f.Outcome == winstatus.none)} lost, longest {longest}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
