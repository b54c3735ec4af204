using Mergefield.Game.Board;

namespace Mergefield.Simulation;

/// <summary>
/// A player who picks among the legal actions at random, going to battle as one of them: the moves are tried in a
/// fresh random order and the first that applies is taken, which is a fair pick among those that apply. It follows
/// the tutorial's hand first, or the first level could not be left.
/// </summary>
internal sealed class RandomPolicy(Random random, bool freeFighters) : IPlayerPolicy
{
    private static readonly Func<Hands, bool>[] Moves =
    {
        ShopMoves.MergeLowestPair,
        h => ShopMoves.BuyFighter(h, animal_type.animal),
        h => ShopMoves.BuyFighter(h, animal_type.human),
        h => ShopMoves.BuySecond(h, animal_type.animal),
        h => ShopMoves.BuySecond(h, animal_type.human),
        ShopMoves.BuyTrap,
        ShopMoves.UpgradeTrap,
        ShopMoves.MakeRoomForAPair,
    };

    private readonly int[] _order = Enumerable.Range(0, Moves.Length + 2).ToArray();

    public bool Act(Hands h)
    {
        if (ShopMoves.FollowTheHand(h)) return true;
        random.Shuffle(_order);
        foreach (int i in _order)
        {
            if (i == Moves.Length) return false; // to battle
            if (i == Moves.Length + 1) { if (freeFighters && ShopMoves.TakeFreeFighter(h)) return true; continue; }
            if (Moves[i](h)) return true;
        }
        return false;
    }
}
