/*
 * Turns the per-level statistics into a right-aligned console table, then prints a line of sweep
 * totals with the stuck runs and the first faults below it. The table comes from the rows passed
 * in, while the lines under it come from the simulation result and its settings, so the caller
 * must pass rows computed from that same result. Cell text is read as Spectre.Console markup,
 * which is how single figures get their colour.
 */
using System.Globalization;
using Spectre.Console;

namespace Mergefield.Simulation;

/// <summary>The summary table and its totals, printed when the command ends; the same figures as levels.csv.</summary>
public static class Report
{
    public static void Summary(IAnsiConsole console, SimulationResult result, IReadOnlyList<LevelStats> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var table = new Table().Border(TableBorder.Simple);
        foreach (var h in new[] { "level", "attempts", "wins", "win rate", "95% interval", "undecided", "stuck", "median tries", "max tries", "median s", "p90 s", "median coins after" })
            table.AddColumn(new TableColumn(h).RightAligned());
        foreach (var r in rows)
        {
            if (r.Attempts == 0)
            {
                // No run reached it: nothing to say, rather than a 0% that reads as a wall.
                table.AddRow(Cell(r.Level), "0", "0", "", "", "0", Cell(r.Stuck), "", "", "", "", "");
                continue;
            }
            string rate = r.WinRate.ToString("P0", inv);
            var (low, high) = r.WinInterval;
            // Yellow marks a level outside 35% to 95%, judged on the unrounded rate: 0.952 is
            // coloured though it prints as 95, and exactly 0.95 is not. Undecided battles and
            // stuck runs turn red from the first one.
            table.AddRow(Cell(r.Level), Cell(r.Attempts), Cell(r.Wins), r.WinRate is < 0.35 or > 0.95 ? $"[yellow]{rate}[/]" : rate,
                string.Create(inv, $"{low:0%}-{high:0%}"), r.Undecided > 0 ? $"[red]{r.Undecided}[/]" : "0", r.Stuck > 0 ? $"[red]{r.Stuck}[/]" : "0", r.MedianTries.ToString("0.#", inv), Cell(r.MaxTries),
                r.MedianBattleSeconds.ToString("0.0", inv), r.P90BattleSeconds.ToString("0.0", inv), r.MedianCoinsAfter.ToString("#,0", inv));
        }
        console.Write(table);

        var s = result.Settings;
        console.MarkupLine(inv, $"{s.Runs} runs of levels {s.FirstLevel}-{s.LastLevel} (seed {s.Seed}, policy {s.Policy}, adverts {AdvertKindsText.Describe(s.Adverts)}{(s.AdvertFill < 1 ? $" filled {s.AdvertFill:0.##}" : "")}): " +
                                $"{result.Battles} battles, {result.Undecided} undecided, {result.Stuck.Count()} runs stuck, {result.Faults.Count()} faults");
        // The interpolated form escapes the inserted values, so square brackets inside a fault's
        // text print as they are instead of being parsed as markup. The fault list stops at 20,
        // but the totals line above counts them all.
        foreach (var run in result.Stuck) console.MarkupLineInterpolated($"  run {run.Run} stuck at level {run.StuckAtLevel} after {s.MaxTries} tries");
        foreach (var fault in result.Faults.Take(20)) console.MarkupLineInterpolated($"  [red]fault[/] {fault}");
    }

    private static string Cell(int v) => v.ToString(CultureInfo.InvariantCulture);
}
