using System.Numerics;
using Mergefield.Game.Board;
using Mergefield.Game.Tests.Support;
using static Mergefield.Game.Tests.Combat.Battles;

namespace Mergefield.Game.Tests.Combat;

/// <summary>Every strike shows its swing: the attack clip starts again from its beginning for each one.</summary>
[Collection(GameCollection.Name)]
public class SwingTests
{
    [Theory]
    [InlineData(0, 0, 0.8f)] // an animal's near attack, touching its foe
    [InlineData(1, 0, 5f)] // a thrower
    [InlineData(1, 4, 5f)] // a long-reach fighter
    public void Each_strike_starts_one_attack_clip(int type, int grade, float foeDistance)
    {
        var game = WithTeam(3, E(type, grade, 2));
        var control = game.Control;
        var ally = control.allies[0];
        float x = 40f;
        foreach (var e in control.enemies) e.Transform.Position = new Vector3(x += 3f, 0, 0);
        ally.Transform.Position = Vector3.Zero;
        var foe = control.enemies[0];
        foe.Transform.Position = new Vector3(0, 0, foeDistance);
        StartFrozen(game); // a human picks its target as the battle starts
        ally.curhp = 1_000_000;
        foreach (var e in control.enemies) e.curhp = 1_000_000;

        int starts = 0;
        ally.anim.StateStarted += (state, layer) =>
        {
            if (layer == 0 && Array.IndexOf(ally.attacks, state) >= 0) starts++;
        };
        // Each strike lands on the one foe in reach before the next swing begins.
        int seen = 0, hp = foe.curhp;
        for (int frame = 0; frame < 60 * 12 && seen < 5; frame++)
        {
            game.Host.Step();
            if (foe.curhp == hp) continue;
            hp = foe.curhp;
            seen++;
            Assert.Equal(seen, starts);
        }
        Assert.Equal(5, seen);
        Assert.Equal(winstatus.none, control.winstatus);
    }
}
