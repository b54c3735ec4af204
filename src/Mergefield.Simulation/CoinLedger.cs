namespace Mergefield.Simulation;

/// <summary>Where the coins of a battle's row came from (adverts that pay fighters, not coins, have no source here).</summary>
public enum CoinSource
{
    /// <summary>Enemy hits and the result popup's plain reward.</summary>
    battle,
    /// <summary>The result popup's advert bonus.</summary>
    bonus,
    /// <summary>The new-evolution popup's advert.</summary>
    evolution,
    /// <summary>The daily reward, doubled when its advert is watched.</summary>
    daily,
    /// <summary>The board's add-coin advert.</summary>
    addcoin,
}

/// <summary>What a purchase bought.</summary>
public enum Purchase
{
    fighter,
    trap,
    upgrade,
}

/// <summary>
/// The economy of one row of runs.csv: the shop before the battle (prices, spending, the evolution and daily coins
/// paid there), the battle and its result (its coins and bonus), and the board it was fought with.
/// </summary>
/// <param name="PriceSecond">The e4/e7 price of the cheaper second button shown at the battle's start; null when none is offered.</param>
public sealed record BattleEconomy(long PriceAnimal, long PriceHuman, long? PriceSecond,
    long SpentFighters, long SpentTraps, long SpentUpgrades,
    long CoinsBattle, long CoinsBonus, long CoinsEvolution, long CoinsDaily, long CoinsAddcoin,
    int AnimalSpawns, int HumanSpawns, int BestAnimal, int BestHuman, long AllyHealth, long EnemyHealth);

/// <summary>
/// Sorts the balance's moves between two battles by what caused them, from the balance alone: the bot notes the
/// balance before and after each thing it does, so the game is not told it is being watched.
/// </summary>
internal sealed class CoinLedger
{
    private readonly long[] _spent = new long[3], _paid = new long[5];
    private long _seen;

    /// <summary>Takes the balance as it is as accounted for (a new game process, or the start of a run).</summary>
    public void Reset(long balance) => _seen = balance;

    /// <summary>Puts the balance's rise since the last look down to <paramref name="source"/> (a fall, to <paramref name="bought"/>).</summary>
    public void Account(long balance, CoinSource source, Purchase bought = Purchase.fighter)
    {
        long delta = balance - _seen;
        if (delta > 0) _paid[(int)source] += delta;
        else _spent[(int)bought] -= delta;
        _seen = balance;
    }

    public long Paid(CoinSource source) => _paid[(int)source];

    public long Spent(Purchase bought) => _spent[(int)bought];

    /// <summary>The counts so far, and a fresh start for the next row.</summary>
    public (long[] Spent, long[] Paid) Close()
    {
        var totals = ((long[])_spent.Clone(), (long[])_paid.Clone());
        Array.Clear(_spent);
        Array.Clear(_paid);
        return totals;
    }
}
