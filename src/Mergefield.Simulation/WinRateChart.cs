using ScottPlot;

namespace Mergefield.Simulation;

/// <summary>
/// win-rates.png: the win rate of every level as bars with its 95% interval (left axis), bars outside the band in
/// another colour, runs stuck marked under their level, median tries as a line (right axis), the band's guide lines
/// labelled, the legend below the plot so it covers no bar, and on a soak the end of the level table.
/// </summary>
public static class WinRateChart
{
    /// <summary>The band a level's win rate is meant to lie in (the first level's excepted), in percent.</summary>
    public const double BandLow = 35, BandHigh = 95;

    public static void Save(IReadOnlyList<LevelStats> rows, string path, int runs, int tableLevels)
    {
        var plot = new Plot();
        // Levels that no run reached have no win rate and no tries: they stay empty rather than read as 0.
        var played = rows.Where(r => r.Attempts > 0).ToArray();
        if (played.Length > 0) AddSeries(plot, played);
        foreach (var r in rows.Where(r => r.Stuck > 0))
        {
            var mark = plot.Add.Marker(r.Level, 3, MarkerShape.FilledTriangleUp, 9, Colors.Crimson);
            mark.LegendText = r == rows.First(s => s.Stuck > 0) ? "runs stuck (count)" : "";
            var label = plot.Add.Text(r.Stuck.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Level, 6);
            label.LabelFontColor = Colors.Crimson;
            label.LabelFontSize = 10;
            label.LabelAlignment = Alignment.LowerCenter;
        }

        foreach (var y in new[] { BandLow, BandHigh })
        {
            var line = plot.Add.HorizontalLine(y, 1, Colors.Gray, LinePattern.Dashed);
            line.Text = $"{y:0}%";
            line.LabelOppositeAxis = false;
        }
        if (rows[^1].Level > tableLevels && rows[0].Level <= tableLevels)
        {
            var end = plot.Add.VerticalLine(tableLevels + 0.5, 1.5f, Colors.DimGray, LinePattern.Dotted);
            end.Text = $"end of the table (level {tableLevels}); the last level repeats";
        }
        plot.Title($"Levels {rows[0].Level}-{rows[^1].Level}, {runs} runs");
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "win rate (%), with its 95% interval";
        plot.Axes.Right.Label.Text = "median tries";
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(6, rows.Max(r => r.MedianTries) + 1), plot.Axes.Right);
        plot.Axes.SetLimitsX(rows[0].Level - 1, rows[^1].Level + 1);
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, Math.Clamp(200 + rows.Count * 16, 900, 2400), 650);
    }

    private static readonly double[] NoHeight = { 0 };

    private static void AddSeries(Plot plot, LevelStats[] played)
    {
        double[] levels = played.Select(r => (double)r.Level).ToArray();
        bool Outside(LevelStats r) => r != played[0] && r.WinRate * 100 is < BandLow or > BandHigh;

        var bars = plot.Add.Bars(levels, played.Select(r => r.WinRate * 100).ToArray());
        bars.Color = Colors.SteelBlue;
        bars.LegendText = "win rate (%)";
        for (int i = 0; i < played.Length; i++)
        {
            bars.Bars[i].Size = 0.8;
            if (Outside(played[i])) bars.Bars[i].FillColor = Colors.DarkOrange;
        }
        if (played.Any(Outside))
        {
            // A legend entry for the other colour: a bar of no height.
            var outside = plot.Add.Bars(new[] { levels[0] }, NoHeight);
            outside.Color = Colors.DarkOrange;
            outside.LegendText = $"outside {BandLow:0}-{BandHigh:0}%";
        }

        var interval = plot.Add.ErrorBar(levels, played.Select(r => r.WinRate * 100).ToArray(), new double[played.Length]);
        interval.YErrorNegative = played.Select(r => (r.WinRate - r.WinInterval.Low) * 100).ToArray();
        interval.YErrorPositive = played.Select(r => (r.WinInterval.High - r.WinRate) * 100).ToArray();
        interval.Color = Colors.Black.WithAlpha(0.6);
        interval.CapSize = 3;
        interval.LegendText = "95% interval";

        var tries = plot.Add.Scatter(levels, played.Select(r => r.MedianTries).ToArray());
        tries.Color = Colors.OrangeRed;
        tries.LineWidth = 2;
        tries.MarkerSize = 4;
        tries.LegendText = "median tries (right axis)";
        tries.Axes.YAxis = plot.Axes.Right;
    }
}
