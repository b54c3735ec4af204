using Mergefield.Game.Board;
using Mergefield.Game.Combat;

namespace Mergefield.Simulation;

/// <summary>
/// The moves a player makes between battles, one action each (the caller steps a few frames after each), shared by
/// every <see cref="IPlayerPolicy"/>: a policy is the order it tries them in and when it holds back. Each move is
/// false when it does not apply; it acts through the hands, only where the screen offers it.
/// </summary>
internal static class ShopMoves
{
    /// <summary>What any sensible player does first: merge the lowest pair, follow the tutorial's hand, take a free fighter (when watching those adverts).</summary>
    public static bool FirstThings(Hands h, bool freeFighters) => MergeLowestPair(h) || FollowTheHand(h) || (freeFighters && TakeFreeFighter(h));

    public static bool MergeLowestPair(Hands h)
    {
        Ally? target = null, held = null;
        var allies = h.Allies;
        for (int i = 0; i < allies.Count; i++)
            for (int j = i + 1; j < allies.Count; j++)
            {
                Ally a = allies[i], b = allies[j];
                if (a.animalType != b.animalType || a.evolution != b.evolution || a.evolution == evolution.e15) continue;
                if (target is null || a.evolution < target.evolution) (target, held) = (a, b);
            }
        if (target is null) return false;
        return h.Merge(target, held!);
    }

    /// <summary>The first level's tutorial asks for a move onto cell 12 once the human is bought.</summary>
    public static bool FollowTheHand(Hands h)
    {
        var c = h.Control;
        if (c.tutorial.CompleteTutorial() || LevelRules.Of(h.Ui.level_unlock) != LevelRules.MoveTutorial || h.Allies.Count != 2 || !Hands.Shown(c.tutorial.arrow_move_animal)) return false;
        var mover = h.Allies.Find(a => h.CellOf(a) != 12);
        if (mover is null || h.Allies.Exists(a => h.CellOf(a) == 12)) return false;
        return h.Move(mover, 12);
    }

    /// <summary>Each free button once a level, and not while the tutorial's overlay covers the screen (its hand points at a buy button).</summary>
    public static bool TakeFreeFighter(Hands h) =>
        !h.BoardFull && !Hands.Shown(h.Control.tutorial.fade_button)
        && (Watch(h, "btn_animal_ads") || Watch(h, "btn_human_ads"));

    public static bool Watch(Hands h, string button) => h.World.Scenes.Find(button) is { ActiveInHierarchy: true } && h.FirstTimeThisLevel(button) && h.WatchAdvert(button);

    /// <summary>An e4 or e7 whenever the second button shows: one purchase where e1s would take 8 or 64 and raise every later price.</summary>
    public static bool BuySecond(Hands h, animal_type kind)
    {
        var c = h.Control;
        var button = kind == animal_type.animal ? c.buy_animal2 : c.buy_human2;
        return !h.BoardFull && h.Press(button);
    }

    /// <summary>From the level the second button opens on, e1s wait while an e4 is within three battles' coins.</summary>
    public static bool SavingForSecond(Hands h)
    {
        var c = h.Control;
        if (LevelRules.Of(h.Ui.level_unlock) < LevelRules.HigherEvolutionFrom) return false;
        long e4 = (long)(Math.Min(c.price_animal, c.price_human) * c.bonus_price4);
        return e4 <= 3 * Math.Max(1, h.LastBattleCoins);
    }

    public static bool BuyTrapWhenCheaper(Hands h)
    {
        var c = h.Control;
        if (c.currentTrap.levels.Count >= c.traps.Count || h.Coins < c.trap_price || c.trap_price > h.CheaperFighterPrice) return false;
        return h.Press("btn_buy_trap");
    }

    public static bool BuyCheaperFighter(Hands h)
    {
        var c = h.Control;
        bool animal = Hands.Shown(c.buy_animal), human = Hands.Shown(c.buy_human);
        if (h.BoardFull || !(animal || human)) return false;
        return h.Press(animal && (!human || c.price_animal <= c.price_human) ? c.buy_animal : c.buy_human);
    }

    /// <summary>An e1 of that kind, where its buy button shows (it shows only when the balance covers one).</summary>
    public static bool BuyFighter(Hands h, animal_type kind)
    {
        var c = h.Control;
        return !h.BoardFull && Hands.Shown(kind == animal_type.animal ? c.buy_animal : c.buy_human) && h.Press(kind == animal_type.animal ? c.buy_animal : c.buy_human);
    }

    /// <summary>A trap whenever the balance covers one and a slot is free, whatever a fighter costs.</summary>
    public static bool BuyTrap(Hands h)
    {
        var c = h.Control;
        return c.currentTrap.levels.Count < c.traps.Count && h.Coins >= c.trap_price && h.Press("btn_buy_trap");
    }

    /// <summary>A trap upgrade whenever the balance covers it.</summary>
    public static bool UpgradeTrap(Hands h)
    {
        var c = h.Control;
        return c.currentTrap.levels.Count > 0 && LevelControl.ChooseTrapToUpgrade(c.currentTrap.levels) >= 0 && h.Coins >= c.trap_upgrade_pirce
               && h.Press("btn_upgrade_trap");
    }

    public static bool UpgradeTrapWhenCheaper(Hands h)
    {
        var c = h.Control;
        if (c.currentTrap.levels.Count == 0 || LevelControl.ChooseTrapToUpgrade(c.currentTrap.levels) < 0) return false;
        if (h.Coins < c.trap_upgrade_pirce || c.trap_upgrade_pirce > h.CheaperFighterPrice) return false;
        return h.Press("btn_upgrade_trap");
    }

    public static bool MakeRoomForAPair(Hands h)
    {
        var c = h.Control;
        if (!h.BoardFull || h.Coins < Math.Min(c.price_animal, c.price_human)) return false;
        var kind = c.price_animal <= c.price_human ? animal_type.animal : animal_type.human;
        var keep = h.Allies.Find(a => a.animalType == kind && a.evolution == evolution.e1);
        Ally? weakest = null;
        foreach (var a in h.Allies)
            if (a != keep && (weakest is null || a.evolution < weakest.evolution)) weakest = a;
        var best = h.Allies.Max(a => a.evolution);
        if (weakest is null || weakest.evolution + 3 > best) return false;
        return h.Delete(weakest);
    }
}
