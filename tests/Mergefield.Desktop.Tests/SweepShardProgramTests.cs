using Mergefield.Desktop.Tests.Driving;
using Mergefield.Desktop.Tests.Isolation;

namespace Mergefield.Desktop.Tests;

/// <summary>
/// The default sweep split across separate program processes, as a batch scheduler's tasks would play it: merged, it
/// is the single run's bytes, whichever way it was split and in whatever order the shards finished.
/// </summary>
public sealed class SweepShardProgramTests : IDisposable
{
    private static readonly string[] Files = ["levels.csv", "runs.csv", "win-rates.png", "summary.txt"];
    private readonly TempFolder _temp = new("mergefield-sweep-");

    public void Dispose() => _temp.Dispose();

    [Fact]
    public async Task The_default_sweep_in_one_three_or_seven_shards_merges_to_the_single_runs_bytes()
    {
        // Twelve processes at once share the machine: a few jobs each keeps the one-shard process from being the long pole.
        var single = Start(["simulate", "--jobs", "3", "--out", "single"]);
        var shardRuns = new List<(int Count, int Index, Task<ChildResult> Run)>();
        foreach (int count in new[] { 1, 3, 7 })
            for (int i = count - 1; i >= 0; i--)
                shardRuns.Add((count, i, Start(["simulate", "--jobs", "3", "--shard", $"{i}/{count}", "--out", $"of{count}/shard-{i}"])));

        var one = await single;
        Assert.True(one.Code == 0, $"simulate: exit {one.Code}\n{one.Err}");
        foreach (var (count, index, run) in shardRuns)
        {
            var r = await run;
            Assert.True(r.Code == 0, $"shard {index}/{count}: exit {r.Code}\n{r.Err}");
        }

        foreach (int count in new[] { 1, 3, 7 })
        {
            // Handed over in a shuffled order: the merge sorts them by their runs.
            var dirs = Enumerable.Range(0, count).OrderBy(i => (i * 5 + 3) % count).Select(i => $"of{count}/shard-{i}");
            var merged = await Start(["merge", .. dirs, "--out", $"merged{count}"]);
            Assert.True(merged.Code == 0, $"merge of {count}: exit {merged.Code}\n{merged.Err}");
            Assert.Equal(one.Out, merged.Out);
            foreach (var file in Files)
                Assert.True(File.ReadAllBytes(Path.Combine(_temp.Path, "single", file)).AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Combine(_temp.Path, $"merged{count}", file))), $"{file} of {count} shards differs");
        }

        var missing = await Start(["merge", "of7/shard-0", "of7/shard-1", "of7/shard-3", "of7/shard-4", "of7/shard-5", "of7/shard-6", "--out", "gap"]);
        Assert.Equal(2, missing.Code);
        Assert.Contains("in no shard", missing.Err);
        var mixed = await Start(["merge", "of3/shard-0", "of7/shard-2", "of7/shard-3", "of3/shard-2", "--out", "mixed"]);
        Assert.Equal(2, mixed.Code);
        Assert.Contains("in two shards", mixed.Err);
    }

    private Task<ChildResult> Start(string[] args) =>
        Task.Run(() => ChildProcess.Run(ChildProcess.StartInfo(_temp.Path, GameWindow.ProgramPath, args), TimeSpan.FromMinutes(10)));
}
