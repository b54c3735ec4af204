using Mergefield.Engine.Hosting;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.Game;
using Mergefield.Game.Board;

namespace Mergefield.Simulation.Tests;

/// <summary>The bot's hands on the screen: what they can reach through the pointer, and what is covered.</summary>
public sealed class HandsTests
{
    private static (HeadlessHost Host, Hands Hands) Start(Action<IPreferenceStore> profile)
    {
        var prefs = new MemoryPreferenceStore();
        profile(prefs);
        var host = new HeadlessHost(5, prefs, new DeviceInfo { Now = static () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local) });
        var hands = new Hands(new HeadlessSeat(host));
        GameBootstrap.Start(host.World);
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
            p.SetInt("level_unlock", 11);
            p.SetString("current_team", Team((0, 0, 0)));
        });
        var ally = hands.Allies[0];
        var missed = new List<int>();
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
            p.SetString("current_team", Team(Enumerable.Range(0, Hands.Cells).Select(c => (c % 2, c / 2, c)).ToArray()));
        });
        var missed = new List<int>();
        foreach (var ally in hands.Allies.ToList())
        {
            int before = hands.CellOf(ally);
            if (!hands.Move(ally, before)) missed.Add(before);
            hands.StepFrames(2);
        }
        Assert.Empty(missed);
    }
}
