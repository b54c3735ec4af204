using Mergefield.Game.Board;

namespace Mergefield.Simulation;

/// <summary>
/// A sensible player, the shipped table's reference. In order: merge the lowest equal pair; do what the tutorial's
/// hand asks; take each free fighter once when watching those adverts; buy an e4/e7 whenever the second button shows;
/// buy a trap, or else the cheaper e1 fighter, whichever costs less, but save for the second button once an e4 is
/// within three battles' coins; upgrade a trap when that costs less than a fighter; and on a full board with no pair,
/// delete a fighter far weaker than the best to make room.
/// </summary>
internal sealed class SaverPolicy(bool freeFighters) : IPlayerPolicy
{
    public bool Act(Hands h) =>
        ShopMoves.FirstThings(h, freeFighters)
        || ShopMoves.BuySecond(h, animal_type.animal) || ShopMoves.BuySecond(h, animal_type.human)
        || ShopMoves.BuyTrapWhenCheaper(h)
        || (!ShopMoves.SavingForSecond(h) && ShopMoves.BuyCheaperFighter(h))
        || ShopMoves.UpgradeTrapWhenCheaper(h)
        || ShopMoves.MakeRoomForAPair(h);
}
