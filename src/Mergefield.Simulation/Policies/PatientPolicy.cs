using Mergefield.Game.Board;

namespace Mergefield.Simulation;

/// <summary>
/// A human-like mix: on nine levels in ten it saves for the second button as the saver does, on the tenth it buys
/// e1s while it can (saving on only half the levels left 95 of 100 runs stuck by level 60, on three in four 8 of
/// 30: every e1 raises every later price); it merges late (only once it cannot or will not buy, or the board is full); and its hands
/// rest a noisy while after each action and before FIGHT (0.2-1.2 s, and 0-2 s).
/// </summary>
internal sealed class PatientPolicy(Random random, bool freeFighters) : IPlayerPolicy
{
    private int _level = -1;
    private bool _savesThisLevel;

    public bool Act(Hands h)
    {
        if (_level != h.Control.cur_level)
        {
            _level = h.Control.cur_level;
            _savesThisLevel = random.NextDouble() < 0.9;
        }
        return ShopMoves.FollowTheHand(h)
               || (freeFighters && ShopMoves.TakeFreeFighter(h))
               || ShopMoves.BuySecond(h, animal_type.animal) || ShopMoves.BuySecond(h, animal_type.human)
               || (!h.BoardFull && !(_savesThisLevel && ShopMoves.SavingForSecond(h)) && ShopMoves.BuyCheaperFighter(h))
               || ShopMoves.MergeLowestPair(h)
               || ShopMoves.BuyTrapWhenCheaper(h)
               || ShopMoves.UpgradeTrapWhenCheaper(h)
               || ShopMoves.MakeRoomForAPair(h);
    }

    public int FramesAfterAction() => random.Next(12, 73);

    public float ExtraLookSeconds() => (float)(random.NextDouble() * 2);
}
