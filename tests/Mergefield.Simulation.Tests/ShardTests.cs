/*
 * Checks how a sweep is cut into shards and put together again. ShardSpec.Parse reads an index and
 * a count from text or from environment variables, and RunsOf turns them into a range of runs. The
 * merge test plays a whole sweep and its three shards through SimulateCommand, joins the shards
 * with MergeCommand and compares the output byte for byte. It then offers sets of shards that do
 * not fit together, which must be refused before anything is written.
 */
using Mergefield.Simulation.Sharding;

namespace Mergefield.Simulation.Tests;

/// <summary>A sweep split into shards: which runs a shard plays, and what the merge accepts and refuses.</summary>
public sealed class ShardTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mergefield-shards-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The parsing tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// For slurm the index is (ID - MIN) / STEP, with MIN taken as 0 and STEP as 1 when unset: ID
    /// 7, MIN 1 and STEP 2 give 6 / 2 = 3. For k8s the count comes from the text and only the index
    /// from the environment.
    /// </summary>
    public static TheoryData<string, string, int, int> Accepted => new()
    {
        { "2/5", "", 2, 5 },
        { " 0/1 ", "", 0, 1 },
        { "MY_I/MY_N", "MY_I=3 MY_N=4", 3, 4 },
        { "slurm", "SLURM_ARRAY_TASK_ID=0 SLURM_ARRAY_TASK_COUNT=8", 0, 8 },
        { "slurm", "SLURM_ARRAY_TASK_ID=5 SLURM_ARRAY_TASK_MIN=3 SLURM_ARRAY_TASK_COUNT=4", 2, 4 },
        { "slurm", "SLURM_ARRAY_TASK_ID=7 SLURM_ARRAY_TASK_MIN=1 SLURM_ARRAY_TASK_STEP=2 SLURM_ARRAY_TASK_COUNT=4", 3, 4 },
        { "k8s/8", "JOB_COMPLETION_INDEX=7", 7, 8 },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_shard_is_read_from_numbers_or_the_schedulers_environment(string text, string environment, int index, int count) =>
        Assert.Equal(new ShardSpec(index, count), ShardSpec.Parse(text, Env(environment)).Shard);

    /// <summary>
    /// In the range case, ID 4 less MIN 1 is 3, which a step of 2 does not divide, so no index
    /// fits.
    /// </summary>
    [Theory]
    [InlineData("5/5", "", "the index must be 0 to 4")]
    [InlineData("0/0", "", "at least 1")]
    [InlineData("3", "", "--shard needs I/N")]
    [InlineData("-1/4", "", "neither a whole number nor")]
    [InlineData("slurm", "", "SLURM_ARRAY_TASK_COUNT is not set")]
    [InlineData("k8s/4", "JOB_COMPLETION_INDEX=x", "holds 'x'")]
    [InlineData("slurm", "SLURM_ARRAY_TASK_ID=4 SLURM_ARRAY_TASK_MIN=1 SLURM_ARRAY_TASK_STEP=2 SLURM_ARRAY_TASK_COUNT=4", "not on the array's range")]
    [InlineData("slurm", "SLURM_ARRAY_TASK_ID=9 SLURM_ARRAY_TASK_COUNT=4", "the index must be 0 to 3")]
    public void A_shard_that_cannot_be_placed_is_a_clear_error(string text, string environment, string message)
    {
        var (shard, error) = ShardSpec.Parse(text, Env(environment));
        Assert.Null(shard);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_shards_of_a_sweep_play_every_run_exactly_once_in_order()
    {
        // Includes zero runs and more shards than runs, where some ranges must be empty.
        for (int runs = 0; runs <= 30; runs++)
            for (int count = 1; count <= 12; count++)
            {
                var ranges = Enumerable.Range(0, count).Select(i => new ShardSpec(i, count).RunsOf(runs)).ToList();
                // Joining the ranges in shard order must give 0 to runs - 1 exactly, so a gap, an
                // overlap or a swapped pair fails.
                Assert.Equal(Enumerable.Range(0, runs), ranges.SelectMany(r => Enumerable.Range(r.First, r.End - r.First)));
            }
    }

    [Fact]
    public void Merged_shards_give_the_files_of_one_run_and_a_gap_an_overlap_or_another_sweep_is_refused()
    {
        string single = Path.Combine(_dir, "single");
        var singleOut = new StringWriter();
        Assert.Equal(SimulateCommand.ExitOk, SimulateCommand.Run(Sweep("--out", single), singleOut, new StringWriter(), false));
        // Played and passed as 2, 0, 1, so the merge has to put the runs in order itself. Five
        // runs split as run 0, runs 1-2 and runs 3-4, which the refusal messages below rely on.
        string[] shards = [Shard(2, 3), Shard(0, 3), Shard(1, 3)];

        var merged = Path.Combine(_dir, "merged");
        var (code, stdout, stderr) = Merge(shards, merged);
        Assert.True(code == MergeCommand.ExitOk, stderr);
        foreach (var file in new[] { "levels.csv", "runs.csv", "win-rates.png", SimulationOutput.SummaryFile })
            Assert.True(File.ReadAllBytes(Path.Combine(single, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(merged, file))), $"{file} differs");
        // The merge must also print what the single run printed.
        Assert.Equal(singleOut.ToString(), stdout);

        // The same place in the sweep as shards[2] but with another seed, so only the settings can
        // give it away.
        string otherSeed = Shard(1, 3, "--seed", "7");
        var refusals = new (string[] Dirs, string Message)[]
        {
            ([shards[0], shards[1]], "runs 1-2 are in no shard"),
            ([shards[1], shards[2]], "runs 3-4 of 5 are in no shard"),
            ([.. shards, shards[1]], "given twice"),
            ([shards[0], shards[1], otherSeed], "from another sweep"),
            ([.. shards, Path.Combine(_dir, "nothing")], "no manifest.json"),
        };
        foreach (var (dirs, message) in refusals)
        {
            // One output path serves all the refusals; it must still be missing after each of
            // them.
            string outDir = Path.Combine(_dir, "refused");
            var refused = Merge(dirs, outDir);
            Assert.Equal(MergeCommand.ExitRefused, refused.Code);
            Assert.Contains(message, refused.Stderr);
            Assert.False(Directory.Exists(outDir), "a refused merge writes nothing");
        }
    }

    /// <summary>
    /// Extra options go last, so a second --seed follows the 11 given here and is meant to override
    /// it.
    /// </summary>
    private static string[] Sweep(params string[] more) => ["--levels", "1-3", "--runs", "5", "--seed", "11", "--jobs", "2", .. more];

    /// <summary>
    /// Plays one shard into its own folder and returns the path. The extra options are part of the
    /// folder name, so the shard with another seed does not overwrite the first.
    /// </summary>
    private string Shard(int index, int count, params string[] more)
    {
        string dir = Path.Combine(_dir, $"shard-{index}-of-{count}{string.Concat(more)}");
        var args = Sweep(["--shard", $"{index}/{count}", "--out", dir, .. more]);
        var stderr = new StringWriter();
        Assert.True(SimulateCommand.Run(args, new StringWriter(), stderr, false) == SimulateCommand.ExitOk, stderr.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "levels.csv")), "a shard alone cannot write the sweep's levels");
        return dir;
    }

    /// <summary>
    /// Captures both outputs, so a test can compare the printed text or look for the reason of a
    /// refusal.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Merge(IEnumerable<string> dirs, string outDir)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int code = MergeCommand.Run([.. dirs, "--out", outDir], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Turns 'A=1 B=2' into a stand-alone environment lookup, so the tests neither read nor change
    /// the real one. A name not listed gives null, as an unset variable does, and an empty text
    /// leaves them all unset.
    /// </summary>
    private static Func<string, string?> Env(string pairs)
    {
        var map = pairs.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        return name => map.GetValueOrDefault(name);
    }
}
