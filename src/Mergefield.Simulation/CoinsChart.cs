using System.Globalization;
using ScottPlot;

namespace Mergefield.Simulation;

/// <summary>
/// coins-and-prices.png: per level on a log scale, the median balance after the level, what a battle pays, the
/// cheaper e1 fighter's price and the e4/e7 price where offered: where the prices outrun the income, players stall.
/// </summary>
public static class CoinsChart
{
    public static void Save(IReadOnlyList<LevelStats> rows, string path, int runs)
    {
        var plot = new Plot();
        var played = rows.Where(r => r.Attempts > 0).ToArray();
        foreach (var (name, value, color) in new (string, Func<LevelStats, double>, Color)[]
                 {
                     ("balance after the level", r => r.MedianCoinsAfter, Colors.SteelBlue),
                     ("coins a battle pays", r => r.MedianBattleCoins, Colors.SeaGreen),
                     ("cheaper e1 price", r => r.MedianCheaperPrice, Colors.OrangeRed),
                     ("e4/e7 price where offered", r => r.MedianSecondPrice, Colors.Purple),
                 })
        {
            // A log scale has no place for 0: such a level has no point on that line.
            var points = played.Where(r => value(r) > 0).Select(r => new Coordinates(r.Level, Math.Log10(value(r)))).ToArray();
            if (points.Length == 0) continue;
            var line = plot.Add.Scatter(points, color);
            line.LineWidth = 2;
            line.MarkerSize = 4;
            line.LegendText = name + " (median)";
        }
        var ticks = new ScottPlot.TickGenerators.NumericAutomatic
        {
            IntegerTicksOnly = true,
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            LabelFormatter = y => Coins(Math.Pow(10, y)),
        };
        plot.Axes.Left.TickGenerator = ticks;
        plot.Title($"Coins and prices, levels {rows[0].Level}-{rows[^1].Level}, {runs} runs");
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "coins (log scale)";
        plot.Axes.SetLimitsX(rows[0].Level - 1, rows[^1].Level + 1);
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, Math.Clamp(200 + rows.Count * 16, 900, 2400), 650);
    }

    /// <summary>1, 10, 100, 1K, 10K ... 1M, 1B: the short way the shop writes prices.</summary>
    private static string Coins(double v) => v switch
    {
        >= 1e12 => (v / 1e12).ToString("0.#", CultureInfo.InvariantCulture) + "T",
        >= 1e9 => (v / 1e9).ToString("0.#", CultureInfo.InvariantCulture) + "B",
        >= 1e6 => (v / 1e6).ToString("0.#", CultureInfo.InvariantCulture) + "M",
        >= 1e3 => (v / 1e3).ToString("0.#", CultureInfo.InvariantCulture) + "K",
        _ => v.ToString("0", CultureInfo.InvariantCulture),
    };
}
