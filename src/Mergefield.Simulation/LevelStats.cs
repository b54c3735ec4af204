namespace Mergefield.Simulation;

/// <summary>One row of levels.csv: how a level played across every run that reached it.</summary>
/// <param name="Stuck">Runs that ended stuck on this level.</param>
/// <param name="MedianCheaperPrice">The cheaper e1 fighter's price at the start of the level's battles (median).</param>
/// <param name="MedianSecondPrice">The e4/e7 price where the second button was offered (median of those battles); 0 when never offered.</param>
/// <param name="MedianBattleCoins">What a battle of the level paid (its hits and plain reward; median).</param>
public sealed record LevelStats(int Level, int Attempts, int Wins, int Undecided, double MedianTries, int MaxTries,
    double MedianBattleSeconds, double P90BattleSeconds, double MedianCoinsAfter,
    int Stuck = 0, double MedianCheaperPrice = 0, double MedianSecondPrice = 0, double MedianBattleCoins = 0)
{
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;

    /// <summary>The 95% Wilson score interval of the win rate: honest at 0 or all wins, and at few battles.</summary>
    public (double Low, double High) WinInterval => Wilson(Wins, Attempts);

    public const double Z95 = 1.959964;

    public static (double Low, double High) Wilson(int wins, int n)
    {
        if (n == 0) return (0, 1);
        double p = (double)wins / n, z2 = Z95 * Z95;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = Z95 * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The rows for every level from first to last, from the battles of all runs.</summary>
    public static List<LevelStats> Of(IReadOnlyList<RunResult> runs, int firstLevel, int lastLevel)
    {
        var byLevel = new Dictionary<int, List<BattleRecord>>();
        var tries = new Dictionary<int, List<double>>();
        foreach (var run in runs)
        {
            int at = int.MinValue, n = 0;
            foreach (var b in run.Battles)
            {
                if (!byLevel.TryGetValue(b.Level, out var list)) byLevel[b.Level] = list = new();
                list.Add(b);
                if (b.Level != at)
                {
                    if (n > 0) TriesAt(at).Add(n);
                    (at, n) = (b.Level, 0);
                }
                n++;
            }
            if (n > 0) TriesAt(at).Add(n);
        }
        List<double> TriesAt(int level) => tries.TryGetValue(level, out var t) ? t : tries[level] = new();

        var rows = new List<LevelStats>();
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            var battles = byLevel.GetValueOrDefault(level) ?? new();
            var t = tries.GetValueOrDefault(level) ?? new();
            var seconds = battles.Select(b => (double)b.BattleSeconds).ToList();
            var economy = battles.Where(b => b.Economy is not null).Select(b => b.Economy!).ToList();
            rows.Add(new LevelStats(level, battles.Count, battles.Count(b => b.Outcome == BattleOutcome.win),
                battles.Count(b => b.Outcome == BattleOutcome.undecided), Quantile(t, 0.5), t.Count == 0 ? 0 : (int)t.Max(),
                Quantile(seconds, 0.5), Quantile(seconds, 0.9), Quantile(battles.Select(b => (double)b.CoinsAfter).ToList(), 0.5),
                runs.Count(r => r.StuckAtLevel == level),
                Quantile(economy.Select(e => (double)Math.Min(e.PriceAnimal, e.PriceHuman)).ToList(), 0.5),
                Quantile(economy.Where(e => e.PriceSecond is not null).Select(e => (double)e.PriceSecond!.Value).ToList(), 0.5),
                Quantile(economy.Select(e => (double)e.CoinsBattle).ToList(), 0.5)));
        }
        return rows;
    }

    /// <summary>The q-quantile by linear interpolation between the order statistics; 0 for no values.</summary>
    public static double Quantile(List<double> values, double q)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        double pos = (values.Count - 1) * q;
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return values[lo] + (values[hi] - values[lo]) * (pos - lo);
    }
}
