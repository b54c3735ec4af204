using ScottPlot;

namespace Mergefield.Simulation;

/// <summary>win-rates.png: the win rate of every level as bars (left axis) and its median tries as a line (right axis).</summary>
public static class WinRateChart
{
    public static void Save(IReadOnlyList<LevelStats> rows, string path, int runs)
    {
        var plot = new Plot();
        // Levels that no run reached have no win rate and no tries: they stay empty rather than read as 0.
        var played = rows.Where(r => r.Attempts > 0).ToArray();
        if (played.Length > 0) AddSeries(plot, played);

        plot.Add.HorizontalLine(35, 1, Colors.Gray, LinePattern.Dashed);
        plot.Add.HorizontalLine(95, 1, Colors.Gray, LinePattern.Dashed);
        plot.Title($"Levels {rows[0].Level}-{rows[^1].Level}, {runs} runs");
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "win rate (%)";
        plot.Axes.Right.Label.Text = "median tries";
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(6, rows.Max(r => r.MedianTries) + 1), plot.Axes.Right);
        plot.Axes.SetLimitsX(rows[0].Level - 1, rows[^1].Level + 1);
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Math.Clamp(200 + rows.Count * 16, 900, 2400), 600);
    }

    private static void AddSeries(Plot plot, LevelStats[] played)
    {
        double[] levels = played.Select(r => (double)r.Level).ToArray();

        var bars = plot.Add.Bars(levels, played.Select(r => r.WinRate * 100).ToArray());
        bars.Color = Colors.SteelBlue;
        bars.LegendText = "win rate (%)";
        foreach (var bar in bars.Bars) bar.Size = 0.8;

        var tries = plot.Add.Scatter(levels, played.Select(r => r.MedianTries).ToArray());
        tries.Color = Colors.OrangeRed;
        tries.LineWidth = 2;
        tries.MarkerSize = 4;
        tries.LegendText = "median tries";
        tries.Axes.YAxis = plot.Axes.Right;
    }
}
