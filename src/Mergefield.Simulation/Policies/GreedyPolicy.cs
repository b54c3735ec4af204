using Mergefield.Game.Board;

namespace Mergefield.Simulation;

/// <summary>
/// A player who never saves: merges every pair, then buys the cheaper e1 whenever it can, and spends what is left on
/// whatever else the balance covers (a second button's e4/e7, a trap, an upgrade). Every e1 raises the next price,
/// free and merged fighters count too, so this is the player the price curve is hardest on.
/// </summary>
internal sealed class GreedyPolicy(bool freeFighters) : IPlayerPolicy
{
    public bool Act(Hands h) =>
        ShopMoves.FirstThings(h, freeFighters)
        || ShopMoves.BuyCheaperFighter(h)
        || ShopMoves.BuySecond(h, animal_type.animal) || ShopMoves.BuySecond(h, animal_type.human)
        || ShopMoves.BuyTrap(h)
        || ShopMoves.UpgradeTrap(h)
        || ShopMoves.MakeRoomForAPair(h);
}
