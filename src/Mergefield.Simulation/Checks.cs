/*
 * Turns the text of a `--check` option into tests over finished simulation results. ParseList cuts
 * the list at its commas and Parse turns each item into a Check holding its text and a function.
 * Nothing is judged while parsing: the function later gets the level rows and the whole result,
 * and returns null for a pass or the sentence that explains the failure.
 */
using System.Globalization;

namespace Mergefield.Simulation;

/// <summary>
/// `--check first-try,band=35-95,interval=30-97,median-tries<=5,no-stuck,no-undecided`: what a build can gate on.
/// Each check looks at the levels some run reached; the command exits 1 and names every check that failed.
/// </summary>
public sealed record Check(string Text, Func<IReadOnlyList<LevelStats>, SimulationResult, string?> Failure)
{
    public const string Help = "first-try, band=LOW-HIGH, interval=LOW-HIGH, median-tries<=N, no-stuck, no-undecided";

    /// <summary>The checks of a comma list; null with the reason for one that is not known or not well formed.</summary>
    public static (List<Check>? Checks, string? Error) ParseList(string list)
    {
        // One unknown item rejects the list, and an empty list is rejected too, since splitting it
        // still yields one empty item.
        var checks = new List<Check>();
        foreach (var raw in list.Split(','))
        {
            string text = raw.Trim();
            var check = Parse(text);
            if (check is null) return (null, $"--check does not know '{text}' (the checks are {Help})");
            checks.Add(check);
        }
        return (checks, null);
    }

    private static Check? Parse(string text)
    {
        switch (text)
        {
            // Reads the first row given, so the rows must come in level order; no rows, or no
            // attempts on it, counts as a failure.
            case "first-try":
                return new(text, (rows, _) => rows.Count > 0 && rows[0].Attempts > 0 && rows[0].Wins == rows[0].Attempts && rows[0].MaxTries == 1
                    ? null : $"level {(rows.Count > 0 ? rows[0].Level : 1)} is not won at the first try by every run");
            case "no-stuck":
                return new(text, (_, result) => result.Stuck.Any()
                    ? $"{result.Stuck.Count()} runs stuck (at levels {string.Join(", ", result.Stuck.Select(r => r.StuckAtLevel).Distinct().Order())})" : null);
            case "no-undecided":
                return new(text, (_, result) => result.Undecided > 0 ? $"{result.Undecided} battles undecided" : null);
        }
        // A limit that is not a whole number falls through to the final null and is reported as
        // unknown.
        if (text.StartsWith("median-tries<=", StringComparison.Ordinal) && Whole(text["median-tries<=".Length..], out int most))
            return new(text, (rows, _) => Levels(rows.Where(r => r.Attempts > 0 && r.MedianTries > most), r => r.MedianTries.ToString("0.#", Inv) + " tries"));
        foreach (var (name, interval) in new[] { ("band=", false), ("interval=", true) })
        {
            // With band=35-95 a win rate of 0.96 fails, as 96 > 95. With interval=30-97 both ends
            // must fit: 0.25 to 0.60 fails on its low end.
            if (!text.StartsWith(name, StringComparison.Ordinal)) continue;
            var parts = text[name.Length..].Split('-');
            if (parts.Length != 2 || !Whole(parts[0], out int low) || !Whole(parts[1], out int high) || low > high || high > 100) return null;
            // The first level is the tutorial's: it is meant to be won, and first-try says how.
            return new(text, (rows, _) => Levels(rows.Skip(1).Where(r => r.Attempts > 0).Where(r =>
                interval ? r.WinInterval.Low * 100 < low || r.WinInterval.High * 100 > high : r.WinRate * 100 < low || r.WinRate * 100 > high),
                r => interval ? string.Create(Inv, $"{r.WinInterval.Low:0.0%}-{r.WinInterval.High:0.0%}") : r.WinRate.ToString("0.0%", Inv)));
        }
        return null;
    }

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Null when nothing failed, which the caller passes on as a pass. With 14 failing levels the
    /// count says 14, twelve are listed and "..." follows.
    /// </summary>
    private static string? Levels(IEnumerable<LevelStats> failing, Func<LevelStats, string> figure)
    {
        var list = failing.ToList();
        if (list.Count == 0) return null;
        return string.Create(Inv, $"{list.Count} level{(list.Count == 1 ? "" : "s")}: ") + string.Join(", ", list.Take(12).Select(r => string.Create(Inv, $"{r.Level} ({figure(r)})"))) + (list.Count > 12 ? ", ..." : "");
    }

    /// <summary>
    /// Digits only: a sign, a space or a number too big for int gives false.
    /// </summary>
    private static bool Whole(string text, out int value) => int.TryParse(text, NumberStyles.None, Inv, out value);
}
