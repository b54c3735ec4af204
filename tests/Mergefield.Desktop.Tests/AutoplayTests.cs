using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Tests.Isolation;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game.Meta;
using Xunit.Abstractions;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The bot plays the real program in the (virtual) window, through the mouse pointer, every frame drawn: from a fresh
/// profile with every advert, and from a late, rich profile whose full board leads to the e4/e7 offer.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AutoplayTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _temp = new("mergefield-autoplay-");

    public void Dispose() => _temp.Dispose();

    private ChildResult Autoplay(string dataDir, params string[] args)
    {
        var psi = GameWindow.StartInfo(_temp.Path, ["--autoplay", "--data-dir", dataDir, "--steps-per-frame", "5", .. args]);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = ChildProcess.Run(psi, TimeSpan.FromMinutes(8));
        output.WriteLine($"{string.Join(' ', args)}: {result.Exit} after {clock.Elapsed.TotalSeconds:0} s");
        output.WriteLine(result.Out);
        return result;
    }

    [DisplayFact]
    public void The_bot_wins_levels_1_to_10_from_a_fresh_profile_watching_every_advert()
    {
        var data = Path.Combine(_temp.Path, "fresh");

        var result = Autoplay(data, "--levels", "1-10", "--adverts", "all", "--seed", "11");

        Assert.True(result.Code == 0, result.Describe());
        Assert.Contains("autoplay: won level 10", result.Out);
        Assert.DoesNotContain("[error]", result.Err);
        using var store = new SqlitePreferenceStore(DataDirectory.ProfilePath(data), new Log());
        Assert.Equal(10, new Profile(store).level_unlock);
    }

    [DisplayFact]
    public void The_bot_plays_a_late_rich_profile_with_a_full_board_through_level_16()
    {
        var data = LateProfile();

        var result = Autoplay(data, "--levels", "14-16", "--seed", "5");

        Assert.True(result.Code == 0, result.Describe());
        Assert.Contains("autoplay: won level 16", result.Out);
        Assert.DoesNotContain("[error]", result.Err);
    }

    [DisplayFact]
    public void A_profile_that_stands_elsewhere_fails_naming_the_level()
    {
        var data = LateProfile();

        var result = Autoplay(data, "--levels", "3-4");

        Assert.True(result.Code == 1, result.Describe());
        Assert.Contains("autoplay failed at level 14: the profile stands at level 14, not at level 3", result.Err);
    }

    /// <summary>
    /// Level 14 with 20M coins, far above 48 times the e1 price (the e4/e7 offer), and all fifteen cells taken, with
    /// pairs to merge so the offer can be bought once a cell is free.
    /// </summary>
    private string LateProfile()
    {
        var dir = Path.Combine(_temp.Path, "late");
        Directory.CreateDirectory(dir);
        using var store = new SqlitePreferenceStore(DataDirectory.ProfilePath(dir), new Log());
        var profile = new Profile(store)
        {
            level_unlock = 13,
            long_coin = 20_000_000,
            animal_level = 12,
            human_level = 12,
            animal_spawn_count = 30,
            human_spawn_count = 30,
            current_trap = """{"levels":[3,3,2]}""",
        };
        (int Kind, int Grade)[] team = [(0, 6), (0, 6), (0, 5), (0, 5), (0, 4), (0, 4), (0, 3), (1, 6), (1, 5), (1, 5), (1, 4), (1, 4), (1, 3), (1, 3), (1, 2)];
        profile.current_team = "{\"positions\":[" + string.Join(",", team.Select((f, cell) => $"{{\"type\":{f.Kind},\"evolution\":{f.Grade},\"index_pos\":{cell}}}")) + "]}";
        Assert.True(profile.long_coin > 48 * Game.Board.ShopPrices.Fighter(12, 30, countOfOneIsTwo: false), "the balance must reach the e4/e7 offer");
        return dir;
    }
}
