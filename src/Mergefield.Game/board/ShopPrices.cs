namespace Mergefield.Game.Board;

/// <summary>
/// The shop's price formulas, worked in wide arithmetic and capped, so that damaged counters or a long trap list
/// give a large price rather than one that wrapped negative.
/// </summary>
public static class ShopPrices
{
    /// <summary>No price goes above this; 640 times it still fits a signed 64-bit balance.</summary>
    public const long Cap = long.MaxValue / 1024;

    /// <summary>0, 20, 40, 80, 120 for up to four traps; then 20000 × (1 + S + n) + 2^(2.5·n).</summary>
    public static long Trap(IReadOnlyList<int> levels) => levels.Count switch
    {
        0 => 0,
        1 => 20,
        2 => 40,
        3 => 80,
        4 => 120,
        _ => Capped(Base(levels) + Power(2.5f * levels.Count)),
    };

    /// <summary>20000 × (1 + S + n) + 2^(2·n).</summary>
    public static long TrapUpgrade(IReadOnlyList<int> levels) => Capped(Base(levels) + Power(2f * levels.Count));

    /// <summary>2^level + 16 × count²; a count of exactly 1 costs 2 where the kind has that exception.</summary>
    public static long Fighter(int level, int count, bool countOfOneIsTwo)
    {
        if (countOfOneIsTwo && count == 1) return 2;
        return Capped(Power(level) + 16 * (Int128)count * count);
    }

    /// <summary>A price times a button's factor in single precision, truncated as the rules say, capped.</summary>
    public static long Times(long price, float factor) => Capped((Int128)MathF.Truncate(Math.Clamp(price * factor, -9e18f, 9e18f)));

    private static Int128 Base(IReadOnlyList<int> levels)
    {
        Int128 sum = 0;
        foreach (int l in levels) sum += l;
        return 20000 * (1 + sum + levels.Count);
    }

    /// <summary>2^x in single precision, truncated towards zero; huge powers stop at the cap.</summary>
    private static Int128 Power(float x)
    {
        float p = MathF.Pow(2f, x);
        return p >= Cap ? Cap : (Int128)MathF.Truncate(p);
    }

    /// <summary>Only damaged counters give a sum below zero; such a price reads 0, and the shop refuses it.</summary>
    public static long Capped(Int128 v) => v > Cap ? Cap : v < 0 ? 0 : (long)v;
}
