/*
 * Tests how a moving pointer picks a bonus box and how the win popup words the reward. Strip
 * builds a bare host with a pointer and boxes and records each reported bonus, so selection runs
 * without a game. The text test uses a whole session and calls Change directly.
 */
using System.Numerics;
using Mergefield.Engine.Hosting;
using Mergefield.Game.Meta;
using Mergefield.Game.Tests.Support;

namespace Mergefield.Game.Tests.Meta;

[Collection(GameCollection.Name)]
public class MultiplierTests
{
    /// <summary>
    /// Boxes are added in argument order, which is the order that settles a tie.
    /// </summary>
    private static (HeadlessHost Host, ArrowBonus Arrow, List<int> Changes) Strip(params (float X, int Rw)[] boxes)
    {
        var host = new HeadlessHost();
        var strip = host.World.CreateObject("strip");
        var pointer = host.World.CreateObject("pointer", strip.Transform);
        var arrow = strip.AddComponent<ArrowBonus>();
        arrow.child = pointer.Transform;
        foreach (var (x, rw) in boxes)
        {
            var box = host.World.CreateObject("box", strip.Transform);
            box.Transform.LocalPosition = new Vector3(x, -1f, 0);
            var b = box.AddComponent<BoxRW>();
            b.RW = rw;
            arrow.box_rws.Add(b);
        }
        var changes = new List<int>();
        arrow.onChangeBonus = () => changes.Add(arrow.bonus);
        return (host, arrow, changes);
    }

    [Fact]
    public void On_equal_distances_the_earlier_box_wins_and_only_changes_are_reported()
    {
        // From x 0 the boxes at -1 and 1 are equally near, so the first wins with 3. From x 2
        // those at 1 and 3 tie, and index 1 wins with 5.
        var (host, arrow, changes) = Strip((-1f, 3), (1f, 5), (3f, 2));
        host.Step();
        host.Step();
        Assert.Equal(new[] { 3 }, changes); // the first frame always reports, an unchanged one does not

        arrow.child.LocalPosition = new Vector3(2f, 0, 0); // between the second and third box
        host.Step();
        Assert.Equal(new[] { 3, 5 }, changes);
        Assert.Equal(1, arrow.last_index);
    }

    [Theory]
    [InlineData(4999, "4999")]
    [InlineData(5000, "5K")]
    [InlineData(2500, "5K")]
    public void Reward_text_is_short_from_5000(long baseCoins, string text)
    {
        var game = GameSession.Start(p => p.SetInt("level_unlock", 5));
        var popup = game.Win();
        WinPopup.coin = baseCoins;
        var rw = popup.bonusrw;
        // Only the 2500 row is doubled: 2500 × 2 = 5000 reads "5K", so the limit applies to the
        // product.
        rw.arrow.bonus = baseCoins == 2500 ? 2 : 1;
        rw.Change();
        Assert.Equal(text, rw.txtBonus[0].Content);
        Assert.Equal(baseCoins * rw.arrow.bonus, rw.reward);
    }
}
