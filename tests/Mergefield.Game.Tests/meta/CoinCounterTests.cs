using System.Numerics;
using Mergefield.Engine.Scenes;
using Mergefield.Engine.UI;
using Mergefield.Game.Framework;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class CoinCounterTests
{
    /// <summary>A game whose coin panel shows <paramref name="from"/>; the short text is stale until a count writes it.</summary>
    private static (GameSession Game, PanelMoney Panel) PanelShowing(long from)
    {
        var game = GameSession.Start();
        var panel = game.Ui.PanelMoney!;
        panel.txtCoin.Content = from.ToString(System.Globalization.CultureInfo.InvariantCulture);
        panel.txtCoinFake.Content = "stale";
        return (game, panel);
    }

    /// <summary>The exact text right after the start and after every frame until the count stops.</summary>
    private static List<string> Samples(GameSession game, PanelMoney panel, Engine.Timing.Routine count)
    {
        var seen = new List<string> { panel.txtCoin.Content };
        for (int frame = 0; count.IsRunning && frame < 200; frame++)
        {
            game.Host.Step();
            seen.Add(panel.txtCoin.Content);
        }
        Assert.False(count.IsRunning);
        return seen;
    }

    [Theory]
    [InlineData(0, 7, "1 2 3 4 5 6 7 7")]
    [InlineData(0, 150, "100 150 150")]
    [InlineData(170, 20, "70 20 20")]
    [InlineData(42, 42, "42")]
    [InlineData(0, 128, "100 128 128")]
    // The difference goes through single precision: 99,999,999 becomes 1e8, a one-tick count.
    [InlineData(0, 99_999_999, "99999999 99999999")]
    public void A_count_ticks_once_a_frame_in_steps_and_ends_on_the_balance_itself(long from, long to, string expected)
    {
        var (game, panel) = PanelShowing(from);
        var count = panel.StartCoroutine(panel.IECountCoin(to));
        var seen = Samples(game, panel, count);

        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(Utils.GetNumberAroundString(to), panel.txtCoinFake.Content);
    }

    [Fact]
    public void A_count_that_stays_within_one_short_number_writes_the_short_text_once()
    {
        var (game, panel) = PanelShowing(12_000);
        var count = panel.StartCoroutine(panel.IECountCoin(12_900));
        game.Host.Step();
        string first = panel.txtCoinFake.Content;
        var seen = Samples(game, panel, count);

        Assert.Equal("12K", first);
        Assert.Same(first, panel.txtCoinFake.Content); // the same string, not an equal new one per tick
        Assert.Equal("12900", seen[^1]);
    }

    /// <summary>Counts in battle tick every frame: a count is made when its hit reports the balance, and the frames of
    /// its ticks write their texts from a buffer, so they allocate nothing while the shown balance climbs.</summary>
    [Theory]
    [InlineData(20)] // each count ends before the next
    [InlineData(3)] // each count is overtaken by the next
    public void The_frames_of_counts_reported_one_after_another_allocate_nothing_once_warm(int gap)
    {
        var (game, panel) = PanelShowing(0);
        game.Host.StepSeconds(10); // past the one-off delayed calls of the scene's first seconds
        // The first two counts, one overtaking the other, warm the texts and the scheduler.
        panel.CountCoin(2_000);
        game.Host.StepFrames(3);
        panel.CountCoin(5_000);
        game.Host.StepFrames(120);

        long allocated = 0;
        for (int i = 1; i <= 6; i++)
        {
            panel.CountCoin(5_000 + i * 150_000);
            allocated += AllocatedBy(() => game.Host.StepFrames(gap));
        }
        allocated += AllocatedBy(() => game.Host.StepFrames(120));

        Assert.Equal("905000", panel.txtCoin.Content);
        Assert.Equal("905K", panel.txtCoinFake.Content);
        Assert.Equal(0L, allocated);
    }

    /// <summary>Hits landing together each start a count: the scheduler's spare handles grow to serve that many, and
    /// the frames of a later burst as large allocate nothing.</summary>
    [Fact]
    public void The_frames_of_many_counts_at_once_allocate_nothing_once_a_burst_as_large_has_run()
    {
        var (game, panel) = PanelShowing(0);
        game.Host.StepSeconds(10);
        const int hitsAtOnce = 12;
        long balance = 0;
        void Burst()
        {
            for (int frame = 0; frame < 3; frame++)
            {
                for (int i = 0; i < hitsAtOnce; i++) panel.CountCoin(balance += 1_000);
                game.Host.Step();
            }
            game.Host.StepFrames(120);
        }
        Burst();

        long allocated = 0;
        for (int frame = 0; frame < 3; frame++)
        {
            for (int i = 0; i < hitsAtOnce; i++) panel.CountCoin(balance += 1_000);
            allocated += AllocatedBy(game.Host.Step);
        }
        allocated += AllocatedBy(() => game.Host.StepFrames(120));

        Assert.Equal("72000", panel.txtCoin.Content);
        Assert.Equal(0L, allocated);
    }

    private static long AllocatedBy(Action frames)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    /// <summary>
    /// Balances reported one after another, <paramref name="gap"/> frames apart, as purchases, adverts and hits in
    /// battle report them: the panel follows the newest and ends on the last; while the balances only grow, the
    /// shown value never goes down.
    /// </summary>
    [Theory]
    [InlineData(0, "100 160 230 300 420", 1)]         // coins from hits, one a frame
    [InlineData(0, "5 300", 1)]
    [InlineData(26757, "6757", 0)]                    // a trap upgrade
    [InlineData(26757, "6757 6757", 2)]               // the upgrade's count and the price refresh's
    [InlineData(0, "128", 0)]                         // an advert's coins
    [InlineData(500, "498 900 20", 3)]                // a purchase, a reward, a dearer purchase
    [InlineData(10, "90 20000 20150 20300", 4)]
    public void A_newer_balance_overtakes_a_running_count_and_the_panel_ends_on_it(long from, string balances, int gap)
    {
        var (game, panel) = PanelShowing(from);
        var targets = balances.Split(' ').Select(t => long.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        bool rising = targets.Prepend(from).Zip(targets).All(p => p.Second >= p.First);
        var shown = new List<long>();
        foreach (var target in targets)
        {
            panel.CountCoin(target);
            for (int i = 0; i < gap; i++)
            {
                game.Host.Step();
                shown.Add(long.Parse(panel.txtCoin.Content, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        game.Host.StepFrames(150);
        shown.Add(long.Parse(panel.txtCoin.Content, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(targets[^1], shown[^1]);
        Assert.Equal(Utils.GetNumberAroundString(targets[^1]), panel.txtCoinFake.Content);
        if (rising) Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "counted down while the balance only grew: " + string.Join(' ', shown));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 10)]
    [InlineData(99, 10)]
    [InlineData(100, 100)]
    [InlineData(999, 100)]
    [InlineData(1_000, 200)]
    [InlineData(9_999, 200)]
    [InlineData(10_000, 1_000)]
    [InlineData(99_999, 1_000)]
    [InlineData(100_000, 10_000)]
    [InlineData(999_999, 10_000)]
    [InlineData(1_000_000, 100_000)]
    [InlineData(9_999_999, 100_000)]
    [InlineData(10_000_000, 1_000_000)]
    [InlineData(99_999_999, 1_000_000)]
    [InlineData(100_000_000, 100_000_000)]
    [InlineData(999_999_999, 100_000_000)]
    [InlineData(1_000_000_000, 1_000_000_000)]
    [InlineData(9_999_999_999, 1_000_000_000)]
    [InlineData(10_000_000_000, 10_000_000_000)]
    [InlineData(long.MaxValue, 10_000_000_000)]
    public void The_step_grows_with_the_difference_at_each_band_edge(long difference, long step) =>
        Assert.Equal(step, PanelMoney.StepFor(difference));

    private static List<GameObject> Children(PanelMoney panel)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < panel.Transform.ChildCount; i++) list.Add(panel.Transform.GetChild(i).GameObject);
        return list;
    }

    [Fact]
    public void An_empty_burst_only_plays_the_coin_sound()
    {
        var game = GameSession.Start();
        var panel = game.Ui.PanelMoney!;
        int before = Children(panel).Count;
        int sounds = game.PlayedSounds().Count;
        panel.maxClone = 0;
        panel.Effect(new Vector3(270, 480, 0));
        game.Host.StepSeconds(1f);

        Assert.Equal(["coin"], game.PlayedSounds().Skip(sounds));
        Assert.Equal(before, Children(panel).Count);
        Assert.Empty(panel.effectQueueCoin);
    }

    [Fact]
    public void A_burst_flies_its_copies_into_the_icon_on_unscaled_time_and_leaves_them_inactive()
    {
        var game = GameSession.Start();
        var panel = game.Ui.PanelMoney!;
        panel.maxClone = 5;
        var before = Children(panel);
        game.World.Time.TimeScale = 0f; // the flight must not depend on game time

        panel.Effect(new Vector3(270, 700, 0));
        var copies = Children(panel).Except(before).ToList();
        Assert.Equal(5, copies.Count);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.Equal(copies, panel.effectQueueCoin);

        game.Host.StepSeconds(0.25f);
        Assert.All(copies, c => Assert.True(c.ActiveSelf));
        Assert.Empty(panel.effectQueueCoin);

        // Last launch at 0.2 + 4 × 0.05 s, 0.2 s to spread, at most maxDuration to the icon.
        game.Host.StepSeconds(0.2f + 0.2f + panel.maxDuration + 0.1f);
        var icon = panel.Coin.Rect().AnchoredPosition;
        Assert.All(copies, c =>
        {
            Assert.False(c.ActiveSelf);
            Assert.True(Vector2.Distance(icon, c.Rect().AnchoredPosition) < 0.01f, $"was {Vector2.Distance(icon, c.Rect().AnchoredPosition)}");
        });
    }
}
