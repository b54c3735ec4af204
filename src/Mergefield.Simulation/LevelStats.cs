namespace Mergefield.Simulation;

/// <summary>One row of levels.csv: how a level played across every run that reached it.</summary>
public sealed record LevelStats(int Level, int Attempts, int Wins, int Undecided, double MedianTries, int MaxTries,
    double MedianBattleSeconds, double P90BattleSeconds, double MedianCoinsAfter)
{
    public double WinRate => Attempts == 0 ? 0 : (double)Wins / Attempts;

    /// <summary>The rows for every level from first to last, from the battles of all runs.</summary>
    public static List<LevelStats> Of(IReadOnlyList<RunResult> runs, int firstLevel, int lastLevel)
    {
        var rows = new List<LevelStats>();
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            var battles = new List<BattleRecord>();
            var tries = new List<double>();
            foreach (var run in runs)
            {
                int n = 0;
                foreach (var b in run.Battles)
                    if (b.Level == level)
                    {
                        battles.Add(b);
                        n++;
                    }
                if (n > 0) tries.Add(n);
            }
            rows.Add(new LevelStats(level, battles.Count, battles.Count(b => b.Outcome == BattleOutcome.win),
                battles.Count(b => b.Outcome == BattleOutcome.undecided), Quantile(tries, 0.5), tries.Count == 0 ? 0 : (int)tries.Max(),
                Quantile(battles.Select(b => (double)b.BattleSeconds).ToList(), 0.5), Quantile(battles.Select(b => (double)b.BattleSeconds).ToList(), 0.9),
                Quantile(battles.Select(b => (double)b.CoinsAfter).ToList(), 0.5)));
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
