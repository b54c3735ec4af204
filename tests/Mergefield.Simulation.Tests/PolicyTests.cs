/*
 * Plays short simulations with different kinds of player and checks how the policy and advert
 * options are parsed. A policy text becomes a mix that deals one policy to each run by its number,
 * and the simulator plays with it. Options go through SimulationSettings.Parse, which gives either
 * settings or an error text.
 */
namespace Mergefield.Simulation.Tests;

/// <summary>Kinds of player and the adverts they watch: each plays the real game cleanly, and the options read right.</summary>
public sealed class PolicyTests
{
    [Theory]
    [InlineData("saver")]
    [InlineData("greedy")]
    [InlineData("random")]
    [InlineData("patient")]
    public void Every_policy_plays_its_levels_with_every_check_holding(string policy)
    {
        var settings = new SimulationSettings { FirstLevel = 1, LastLevel = 8, Runs = 2, Seed = 9, Jobs = 2, Policy = PlayerPolicies.Parse(policy).Mix!, Adverts = AdvertKinds.all };
        var result = new Simulator(settings).Run();

        Assert.Empty(result.Faults);
        Assert.All(result.Runs, r => Assert.Equal(policy, r.Policy));
        // Levels 1 and 2 are the tutorial, so a win from level 3 on shows that the policy can play
        // by itself.
        Assert.All(result.Runs, r => Assert.Contains(r.Battles, b => b.Level >= 3 && b.Outcome == BattleOutcome.win));
    }

    [Fact]
    public void A_policy_is_the_same_player_whatever_the_jobs()
    {
        // Weights 1 and 2 give run 0 to patient and runs 1 and 2 to random. The deal goes by run
        // number, so the number of jobs must not change a byte of the CSV.
        var settings = new SimulationSettings { FirstLevel = 1, LastLevel = 6, Runs = 3, Seed = 4, Policy = PlayerPolicies.Parse("patient=1,random=2").Mix! };
        string one = CsvReport.Runs(new Simulator(settings with { Jobs = 1 }).Run().Runs), two = CsvReport.Runs(new Simulator(settings with { Jobs = 2 }).Run().Runs);
        Assert.Equal(one, two);
        // The leading newline ties the match to the start of a row, where the run number stands.
        Assert.Contains("\n0,patient,", one);
        Assert.Contains("\n2,random,", one);
    }

    [Fact]
    public void A_mix_deals_its_policies_by_weight_the_same_way_for_every_run()
    {
        var mix = PlayerPolicies.Parse("saver=2,greedy,patient=3").Mix!;
        // A name without a weight counts as 1, so the cycle is 2 + 1 + 3 = 6 runs long. Run 6
        // starts it again at saver.
        Assert.Equal(new[] { "saver", "saver", "greedy", "patient", "patient", "patient", "saver", "saver" }, Enumerable.Range(0, 8).Select(mix.For));
        Assert.Equal("saver=2,greedy=1,patient=3", mix.ToString());
    }

    /// <summary>
    /// One unknown advert kind spoils the whole list, and kinds are case-sensitive: 'Bonus' is
    /// refused where 'bonus' is read.
    /// </summary>
    [Theory]
    [InlineData("--policy", "sneaky", "--policy does not know 'sneaky'")]
    [InlineData("--policy", "saver=0", "whole weights of at least 1")]
    [InlineData("--policy", "saver=2=3", "whole weights of at least 1")]
    [InlineData("--policy", "saver,saver", "names 'saver' twice")]
    [InlineData("--adverts", "bonus,films", "--adverts needs 'none', 'all' or a list")]
    [InlineData("--adverts", "Bonus", "--adverts needs 'none', 'all' or a list")]
    [InlineData("--advert-fill", "1.5", "--advert-fill needs a number from 0 to 1")]
    [InlineData("--advert-fill", "-0.5", "--advert-fill needs a number from 0 to 1")]
    public void Bad_player_options_are_usage_errors(string option, string value, string message)
    {
        var (settings, error) = SimulationSettings.Parse(new[] { option, value });
        Assert.Null(settings);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Listed kinds are combined as flags, and a space after a comma is ignored.
    /// </summary>
    [Theory]
    [InlineData("none", AdvertKinds.none)]
    [InlineData("all", AdvertKinds.all)]
    [InlineData("bonus", AdvertKinds.bonus)]
    [InlineData("bonus,daily, addcoin", AdvertKinds.bonus | AdvertKinds.daily | AdvertKinds.addcoin)]
    public void Adverts_are_chosen_by_kind(string text, AdvertKinds kinds)
    {
        Assert.Equal(kinds, SimulationSettings.Parse(new[] { "--adverts", text }).Settings!.Adverts);
    }

    /// <summary>Adverts that never come leave the plain reward, and the run goes on as one that watches none.</summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void The_fill_rate_decides_whether_an_advert_asked_for_pays(float fill, bool paid)
    {
        var settings = new SimulationSettings { FirstLevel = 1, LastLevel = 6, Runs = 2, Seed = 2, Jobs = 2, Adverts = AdvertKinds.bonus, AdvertFill = fill };
        var result = new Simulator(settings).Run();
        Assert.Empty(result.Faults);
        // One paid bonus in any battle is enough, so a fill of 0.5 passes though some adverts fail
        // to come; at 0 not a single battle may show bonus coins.
        Assert.Equal(paid, result.Runs.SelectMany(r => r.Battles).Any(b => b.Economy!.CoinsBonus > 0));
    }
}
