using System.Diagnostics;
using System.Globalization;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

namespace Mergefield.Bench;

/// <summary>
/// What one coin commit costs the caller: battles of single-key commits (a hit every 2 ms, 150 hits, then half a
/// second on the board) on a real profile in a temporary folder, each commit timed alone, reported as median, tail
/// and worst, and how many took longer than 1 ms. Run as: Mergefield.Bench commit-stalls [commits] [no-checkpoints];
/// the second shows what the disk and the machine cost with the journal never emptied.
/// </summary>
internal static class CommitStalls
{
    public const string Argument = "commit-stalls";
    private const int HitsPerBattle = 150;
    private const int BetweenHitsMs = 2;
    private const int BetweenBattlesMs = 500;

    public static int Run(string[] args)
    {
        int commits = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 5000;
        string dir = Path.Combine(Path.GetTempPath(), "mergefield-commit-stalls-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var log = new Log((_, line) => Console.Error.WriteLine(line));
            var times = new double[commits];
            var openWatch = Stopwatch.StartNew();
            var timing = args.Contains("no-checkpoints") ? new CheckpointTiming(int.MaxValue, int.MaxValue, 0) : CheckpointTiming.Default;
            using (var store = new SqlitePreferenceStore(Path.Combine(dir, "profile.db"), log, timing))
            {
                double openMs = openWatch.Elapsed.TotalMilliseconds;
                for (int i = 0; i < 200; i++) store.SetInt("warm", i);
                var watch = new Stopwatch();
                for (int i = 0; i < commits; i++)
                {
                    watch.Restart();
                    store.SetInt("Coin", i + 1);
                    times[i] = watch.Elapsed.TotalMicroseconds;
                    Thread.Sleep(i % HitsPerBattle == HitsPerBattle - 1 ? BetweenBattlesMs : BetweenHitsMs);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"open: {openMs:F1} ms"));
            }
            Array.Sort(times);
            double At(double q) => times[Math.Min(times.Length - 1, (int)(q * times.Length))];
            int over1 = times.Count(t => t > 1000);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{commits} commits: median {At(0.5):F1} us, p99 {At(0.99):F1} us, p99.9 {At(0.999):F1} us, worst {times[^1] / 1000:F2} ms, {over1} over 1 ms"));
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
