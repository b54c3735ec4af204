using ScottPlot;

namespace Mergefield.Simulation;

/// <summary>win-rates.png: the win rate of every level as bars (left axis) and its median tries as a line (right axis).</summary>
public static class WinRateChart
{
    public static void Save(IReadOnlyList<LevelStats> rows, string path, int runs)
    {
        var plot = new Plot();
        double[] levels = rows.Select(r => (double)r.Level).ToArray();

        var bars = plot.Add.Bars(levels, rows.Select(r => r.WinRate * 100).ToArray());
        bars.Color = Colors.SteelBlue;
        bars.LegendText = "win rate (%)";
        foreach (var bar in bars.Bars) bar.Size = 0.8;

        var tries = plot.Add.Scatter(levels, rows.Select(r => r.MedianTries).ToArray());
        tries.Color = Colors.OrangeRed;
        tries.LineWidth = 2;
        tries.MarkerSize = 4;
        tries.LegendText = "median tries";
        tries.Axes.YAxis = plot.Axes.Right;

        plot.Add.HorizontalLine(35, 1, Colors.Gray, LinePattern.Dashed);
        plot.Add.HorizontalLine(95, 1, Colors.Gray, LinePattern.Dashed);

        plot.Title($"Levels {rows[0].Level}-{rows[^1].Level}, {runs} runs");
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.Right.Label.Text = "median tries";
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(6, rows.Max(r => r.MedianTries) + 1), plot.Axes.Right);
        plot.Axes.SetLimitsX(levels[0] - 1, levels[^1] + 1);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Math.Clamp(200 + rows.Count * 16, 900, 2400), 600);
    }
}
