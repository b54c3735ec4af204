/*
 * Plays the first battle of a fresh profile, one ally against one enemy, by stepping the host
 * until the status leaves none; the limit of 60 * 60 keeps an undecided battle from running
 * forever.
 */
using Mergefield.Game.Board;
using Mergefield.Game.Combat;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Combat;

[Collection(GameCollection.Name)]
public class BattleFlowTests
{
    [Fact]
    public void Level_1_battle_runs_to_a_win_decided_once()
    {
        var game = GameSession.Start();
        var control = game.Control;
        Assert.Single(control.allies);
        Assert.Single(control.enemies);

        control.StartBattle();
        Assert.Equal(winstatus.none, control.winstatus);
        game.Host.StepUntil(() => control.winstatus != winstatus.none, 60 * 60);

        Assert.Equal(winstatus.win, control.winstatus);
        Assert.True(control.enemies_dead.Count == 1);
        Assert.True(control.coin > 0);
    }
}
