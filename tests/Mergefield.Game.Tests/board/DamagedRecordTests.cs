/*
 * Checks that unreadable or partly invalid saved records do not stop the game from starting. Each
 * test plants a bad value before loading, then looks at what the session made of it. Team and trap
 * records are also copied unchanged to a backup key, so the player's data survives the next save.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Board;

[Collection(GameCollection.Name)]
public class DamagedRecordTests
{
    /// <summary>
    /// The number is how many fighters stand on the board afterwards. In the last row grades 15 and
    /// -1 are dropped and only the entry on cell 6 remains.
    /// </summary>
    public static TheoryData<string, string, int> DamagedTeams => new()
    {
        // Nothing readable: the board gets the first animal of a fresh profile.
        { "not json", "{\"positions\":[{\"type\":0,", 1 },
        { "cell out of range", """{"positions":[{"type":0,"evolution":1,"index_pos":15},{"type":1,"evolution":0,"index_pos":4}]}""", 1 },
        { "two on one cell", """{"positions":[{"type":0,"evolution":1,"index_pos":4},{"type":1,"evolution":0,"index_pos":4}]}""", 1 },
        { "grade out of range", """{"positions":[{"type":0,"evolution":15,"index_pos":3},{"type":0,"evolution":-1,"index_pos":5},{"type":1,"evolution":2,"index_pos":6}]}""", 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedTeams))]
    public void A_damaged_team_loads_its_valid_entries_and_keeps_the_original(string _, string saved, int valid)
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 4);
            p.SetString("current_team", saved);
        });

        Assert.Equal(valid, game.Control.allies.Count);
        Assert.Equal(saved, game.Prefs.GetString(TeamRecords.TeamBackupKey));
        // One line is logged per record, even when several of its entries are bad.
        Assert.Single(game.World.Log.Lines, l => l.Contains("damaged saved record", StringComparison.Ordinal));
        Assert.NotNull(LevelControl.instance);
    }

    [Fact]
    public void A_damaged_trap_record_starts_empty_and_keeps_the_original()
    {
        var game = GameSession.Start(p =>
        {
            p.SetInt("level_unlock", 4);
            p.SetString("current_trap", "[[nonsense");
        });
        // With no levels read, no trap is shown and the price is zero.
        Assert.Empty(game.Control.currentTrap.levels);
        Assert.All(game.Control.traps, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.Equal("[[nonsense", game.Prefs.GetString(TeamRecords.TrapBackupKey));
        Assert.Equal(0, game.Control.trap_price);
    }

    [Fact]
    public void A_damaged_coin_balance_reads_as_zero()
    {
        var game = GameSession.Start(p => { p.SetInt("level_unlock", 4); p.SetString("long_coin", "12abc"); });
        // The leading digits of 12abc are not salvaged: the whole value counts as unreadable.
        Assert.Equal(0, game.Ui.long_coin);
        Assert.Equal("0", game.Ui.PanelMoney!.txtCoin.Content);
    }
}
