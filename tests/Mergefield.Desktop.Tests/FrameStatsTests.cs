/*
 * Feeds FrameStats hand-picked frames and compares the text it writes to a StringWriter. Add takes
 * a frame's length and busy time in seconds, its draw calls, triangles and allocated bytes, and a
 * stats line comes out once the added frames reach a second. Collected puts garbage collections
 * into the current second, either directly or through a CollectionWatch, and Finish writes the
 * closing lines about slow frames. Where a test compares the closing lines alone, its frames must
 * add up to less than a second, or a stats line would come before them.
 */
using Mergefield.Desktop.Diagnostics;

namespace Mergefield.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Writes_one_line_a_second_with_the_means_per_frame_and_the_worst_work()
    {
        var output = new StringWriter();
        var stats = new FrameStats(output, () => 300L * 1024 * 1024);
        // Three frames of 0.3 s make 0.9 s, still short of a second, so nothing may be written
        // yet.
        for (int i = 0; i < 3; i++) stats.Add(0.3, 0.01 * (i + 1), 100 + i, 1000, 64);
        Assert.Equal("", output.ToString());

        // This frame brings the total to 1.2 s and releases the line. Busy is (10 + 20 + 30 + 20)
        // / 4 = 20 ms, draw calls are 406 / 4 = 101.5, shown as 102, triangles are 8000 / 4 =
        // 2000, and bytes are 192 / 4 = 48.
        stats.Add(0.3, 0.02, 103, 5000, 0);
        Assert.Equal(
            "stats: frame 300.0 ms (busy 20.0 ms, worst 30.0 ms), 102 draw calls, 2000 triangles, 48 B allocated per frame, resident 300 MB, "
            + "collections gen0 0, gen1 0, gen2 0 (longest pause 0.0 ms)" + Environment.NewLine, output.ToString());

        // The next second starts from nothing.
        stats.Add(1.0, 0.005, 7, 9, 0);
        Assert.EndsWith("stats: frame 1000.0 ms (busy 5.0 ms, worst 5.0 ms), 7 draw calls, 9 triangles, 0 B allocated per frame, resident 300 MB, "
            + "collections gen0 0, gen1 0, gen2 0 (longest pause 0.0 ms)" + Environment.NewLine, output.ToString());
    }

    /// <summary>
    /// A full collection and a young one in the same frame: both are counted, by generation, and the longest pause
    /// is not the young one's alone (the runtime's last collection) but at least the full one's, as the runtime
    /// recorded it.
    /// </summary>
    [Fact]
    public void Collections_in_one_frame_are_counted_by_generation_and_the_longest_pause_is_not_read_short()
    {
        var output = new StringWriter();
        var stats = new FrameStats(output, () => 0);
        // Made before the forced collections, so that they fall between its creation and the look
        // below.
        var watch = new CollectionWatch();
        for (int i = 0; i < 20_000; i++) GC.KeepAlive(new object[8]); // something for the full collection to walk
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        // Read before the young collection, and by kind, so that the figure belongs to the full
        // collection.
        double full = GC.GetGCMemoryInfo(GCKind.FullBlocking).PauseDurations[0].TotalMilliseconds;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);

        // The collections must reach the stats before Add, because that one-second frame writes
        // the line at once.
        watch.TellSinceLastLook(stats);
        stats.Add(1.0, 0.01, 1, 1, 0);

        var line = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"gen0 (\d+), gen1 (\d+), gen2 (\d+) \(longest pause ([\d.]+) ms\)");
        Assert.True(line.Success, output.ToString());
        // The young one may be made a gen-1 by the runtime, and other threads of the test run may collect too.
        Assert.True(int.Parse(line.Groups[1].Value) + int.Parse(line.Groups[2].Value) >= 1, line.Value);
        Assert.True(int.Parse(line.Groups[3].Value) >= 1, line.Value);
        double longest = double.Parse(line.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The line shows one decimal, so the recorded pause is cut down to one as well: 3.27 ms
        // asks for at least 3.2, which a printed 3.2 or 3.3 both meet.
        Assert.True(longest >= Math.Round(full, 1, MidpointRounding.ToZero), $"{line.Value}, the full collection paused {full} ms");
    }

    [Fact]
    public void Counts_the_seconds_collections_by_generation_with_their_longest_pause()
    {
        var output = new StringWriter();
        var stats = new FrameStats(output, () => 0);
        stats.Collected(0, 0.001);
        stats.Collected(0, 0.0005);
        stats.Add(0.5, 0.01, 1, 1, 0);
        // The longest pause sits on the gen-1 collection, neither the last one told nor the oldest
        // generation, so 4.0 ms can only come from comparing them all.
        stats.Collected(1, 0.004);
        stats.Collected(2, 0.002);
        stats.Add(0.5, 0.01, 1, 1, 0);
        Assert.EndsWith("collections gen0 2, gen1 1, gen2 1 (longest pause 4.0 ms)" + Environment.NewLine, output.ToString());

        // The next second counts only its own.
        stats.Collected(0, 0.0002);
        stats.Add(1.0, 0.01, 1, 1, 0);
        Assert.EndsWith("collections gen0 1, gen1 0, gen2 0 (longest pause 0.2 ms)" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void Says_so_when_the_draw_calls_could_not_be_counted()
    {
        var output = new StringWriter();
        // A count of -1 means unknown and must show as a question mark, not enter the mean as a
        // number.
        new FrameStats(output, () => 0).Add(1.0, 0.01, -1, -1, 0);
        Assert.Contains("? draw calls, ? triangles", output.ToString());
    }

    [Fact]
    public void The_closing_line_names_the_longest_frame_after_the_first()
    {
        var output = new StringWriter();
        var stats = new FrameStats(output, () => 0);
        // With no frame, or only the first, there is nothing to report and Finish stays silent.
        // Calling it early does not spoil the later call.
        stats.Finish();
        stats.Add(0.5, 0.5, 1, 1, 0); // the first frame carries the start-up and is not counted
        stats.Finish();
        Assert.Equal("", output.ToString());

        // All five frames last 0.806 s, so no stats line mixes in. Frames 3 and 5 tie at 120 ms
        // and the earlier is named, with its own busy time; frame 4, at exactly 50 ms, is not over
        // the limit.
        foreach (var (frame, busy) in new[] { (0.016, 0.004), (0.120, 0.110), (0.050, 0.030), (0.120, 0.020) }) stats.Add(frame, busy, 1, 1, 0);
        stats.Finish();
        Assert.Equal("stats: longest frame after the first 120.0 ms (busy 110.0 ms), frame 3 of 5" + Environment.NewLine
            + "stats: 2 frames after the first over 50 ms: 3 (120 ms), 5 (120 ms)" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void A_run_with_many_stalls_counts_them_all_and_names_only_the_first_ones()
    {
        var output = new StringWriter();
        var stats = new FrameStats(output, () => 0);
        stats.Add(0.5, 0.5, 1, 1, 0);
        for (int i = 0; i < FrameStats.SlowFramesListed + 5; i++) stats.Add(0.060, 0.060, 1, 1, 0);
        stats.Finish();
        // Stats lines may come first, so only the last line is checked. Without TrimEnd the split
        // would end in an empty string.
        var last = output.ToString().TrimEnd().Split(Environment.NewLine)[^1];
        Assert.StartsWith($"stats: {FrameStats.SlowFramesListed + 5} frames after the first over 50 ms: 2 (60 ms), 3 (60 ms), ", last);
        // The stalls begin at frame 2, so the last one listed is number SlowFramesListed + 1, and
        // the dots stand for the other five.
        Assert.EndsWith($", {FrameStats.SlowFramesListed + 1} (60 ms), ...", last);
    }

    [Fact]
    public void A_run_without_stalls_says_so_and_the_first_frame_never_counts_as_one()
    {
        var output = new StringWriter();
        var stats = new FrameStats(output, () => 0);
        // Only the first frame, at 900 ms, is over 50 ms; the one at exactly 50 ms does not count.
        foreach (var frame in new[] { 0.900, 0.016, 0.050, 0.017 }) stats.Add(frame, frame, 1, 1, 0);
        stats.Finish();
        Assert.EndsWith("stats: no frame after the first over 50 ms" + Environment.NewLine, output.ToString());
    }
}
