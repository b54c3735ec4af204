/*
 * Rebuilds a whole sweep from its shard folders: it parses the arguments, reads each folder,
 * checks the shards against each other, joins their runs in order and hands the result to the
 * shared output code. The sweep's settings are taken from the first shard's manifest, which is
 * sound only because the agreement check has already passed. Bad arguments, unreadable shards,
 * disagreement and failed output all leave through one refusal path, with a message on stderr and
 * exit code 2.
 */
using System.Globalization;

namespace Mergefield.Simulation.Sharding;

/// <summary>
/// `Mergefield merge DIR... --out DIR`: combines the shard folders of one sweep into the files one simulate of all
/// its runs writes, byte for byte, after checking that they belong together and cover every run exactly once.
/// </summary>
public static class MergeCommand
{
    public const string Name = "merge";
    public const int ExitOk = 0, ExitFaults = 1, ExitRefused = 2;

    public const string Usage =
        "Usage: Mergefield merge SHARD_DIR... --out DIR\n" +
        "  Combines the folders that `simulate ... --shard I/N --out SHARD_DIR` wrote into levels.csv, runs.csv, the\n" +
        "  charts and summary.txt in DIR, the same bytes one simulate of all the runs writes. The shards must come from\n" +
        "  the same program, tables and options, and cover every run exactly once; otherwise nothing is written.\n";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Help is looked for before any parsing, so it wins even beside options that would be
        // refused.
        if (args.Any(a => a is "--help" or "-h"))
        {
            stdout.Write(Usage);
            return ExitOk;
        }
        var dirs = new List<string>();
        string? outDir = null;
        for (int i = 0; i < args.Count; i++)
        {
            // A trailing --out with no value fails this test and is refused below as an unknown
            // option. When --out is repeated, the last one counts.
            if (args[i] == "--out" && i + 1 < args.Count) outDir = args[++i];
            else if (args[i].StartsWith("--out=", StringComparison.Ordinal)) outDir = args[i]["--out=".Length..];
            else if (args[i].StartsWith('-')) return Refuse(stderr, $"unknown option '{args[i]}'", usage: true);
            else dirs.Add(args[i]);
        }
        if (outDir is null || outDir.Trim().Length == 0) return Refuse(stderr, "--out DIR is needed", usage: true);
        if (dirs.Count == 0) return Refuse(stderr, "no shard folders given", usage: true);

        var shards = new List<(string Dir, ShardManifest Manifest, List<RunResult> Runs)>();
        foreach (string dir in dirs)
        {
            try
            {
                var (manifest, shardRuns) = ShardFolder.Read(dir);
                shards.Add((dir, manifest, shardRuns));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                return Refuse(stderr, e.Message);
            }
        }
        // Must follow the check for an empty folder list, since Disagreement reads the first shard
        // unconditionally, and must precede any use of the first manifest as speaking for all.
        if (Disagreement(shards) is { } error) return Refuse(stderr, error);

        var first = shards[0].Manifest;
        var (settings, parseError) = SimulationSettings.Parse(first.Sweep.Options);
        if (settings is null) return Refuse(stderr, $"{shards[0].Dir}: its options do not parse here: {parseError}");
        // The shards agree with each other by now; this compares them with the running program. A
        // difference is only noted, and the merge goes on.
        if (SweepIdentity.Of(settings).DifferenceFrom(first.Sweep) is { } other)
            stderr.WriteLine($"Mergefield merge: note: the shards were played by another build than this one ({other}); merging them as they are");

        // Sorting by first run makes the order of the folders on the command line irrelevant.
        // ShardFolder.Read has checked that each shard holds exactly its manifest's runs in
        // ascending order, so joining them gives 0, 1, 2 and so on.
        var runs = shards.OrderBy(s => s.Manifest.FirstRun).SelectMany(s => s.Runs).ToList();
        // A sum over shards, not wall-clock time: two shards of 60 s played side by side count as
        // 120 s.
        var elapsed = TimeSpan.FromSeconds(shards.Sum(s => s.Manifest.ElapsedSeconds));
        var result = new SimulationResult(settings, runs, elapsed);
        var folder = OutputFolder.Prepare(outDir, SimulateCommand.Files, out var folderError);
        if (folder is null) return Refuse(stderr, folderError!);
        List<LevelStats> rows;
        try
        {
            rows = SimulationOutput.Write(result, folder, stdout);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(stderr, $"cannot write to '{outDir}': {e.Message}");
        }
        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{shards.Count} shards, {result.Battles} battles ({elapsed.TotalSeconds:0.0} s of shard time) merged into {Path.GetFullPath(outDir)}"));
        return SimulationOutput.ExitCode(result, rows, stderr, Name);
    }

    /// <summary>Why the shards cannot make one sweep (another sweep's shard, a gap, an overlap), or null.</summary>
    internal static string? Disagreement(IReadOnlyList<(string Dir, ShardManifest Manifest, List<RunResult> Runs)> shards)
    {
        var (dir0, m0, _) = shards[0];
        foreach (var (dir, m, _) in shards.Skip(1))
        {
            if (m.Sweep.DifferenceFrom(m0.Sweep) is { } difference) return $"{dir} is from another sweep than {dir0}: {difference}";
            if (m.Runs != m0.Runs) return $"{dir} is from another sweep than {dir0}: {m.Runs} runs against {m0.Runs}";
        }
        // Comparing full paths without a trailing separator makes "a" and "a/" one folder. The
        // range check below would not catch a repeated shard that played no runs.
        var twice = shards.GroupBy(s => Path.TrimEndingDirectorySeparator(Path.GetFullPath(s.Dir))).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) return $"{twice.First().Dir} is given twice";

        // Exclusive end of the runs accounted for so far; each shard in order must start exactly
        // there.
        int covered = 0;
        string previous = "the start";
        // Shards without runs are left out: 2 runs over 3 shards give shard 0 the range 0 to 0,
        // which could sort after shard 1's 0 to 1 and look like an overlap.
        foreach (var (dir, m, _) in shards.Where(s => s.Manifest.EndRun > s.Manifest.FirstRun).OrderBy(s => s.Manifest.FirstRun))
        {
            if (m.FirstRun > covered) return $"runs {covered}-{m.FirstRun - 1} are in no shard (a gap between {previous} and {dir})";
            // The smaller end bounds the shared runs: with 10 covered, a shard of 2 to 5 reports
            // runs 2-4, and with 6 covered, a shard of 4 to 8 reports 4-5.
            if (m.FirstRun < covered) return $"runs {m.FirstRun}-{Math.Min(covered, m.EndRun) - 1} are in two shards ({previous} and {dir} overlap)";
            covered = m.EndRun;
            previous = dir;
        }
        // The loop sees a gap only when a later shard follows it, so runs missing at the end are
        // caught here.
        if (covered < m0.Runs) return $"runs {covered}-{m0.Runs - 1} of {m0.Runs} are in no shard (after {previous}): is a shard missing?";
        return null;
    }

    private static int Refuse(TextWriter stderr, string error, bool usage = false)
    {
        stderr.WriteLine($"Mergefield merge: {error}");
        if (usage) stderr.Write(Usage);
        return ExitRefused;
    }
}
