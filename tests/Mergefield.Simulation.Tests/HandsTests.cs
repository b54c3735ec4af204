/*
 * Plays the real game headless and checks what the bot's hands can do on screen: drag, delete,
 * press and buy. Start fills a stored profile, boots the game and hands back a Hands already
 * facing a settled board. From there a test acts through Hands, steps some frames so the game can
 * respond, and then reads the board back. The frames between act and check matter, because the
 * game moves on only when stepped.
 */
using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;

namespace Mergefield.Simulation.Tests;

/// <summary>The bot's hands on the screen: what they can reach through the pointer, and what is covered.</summary>
public sealed class HandsTests
{
    /// <summary>
    /// The profile is filled before the host and the game exist, so the game boots with it already
    /// in the store. The clock is fixed at noon on one day, which keeps anything that reads the
    /// date the same on every run.
    /// </summary>
    private static (HeadlessHost Host, Hands Hands) Start(Action<IPreferenceStore> profile)
    {
        var prefs = new MemoryPreferenceStore();
        profile(prefs);
        var host = new HeadlessHost(5, prefs, new DeviceInfo { Now = static () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local) });
        var hands = new Hands(new HeadlessSeat(host));
        GameBootstrap.Start(host.World);
        // Waits at most 1800 frames, until a level is set and the fighters on the board number the
        // same as the saved team; before that, hands.Allies could be short.
        host.StepUntil(() => LevelControl.instance is { cur_level: > 0 } c && c.allies.Count == c.currentTeam.positions.Count, 60 * 30);
        host.StepFrames(30);
        return (host, hands);
    }

    private static string Team(params (int Type, int Evolution, int Cell)[] fighters) =>
        "{\"positions\":[" + string.Join(",", fighters.Select(f => $"{{\"type\":{f.Type},\"evolution\":{f.Evolution},\"index_pos\":{f.Cell}}}")) + "]}";

    [Fact]
    public void A_fighter_dragged_to_each_cell_lands_there()
    {
        var (_, hands) = Start(p =>
        {
            // level_unlock is one less than the level played, so 11 opens level 12.
            p.SetInt("level_unlock", 11);
            p.SetString("current_team", Team((0, 0, 0)));
        });
        var ally = hands.Allies[0];
        var missed = new List<int>();
        // Starts at 1 because the fighter already stands on cell 0. Misses are collected so that a
        // failure names all the cells out of reach.
        for (int cell = 1; cell < Hands.Cells; cell++)
        {
            hands.Move(ally, cell);
            hands.StepFrames(2);
            if (hands.CellOf(ally) != cell) missed.Add(cell);
        }
        Assert.Empty(missed);
    }

    [Fact]
    public void Every_fighter_can_be_picked_up_on_a_full_board()
    {
        var (_, hands) = Start(p =>
        {
            p.SetInt("level_unlock", 11);
            // Type alternates and evolution rises every two cells, so no two fighters match in
            // both: cell 4 holds (0, 2) and cell 5 holds (1, 2).
            p.SetString("current_team", Team(Enumerable.Range(0, Hands.Cells).Select(c => (c % 2, c / 2, c)).ToArray()));
        });
        var missed = new List<int>();
        foreach (var ally in hands.Allies.ToList())
        {
            int before = hands.CellOf(ally);
            // Dropping a fighter on its own cell tests the pick-up alone and leaves the board full
            // for the next one.
            if (!hands.Move(ally, before)) missed.Add(before);
            hands.StepFrames(2);
        }
        Assert.Empty(missed);
    }

    [Theory]
    [InlineData(12, true)] // the delete button shows from level 10 on
    [InlineData(6, false)]
    public void A_fighter_is_deleted_only_through_the_delete_button_where_it_shows(int level, bool deleted)
    {
        var (_, hands) = Start(p =>
        {
            p.SetInt("level_unlock", level - 1);
            p.SetString("current_team", Team((0, 0, 3), (1, 4, 7), (0, 5, 10)));
        });
        var weak = hands.Allies.Find(a => hands.CellOf(a) == 3)!;

        Assert.Equal(deleted, hands.Delete(weak));
        hands.StepFrames(5);

        Assert.Equal(deleted, !weak.IsAlive || !hands.Allies.Contains(weak));
        Assert.Equal(deleted ? 2 : 3, hands.Allies.Count);
    }

    [Fact]
    public void A_button_under_an_open_popup_is_not_pressed()
    {
        var (_, hands) = Start(p =>
        {
            p.SetInt("level_unlock", 5);
            // Plenty of coins, so that the price cannot be why the first press fails.
            p.SetString("long_coin", "100000");
        });
        int fighters = hands.Allies.Count;
        hands.Ui.SettingPopup!.Show(null);
        hands.StepFrames(30);

        Assert.False(hands.Press(hands.Control.buy_animal));
        hands.StepFrames(5);
        Assert.Equal(fighters, hands.Allies.Count);

        Assert.True(hands.Press(hands.Ui.SettingPopup, "btn_close"));
        hands.StepFrames(5);
        // The same press now works, which shows that the popup alone stopped it before.
        Assert.True(hands.Press(hands.Control.buy_animal));
        hands.StepFrames(5);
        Assert.Equal(fighters + 1, hands.Allies.Count);
    }

    [Fact]
    public void The_bot_buys_a_trap_only_while_its_button_shows()
    {
        // The first trap costs nothing, which the policy would take; on the first level its button does not show.
        var (_, hands) = Start(_ => { });
        Assert.Equal(0, hands.Control.trap_price);
        Assert.Null(hands.World.Scenes.Find("btn_buy_trap"));

        for (int i = 0; i < 20; i++)
        {
            new SaverPolicy(freeFighters: false).Act(hands);
            hands.StepFrames(2);
        }
        Assert.Empty(hands.Control.currentTrap.levels);
    }
}
